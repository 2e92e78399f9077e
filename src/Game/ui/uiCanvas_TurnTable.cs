using System.Collections;
using CoreFramework;
using Engine;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using PondHop.Network;
using SubSystem.Network;

namespace UIFramework;

/// <summary>
/// The lucky turntable: a wheel of the server's prizes. A draw asks the server for a token, plays a rewarded video,
/// waits 0.5 s and draws; the wheel then spins for <see cref="duration"/> seconds of real time and stops on the
/// slot of the prize the server drew. When the close has finished the prize goes to the course props as
/// <see cref="eventType.TURNTABLE_REWARD"/>, with the counter's sync paused until their coins have flown.
/// </summary>
public class uiCanvas_TurnTable : uiCanvasBase
{
    public const string DrawAdTag = "ads_turntable";
    public const float AfterVideoSeconds = 0.5f;

    /// <summary>Whole turns a spin makes before it reaches the drawn slot.</summary>
    public const int SpinTurns = 5;

    /// <summary>The most slots a wheel gets, however many prizes the table holds: more would not be readable.</summary>
    public const int MaxSlots = 16;

    // The share of a spin's time over which the wheel speeds up; it slows down over the rest.
    private const float SpeedUpShare = 0.12f;

    public Button? btnLottery;
    public Button? btnClose;
    public Transform? contentRoot;

    /// <summary>The slot colours, taken in turn round the wheel.</summary>
    public Color[] sectorColors = [Color.FromHex("#FFF1C9"), Color.FromHex("#FFB84D"), Color.FromHex("#FF8A5C")];

    [NonSerialized]
    public List<uiTurnTableItem> _reward_items = [];

    [NonSerialized]
    public ncTurntableCfg? _config;

    [NonSerialized]
    public float prevTimeScale = 1f;

    public float duration = 5f;

    [NonSerialized]
    public bool _rotating;

    [NonSerialized]
    public float _rot_time;

    /// <summary>The rotation applied in the current frame (degrees about the screen's normal; negative is clockwise).</summary>
    [NonSerialized]
    public Vector3 vtRot;

    [NonSerialized]
    public dynamicDataParse? tokenRet;

    [NonSerialized]
    public int _reward_num;

    // From a press to the end of its spin, or to the refusal that puts the wheel back to idle.
    private bool _busy;
    private int _slots;
    private float _wheelAngle;
    private float _spinFrom;
    private float _spinBy;
    private readonly WaitForSecondsRealtime _afterVideoWait = new(AfterVideoSeconds);

    /// <summary>Draws paid (spins started), the coins they paid, and presses whose call or video failed.</summary>
    public int spins { get; private set; }

    public int coinsWon { get; private set; }

    public int failures { get; private set; }

    /// <summary>The slot the drawn prize sits in; -1 when the prize is not on the wheel.</summary>
    public int targetSlot { get; private set; } = -1;

    /// <summary>The slots in use: one per prize, up to the wheel's slots.</summary>
    public int slotCount => _slots;

    /// <summary>The wheel's angle in degrees (counter-clockwise; it turns clockwise).</summary>
    public float wheelAngle => _wheelAngle;

    /// <summary>The slot under the pointer at the wheel's top; -1 with no slots.</summary>
    public int SlotUnderPointer
    {
        get
        {
            if (_slots == 0)
                return -1;
            var step = 360f / _slots;
            var i = (int)MathF.Round(Mathf.Repeat(_wheelAngle, 360f) / step);
            return ((i % _slots) + _slots) % _slots;
        }
    }

    protected override void onCreate()
    {
        base.onCreate();
        collectSlots();
        btnLottery?.onClick.AddListener(onLotteryClick);
        btnClose?.onClick.AddListener(onCloseClick);
    }

