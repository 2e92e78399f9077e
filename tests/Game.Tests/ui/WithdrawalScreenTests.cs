using System.Globalization;
using Engine.UI;
using Game.Tests.network.support;
using SubSystem.Network;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>The withdrawal screen against the reference server: the WeChat binding, the cash requests, their refusals and the log.</summary>
public sealed class WithdrawalScreenTests : WithdrawalFlowTest, IClassFixture<CheapCashServer>
{
    public WithdrawalScreenTests(CheapCashServer server) : base(server)
    {
    }

    private List<string> WithdrawalCalls() =>
        Server.Snapshot().Select(r => r.Path).Where(p => p is "User/wechatBind" or "User/cash" or "User/cashLog" or "User/replaceOpenId" or "User/login").ToList();

    [Fact]
    public void FirstCash_LogsInWithWeChat_BindsCashesAndShowsTheLog_ThenAReviewedTierWaitsInTheLog()
    {
        StartGame("sdk-cash-first");
        Earn(300);
        var seed = "wx-first-" + Guid.NewGuid().ToString("N");
        OpenWithdrawal();
        var before = ServerCoins();

        Assert.Equal(before.ToString(CultureInfo.InvariantCulture), Withdrawal.curCoinsNum!.text);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "约:{0:F2}元", before / 10_000f), Withdrawal.curCashNum!.text);
        Assert.Equal(["0.30元", "1.00元", "100.00元"], Withdrawal.gridView!.items.Select(i => i.number!.text));
        Assert.True(Withdrawal.stPanel_canCash!.activeSelf);
        Assert.Equal("立即提现", Withdrawal.CashBtnText!.text);
        var upload = Assert.Single(Calls("User/levelUp"));
        Assert.Equal(("type", "2"), upload.Members[^1]);
        Server.Clear();

        DoubleTap(Withdrawal.btnCash!);
        Assert.Single(Activity.ParamsOf("wx_login"));
        Assert.True(OverlayUp);
        AnswerWeChat(WeChatCode(seed));
        Assert.True(Pump(() => Log.Showing), "log: " + AllLog);
        SettleCash();

        Assert.Equal(["User/wechatBind", "User/cash", "User/cashLog"], WithdrawalCalls());
        Assert.Equal(("id", "11"), Calls("User/cash")[0].Members[^1]);
        var row = Assert.Single(Log.gridView!.Rows);
        Assert.Equal(("0.30元", "发放成功>", true), (row.cashNum!.text, row.status!.text, row.offerTime!.gameObject.activeSelf));
        Assert.StartsWith("申请时间:", row.postTime!.text, StringComparison.Ordinal);
        Assert.StartsWith("到账时间:", row.offerTime.text, StringComparison.Ordinal);
        // The cash spent every coin.
        Assert.Equal((300, 0), (before, ServerCoins()));
        AssertCounterIsTheServers();
        Assert.Equal((1, 1, 0), (Tier(0).Data!.CashedTimes, Withdrawal.withdrawals, Withdrawal.failures));

        // The reviewed tier: the binding is asked for again (only a login stores the open id), then it waits in the log.
        Press(Log.btnClose!);
        Host.Advance(1.0);
        Earn(ServerCoins() + 300);
        Withdrawal.RefreshNumber();
        // Used up: the label follows the score alone, the button takes no press.
        Press(Tier(0).btn!);
        Assert.True(Withdrawal.stPanel_cashOver!.activeSelf);
        Assert.Equal(("立即提现", false), (Withdrawal.CashBtnText.text, Withdrawal.btnCash!.interactable));
        Press(Tier(1).btn!);
        Assert.True(Withdrawal.stPanel_canCash.activeSelf);
        Server.Clear();
        Press(Withdrawal.btnCash!);
        AnswerWeChat(WeChatCode(seed));
        Assert.True(Pump(() => Log.Showing), "second log");
        SettleCash();

        Assert.Equal(["User/wechatBind", "User/cash", "User/cashLog"], WithdrawalCalls());
        Assert.Equal([("1.00元", "审核中>", false), ("0.30元", "发放成功>", true)],
            Log.gridView.Rows.Select(r => (r.cashNum!.text, r.status!.text, r.offerTime!.gameObject.activeSelf)));
        Assert.Equal([(100, 0, 0L), (30, 1, ServerLog()[1].payTime)], ServerLog());
        AssertCounterIsTheServers();
    }

    public static TheoryData<string, int, string> Refusals => new()
    {
        { "chain", 1, "请先完成上一档提现" },
        { "used up", 0, "该档位提现次数已用完" },
        { "score", 1, "最高分未达到提现要求" },
        { "coins", 0, "红包币不足" },
        { "not bound", 0, "请先绑定微信" },
        { "stale login", 0, "登录已失效，请重新进入游戏" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void CashRefused_PutsTheButtonsBack_ShowsTheServersMessage_AndChangesNoCount(string why, int tier, string message)
    {
        StartGame("sdk-cash-" + why.Replace(' ', '-'));
        if (why != "not bound")
            BindOnTheServer("wx-" + Guid.NewGuid().ToString("N"));
        if (why != "coins")
            Earn(why == "score" ? 900 : why == "used up" ? 600 : 300);
        // Cashed on another phone: the server counts them, this game's table does not.
        if (why is "used up" or "score")
            Call("User/cash", "cash", "提现申请", ("id", "11"));
        if (why == "score")
            Call("User/cash", "cash", "提现申请", ("id", "12"));
        OpenWithdrawal();
        if (why == "not bound")
            _gameProgress.qpsrv_wxopen_id = "wx-open-id-of-nobody";
        if (why == "stale login")
            _gameProgress.qpsrv_login_token = "a-token-of-yesterday";
        Withdrawal.onItemClick(Tier(tier));
        var coins = ServerCoins();
        var counter = CounterText;
        var counts = Withdrawal.gridView!.items.Select(i => i.Data!.CashedTimes).ToList();
        Server.Clear();
        Banner.Clear();

        // The state on screen may let the press through (counted elsewhere) or not; the request is made either way.
        if (Withdrawal.btnCash!.interactable)
            Press(Withdrawal.btnCash);
        else
            Withdrawal.RequestCash();
        SettleCash();

        Assert.Equal(["User/cash"], WithdrawalCalls());
        Assert.Equal([message], Banner);
        Assert.False(OverlayUp);
        Assert.True(Withdrawal.Showing);
        Assert.False(Log.Showing);
        Assert.True(Withdrawal.btnClose!.interactable && Withdrawal.btnViewLog!.interactable);
        Assert.Equal((coins, counter), (ServerCoins(), CounterText));
        Assert.Equal(counts, Withdrawal.gridView.items.Select(i => i.Data!.CashedTimes));
        Assert.Equal((0, 1), (Withdrawal.withdrawals, Withdrawal.failures));
    }

    [Fact]
    public void TierBehindAnUncashedOne_ShowsTheChainPanel_AndItsButtonTakesNoPress()
    {
        StartGame("sdk-cash-chain-panel");
        // The tutorial's dim would take the press on the tier.
        uiCanvas_Withdrawal_Tutorial._tutorail_complete = true;
        Earn(300);
        OpenWithdrawal();

        Press(Tier(1).btn!);

        Assert.True(Withdrawal.stPanel_cashPrev!.activeSelf);
        Assert.False(Withdrawal.stPanel_normal!.activeSelf || Withdrawal.stPanel_canCash!.activeSelf || Withdrawal.stPanel_cashOver!.activeSelf);
        Assert.False(Withdrawal.btnCash!.interactable);
        Assert.True(Tier(1).chckImg!.gameObject.activeSelf);
        Assert.False(Tier(0).chckImg!.gameObject.activeSelf);
        Server.Clear();
        Host.Click(ScreensTest.CentreOfWidget(Withdrawal.btnCash));
        Host.RunFrames(2);
        Assert.Empty(Activity.ParamsOf("wx_login"));
        Assert.Empty(WithdrawalCalls());
    }

    [Fact]
    public void CoinsStillFlying_TierIsNotReadyUntilTheCounterShowsThem()
    {
        StartGame("sdk-cash-paused");
        uiCanvas_Withdrawal_Tutorial._tutorail_complete = true;
        Coins.PauseSync(true);
        Earn(300);
        Assert.Equal("0", CounterText);

        OpenWithdrawal();
        Assert.Equal(CashState.inProgress, Tier(0).Data!.CurStatus);
        Assert.Equal(("当前红包币0/300", false), (Withdrawal.sn_current!.text, Withdrawal.btnCash!.interactable));
        Press(Withdrawal.btnClose!);
        Host.Advance(1.0);

        Coins.PauseSync(false);
        OpenWithdrawal();
        Assert.Equal(CashState.canCash, Tier(0).Data!.CurStatus);
        Assert.True(Withdrawal.btnCash.interactable && Withdrawal.stPanel_canCash!.activeSelf);
    }

    [Fact]
    public void Tutorial_StepsAsideForAScreenThatOpensOverIt_AndComesBackAtTheNextCoinChange()
    {
        StartGame("sdk-cash-tutorial-aside");
        Earn(300);
        Assert.Same(HudWithdrawal, Tutorial.Target);

        OpenRedbag();
        Host.RunFrames(1);
        Assert.False(Tutorial.gameObject.activeSelf);
        Assert.False(HudWithdrawal.GetComponent<Canvas>()!.overrideSorting);
        Press(Redbag.btnNormal!);
        Settle();

        Earn(ServerCoins() + 1);
        Assert.Same(HudWithdrawal, Tutorial.Target);
        Assert.False(uiCanvas_Withdrawal_Tutorial._tutorail_complete);
    }

    [Fact]
    public void CashPressedBeforeTheScreenHasPoppedIn_NoTutorialCoversTheLog()
    {
        StartGame("sdk-cash-early-press");
        Earn(300);
        Press(HudWithdrawal);
        // Taps while the screen pops in, until one is taken: before the show animation has ended.
        Assert.True(Pump(() =>
        {
            Host.Click(ScreensTest.CentreOfWidget(Withdrawal.btnCash!));
            return Activity.ParamsOf("wx_login").Count > 0;
        }, maxFrames: 60), "no tap taken");
        Assert.NotSame(Withdrawal.btnCash, Tutorial.Target);
        AnswerWeChat(WeChatCode("wx-early-" + Guid.NewGuid().ToString("N")));
        Assert.True(Pump(() => Log.Showing), "log");
        SettleCash();

        Assert.False(Tutorial.gameObject.activeSelf);
        Assert.True(uiCanvas_Withdrawal_Tutorial._tutorail_complete);
        Press(Log.btnClose!);
        Host.Advance(1.0);
        Assert.False(Log.Showing);
    }

    [Fact]
    public void EmptyWeChatCode_ShowsTheLoginFailure_AndTheNextPressAsksAgain()
    {
        StartGame("sdk-cash-no-code");
        Earn(300);
        OpenWithdrawal();

        Press(Withdrawal.btnCash!);
        AnswerWeChat("");
        SettleCash();

        Assert.Equal(["微信登录失败!"], Banner);
        Assert.Empty(WithdrawalCalls());
        Assert.True(Withdrawal.btnCash!.interactable && Withdrawal.btnClose!.interactable);
        Press(Withdrawal.btnCash);
        Assert.Equal(2, Activity.ParamsOf("wx_login").Count);
    }

    [Fact]
    public void WeChatOfAnotherAccount_OffersTheRebinding_DeclineForgetsIt_OkMovesItOnceAndLogsInAgain()
    {
        // Account A holds the WeChat account; the game then plays under B, which proves the same WeChat account.
        StartGame("sdk-rebind-a");
        var seed = "wx-shared-" + Guid.NewGuid().ToString("N");
        BindOnTheServer(seed);
        var first = SdkId;
        var openId = _gameProgress.qpsrv_wxopen_id;
        SwitchAccount("sdk-rebind-b");
        Assert.Equal("", _gameProgress.qpsrv_wxopen_id);
        Earn(300);
        OpenWithdrawal();
        Server.Clear();

        Press(Withdrawal.btnCash!);
        AnswerWeChat(WeChatCode(seed));
        Assert.True(Pump(() => Replace.Showing), "rebind offered");
        SettleCash();
        Assert.Equal(openId, _gameProgress.qpsrv_wxopen_id);
        Press(Replace.btnClose!);
        Host.Advance(1.0);
        Assert.False(Replace.Showing);
        Assert.Equal("", _gameProgress.qpsrv_wxopen_id);

        Press(Withdrawal.btnCash!);
        AnswerWeChat(WeChatCode(seed));
        Assert.True(Pump(() => Replace.Showing), "rebind offered again");
        SettleCash();
        DoubleTap(Replace.btnOK!);
        Assert.True(Pump(() => !Replace.gameObject.activeSelf && webSession.inFlight == 0), "rebound");
        Host.Advance(1.0);

        Assert.Equal(["User/wechatBind", "User/wechatBind", "User/replaceOpenId", "User/login"], WithdrawalCalls());
        Assert.Equal(("wxOpenId", openId), Calls("User/replaceOpenId")[0].Members[^1]);
        Assert.Equal(["重新绑定成功!"], Banner);
        Assert.Equal((openId, "", openId), (ServerOpenId(SdkId), ServerOpenId(first), _gameProgress.qpsrv_wxopen_id));
        AssertCounterIsTheServers();
        Assert.Equal(1, Replace.rebinds);

        // Bound now: the next press cashes at once.
        Server.Clear();
        Press(Withdrawal.btnCash!);
        Assert.True(Pump(() => Log.Showing), "log");
        SettleCash();
        Assert.Equal(["User/cash", "User/cashLog"], WithdrawalCalls());
        Assert.Equal(2, Activity.ParamsOf("wx_login").Count);
    }

    [Fact]
    public void Tutorial_ComesOnceTheFirstTierIsPaidFor_NeverOverAScreen_AndNeverAgainOnceDone()
    {
        StartGame("sdk-cash-tutorial");
        Assert.False(Tutorial.gameObject.activeSelf);
        OpenRedbag();
        Earn(300);
        Assert.False(Tutorial.gameObject.activeSelf);

        // The grant's coin change comes while the red bag screen closes: the next change brings the tutorial.
        Press(Redbag.btnNormal!);
        Settle();
        Assert.False(Tutorial.gameObject.activeSelf);
        Earn(ServerCoins() + 1);
        Assert.True(Tutorial.gameObject.activeSelf);
        Assert.Same(HudWithdrawal, Tutorial.Target);
        Assert.Equal((true, uiCanvas_Withdrawal_Tutorial.TargetSortingOrder), (HudWithdrawal.GetComponent<Canvas>()!.overrideSorting, HudWithdrawal.GetComponent<Canvas>()!.sortingOrder));
        Assert.True(Tutorial.Finger!.gameObject.activeSelf);
        Assert.True(System.Numerics.Vector3.Distance(HudWithdrawal.transform.position, Tutorial.Finger.transform.position) < 0.01f, HudWithdrawal.transform.position + " vs " + Tutorial.Finger.transform.position);

        OpenWithdrawal();
        Assert.Same(Withdrawal.btnCash, Tutorial.Target);
        Assert.False(HudWithdrawal.GetComponent<Canvas>()!.overrideSorting);
        Assert.False(uiCanvas_Withdrawal_Tutorial._tutorail_complete);
        Press(Withdrawal.btnCash!);
        Assert.False(Tutorial.gameObject.activeSelf);
        Assert.Null(Tutorial.Target);
        Assert.True(uiCanvas_Withdrawal_Tutorial._tutorail_complete);
        AnswerWeChat("");
        SettleCash();
        Press(Withdrawal.btnClose!);
        Host.Advance(1.0);

        Earn(ServerCoins() + 300);
        Assert.False(Tutorial.gameObject.activeSelf);
    }
}
