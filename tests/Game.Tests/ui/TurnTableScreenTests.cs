/*
 * Runs the lucky turntable through its full draw: a token call, a reward video, the luckyDraw
 * call, the spin, the close and the payment. The reference server holds the true coin balance, so
 * payouts are judged by its change. Tests about the wheel's geometry skip the server steps by
 * calling startSpin with a prize id, and some put their own table in Wheel._config before opening.
 * The wheel turns in real time while the game is frozen, which is why the waits use Host.Advance
 * with Wheel.duration.
 */
using System.Globalization;
using CoreFramework;
using Engine;
using Engine.Timing;
using Game.Tests.network.support;
using SubSystem.Network;
using UIFramework;
using Response = Game.Tests.network.support.LoopbackHttpServer.Response;

namespace Game.Tests.ui;

/// <summary>The lucky turntable from the HUD's button against the reference server: draws, refusals, the wheel's stop.</summary>
public sealed class TurnTableScreenTests : RewardFlowTest, IClassFixture<ReferenceServer>
{
    public TurnTableScreenTests(ReferenceServer server) : base(server)
    {
    }

    private static uiManager Manager => uiManager.Instance!;

    private static uiCanvas_TurnTable Wheel => Manager.canvas_turntable!;

    private static uiCanvas_Hud Hud => Engine.Scene.Object.FindObjectOfType<uiCanvas_Hud>()!;

    private static List<turnTableItem> Prizes => netConfigBase.getConfig<ncTurntableCfg>()!.Items;

    private void OpenWheel()
    {
        Press(Hud.btnTurnTable!);
        Host.Advance(1.0);
        Assert.True(Wheel.Showing, "turntable open");
    }

    /// <summary>
    /// Idle means ready for another draw: the wheel is open, both buttons respond and the black
    /// fade is gone. Any one of these alone could hold while a call or video is still pending.
    /// </summary>
    private bool Idle() => Wheel.Showing && Wheel.btnLottery!.interactable && Wheel.btnClose!.interactable
                           && !uiFrame_BlackFade.Instance!.gameObject.activeSelf;

    [Fact]
    public void Draw_TokenVideoDraw_SpinsJustOverFiveSeconds_StopsOnTheDrawnPrize_AndPaysItOnceAfterTheClose()
    {
        StartGame("sdk-wheel-draw", hostReady: true);
        var before = ServerCoins();
        var paid = new List<object?>();
        _eventManager.attachEvent(paid, eventType.TURNTABLE_REWARD, paid.Add);
        OpenWheel();
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(Prizes.Count, Wheel.slotCount);
        Assert.Equal(Prizes.Select(p => p.title), Wheel._reward_items.Select(s => s.rewardName!.text));
        Assert.Equal(1, _gameProgress.GetInt("td_turntable_open_times", 0));

        // Both taps land before anything is answered; the single video, token call and luckyDraw
        // call checked below show that only one draw came of them.
        DoubleTap(Wheel.btnLottery!);
        Assert.False(Wheel.btnLottery!.interactable);
        Assert.False(Wheel.btnClose!.interactable);
        Assert.True(Pump(() => Activity.Calls.Any(c => c.method == "recieveRewardAds")), "video");
        Assert.Equal(["ads_turntable"], Activity.Calls.Where(c => c.method == "recieveRewardAds").Select(c => c.args[0]));
        EndVideo("rewardAds_success");
        Host.Advance(0.4);
        // The draw call does not follow the video at once: 0.4 s after the success it has still
        // not been sent.
        Assert.Empty(Calls("User/luckyDraw"));
        Assert.True(Pump(() => Wheel._rotating), "spin");
        var draw = Assert.Single(Calls("User/luckyDraw"));
        // The draw request carries one member more than the token request, the token itself.
        Assert.Equal(Assert.Single(Calls("User/getLuckyDrawToken")).Members.Count + 1, draw.Members.Count);
        Assert.False(Wheel.btnLottery.interactable);

        // About 5 s of real time on a frozen game, then the close and the prize.
        Host.Advance(Wheel.duration - 0.2);
        Assert.True(Wheel._rotating);
        Assert.Equal(0f, Time.timeScale);
        Assert.Empty(paid);
        Host.Advance(0.4);
        Assert.False(Wheel._rotating);
        Assert.Equal(1f, Time.timeScale);
        Host.Advance(1.0);
        // The grant is measured on the server's balance, so the posted amount and the prize under
        // the pointer are both held against what was really paid.
        var granted = ServerCoins() - before;
        Assert.True(granted > 0);
        Assert.Equal([granted], paid);
        var landed = Wheel._reward_items[Wheel.SlotUnderPointer]._data!;
        Assert.Equal(Wheel.targetSlot, Wheel.SlotUnderPointer);
        // A grant of 50, for example, must have stopped on the slot titled 50红包币.
        Assert.Equal(granted.ToString(CultureInfo.InvariantCulture) + "红包币", landed.title);
        Settle();
        AssertCounterIsTheServers();
        Assert.Equal((1, granted, 0), (Wheel.spins, Wheel.coinsWon, Wheel.failures));
    }