    public override uiCanvasBase show(Action? callback)
    {
        if (Showing)
            return this;
        tdAnalyze.setProgress("td_{0}", "turntable_open_times", 1);
        _config ??= netConfigBase.getConfig<ncTurntableCfg>();
        collectSlots();
        layOutSlots();
        prevTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        _rotating = false;
        _busy = false;
        setInteractable(true);
        return base.show(callback);
    }

    // The slots under the wheel, in hierarchy order; again at the first show when the wheel was not built yet.
    private void collectSlots()
    {
        if (_reward_items.Count == 0 && contentRoot != null)
            _reward_items = [.. contentRoot.GetComponentsInChildren<uiTurnTableItem>(true)];
    }

    // One slot per prize, evenly round the wheel, the rest hidden: a table shorter than the wheel still fills it,
    // and a longer one gets slots copied from the first, up to MaxSlots.
    private void layOutSlots()
    {
        var items = _config?.Items ?? [];
        while (items.Count > _reward_items.Count && _reward_items.Count is > 0 and < MaxSlots && contentRoot != null)
            _reward_items.Add(Instantiate(_reward_items[0], contentRoot));
        if (items.Count > _reward_items.Count)
            Debug.LogWarning($"turntable: {items.Count} prizes for {_reward_items.Count} slots; the last ones are not on the wheel");
        _slots = Math.Min(items.Count, _reward_items.Count);
        if (_slots == 0)
            Debug.LogWarning("turntable: no prizes to draw");
        var step = _slots > 0 ? 360f / _slots : 0f;
        for (var i = 0; i < _reward_items.Count; i++)
        {
            var slot = _reward_items[i];
            if (i >= _slots)
            {
                slot.RefreshView(null);
                slot.gameObject.SetActive(false);
                continue;
            }
            slot.gameObject.SetActive(true);
            slot.transform.localRotation = Quat.Euler(0f, 0f, -i * step);
            if (slot.sector != null)
            {
                slot.sector.fillAmount = 1f / _slots;
                // The fill runs clockwise from the top; half a slot back centres it on the slot's line.
                slot.sector.transform.localRotation = Quat.Euler(0f, 0f, step * 0.5f);
                slot.sector.color = sectorColor(i);
            }
            slot.RefreshView(items[i]);
        }
    }

    // Neighbours differ all round, also where the last slot meets the first.
    private Color sectorColor(int i)
    {
        if (sectorColors.Length == 0)
            return Color.white;
        var n = _slots % 2 == 0 ? Math.Min(2, sectorColors.Length) : sectorColors.Length;
        var c = i % n;
        if (i == _slots - 1 && _slots > 1 && c == 0)
            c = 1 % n;
        return sectorColors[c];
    }

    public void onLotteryClick()
    {
        if (!Showing || _busy || _slots == 0)
            return;
        _busy = true;
        SoundManager.playClickSound();
        setInteractable(false);
        uiFrame_BlackFade.showConst(0.8f, true);
        _reward_num = 0;
        StartCoroutine(ServerCallTurns.Run("User/getLuckyDrawToken", "turnTableToken", "转盘抽奖获取token", onTokenRet));
    }

    private void onTokenRet(webRet ret, ServerImplBase? call)
    {
        if (ret != webRet.success || call?.Session == null)
        {
            failures++;
            backToIdle();
            return;
        }
        tokenRet = new dynamicDataParse(call.Session.getData);
        ChannelManager.callRewardAds(DrawAdTag, onVideo);
    }

    private void onVideo(adsRewardRet ret)
    {
        if (ret != adsRewardRet.iSuccess)
        {
            // The token stays unused; the next press fetches a new one.
            failures++;
            backToIdle();
            return;
        }
        // The bridge dropped its overlay with the video; the draw still waits.
        uiFrame_BlackFade.showConst(0.8f, true);
        StartCoroutine(drawAfterVideo());
    }

    private IEnumerator drawAfterVideo()
    {
        yield return _afterVideoWait;
        var token = tokenRet?.getString("token") ?? "";
        yield return ServerCallTurns.Run("User/luckyDraw", "turnTable", "转盘抽奖", onDrawRet, ("token", token));
    }

