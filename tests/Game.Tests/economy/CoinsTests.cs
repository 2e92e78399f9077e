using CoreFramework;
using Game.Tests.ui;
using PondHop.Tests.Shared;
using SubSystem.Network;
using UIFramework;

namespace Game.Tests.economy;

/// <summary>The coin currency and its counter, with the server's count at 120 after start-up.</summary>
public sealed class CoinsTests : ScreensTest
{
    private readonly virtualCurrencyManager _currency;

    public CoinsTests() : base(coins: 120)
    {
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        _currency = virtualCurrencyManager.Instance!;
    }

    private static vcCoins Coins => virtualCurrencyManager.Instance!.Coins!;

    private static string CounterText => Coins.config!.uiInstance!.number!.text;

    private static void ServerCoins(int gold) => netConfigBase.checkRetCoinsValue(new dynamicDataParse("{\"gold\":" + gold + "}"));

    [Fact]
    public void StartUp_BuildsTheCoins_AndShowsTheServerCount()
    {
        Assert.NotNull(_currency.Coins);
        Assert.Same(Coins, virtualCurrencyManager.GetCurrency<vcCoins>());
        Assert.Equal(120, virtualCurrencyManager.CoinsCount);
        Assert.Equal("120", CounterText);
        Assert.NotNull(virtualCurrencyManager.CoinsPos);
    }

    [Fact]
    public void LocalGain_WithSyncOn_PostsOnceButTheCountStaysTheServers()
    {
        var added = Listen(eventType.COINS_ADD);
        virtualCurrencyManager.AddCoins(5);
        Assert.Equal(120, virtualCurrencyManager.CoinsCount);
        Assert.Single(added);
        Assert.Null(added[0]);
    }

    [Fact]
    public void Sync_Paused_IgnoresGainsAndServerUpdatesUntilResumed()
    {
        var added = Listen(eventType.COINS_ADD);
        Coins.PauseSync(true);
        virtualCurrencyManager.AddCoins(5);
        ServerCoins(150);
        Assert.Empty(added);
        Assert.Equal("120", CounterText);

        Coins.PauseSync(false);
        Assert.Equal("150", CounterText);
        Assert.Equal(150, virtualCurrencyManager.CoinsCount);
    }

    [Fact]
    public void Use_BeforeTheRefresh_NeverGoesBelowZero()
    {
        var used = Listen(eventType.COINS_USE);
        Coins.PauseSync(true);
        virtualCurrencyManager.UseCoins(500);
        Assert.Equal(0, Coins.Number);
        Assert.Single(used);
        Coins.PauseSync(false);
        Assert.Equal(120, Coins.Number);
    }

    [Fact]
    public void WithdrawalButton_Pressed_PostsShowWithdrawalWithoutPayload()
    {
        var shown = Listen(eventType.SHOW_WITHDRAWAL);
        Press(_currency.btnWithdrawal!);
        Assert.Equal([null], shown);
    }

    [Fact]
    public void FlyingCoins_Launched_UseTheReserveRoundRobinAndAddWhenTheyLand()
    {
        var counter = Coins.config!.uiInstance!;
        Assert.Equal(uiCurrencyInstance.FlyCopies + 1, counter.ls_uiFly.Count);
        var landed = new List<int>();
        counter.valueChangeCallabck = landed.Add;
        for (var i = 0; i < 5; i++)
            counter.createUIFly(System.Numerics.Vector3.Zero, 10);
        Assert.Equal(5, counter.cur_fly_index);
        Assert.All(counter.ls_uiFly.Take(5), f => Assert.True(f.gameObject.activeSelf));

        host.Advance(1.2);
        Assert.Equal([10, 10, 10, 10, 10], landed);
        Assert.All(counter.ls_uiFly.Take(5), f => Assert.False(f.gameObject.activeSelf));

        counter.cur_fly_index = counter.ls_uiFly.Count - 1;
        counter.createUIFly(System.Numerics.Vector3.Zero, 1);
        Assert.Equal(0, counter.cur_fly_index);
    }

    [Fact]
    public void FlyingCoins_OneLaunchedEveryFrame_FlyLandAndPulseWithoutAllocating()
    {
        var counter = Coins.config!.uiInstance!;
        // As in the game scene, where the coins fly.
        host.GetOrAddModule<Engine.Tweening.TweeningModule>().Manager.RecycleInstances = true;
        var landed = 0;
        counter.valueChangeCallabck = n => landed += n;
        void Frame()
        {
            counter.createUIFly(System.Numerics.Vector3.Zero, 1);
            host.RunFrames(1);
        }
        // A second of flights, so that coins land (and the counter pulses) on every frame measured.
        for (var i = 0; i < 120; i++)
            Frame();
        Assert.True(landed >= 60);

        SteadyFrames.AssertARoundAllocatesNothing(Frame);
    }

    [Fact]
    public void CounterGains_EveryFrame_AreShownWithoutAllocating()
    {
        void Frame()
        {
            Coins.add(1);
            host.RunFrames(1);
        }
        for (var i = 0; i < 30; i++)
            Frame();

        SteadyFrames.AssertARoundAllocatesNothing(Frame);
        Assert.Equal("120", CounterText); // a gain with sync on shows the server's count again
    }

    [Fact]
    public void FlyingCoin_LaunchedWhileTheCounterIsHidden_NeverLands()
    {
        var counter = Coins.config!.uiInstance!;
        var landed = new List<int>();
        counter.valueChangeCallabck = landed.Add;
        Coins.visible = false;
        counter.createUIFly(System.Numerics.Vector3.Zero, 10);
        host.Advance(2);
        Assert.Empty(landed);
    }

    [Fact]
    public void Sum_Shown_ReadsPlusTheValueAndHidesAfterASecond()
    {
        Coins.ShowSum(500);
        var sum = Coins.config!.uiInstance!.sumText!;
        Assert.True(sum.gameObject.activeSelf);
        Assert.Equal("+500", sum.textMesh!.text);
        host.Advance(1.1);
        Assert.False(sum.gameObject.activeSelf);
    }
}