    public static TheoryData<int> EveryPrize() => [.. Enumerable.Range(0, 8)];

    /// <summary>
    /// The first spin goes to the prize three places on, wrapping at the end: with eight prizes,
    /// case 6 spins to 1 and then to 6. The second spin thus starts from a different slot than its
    /// target, so a wheel that did not move would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryPrize))]
    public void TheWheel_StopsOnTheSlotOfTheDrawnPrize_FromWhereverTheLastSpinLeftIt(int prize)
    {
        StartGame("sdk-wheel-land");
        // Two spins in a row: the second starts where the first stopped.
        foreach (var item in new[] { Prizes[(prize + 3) % Prizes.Count], Prizes[prize] })
        {
            OpenWheel();
            // Starts the spin straight from a prize id, with no token, video or server draw.
            Wheel.startSpin(item.id);
            Host.Advance(Wheel.duration + 0.1);
            Assert.False(Wheel._rotating);
            Assert.Same(item, Wheel._reward_items[Wheel.SlotUnderPointer]._data);
            Host.Advance(1.0);
        }
    }

    /// <summary>
    /// Covers a single prize, fewer than the usual eight and more than eight, so slots have to be
    /// both hidden and added.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(11)]
    public void APrizeTableOfAnotherLength_FillsTheWheelWithItsPrizes_AndStillStopsOnEach(int count)
    {
        StartGame("sdk-wheel-short");
        // Builds entries numbered from 1 to count; the third has id 3, rebate 30 and the title
        // 30红包币, so each title is unique and a wrong slot shows.
        var table = "{" + string.Join(",", Enumerable.Range(1, count).Select(i =>
            $"\"{i}\":{{\"id\":\"{i}\",\"random\":1,\"rebate\":{i * 10},\"res\":\"tt_coins_{i}\",\"title\":\"{i * 10}红包币\",\"reward_type\":1}}")) + "}";
        Wheel._config = new ncTurntableCfg(table);
        foreach (var item in Wheel._config.Items)
        {
            OpenWheel();
            Assert.Equal(count, Wheel.slotCount);
            var shown = Wheel._reward_items.Where(s => s.gameObject.activeSelf).ToList();
            Assert.Equal(count, shown.Count);
            // The sectors share the circle equally: five prizes give each a fill of 0.2, compared
            // to five decimals.
            Assert.All(shown, s => Assert.Equal(1f / count, s.sector!.fillAmount, 5));
            // Sector and name must hang under the same slot, so that they turn together as the
            // wheel rotates.
            Assert.All(shown, s => Assert.True(s.sector!.transform.parent == s.transform && s.rewardName!.transform.parent == s.transform));
            Assert.Equal(shown.Select(s => s._data!.title), shown.Select(s => s.rewardName!.text));
            Wheel.startSpin(item.id);
            Host.Advance(Wheel.duration + 0.1);
            Assert.Same(item, Wheel._reward_items[Wheel.SlotUnderPointer]._data);
            Host.Advance(1.0);
        }
    }