    private void onDrawRet(webRet ret, ServerImplBase? call)
    {
        uiFrame_BlackFade.showConst(0.8f, false);
        if (ret != webRet.success || call?.Session == null)
        {
            failures++;
            backToIdle();
            return;
        }
        dynamicDataParse rd;
        int reward, prizeId;
        try
        {
            rd = new dynamicDataParse(call.Session.getData);
            reward = rd.getInt("reward");
            prizeId = rd.getInt("id");
        }
        catch (ServerDataException e)
        {
            Debug.LogError("turntable: the draw's answer cannot be read: " + e.Message);
            failures++;
            backToIdle();
            return;
        }
        virtualCurrencyManager.Instance?.Coins?.PauseSync(true);
        Debug.Log("turntable draw: " + reward);
        _reward_num = reward;
        spins++;
        coinsWon += reward;
        startSpin(prizeId);
        netConfigBase.checkRetCoinsValue(rd);
        SoundManager.playSound("sfx_lottery");
    }

    // The spin ends on the drawn prize's slot, a little off its middle so that no two stops look alike.
    internal void startSpin(int prizeId)
    {
        targetSlot = _reward_items.FindIndex(0, _slots, s => s._data != null && s._data.id == prizeId);
        var step = 360f / _slots;
        float by;
        if (targetSlot < 0)
        {
            Debug.LogWarning("turntable: the drawn prize " + prizeId + " is not on the wheel");
            by = SpinTurns * 360f;
        }
        else
        {
            var stop = targetSlot * step + Engine.Random.Range(-0.3f, 0.3f) * step;
            by = SpinTurns * 360f + Mathf.Repeat(_wheelAngle - stop, 360f);
        }
        _spinFrom = _wheelAngle;
        _spinBy = by;
        _rot_time = 0f;
        vtRot = Vector3.Zero;
        _rotating = true;
    }

    protected override void Update()
    {
        if (!_rotating)
            return;
        _rot_time += Time.unscaledDeltaTime;
        var angle = _spinFrom - _spinBy * spinShare(duration > 0f ? _rot_time / duration : 1f);
        vtRot = new Vector3(0f, 0f, angle - _wheelAngle);
        setWheel(angle);
        if (_rot_time <= duration)
            return;
        _rotating = false;
        Time.timeScale = prevTimeScale;
        virtualCurrencyManager.Instance?.Coins?.PauseSync(true);
        var prize = _reward_num;
        close(() => _eventManager.postEvent(eventType.TURNTABLE_REWARD, prize));
    }

    /// <summary>
    /// The share of a spin's turn done at <paramref name="u"/> (0 to 1) of its time: the speed rises linearly over
    /// the first part, then falls to 0 along a square; 1 at the end, so the wheel stops where the draw says.
    /// </summary>
    public static float spinShare(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        const float a = SpeedUpShare;
        const float whole = a / 2f + (1f - a) / 3f;
        if (u < a)
            return u * u / (2f * a) / whole;
        var left = (1f - u) / (1f - a);
        return (a / 2f + (1f - a) / 3f * (1f - left * left * left)) / whole;
    }

    private void setWheel(float angle)
    {
        _wheelAngle = Mathf.Repeat(angle, 360f);
        if (contentRoot != null)
            contentRoot.localRotation = Quat.Euler(0f, 0f, _wheelAngle);
    }

    public void onCloseClick()
    {
        if (!Showing || _busy)
            return;
        SoundManager.playClickSound();
        close(null);
        Time.timeScale = prevTimeScale;
        _rotating = false;
    }

    private void backToIdle()
    {
        _busy = false;
        setInteractable(true);
        uiFrame_BlackFade.showConst(0.8f, false);
    }

    private void setInteractable(bool interactable)
    {
        if (btnLottery != null)
            btnLottery.interactable = interactable && _slots > 0;
        if (btnClose != null)
            btnClose.interactable = interactable;
    }
}
