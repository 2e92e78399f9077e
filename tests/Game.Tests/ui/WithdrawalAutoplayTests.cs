using Game.Tests.network.support;
using PondHop.Autoplay;
using PondHop.Host;
using SubSystem.Network;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>The economy's built-in player at the withdrawal: it follows the tutorial, cashes each ready tier through the WeChat consent and reads the log.</summary>
public sealed class WithdrawalAutoplayTests : WithdrawalFlowTest, IClassFixture<CheapCashServer>
{
    public WithdrawalAutoplayTests(CheapCashServer server) : base(server)
    {
    }

    /// <summary>A host that agrees to every WeChat login at once, for the seed it is made with.</summary>
    private sealed class ConsentingActivity(string seed) : IHostActivity
    {
        public int Logins { get; private set; }

        public void Invoke(string methodName, params string[] args)
        {
            if (methodName == "recieveMsgFromVell" && args[0] == "wx_login")
            {
                Logins++;
                Bridge.OnJINWxLoginRet(WeChatCode(seed));
            }
        }
    }

    [Fact]
    public void ReadyTiers_AreWithdrawnOneByOne_AndTheSummaryMatchesTheServer()
    {
        StartGame("sdk-cash-autoplay");
        var host = new ConsentingActivity("wx-autoplay-" + Guid.NewGuid().ToString("N"));
        ChannelManager.jo = host;
        Earn(600);
        Assert.True(Tutorial.gameObject.activeSelf);
        using var player = new EconomyAutoplay(Host, () => Host.RunFrames(1), 1.0 / 60, economy: true);

        player.AnswerScreens();
        Assert.Equal(1, EconomyAutoplay.Withdrawals);
        Assert.False(Tutorial.gameObject.activeSelf);
        Assert.True(uiCanvas_Withdrawal_Tutorial._tutorail_complete);
        player.AnswerScreens();
        player.AnswerScreens();
        var summary = new AutoplaySummary();
        player.Report(summary);

        Assert.Equal((2, 2, 2), (summary.Withdrawals, summary.WithdrawalLogRows, host.Logins));
        Assert.Equal(2, ServerLog().Length);
        Assert.Equal(ServerCoins(), summary.Coins);
        Assert.False(uiManager.Instance!.WithdrawalScreensUp);
        Assert.Equal(0, EconomyAutoplay.Failures);
        Assert.Contains("\"withdrawals\": 2", summary.ToJson(), StringComparison.Ordinal);
        Assert.Contains("\"withdrawalLogRows\": 2", summary.ToJson(), StringComparison.Ordinal);
    }
}