    [Fact]
    public void AnEmptyPrizeTable_KeepsTheDrawButtonOff_AndClosing_StillRestoresTheTimeScale()
    {
        StartGame("sdk-wheel-empty");
        Wheel._config = new ncTurntableCfg("{}");
        OpenWheel();
        Assert.Equal(0, Wheel.slotCount);
        Assert.False(Wheel.btnLottery!.interactable);
        // Goes past the disabled button, so the handler itself must refuse to ask for a token when
        // there are no prizes.
        Wheel.onLotteryClick();
        Assert.Empty(Calls("User/getLuckyDrawToken"));
        Press(Wheel.btnClose!);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void AnIconTheRegistryLacks_ShowsTheFallbackPicture_AfterOneLogLine()
    {
        StartGame("sdk-wheel-icon");
        Debug.logEnabled = true;
        Wheel._config = new ncTurntableCfg("""{"1":{"id":"1","random":1,"rebate":5,"res":"tt_gone","title":"5红包币","reward_type":1}}""");
        OpenWheel();
        Assert.Same(SpriteContainer.Instance!.fallback, Wheel._reward_items[0].rewardIcon!.sprite);
        // Guards the comparison above, which would also hold if both pictures were null.
        Assert.NotNull(SpriteContainer.Instance.fallback);
        Press(Wheel.btnClose!);
        Host.Advance(1.0);
        OpenWheel();
        // The wheel was opened twice with the same missing icon, yet the log may name it only
        // once.
        Assert.Single(Logged, l => l.message.Contains("tt_gone", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two points at which the server can turn a draw down: before the video, and after it when
    /// the prize is drawn.
    /// </summary>
    public static TheoryData<string> Refusals() => ["User/getLuckyDrawToken", "User/luckyDraw"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedCall_PutsTheWheelBackToIdle_AndTheNextDrawPays(string refused)
    {
        StartGame("sdk-wheel-refused");
        OpenWheel();
        // Only the chosen path is refused; returning null leaves other requests to the reference
        // server, so a refused luckyDraw still gets a real token first.
        Server.Override = seen => seen.Path == refused ? Response.Text("{\"code\":10010,\"msg\":\"奖励已领取或已失效\"}") : null;
        Press(Wheel.btnLottery!);
        Assert.True(Pump(Idle), "idle again");
        Assert.False(Wheel._rotating);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, Wheel.failures);

        Server.Override = null;
        var before = ServerCoins();
        Press(Wheel.btnLottery!);
        Assert.True(Pump(() => Wheel._rotating), "spin");
        // The extra 1.5 s covers the close and the payment that follow the spin.
        Host.Advance(Wheel.duration + 1.5);
        Assert.Equal(1, Wheel.spins);
        Assert.Equal(before + Wheel.coinsWon, ServerCoins());
    }

    [Theory]
    [InlineData("rewardAds_fail")]
    [InlineData("rewardAds_showErr")]
    public void ACancelledVideo_DrawsNothing_AndTheNextDrawFetchesANewToken(string outcome)
    {
        StartGame("sdk-wheel-cancel", hostReady: true);
        OpenWheel();
        Press(Wheel.btnLottery!);
        Assert.True(Pump(() => Activity.Calls.Any(c => c.method == "recieveRewardAds")), "video");
        // Kept to show below that the token of a cancelled video is dropped, not used for the next
        // draw.
        var firstToken = Wheel.tokenRet!.getString("token");
        EndVideo(outcome);
        Host.RunFrames(2);
        Assert.True(Idle());
        Host.Advance(1.0);
        Assert.Empty(Calls("User/luckyDraw"));

        Press(Wheel.btnLottery!);
        // Counts to two because the first request is still in the record; a plain check for any
        // request would pass at once.
        Assert.True(Pump(() => Activity.Calls.Count(c => c.method == "recieveRewardAds") == 2), "second video");
        Assert.Equal(2, Calls("User/getLuckyDrawToken").Count);
        Assert.NotEqual(firstToken, Wheel.tokenRet!.getString("token"));
        EndVideo("rewardAds_success");
        Assert.True(Pump(() => Wheel._rotating), "spin");
        var draw = Assert.Single(Calls("User/luckyDraw"));
        Assert.Equal(Wheel.tokenRet.getString("token"), draw.Members.Single(m => m.name == "token").value);
    }

    [Fact]
    public void LeavingWhileIdle_RestoresTheTimeScaleAndPostsNothing()
    {
        StartGame("sdk-wheel-leave");
        var paid = new List<object?>();
        _eventManager.attachEvent(paid, eventType.TURNTABLE_REWARD, paid.Add);
        // A scale other than 1 shows that closing brings back the earlier value and does not just
        // reset to normal speed.
        Time.timeScale = 0.5f;
        OpenWheel();
        Press(Wheel.btnClose!);
        Host.Advance(1.0);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(Wheel.gameObject.activeSelf);
        Assert.Empty(paid);
    }
}
