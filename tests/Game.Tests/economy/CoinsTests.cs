using CoreFramework;
using Game.Tests.ui;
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
    public void Start_up_builds_the_coins_and_shows_the_server_count()
    {
        Assert.NotNull(_currency.Coins);
        Assert.Same(Coins, virtualCurrencyManager.GetCurrency<vcCoins>());
        Assert.Equal(120, virtualCurrencyManager.CoinsCount);
        Assert.Equal("120", CounterText);
        Assert.NotNull(virtualCurrencyManager.CoinsPos);
    }

    [Fact]
    public void With_sync_on_a_local_gain_posts_once_but_the_count_stays_the_servers()
    {
        var added = Listen(eventType.COINS_ADD);
        virtualCurrencyManager.AddCoins(5);
        Assert.Equal(120, virtualCurrencyManager.CoinsCount);
        Assert.Single(added);
        Assert.Null(added[0]);
    }

    [Fact]
    public void Paused_sync_ignores_gains_and_server_updates_until_resumed()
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
    public void A_use_never_goes_below_zero_before_the_refresh()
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
    public void The_withdrawal_button_posts_show_withdrawal_without_payload()
    {
        var shown = Listen(eventType.SHOW_WITHDRAWAL);
        Press(_currency.btnWithdrawal!);
        Assert.Equal([null], shown);
    }

    [Fact]
    public void Flying_coins_use_the_reserve_round_robin_and_add_when_they_land()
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
    public void A_coin_launched_while_the_counter_is_hidden_never_lands()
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
    public void The_sum_shows_plus_the_value_and_hides_after_a_second()
    {
        Coins.ShowSum(500);
        var sum = Coins.config!.uiInstance!.sumText!;
        Assert.True(sum.gameObject.activeSelf);
        Assert.Equal("+500", sum.textMesh!.text);
        host.Advance(1.1);
        Assert.False(sum.gameObject.activeSelf);
    }
}
