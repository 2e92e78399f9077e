using CoreFramework;

/// <summary>The coins (red-bag coins): the counter follows the server's count unless synchronisation is paused for a reward animation.</summary>
public class vcCoins : virtualCurrencyBase
{
    public bool sync = true;

    public override void InitData(virtualCurrencyConfig config, virtualCurrencyManager container)
    {
        base.InitData(config, container);
        refreshUINumber();
    }

    public override void refreshUINumber()
    {
        if (!sync)
            return;
        base.refreshUINumber();
        var text = _config?.uiInstance?.number;
        if (text != null)
            text.SetText("", _number);
    }

    /// <summary>Ignored while synchronisation is paused.</summary>
    public override void add(int fvalue)
    {
        if (!sync)
            return;
        _number += fvalue;
        refreshUINumber();
        _eventManager.postEvent(eventType.COINS_ADD);
    }

    public override void use(int fvalue)
    {
        _number = Math.Max(0, _number - fvalue);
        refreshUINumber();
        _eventManager.postEvent(eventType.COINS_USE);
    }

    public override float showCost(float fvalue) => fvalue;

    /// <summary>Shows "+value" by the counter.</summary>
    public void ShowSum(int value) => _config?.uiInstance?.showSum(value);

    public void Sync()
    {
        if (sync)
            refreshUINumber();
    }

    /// <summary>Freezes the counter (gains ignored) or resumes it, showing the server's count again.</summary>
    public void PauseSync(bool pause)
    {
        sync = !pause;
        if (!pause)
            refreshUINumber();
    }
}
