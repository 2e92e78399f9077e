/*
 * Runs a cash request as a chain of callbacks and short coroutines that share _busy and
 * _cur_select_item. RequestCash raises _busy, turns the buttons off and shows the fade; the chain
 * then goes through login and binding, or straight to cash(), and ends in ready() or
 * popRebindProc, which undo all three. Every redraw of the selected tier goes through onItemClick,
 * which asks the tier for its status again before refreshView picks the panel. A granted request
 * releases the screen first and then fetches the log through onViewLog, as the log button does.
 */
using System.Collections;
using System.Globalization;
using CoreFramework;
using Engine;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using PondHop.Network;
using SubSystem.Network;

namespace UIFramework;

/// <summary>
/// The withdrawal screen: the coin balance and its cash value, the tiers of the server's withdrawal table with the
/// selected tier's state, and the cash request. The first request of a player without a WeChat binding runs the
/// host's WeChat login and binds it; a WeChat account bound elsewhere is offered for rebinding. A granted request
/// opens the log.
/// </summary>
public class uiCanvas_Withdrawal : uiCanvasBase
{
    public const int CoinsPerYuan = 10_000;
    public const float ThenSeconds = 0.1f;
    public const string ScoreLabelPending = "提      现";
    public const string ScoreLabelReached = "立即提现";

    public Button? btnClose;
    public Button? btnViewLog;
    public Text? curCoinsNum;
    public Text? curCashNum;
    public uiCashGridView? gridView;
    public Button? btnCash;
    public Text? CashBtnText;
    public Image? adsIcon;
    public GameObject? stPanel_normal;
    public Text? sn_target;
    public Text? sn_current;
    public Button? sn_get;
    public Image? sn_progress;
    public GameObject? stPanel_canCash;
    public GameObject? stPanel_cashPrev;
    public GameObject? stPanel_cashOver;
    public uiCanvas_ReplaceWX? canvas_replace;

    [NonSerialized]
    public uiCashItem? _cur_select_item;
    [NonSerialized]
    public nctWithDrawalCfg? _config;
    public Vector2 progressSize;

    // From a cash press to its last answer: a second press sends nothing.
    private bool _busy;
    /// <summary>
    /// One wait object serves the short pauses in CashProc, popRebindProc and delayShowLogProc.
    /// </summary>
    private readonly WaitForSecondsRealtime _thenWait = new(ThenSeconds);

    /// <summary>Cash requests the server granted, and those refused or failed (the built-in player's summary counts them).</summary>
    public int withdrawals { get; private set; }

    public int failures { get; private set; }

    /// <summary>Whether a cash request or a log fetch waits for its answer.</summary>
    public bool Busy => _busy;

    protected override void onCreate()
    {
        base.onCreate();
        btnClose?.onClick.AddListener(onCloseClick);
        sn_get?.onClick.AddListener(onCloseClick);
        btnViewLog?.onClick.AddListener(onViewLog);
        btnCash?.onClick.AddListener(onCashClick);
        // The bar's full size is taken here, before showProgress first shortens it; every later
        // width is a share of this one.
        if (sn_progress != null)
            progressSize = sn_progress.rectTransform.sizeDelta;
    }

    public override uiCanvasBase show(Action? callback)
    {
        _config ??= netConfigBase.getConfig<nctWithDrawalCfg>();
        // A flag left raised by an earlier showing would block closing, cashing and the log.
        _busy = false;
        if (gridView != null && _config != null)
        {
            // Set before refreshView, because the grid copies the callback into its items there.
            gridView.clickCallback = onItemClick;
            gridView.refreshView(_config);
            // The first tier is selected at once, so that the panels and the cash button have a
            // tier to show.
            if (gridView.items.Count > 0)
                onItemClick(gridView.items[0]);
        }
        RefreshNumber();
        return base.show(callback);
    }

    public void RefreshNumber()
    {
        var coins = virtualCurrencyManager.CoinsCount;
        if (curCoinsNum != null)
            curCoinsNum.text = coins.ToString(CultureInfo.InvariantCulture);
        // 12345 coins divided by 10000 are 1.2345, shown as 约:1.23元.
        if (curCashNum != null)
            curCashNum.text = string.Format(CultureInfo.InvariantCulture, "约:{0:F2}元", (float)coins / CoinsPerYuan);
    }

