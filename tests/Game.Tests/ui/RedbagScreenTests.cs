/*
 * Plays red bag and pad gift claims through the whole game against the reference server, then
 * compares the requests the server recorded and the balance in its database with the game's
 * screen, counter and banner. A test starts a game under its own account, lands on a pad carrying
 * the prop, presses a button and settles before it compares balances. A normal claim is a single
 * User/reward call, while a double claim fetches a token, plays a video and then claims with that
 * token. Server.Override refuses or delays chosen calls, and a second server setup limits normal
 * rewards to one a day.
 */
using System.Text;
using CoreFramework;
using Engine;
using Engine.Timing;
using Game.Tests.network.support;
using SubSystem.Network;
using UIFramework;
using Response = Game.Tests.network.support.LoopbackHttpServer.Response;

namespace Game.Tests.ui;

/// <summary>The red bag screen's two ways to open a bag, and the pad gift, against the reference server.</summary>
public sealed class RedbagScreenTests : RewardFlowTest, IClassFixture<ReferenceServer>
{
    public RedbagScreenTests(ReferenceServer server) : base(server)
    {
    }

    /// <summary>
    /// The id follows from the score at the moment of the call, so a test reads it before the claim
    /// and compares it with the id the request carried.
    /// </summary>
    private static string ExpectedRewardId() =>
        netConfigBase.getConfig<ncNormalRegbagCfg>()!.getRewardID(ScoreManager.Instance!.CurrentScore).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The game is frozen right after the screen opens, so the button can only appear if its delay
    /// ignores Time.timeScale. The two advances add up to 2.6 s, which puts the 2.5 s mark between
    /// the two checks.
    /// </summary>
    [Fact]
    public void The_normal_button_comes_after_2_5_s_of_real_time_even_while_the_game_is_frozen()
    {
        StartGame("sdk-redbag-late");
        OpenRedbag(waitForNormal: false);
        Time.timeScale = 0f;

        Host.Advance(2.4);
        Assert.False(Redbag.btnNormal!.gameObject.activeSelf);
        Assert.True(Redbag.btnDouble!.gameObject.activeInHierarchy);
        Host.Advance(0.2);
        Assert.True(Redbag.btnNormal.gameObject.activeSelf);
        // A tap on it before it came would have sent nothing either.
        Assert.Empty(Calls("User/reward"));
    }

    /// <summary>
    /// Three attempts reach the claim: two taps on the button, then a direct call of its handler
    /// that does not depend on the button being tappable. One request, one grant and one rise of
    /// the balance must come of them.
    /// </summary>
    [Fact]
    public void RedBagNormal_DoubleTap_SendsOneRequestAndEndsOnTheServersBalance()
    {
        StartGame("sdk-redbag-normal");
        var before = ServerCoins();
        var bag = OpenRedbag();
        var grants = new List<object?>();
        _eventManager.attachEvent(grants, eventType.REDBAG_GET, p => grants.Add(((redbagPoster)p!).value));
        var id = ExpectedRewardId();
        // The index is noted before the claim because the test needs the number of coins launched
        // by this grant, which is the difference afterwards.
        var flyBefore = Coins.config!.uiInstance!.cur_fly_index;

        DoubleTap(Redbag.btnNormal!);
        Assert.True(Parked(bag.gameObject));
        Redbag.onNormalClick();
        Settle();

        var call = Assert.Single(Calls("User/reward"));
        // The member order matters to the checks: Skip(2) drops the two account fields and leaves
        // the claim itself. A normal claim has an empty token and an id; a double claim has a
        // filled token and no id.
        Assert.Equal(["uid", "loginToken", "token", "id"], call.Members.Select(m => m.name));
        Assert.Equal([("token", ""), ("id", id)], call.Members.Skip(2));
        Assert.Empty(Calls("User/getToken"));
        var granted = Assert.IsType<int>(Assert.Single(grants));
        Assert.True(granted > 0);
        Assert.Equal(before + granted, ServerCoins());
        AssertCounterIsTheServers();
        // One coin flies for each coin granted up to maxFlyCount, so a grant above that cap
        // launches only the capped number while the sum text still shows the full amount.
        Assert.Equal(Math.Min(granted, Props.maxFlyCount), Coins.config.uiInstance.cur_fly_index - flyBefore);
        Assert.Equal("+" + granted, Coins.config.uiInstance.sumText!.textMesh!.text);
        Assert.Equal((1, 0), (Redbag.grants, Redbag.failures));
        Assert.Empty(Banner);
    }

