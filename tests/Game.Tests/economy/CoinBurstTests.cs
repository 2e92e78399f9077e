using CoreFramework;
using Engine.Timing;
using Game.Tests.ui;
using PondHop.Scenes;
using SubSystem.Network;
using UIFramework;

namespace Game.Tests.economy;

/// <summary>The coins of a reward flying from the animal to the counter, with the counter's sync held until they have.</summary>
public sealed class CoinBurstTests : ScreensTest
{
    public CoinBurstTests() : base(coins: 100)
    {
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        host.RunFrames(1);
    }

    private static vcCoins Coins => virtualCurrencyManager.Instance!.Coins!;

    private static uiCurrencyInstance Counter => Coins.config!.uiInstance!;

    private static levelPropsManager Props => levelPropsManager.Instance!;

    private static void ServerCoins(int gold) => netConfigBase.checkRetCoinsValue(new dynamicDataParse("{\"gold\":" + gold + "}"));

    // A reward answer as the red bag screen applies it: the sync paused, the new balance taken, the grant posted.
    private static void RedbagGranted(int value, int gold)
    {
        Coins.PauseSync(true);
        ServerCoins(gold);
        _eventManager.postEvent(eventType.REDBAG_GET, new redbagPoster { value = value });
    }

    // Frames until the bursts have ended (a coin every 0.02 s of game time, then 0.4 s to the sum and 0.4 s more).
    private void RunOutBursts()
    {
        Assert.True(host.RunUntil(() => Props.burstsRunning == 0, 600));
        host.RunFrames(1);
    }

    [Theory]
    [InlineData(35, 20)]
    [InlineData(7, 7)]
    [InlineData(0, 0)]
    public void A_red_bag_flies_at_most_20_coins_then_shows_its_sum_and_the_servers_count(int value, int coins)
    {
        var first = Counter.cur_fly_index;
        RedbagGranted(value, 100 + value);
        Assert.Equal("100", Counter.number!.text);
        Assert.True(host.RunUntil(() => Counter.cur_fly_index - first == coins && Props.burstsRunning == 1, 600));
        Assert.Equal("100", Counter.number.text);

        RunOutBursts();
        Assert.Equal(coins, Counter.cur_fly_index - first);
        Assert.Equal("+" + value, Counter.sumText!.textMesh!.text);
        Assert.True(Coins.sync);
        Assert.Equal((100 + value).ToString(System.Globalization.CultureInfo.InvariantCulture), Counter.number.text);
        // The coins landing later add nothing to the server's count.
        host.Advance(1.5);
        Assert.Equal((100 + value).ToString(System.Globalization.CultureInfo.InvariantCulture), Counter.number.text);
    }

    [Fact]
    public void A_turntable_prize_of_0_flies_no_coin_and_shows_plus_0()
    {
        var first = Counter.cur_fly_index;
        Coins.PauseSync(true);
        _eventManager.postEvent(eventType.TURNTABLE_REWARD, 0);
        RunOutBursts();
        Assert.Equal(first, Counter.cur_fly_index);
        Assert.Equal("+0", Counter.sumText!.textMesh!.text);
        Assert.True(Coins.sync);
    }

    [Fact]
    public void CoinBurst_HeldByAFrozenGame_ResumesTheSyncOnceTimeGoesOn()
    {
        RedbagGranted(10, 110);
        host.Advance(0.1);
        Time.timeScale = 0f;
        host.Advance(5);
        Assert.Equal(1, Props.burstsRunning);
        Assert.False(Coins.sync);
        Assert.Equal("100", Counter.number!.text);

        Time.timeScale = 1f;
        RunOutBursts();
        Assert.True(Coins.sync);
        Assert.Equal("110", Counter.number.text);
        // Nothing of the burst is left to resume later: a pause after it holds.
        Coins.PauseSync(true);
        host.Advance(2);
        Assert.False(Coins.sync);
    }

    [Fact]
    public void CoinBursts_Overlapping_EachEndOnceOnTheLastBalance()
    {
        RedbagGranted(30, 130);
        host.Advance(0.3);
        RedbagGranted(5, 135);
        Assert.Equal(2, Props.burstsRunning);

        // The second, shorter one ends first and resumes the sync; the first still flies.
        Assert.True(host.RunUntil(() => Props.burstsRunning == 1, 600));
        Assert.True(Coins.sync);
        Assert.Equal("135", Counter.number!.text);
        RunOutBursts();
        Assert.True(Coins.sync);
        Assert.Equal("135", Counter.number.text);
        Assert.Equal("+30", Counter.sumText!.textMesh!.text);
    }

    [Fact]
    public void CoinBurst_CutShortByANewScene_GivesTheCounterBackToTheServer()
    {
        RedbagGranted(20, 120);
        host.Advance(0.2);
        Assert.False(Coins.sync);

        Engine.Scene.SceneManager.LoadScene(GameScene.SceneName);
        host.RunFrames(2);

        Assert.True(Coins.sync);
        Assert.Equal("120", Counter.number!.text);
    }
}
