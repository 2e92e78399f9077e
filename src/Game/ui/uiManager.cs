using System.Globalization;
using CoreFramework;
using Engine.Scene;
using SubSystem.Network;

namespace UIFramework;

/// <summary>
/// The one persistent owner of the full-screen canvases: opens the failure and results screens when a run fails,
/// the network error screen when the start-up fails, and floats the score gains over the animal from a pool of ten.
/// </summary>
public class uiManager : Singleton<uiManager>
{
    public const int FlatScorePoolSize = 10;

    public uiCanvas_Failed? canvas_failed;
    public uiCanvas_Shop? canvas_shop;
    public SoundSettingsPanel? SettingsPanel;
    public uiCanvas_Redbag? canvas_redbag;
    public uiCanvas_TurnTable? canvas_turntable;
    public uiCanvas_GameOver? canvas_gameover;
    public uiCanvas_NewRecord? cavas_newrecord;
    public uiCanvas_RewardShow? canvas_rewardshow;
    public uiCanvas_NetError? canvas_neterror;
    public uiCanvas_Withdrawal? canvas_withdrawal;
    public uiCanvas_WithDrawalLog? canvas_withdrawlog;
    public uiCanvas_Withdrawal_Tutorial? _cash_tutorail;
    public uiFlattingText? flatTextTemplate;
    public Transform? poolRoot;

    [NonSerialized]
    public List<uiFlattingText> _ls_flat_score = [];
    [NonSerialized]
    public int _flat_score_index;

    protected override void Awake()
    {
        SetAsPersistant();
        canvas_failed?.gameObject.SetActive(false);
        canvas_shop?.gameObject.SetActive(false);
        canvas_redbag?.gameObject.SetActive(false);
        canvas_turntable?.gameObject.SetActive(false);
        canvas_gameover?.gameObject.SetActive(false);
        cavas_newrecord?.gameObject.SetActive(false);
        canvas_rewardshow?.gameObject.SetActive(false);
        canvas_withdrawal?.gameObject.SetActive(false);
        canvas_withdrawlog?.gameObject.SetActive(false);
        canvas_neterror?.gameObject.SetActive(false);
        _cash_tutorail?.gameObject.SetActive(false);
        // The rings and rounded panels of the screens are made now, off the main thread, not at their first show.
        _ = Engine.UI.Image.PrewarmRoundedCorners(gameObject);
        // The screens a failed run and a red bag open, laid out now rather than on their first frames in play.
        foreach (var screen in (ReadOnlySpan<uiCanvasBase?>)[canvas_failed, cavas_newrecord, canvas_gameover, canvas_redbag])
        {
            if (screen != null)
                Engine.UI.Graphic.PrewarmAll(screen.gameObject);
        }

        _ls_flat_score.Clear();
        if (flatTextTemplate == null)
            return;
        for (var i = 0; i < FlatScorePoolSize; i++)
        {
            var text = Instantiate(flatTextTemplate, poolRoot);
            text.gameObject.SetActive(false);
            text.Prewarm();
            _ls_flat_score.Add(text);
        }
    }

    protected override void OnEnable()
    {
        ServerCommuManager.onRuntimeSessionStart += onRuntimeSessionStart;
        ServerCommuManager.onRuntimeSessionRet += onRuntimeSessionRet;
        ServerCommuManager.onInitSessionFail += OnInitNetFail;
        netConfigBase.OnGoldNumChange += OnGoldNumChage;
        _eventManager.attachEvent(this, eventType.GAME_FAILED, onGameFailed);
        _eventManager.attachEvent(this, eventType.LPCOINST_TRIGGER, onRedbagTrigger);
        _eventManager.attachEvent(this, eventType.SHOW_TURNTABLE, onShowTurntable);
        _eventManager.attachEvent(this, eventType.SHOW_WITHDRAWAL, onShowWithdrawal);
        _eventManager.attachEvent(this, eventType.GIVEUP_RELIVE, onGiveupRelive);
        _eventManager.attachEvent(this, eventType.GET_ANIMAL_SKIN, onGetSkin);
        _eventManager.attachEvent(this, eventType.SHOW_WITHDRAWAL_LOG, onShowCashLog);
        _eventManager.attachEvent(this, eventType.SCORE_ADD, onScoreAdd);
    }

    protected override void OnDisable()
    {
        _eventManager.dettachEvent(this, eventType.GAME_FAILED);
        _eventManager.dettachEvent(this, eventType.LPCOINST_TRIGGER);
        _eventManager.dettachEvent(this, eventType.SHOW_TURNTABLE);
        _eventManager.dettachEvent(this, eventType.SHOW_WITHDRAWAL);
        _eventManager.dettachEvent(this, eventType.GIVEUP_RELIVE);
        _eventManager.dettachEvent(this, eventType.GET_ANIMAL_SKIN);
        _eventManager.dettachEvent(this, eventType.SHOW_WITHDRAWAL_LOG);
        _eventManager.dettachEvent(this, eventType.SCORE_ADD);
        ServerCommuManager.onRuntimeSessionStart -= onRuntimeSessionStart;
        ServerCommuManager.onRuntimeSessionRet -= onRuntimeSessionRet;
        ServerCommuManager.onInitSessionFail -= OnInitNetFail;
        netConfigBase.OnGoldNumChange -= OnGoldNumChage;
    }