    /// <summary>
    /// hostReady keeps the video pending until EndVideo, which lets the test look at the state
    /// between the steps: token fetched, video requested, game frozen, and no reward call yet.
    /// </summary>
    [Fact]
    public void Double_token_then_video_then_0_5_s_later_the_big_reward_granted_once_after_the_close()
    {
        StartGame("sdk-redbag-double", hostReady: true);
        var before = ServerCoins();
        var bag = OpenRedbag();
        var grants = new List<object?>();
        _eventManager.attachEvent(grants, eventType.REDBAG_GET, p => grants.Add(((redbagPoster)p!).value));

        DoubleTap(Redbag.btnDouble!);
        Assert.True(Parked(bag.gameObject));
        // The black fade covers the game from the press on; it must be gone again once the claim
        // has settled.
        Assert.True(uiFrame_BlackFade.Instance!.gameObject.activeSelf);
        Assert.True(Pump(() => Activity.Calls.Any(c => c.method == "recieveRewardAds")), "video");
        Assert.Equal(["ads_turntable"], Activity.Calls.Where(c => c.method == "recieveRewardAds").Select(c => c.args[0]));
        var token = Assert.Single(Calls("User/getToken"));
        Assert.Equal(["uid", "loginToken"], token.Members.Select(m => m.name));
        Assert.Equal(0f, Time.timeScale);

        EndVideo("rewardAds_success");
        Assert.Equal(1f, Time.timeScale);
        // 0.4 s stays inside the 0.5 s pause between the video's end and the claim, so nothing may
        // have been sent yet. The Pump below runs out the rest.
        Host.Advance(0.4);
        Assert.Empty(Calls("User/reward"));
        Assert.Empty(grants);
        Assert.True(Pump(() => Calls("User/reward").Count > 0), "reward call");
        Assert.True(Redbag.Showing || Redbag.gameObject.activeSelf);
        Settle();

        var reward = Assert.Single(Calls("User/reward"));
        Assert.Equal(["uid", "loginToken", "token"], reward.Members.Select(m => m.name));
        Assert.NotEqual("", reward.Members[2].value);
        var granted = Assert.IsType<int>(Assert.Single(grants));
        Assert.Equal(before + granted, ServerCoins());
        AssertCounterIsTheServers();
        Assert.Single(Calls("User/getToken"));
        Assert.Equal((1, 0), (Redbag.grants, Redbag.failures));
        Assert.False(uiFrame_BlackFade.Instance.gameObject.activeSelf);
    }

    /// <summary>
    /// A refused token ends the attempt before any video is requested. The screen stays open with
    /// both buttons usable, and the same bag can still be claimed the normal way although its prop
    /// is already parked.
    /// </summary>
    [Fact]
    public void RedBagDouble_TokenRefused_PutsTheButtonsBackAndNormalStillWorks()
    {
        StartGame("sdk-redbag-token");
        var bag = OpenRedbag();
        // A non-null response takes the place of the server's own answer; null lets the request
        // through, which the later normal claim relies on.
        Server.Override = seen => seen.Path == "User/getToken"
            ? Response.Text("{\"code\":10010,\"msg\":\"奖励已领取或已失效\"}")
            : null;

        Press(Redbag.btnDouble!);
        Assert.True(Pump(() => Redbag.btnDouble!.interactable), "buttons back");

        Assert.True(Redbag.Showing);
        Assert.True(Redbag.btnNormal!.interactable);
        Assert.False(uiFrame_BlackFade.Instance!.gameObject.activeSelf);
        Assert.True(Parked(bag.gameObject));
        Assert.Equal(["奖励已领取或已失效"], Banner);
        Assert.DoesNotContain(Activity.Calls, c => c.method == "recieveRewardAds");

        var before = ServerCoins();
        Press(Redbag.btnNormal);
        Settle();
        Assert.Single(Calls("User/reward"));
        Assert.True(ServerCoins() > before);
        AssertCounterIsTheServers();
        // The refused token counts as the one failure and the normal claim after it as the one
        // grant.
        Assert.Equal((1, 1), (Redbag.grants, Redbag.failures));
    }