    /// <summary>
    /// Selects a tier and redraws its state; also called with the current selection to redraw it
    /// after an answer. That selection may be null when the grid has no items, and the call then
    /// changes nothing.
    /// </summary>
    public void onItemClick(uiCashItem? item)
    {
        if (item == null || item.Data == null)
            return;
        SoundManager.playClickSound();
        _cur_select_item = item;
        var tier = item.Data.CheckStatus();
        gridView?.refreshItemCheck(item);
        refreshView(tier.CurStatus, tier);
    }

    public void refreshView(CashState state, netWithDrawalCfgItem? tier)
    {
        if (tier == null)
            return;
        switch (state)
        {
            case CashState.inProgress:
                showProgress(tier);
                break;
            // Missing coins are shown ahead of the earlier tier still to be cashed. With cashNeed
            // 3000, a player holding 2000 sees the progress panel, and one holding 3000 sees
            // stPanel_cashPrev.
            case CashState.needCashPrev when virtualCurrencyManager.CoinsCount < tier.cashNeed:
                showProgress(tier);
                break;
            case CashState.needCashPrev:
                showOnly(stPanel_cashPrev);
                break;
            case CashState.CashOver:
                showOnly(stPanel_cashOver);
                break;
            case CashState.canCash:
                showOnly(stPanel_canCash);
                break;
        }
        if (btnCash != null)
        {
            // The tutorial's finger on the button keeps it pressable: the dim leaves the player nothing else.
            btnCash.interactable = state == CashState.canCash
                || ReferenceEquals(uiCanvas_Withdrawal_Tutorial.Instance?.Target, btnCash);
        }
        // The label follows the best score alone, so it can read as reached while coins are still
        // missing and the button is off.
        if (CashBtnText != null)
            CashBtnText.text = netConfigBase.MaxScore < tier.curConditionValue ? ScoreLabelPending : ScoreLabelReached;
    }

    /// <summary>
    /// Shows one goal at a time: the coins until cashNeed is met, then the best score. With 2500 of
    /// 5000 coins the fraction is 0.5 and the bar gets half its full width. When both goals are
    /// met, the texts and the bar keep what they last showed.
    /// </summary>
    private void showProgress(netWithDrawalCfgItem tier)
    {
        showOnly(stPanel_normal);
        var coins = virtualCurrencyManager.CoinsCount;
        var best = netConfigBase.MaxScore;
        var target = tier.curConditionValue;
        float? fraction = null;
        if (coins < tier.cashNeed)
        {
            setText(sn_target, "红包币达到{0}", tier.cashNeed);
            setText(sn_current, "当前红包币{0}/{1}", coins, tier.cashNeed);
            fraction = (float)coins / tier.cashNeed;
        }
        else if (best < target)
        {
            setText(sn_target, "最高分达到{0}", target);
            setText(sn_current, "当前高分记录{0}/{1}", best, target);
            fraction = Math.Min((float)best / target, 1f);
        }
        // Scaled from progressSize and not from the bar's present width, so repeated calls do not
        // shrink it further.
        if (fraction is { } f && sn_progress != null)
            sn_progress.rectTransform.sizeDelta = new Vector2(progressSize.X * f, progressSize.Y);
    }

    /// <summary>
    /// Compares by reference, so a null panel hides all four.
    /// </summary>
    private void showOnly(GameObject? panel)
    {
        stPanel_normal?.SetActive(ReferenceEquals(panel, stPanel_normal));
        stPanel_canCash?.SetActive(ReferenceEquals(panel, stPanel_canCash));
        stPanel_cashPrev?.SetActive(ReferenceEquals(panel, stPanel_cashPrev));
        stPanel_cashOver?.SetActive(ReferenceEquals(panel, stPanel_cashOver));
    }

    private static void setText(Text? text, string format, params object[] args)
    {
        if (text != null)
            text.text = string.Format(CultureInfo.InvariantCulture, format, args);
    }

