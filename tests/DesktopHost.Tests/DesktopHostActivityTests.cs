using System.Text.Json;
using GameServer;
using Microsoft.Extensions.Options;

namespace DesktopHost.Tests;

public class DesktopHostActivityTests
{
    [Fact]
    public void Announcement_IsAnsweredWithChannelDeviceInfoAndReady_ToTheNamedObject()
    {
        using var f = new ActivityFixture(new DesktopHostSettings { Channel = "desktop" });

        f.Command("cmd_Init", "ChannelManager");
        f.Command("cmd_funName", "onJNICallabck");

        Assert.Equal([
            ("ChannelManager", "OnJNISetChannel", "desktop"),
            ("ChannelManager", "OnJNISetDeviceInfo", f.Identity.DeviceInfoJson()),
            ("ChannelManager", "onJNICallabck", "JNI_Ready"),
        ], f.Answers);
    }

    [Fact]
    public void AnswersBeforeTheAnnouncement_AreDropped()
    {
        using var f = new ActivityFixture();

        f.Command("sdklogin");

        Assert.Empty(f.Answers);
        Assert.Equal(2, f.Warnings.Count);
    }

    [Fact]
    public void SdkLogin_ReportsTheStableIdThenTheEnd_AndDeviceIdAnswersUuid()
    {
        using var f = new ActivityFixture();
        f.Announce();

        f.Command("sdklogin");
        f.Command("int_sdk_uuid");

        Assert.Equal([
            ("Bridge", "onJNISetOpenID", f.Identity.SdkUserId),
            ("Bridge", "onJNICallabck", "SDKLogin_End"),
            ("Bridge", "onJNIPostUUID", f.Identity.DeviceId),
        ], f.Answers);
    }

    [Theory]
    [InlineData(RewardedMode.Normal, "rewardAds_success")]
    [InlineData(RewardedMode.Closed, "rewardAds_fail")]
    [InlineData(RewardedMode.LoadError, "rewardAds_loadErr")]
    [InlineData(RewardedMode.ShowError, "rewardAds_showErr")]
    public void RewardedVideo_Headless_AnswersAtOnceWithTheConfiguredOutcome(RewardedMode mode, string text)
    {
        using var f = new ActivityFixture(new DesktopHostSettings { Rewarded = mode });
        f.Announce();

        f.Activity.Call("recieveRewardAds", "ads_relive");

        Assert.Equal([("Bridge", "onJNICallabck", text)], f.Answers);
        Assert.Contains("\"placement\":\"ads_relive\"", f.LogText);
    }

    [Fact]
    public void WatchedVideo_ReportsTheConfiguredRevenueBeforeSuccess()
    {
        using var f = new ActivityFixture(new DesktopHostSettings { EcpmPerVideo = 12 });
        f.Announce();

        f.Activity.Call("recieveRewardAds", "ads_01");

        Assert.Equal([("Bridge", "OnJNIPostEcpm", "12"), ("Bridge", "onJNICallabck", "rewardAds_success")], f.Answers);
    }

    [Theory]
    [InlineData(true, "splashAds_close_ok")]
    [InlineData(false, "splashAds_close_fail")]
    public void Splash_Headless_AnswersAtOnce(bool completes, string text)
    {
        using var f = new ActivityFixture(new DesktopHostSettings { SplashCompletes = completes });
        f.Announce();

        f.Activity.Call("callShowSplash", "");

        Assert.Equal([("Bridge", "onJNICallabck", text)], f.Answers);
    }

    [Fact]
    public void WeChatLogin_Consenting_GivesACodeTheServerAccepts_RefusingGivesTheEmptyText()
    {
        using var consenting = new ActivityFixture();
        consenting.Announce();
        consenting.Command("wx_login");
        var (_, entry, code) = Assert.Single(consenting.Answers);
        Assert.Equal("OnJINWxLoginRet", entry);
        var server = new GameServer.Accounts.WeChatCodes(Options.Create(new GameServerOptions
        {
            WeChat = new WeChatOptions { CodeSecret = DesktopHostSettings.ShippedWeChatCodeSecret },
        }));
        Assert.True(server.TryVerify(code, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), out var verified));
        Assert.Equal(consenting.Identity.WeChatSeed, verified.Seed);
        Assert.DoesNotContain(code, consenting.LogText);