    /// <summary>
    /// Each outcome the host can report here for an unwatched video must lead to the same state: no
    /// claim, unchanged balance, time running again and the screen ready for another press.
    /// </summary>
    [Theory]
    [InlineData("rewardAds_fail")]
    [InlineData("rewardAds_loadErr")]
    [InlineData("rewardAds_showErr")]
    public void RedBagDouble_VideoNotWatched_ClaimsNothingAndPutsTheButtonsBack(string outcome)
    {
        StartGame("sdk-redbag-video", hostReady: true);
        var before = ServerCoins();
        OpenRedbag();

        Press(Redbag.btnDouble!);
        Assert.True(Pump(() => Activity.Calls.Any(c => c.method == "recieveRewardAds")), "video");
        EndVideo(outcome);
        // One second is longer than the 0.5 s pause that follows a watched video, so a claim
        // wrongly scheduled by the failure would show up in the checks below.
        Host.Advance(1.0);

        Assert.True(Redbag.Showing);
        Assert.True(Redbag.btnDouble!.interactable);
        Assert.True(Redbag.btnNormal!.interactable);
        Assert.False(uiFrame_BlackFade.Instance!.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(Calls("User/reward"));
        Assert.Equal(before, ServerCoins());
        AssertCounterIsTheServers();
    }

    /// <summary>
    /// Unlike a refused token, a refused reward closes the screen. The counter check at the end
    /// also requires Coins.sync to be on again, so a failed claim must not leave the counter
    /// paused.
    /// </summary>
    [Fact]
    public void RedBag_RewardRefused_ClosesWithoutAGrant()
    {
        StartGame("sdk-redbag-refused");
        var bag = OpenRedbag();
        var grants = Listen(eventType.REDBAG_GET);
        Server.Override = seen => seen.Path == "User/reward" ? Response.Text("{\"code\":10013,\"msg\":\"红包不存在\"}") : null;

        Press(Redbag.btnNormal!);
        Settle();

        Assert.False(Redbag.Showing);
        Assert.Empty(grants);
        Assert.True(Parked(bag.gameObject));
        Assert.Equal(["红包不存在"], Banner);
        AssertCounterIsTheServers();
        Assert.Equal((0, 1), (Redbag.grants, Redbag.failures));
    }

    [Fact]
    public void Gift_Collected_GetsTheNormalRewardAndFliesItsCoins()
    {
        StartGame("sdk-gift");
        var before = ServerCoins();
        var id = ExpectedRewardId();

        var gift = Assert.IsType<lpPadGift>(TakePropOfPad(3));
        Assert.False(gift.glowEff!.activeSelf);
        // The burst starts only after the server has answered, so the test pumps until one runs.
        // While the coins fly the counter's sync is off, and Settle waits until they have landed.
        Assert.True(Pump(() => Props.burstsRunning > 0), "burst");
        Assert.False(Coins.sync);
        Settle();

        var call = Assert.Single(Calls("User/reward"));
        Assert.Equal([("token", ""), ("id", id)], call.Members.Skip(2));
        Assert.True(Parked(gift.gameObject));
        Assert.True(gift.coinsValue > 0);
        Assert.Equal(before + gift.coinsValue, ServerCoins());
        AssertCounterIsTheServers();
        Assert.Equal((1, 0), (Props.giftsPaid, Props.giftsFailed));
    }

    /// <summary>
    /// Gift and red bag claim through the same User/reward call. The gift's answer is held back
    /// while the bag is pressed, to show that the second claim queues behind the first and that
    /// neither payment is lost.
    /// </summary>
    [Fact]
    public void RedBag_ClaimedWhileAGiftsCallRuns_WaitsItsTurnAndBothArePaid()
    {
        StartGame("sdk-shared-name");
        var before = ServerCoins();
        using var hold = new ManualResetEventSlim();
        // The request is already recorded when this runs, so the gift's call sees a count of 1 and
        // waits, while the bag's sees 2 and passes. The 20 s limit ends the wait if the test stops
        // before releasing it.
        Server.Override = seen =>
        {
            // The gift's call is the first "User/reward": it is held on the wire until the bag has been pressed.
            if (seen.Path == "User/reward" && Calls("User/reward").Count == 1)
                hold.Wait(TimeSpan.FromSeconds(20));
            return null;
        };
        var bagGrants = new List<object?>();
        _eventManager.attachEvent(bagGrants, eventType.REDBAG_GET, p => bagGrants.Add(((redbagPoster)p!).value));

        var gift = Assert.IsType<lpPadGift>(TakePropOfPad(3));
        Assert.True(Pump(() => Calls("User/reward").Count == 1), "gift call");
        OpenRedbag();
        Press(Redbag.btnNormal!);
        Host.Advance(0.5);
        // The bag's call waits for the gift's answer instead of being refused.
        Assert.Single(Calls("User/reward"));
        Assert.False(Redbag.btnNormal!.interactable);
        // The release has to come before Settle, which waits for calls in flight to finish and
        // would otherwise wait on the held one.
        hold.Set();
        Settle();

        Assert.Equal(2, Calls("User/reward").Count);
        var bag = Assert.IsType<int>(Assert.Single(bagGrants));
        Assert.Equal((1, 0, 1, 0), (Props.giftsPaid, Props.giftsFailed, Redbag.grants, Redbag.failures));
        Assert.Equal(before + gift.coinsValue + bag, ServerCoins());
        AssertCounterIsTheServers();
        Assert.DoesNotContain("still running", AllLog);
    }

    /// <summary>
    /// Returns a live list: payloads posted after this call are added to it, null ones included.
    /// The handler is not detached here; the base class clears the event table when the test is
    /// disposed.
    /// </summary>
    private static List<object?> Listen(eventType type)
    {
        var seen = new List<object?>();
        _eventManager.attachEvent(seen, type, p => seen.Add(p));
        return seen;
    }
}

/// <summary>A server whose accounts may open one normal red bag (or gift) a day.</summary>
public sealed class OneRewardADayServer : ReferenceServer
{
    /// <summary>
    /// The limit is passed to the server as a configuration value, so the refusal tested below is
    /// the server's own and not an overridden response.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } =
        new Dictionary<string, string?> { ["GameServer:NormalRewardDailyLimit"] = "1" };
}

/// <summary>The red bag screen once the day's normal rewards are used up.</summary>
public sealed class RedbagDailyLimitTests : RewardFlowTest, IClassFixture<OneRewardADayServer>
{
    public RedbagDailyLimitTests(OneRewardADayServer server) : base(server)
    {
    }