    protected override void onAniShowComplete()
    {
        // The tutorial waits for the end of the show animation. StartTutorialButton makes btnCash
        // the Target, and the refreshView after it needs that to keep the button pressable
        // whatever the tier's state; with no tier selected, refreshView returns at once.
        base.onAniShowComplete();
        // A press made before the screen had popped in has taught the way already; its dim would cover the log.
        if (!_busy && btnCash != null && uiCanvas_Withdrawal_Tutorial.Instance is { Due: true } tutorial)
        {
            tutorial.StartTutorialButton(btnCash, static () => uiCanvas_Withdrawal_Tutorial._tutorail_complete = true);
            refreshView(_cur_select_item?.Data?.CurStatus ?? CashState.inProgress, _cur_select_item?.Data);
        }
        var score = ScoreManager.Instance;
        // The score goes up each time the screen has finished showing, with 0 for both counts when
        // there is no ScoreManager. It runs beside a cash request and does not raise _busy.
        StartCoroutine(ServerCallTurns.Run("User/levelUp", "postScore", "上传分数", onScoreRet,
            ("score", (score?.CurrentScore ?? 0).ToString(CultureInfo.InvariantCulture)),
            ("relive", (score?.ReliveCount ?? 0).ToString(CultureInfo.InvariantCulture)),
            ("type", "2")));
    }

    private void onScoreRet(webRet ret, ServerImplBase? call)
    {
        if (ret != webRet.success || call?.Session == null)
            return;
        try
        {
            netConfigBase.checkRetMaxScore(new dynamicDataParse(call.Session.getData));
        }
        catch (ServerDataException e)
        {
            Debug.LogWarning("withdrawal score upload answer unreadable: " + e.Message);
            return;
        }
        Debug.Log("withdrawal score uploaded: " + call.Session.getData);
        // The best score may have risen; a press on its way keeps the buttons off.
        if (Showing && !_busy)
            onItemClick(_cur_select_item);
    }

    public void onCloseClick()
    {
        // The screen stays open until the pending answer has come, since the callbacks work on its
        // buttons and selected tier.
        if (!Showing || _busy)
            return;
        SoundManager.playClickSound();
        close(null);
    }

    public void enableButtons(bool enable)
    {
        if (btnClose != null)
            btnClose.interactable = enable;
        if (btnViewLog != null)
            btnViewLog.interactable = enable;
        if (btnCash != null)
            btnCash.interactable = enable;
        // Reselecting the tier comes last, because refreshView overwrites the true just given to
        // btnCash with what the tier's state allows. With no tier selected the true stands, and
        // onCashClick turns the press away.
        if (enable)
            onItemClick(_cur_select_item);
    }

    public void onCashClick()
    {
        if (!Showing || _busy || _cur_select_item?.Data == null)
            return;
        RequestCash();
    }

    /// <summary>
    /// The cash request for the selected tier, from the press to its last answer: the WeChat login and binding first
    /// when no open id is stored, then "User/cash", then the log.
    /// </summary>
    public void RequestCash()
    {
        // Nothing here checks _busy or the selection, so a caller has to do it first, as
        // onCashClick does; a second call during a request would send another.
        _busy = true;
        enableButtons(false);
        uiFrame_BlackFade.showConst(0.8f, true);
        if (string.IsNullOrEmpty(_gameProgress.qpsrv_wxopen_id))
        {
            ChannelManager.callWXLogin(onWxLogin);
            return;
        }
        StartCoroutine(cash());
    }

    private void onWxLogin(string s)
    {
        // Only the fact that a code came is logged, not the code.
        Debug.Log("callWXLogin ret" + (string.IsNullOrEmpty(s) ? "" : " (a code)"));
        if (string.IsNullOrEmpty(s))
        {
            ServerMessageHook.Show("微信登录失败!");
            failures++;
            ready();
            return;
        }
        // Stored before BindWx, which reads the code from there.
        _gameProgress.qpsdk_wx_code = s;
        BindWx();
    }

    public void BindWx() =>
        StartCoroutine(ServerCallTurns.Run("User/wechatBind", "bindWX", "微信绑定", onBindRet, ("code", _gameProgress.qpsdk_wx_code)));

