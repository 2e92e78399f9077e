using System.Text.Json;
using DesktopHost;
using Engine;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;
using Microsoft.Extensions.Configuration;
using PondHop.Core;
using PondHop.Network;
using SubSystem.Network;

namespace Game.Desktop.Tests;

public sealed class HostWiringTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pondhop-host-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static IConfiguration Section(params (string key, string value)[] values) =>
        new ConfigurationBuilder()
            .AddInMemoryCollection(values.Select(v => KeyValuePair.Create("DesktopHost:" + v.key, (string?)v.value)))
            .Build()
            .GetSection(HostWiring.Section);

    [Fact]
    public void ReadSettings_TakesTheValues_AndDefaultsTheRest()
    {
        var settings = HostWiring.ReadSettings(Section(("Rewarded", "loaderror"), ("SplashSeconds", "1.5"),
            ("WeChatConsents", "false"), ("WeChat:CodeSecret", "a-secret-of-sixteen+")));

        Assert.Equal(RewardedMode.LoadError, settings.Rewarded);
        Assert.Equal(1.5f, settings.SplashSeconds);
        Assert.False(settings.WeChatConsents);
        Assert.Equal("a-secret-of-sixteen+", settings.WeChatCodeSecret);
        Assert.Equal("desktop", settings.Channel);
        Assert.Equal(5f, settings.RewardedSeconds);
    }

    [Theory]
    [InlineData("Rewarded", "sometimes", "DesktopHost:Rewarded")]
    [InlineData("Rewarded", "2", "DesktopHost:Rewarded")]
    [InlineData("SplashSeconds", "-1", "DesktopHost:SplashSeconds")]
    [InlineData("EcpmPerVideo", "ten", "DesktopHost:EcpmPerVideo")]
    [InlineData("SplashCompletes", "yes", "DesktopHost:SplashCompletes")]
    [InlineData("WeChat:CodeSecret", "short-secret", "DesktopHost:WeChat:CodeSecret")]
    public void ReadSettings_MalformedValue_NamesTheKeyNotTheValue(string key, string value, string named)
    {
        var e = Assert.Throws<SettingsException>(() => HostWiring.ReadSettings(Section((key, value))));

        Assert.Contains(named, e.Message);
        Assert.DoesNotContain(value, e.Message.Replace(named, ""));
    }

    // One run of the wired game and host in this process: the bridge and the progress store keep process-wide
    // state, so everything about the running pair is checked in this one test.
    [Fact]
    public void WiredBridgeAndHost_ReadyIdentityLoginVideoAndAnalytics()
    {
        var settingsFile = Path.Combine(_folder, "appsettings.json");
        File.WriteAllText(settingsFile, """
            { "Save": { "Passphrase": "abcdefghij0123456789", "SaltHex": "00112233445566778899aabbcc" },
              "DesktopHost": { "BridgeObject": "Bridge", "Channel": "desktop-test" } }
            """);
        var settings = DesktopSettings.Load(CommandLineOptions.Parse(["--data-dir", _folder]), settingsFile);
        try
        {
            using var host = new HeadlessHost { PersistentDataPath = settings.DataFolder };
            _gameProgress.Settings = settings.Save;
            new GameObject(nameof(_gameProgress)).AddComponent<_gameProgress>();
            using var log = HostWiring.Attach(settings, headless: true);
            host.RunFrames(2);

            var identity = HostIdentity.LoadOrCreate(settings.DataFolder);
            Assert.NotNull(GameObject.Find("Bridge")?.GetComponent<ChannelManager>());
            Assert.True(ChannelManager._jni_ready);
            Assert.Equal("desktop-test", _gameProgress.qpsdk_channelid);
            Assert.Equal(identity.Mac, _gameProgress.qpsdk_mac);
            Assert.Equal(identity.Imei, _gameProgress.qpsdk_imei);

            var loginEnded = false;
            BridgeHooks.CallSdkLogin(() => loginEnded = _gameProgress.qpsdk_openid == identity.SdkUserId);
            host.RunFrames(1);
            Assert.True(loginEnded);

            var results = new List<adsRewardRet>();
            ChannelManager.callRewardAds("ads_01", results.Add);
            Assert.Equal(0f, Time.timeScale);
            host.RunFrames(1);
            Assert.Equal([adsRewardRet.iSuccess], results);
            Assert.Equal(1f, Time.timeScale);

            tdAnalyze.setProgress("td_{0}", "turntable_open_times", 1);
            var lines = File.ReadAllLines(Path.Combine(settings.DataFolder, HostEventLog.FileName))
                .Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Contains(lines, l => l.GetProperty("kind").GetString() == "analytics"
                                        && l.GetProperty("name").GetString() == "td_turntable_open_times"
                                        && l.GetProperty("data").GetProperty("anData").GetString() == "1");
        }
        finally
        {
            ProcessState.Reset();
        }
    }
}