        using var refusing = new ActivityFixture(new DesktopHostSettings { WeChatConsents = false });
        refusing.Announce();
        refusing.Command("wx_login");
        Assert.Equal([("Bridge", "OnJINWxLoginRet", "")], refusing.Answers);
    }

    [Fact]
    public void ReportsAndAnalytics_AreLogged_WithTheSdkUserIdOnlyAsAFingerprint()
    {
        using var f = new ActivityFixture();
        f.Announce();

        f.Activity.Call("recieveAnalysis", "td_open_shop_times", """{"anData":"3"}""");
        f.Command("loginEvent", f.Identity.SdkUserId);
        f.Command("reward_report", """{"adTimes":2,"ecpmSum":0}""");
        f.Command("dmp_active_report");

        var lines = f.LogText.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["analytics:td_open_shop_times", "report:loginEvent", "report:reward_report", "report:dmp_active_report"],
            lines.Select(l => l.GetProperty("kind").GetString() + ":" + l.GetProperty("name").GetString()));
        Assert.Equal("3", lines[0].GetProperty("data").GetProperty("anData").GetString());
        Assert.Equal(2, lines[2].GetProperty("data").GetProperty("adTimes").GetInt32());
        Assert.DoesNotContain(f.Identity.SdkUserId, f.LogText);
        Assert.Empty(f.Answers);
    }

    [Theory]
    [InlineData("ad_banner", """{"show":true,"posLeftTopX":0,"posLeftTopY":0,"width":0,"height":0}""", "Banner:True")]
    [InlineData("ad_native", """{"show":false,"posLeftTopX":0,"posLeftTopY":0,"width":0,"height":0}""", "Native:False")]
    [InlineData("ad_banner", "not json", null)]
    public void AdSlots_AreShownAndHiddenOnTheGamesCommand(string cmd, string param, string? expected)
    {
        var presenter = new SlotRecorder();
        using var f = new ActivityFixture(presenter: presenter);
        f.Announce();

        f.Command(cmd, param);

        Assert.Equal(expected == null ? [] : [expected], presenter.Slots);
    }

    [Fact]
    public void AdSlotCommandsSentAgainAndAgain_AreFollowedEachTime_WithoutAllocating()
    {
        var presenter = new CountingSlots();
        using var f = new ActivityFixture(presenter: presenter);
        f.Announce();
        // A screen's show and close, as the game sends them; a command seen before a malformed one is read again too.
        var show = """{"show":true,"posLeftTopX":0,"posLeftTopY":0,"width":0,"height":0}""";
        var hide = """{"show":false,"posLeftTopX":0,"posLeftTopY":0,"width":0,"height":0}""";
        string[] showArgs = ["ad_native", show], hideArgs = ["ad_native", hide];
        void ShowAndClose()
        {
            f.Activity.Call("recieveMsgFromVell", showArgs);
            f.Activity.Call("recieveMsgFromVell", hideArgs);
        }
        ShowAndClose();
        f.Command("ad_native", "not json");

        PondHop.Tests.Shared.SteadyFrames.AssertARoundAllocatesNothing(ShowAndClose);

        Assert.Equal((51, 51), (presenter.Shown, presenter.Hidden));
        Assert.Single(f.Warnings);
    }

    private sealed class CountingSlots : IHostPresenter
    {
        public int Shown { get; private set; }

        public int Hidden { get; private set; }

        public void PlayRewarded(string placement, Action<RewardedOutcome> done) => done(RewardedOutcome.Watched);

        public void ShowSplash(Action<bool> done) => done(true);

        public void AskWeChatConsent(Action<bool> done) => done(true);

        public void SetSlot(AdSlotKind kind, bool show)
        {
            if (show)
                Shown++;
            else
                Hidden++;
        }
    }

    [Fact]
    public void UnknownMethodsAndCommands_AreIgnoredWithAWarning()
    {
        using var f = new ActivityFixture();
        f.Announce();

        f.Activity.Call("noSuchMethod", "x");
        f.Command("no_such_command", "x");

        Assert.Empty(f.Answers);
        Assert.Equal(2, f.Warnings.Count);
    }

    private sealed class SlotRecorder : IHostPresenter
    {
        public List<string> Slots { get; } = new();

        public void PlayRewarded(string placement, Action<RewardedOutcome> done) => done(RewardedOutcome.Watched);

        public void ShowSplash(Action<bool> done) => done(true);

        public void AskWeChatConsent(Action<bool> done) => done(true);

        public void SetSlot(AdSlotKind kind, bool show) => Slots.Add($"{kind}:{show}");
    }
}