    /// <summary>
    /// Three ways on: a failed or unreadable answer counts as a failure and frees the screen; a new
    /// binding goes on to the cash request with _busy still raised; a repeat ends the request
    /// without cashing and offers the rebinding, changing neither counter.
    /// </summary>
    private void onBindRet(webRet ret, ServerImplBase? call)
    {
        if (ret != webRet.success || call?.Session == null)
        {
            failures++;
            ready();
            return;
        }
        bool repeat;
        string openId;
        try
        {
            var answer = new dynamicDataParse(call.Session.getData);
            repeat = answer.getBool("repeat");
            // The open id is read only from a repeat answer.
            openId = repeat ? answer.getString("wxOpenId") : "";
        }
        catch (ServerDataException e)
        {
            Debug.LogWarning("WeChat bind answer unreadable: " + e.Message);
            failures++;
            ready();
            return;
        }
        if (!repeat)
        {
            StartCoroutine(CashProc());
            return;
        }
        _gameProgress.qpsrv_wxopen_id = openId;
        StartCoroutine(popRebindProc());
    }

    private IEnumerator CashProc()
    {
        yield return _thenWait;
        yield return cash();
    }

    private IEnumerator popRebindProc()
    {
        yield return _thenWait;
        // The request ends here, so the buttons come back and the fade goes before the rebinding
        // dialog opens. The callback is set ahead of show, and the balance is redrawn when the
        // dialog closes.
        _busy = false;
        enableButtons(true);
        canvas_replace?.SetCloseCallback(RefreshNumber);
        uiFrame_BlackFade.showConst(0.8f, false);
        canvas_replace?.show(null);
    }

    private IEnumerator cash()
    {
        // Not an iterator itself, so the tier's id is read when cash() is called, which in
        // CashProc is after the wait.
        var id = _cur_select_item?.Data?.id ?? 0;
        return ServerCallTurns.Run("User/cash", "cash", "提现申请", onCashRet, ("id", id.ToString(CultureInfo.InvariantCulture)));
    }

    private void onCashRet(webRet ret, ServerImplBase? call)
    {
        uiFrame_BlackFade.showConst(0.8f, false);
        // The request counts as granted only if the new balance can be read too; applyCash runs
        // last, once a session is known to exist.
        if (ret == webRet.success && call?.Session != null && applyCash(call.Session.getData))
        {
            withdrawals++;
            // Counted before ready(), whose reselection asks the tier for its status and so
            // already sees this withdrawal.
            _cur_select_item?.Data?.plusCashedTimes();
            // Withdrawn once, the player knows the way: no finger later.
            uiCanvas_Withdrawal_Tutorial._tutorail_complete = true;
            RefreshNumber();
            // Has to come before the log is fetched, since onViewLog refuses while _busy is
            // raised.
            ready();
            StartCoroutine(delayShowLogProc());
            return;
        }
        failures++;
        ready();
    }

    // The answer's balance replaces the server's count; an unreadable one leaves the counts as they were.
    private static bool applyCash(string data)
    {
        try
        {
            netConfigBase.checkRetCashBalance(new dynamicDataParse(data));
            return true;
        }
        catch (ServerDataException e)
        {
            Debug.LogWarning("cash answer unreadable: " + e.Message);
            return false;
        }
    }

    private IEnumerator delayShowLogProc()
    {
        yield return _thenWait;
        // If the player closes the screen or starts another request during the wait, onViewLog
        // returns without fetching.
        onViewLog();
    }

    public void onViewLog()
    {
        if (!Showing || _busy)
            return;
        SoundManager.playClickSound();
        _busy = true;
        enableButtons(false);
        uiFrame_BlackFade.showConst(0.8f, true);
        StartCoroutine(ServerCallTurns.Run("User/cashLog", "cashLog", "提现日志", onLogRet));
    }

    private void onLogRet(webRet ret, ServerImplBase? call)
    {
        uiFrame_BlackFade.showConst(0.8f, false);
        if (ret == webRet.success && call?.Session != null)
        {
            try
            {
                // Parsed before the event is posted, so listeners find the new rows. An unreadable
                // answer throws past the event, and a failed fetch leaves the failures counter
                // alone.
                _config?.parsLogData(call.Session.getData);
                _eventManager.postEvent(eventType.SHOW_WITHDRAWAL_LOG);
            }
            catch (ServerDataException e)
            {
                Debug.LogWarning("withdrawal log answer unreadable: " + e.Message);
            }
        }
        ready();
    }

    /// <summary>
    /// The common end of a request, granted or not; each path that raised _busy must reach it or
    /// popRebindProc, or the screen stays locked.
    /// </summary>
    private void ready()
    {
        _busy = false;
        enableButtons(true);
        uiFrame_BlackFade.showConst(0.8f, false);
    }
}