    private void onRuntimeSessionStart(ServerImplBase call)
    {
    }

    private void onRuntimeSessionRet(webRet ret, ServerImplBase? call)
    {
    }

    private void onGameFailed(object? param)
    {
        var score = ScoreManager.Instance;
        if (score == null)
            return;
        if (score.canRelive)
            canvas_failed?.show(null);
        else if (score.newRecord)
            cavas_newrecord?.show(null);
        else
            canvas_gameover?.show(null);
    }

    private void onRedbagTrigger(object? param)
    {
        if (param is lpCoins cp)
            canvas_redbag?.show(cp);
    }

    private void onShowTurntable(object? param)
    {
        if (ModalUp())
            return;
        canvas_turntable?.show(null);
    }

    /// <summary>Opens the skin shop, unless a modal screen is up.</summary>
    public void showShop()
    {
        if (ModalUp())
            return;
        canvas_shop?.show(null);
    }

    /// <summary>
    /// Whether a screen that stops play is up (failure, red bag, shop, turntable, settings, withdrawal). The HUD's
    /// buttons do nothing meanwhile: a second modal screen would save the first one's frozen time scale as the one
    /// to restore.
    /// </summary>
    public bool ModalUp() =>
        isUp(canvas_failed) || isUp(canvas_redbag) || isUp(canvas_shop) || isUp(canvas_turntable) || isUp(SettingsPanel)
        || WithdrawalScreensUp;

    // Showing, or still closing: a screen is up until its close animation has ended.
    private static bool isUp(uiCanvasBase? canvas) => canvas != null && (canvas.Showing || canvas.gameObject.activeSelf);

    private void onShowWithdrawal(object? param)
    {
        if (canvas_withdrawal is { Showing: false })
            canvas_withdrawal.show(null);
    }

    private void onShowCashLog(object? param)
    {
        if (canvas_withdrawlog is { Showing: false })
            canvas_withdrawlog.show(null);
    }

    /// <summary>Whether the withdrawal screen, its log or its rebinding screen is up: modal, like the result screens.</summary>
    public bool WithdrawalScreensUp =>
        canvas_withdrawal != null && (canvas_withdrawal.gameObject.activeInHierarchy
            || canvas_withdrawal.canvas_replace is { } replace && replace.gameObject.activeInHierarchy)
        || canvas_withdrawlog != null && canvas_withdrawlog.gameObject.activeInHierarchy;

    /// <summary>
    /// The withdrawal tutorial's trigger, on every change of the coin count: once the first tier's coins and score
    /// are there, the finger points at the HUD's withdrawal button, unless the tutorial is done or a screen is up.
    /// </summary>
    public void OnGoldNumChage(int num)
    {
        var tutorial = _cash_tutorail;
        if (tutorial == null || !tutorial.Due)
            return;
        if (OtherScreenUp || WithdrawalScreensUp || tutorial.gameObject.activeSelf)
            return;
        if (virtualCurrencyManager.Instance?.btnWithdrawal is { } button && button.isActiveAndEnabled)
            tutorial.StartTutorialButton(button, null);
    }

    /// <summary>Whether a screen other than the withdrawal's is up: a failed run's, a reward's, the shop, the wheel or the network error.</summary>
    public bool OtherScreenUp
    {
        get
        {
            foreach (var canvas in (ReadOnlySpan<uiCanvasBase?>)[canvas_failed, canvas_redbag, canvas_gameover, cavas_newrecord,
                         canvas_rewardshow, canvas_neterror, canvas_shop, canvas_turntable, SettingsPanel])
            {
                if (canvas != null && canvas.gameObject.activeInHierarchy)
                    return true;
            }
            return false;
        }
    }

    private void onGetSkin(object? param)
    {
        if (param is AnimalInfo ai)
            canvas_rewardshow?.show(ai);
    }

    private void onGiveupRelive(object? param)
    {
        if (ScoreManager.Instance is { newRecord: true })
            cavas_newrecord?.show(null);
    }

    private void onScoreAdd(object? param)
    {
        if (_ls_flat_score.Count == 0 || param is not int points)
            return;
        var animal = AnimalCreator.Instance?.currentAnimal?.ActiveControl;
        _ls_flat_score[_flat_score_index].showText(animal != null ? animal.gameObject : null, "+", points);
        _flat_score_index++;
        if (_flat_score_index >= _ls_flat_score.Count)
            _flat_score_index = 0;
    }

    /// <summary>A failed start-up call opens the network error screen once; repeats while it shows do nothing.</summary>
    public void OnInitNetFail(webRet ret, ServerImplBase? sb)
    {
        if (canvas_neterror != null && !canvas_neterror.Showing)
            canvas_neterror.show(null);
    }

    internal static void resetInstance() => _instance = null;
}