    /// <summary>
    /// Three bags in one game: the first normal claim uses up the day's limit, the second is
    /// refused, and the third is opened with the double button. The grant and failure counts add up
    /// across the bags, from (1, 0) to (1, 1) and then 2 grants.
    /// </summary>
    [Fact]
    public void RedBagNormal_PastTheDailyLimit_ClosesWithTheServersMessageAndDoubleStillPays()
    {
        StartGame("sdk-daily-limit");
        OpenRedbag();
        Press(Redbag.btnNormal!);
        Settle();
        Assert.Equal(1, Redbag.grants);
        var afterFirst = ServerCoins();

        OpenRedbag();
        Press(Redbag.btnNormal!);
        Settle();
        Assert.Equal((1, 1), (Redbag.grants, Redbag.failures));
        Assert.Equal(["今日红包已领完，明天再来吧"], Banner);
        Assert.Equal(afterFirst, ServerCoins());
        AssertCounterIsTheServers();

        // The big red bag is not counted against the day's normal rewards.
        OpenRedbag();
        // The game was started without hostReady, so the video counts as watched at once and no
        // EndVideo is needed.
        Press(Redbag.btnDouble!);
        Settle();
        Assert.Equal(2, Redbag.grants);
        Assert.True(ServerCoins() > afterFirst);
        AssertCounterIsTheServers();
    }
}
