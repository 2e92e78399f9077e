using System.Globalization;
using System.Reflection;
using CoreFramework;
using Engine;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using Game.Tests.network.support;
using PondHop.Autoplay;
using PondHop.Scenes;
using PondHop.Ui;
using SubSystem.Network;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>The first scene against the reference server: start-up to the start button, the game, a score upload; and a failed start-up.</summary>
public sealed class FirstSceneTests : NetTestBase, IClassFixture<ReferenceServer>
{
    private readonly ReferenceServer _server;

    public FirstSceneTests(ReferenceServer server)
    {
        _server = server;
        _server.Clear();
    }

    public override void Dispose()
    {
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        base.Dispose();
    }

    private void Press(Button button)
    {
        Assert.True(button.isActiveAndEnabled, button.name + " is not on screen");
        Host.Click(ScreensTest.CentreOfWidget(button));
        Host.RunFrames(2);
    }

    // The SDK id goes in once the progress store has opened, before the server manager's first frame.
    private void StartFirstScene(string serverUrl, string sdkId, bool fastStart = true)
    {
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        StartupScene.Register(serverUrl, RSAAlgorithm.importPemPublicKey(_server.PublicKeyPem), fastStart);
        Debug.logEnabled = true;
        SceneManager.LoadScene(StartupScene.SceneName);
        Debug.logEnabled = true;
        _gameProgress.qpsdk_openid = sdkId;
        Host.RunFrames(1);
    }

    [Fact]
    public void StartUp_ReachesTheStartButton_ThenTheGameRunsAndUploadsReachTheServer()
    {
        StartFirstScene(_server.BaseUrl, "sdk-screens-1");
        foreach (var name in new[] { nameof(_gameProgress), nameof(ChannelManager), nameof(ServerCommuManager), nameof(uiManager) })
            Assert.NotNull(GameObject.Find(name));

        var ready = Pump(() => uiCanvas_Loading.Instance!.startReady);
        var l = uiCanvas_Loading.Instance!;
        Assert.True(ready, $"pages {l.preloadingComplete} init {l.initComplete} load {l.loadingStarted} active {l.gameObject.activeInHierarchy} idx {l.cur_preLoad_index} requests {string.Join(",", _server.Snapshot().Select(r => r.Path))} log {AllLog}");
        Assert.Equal(GameScene.SceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(uiManager.Instance!.canvas_neterror!.gameObject.activeSelf);
        Assert.NotNull(virtualCurrencyManager.Instance!.Coins);
        // Every step of the loading screen done: the pages, the login with its tables, the bar full.
        Assert.True(l.preloadingComplete && l.initComplete);
        Assert.Equal("加载中100.0%", l._text_info!.text);
        Assert.NotNull(netConfigBase.getConfig<netDMPCfg>());

        Press(uiCanvas_Loading.Instance!._btnStart!);
        Assert.Equal(1f, Time.timeScale);
        Assert.NotNull(AnimalCreator.Instance!.currentAnimal!.ActiveControl);

        // A run that failed without a revive left and without a record: game over, restart, upload.
        var score = ScoreManager.Instance!;
        typeof(ScoreManager).GetField("_relive_count", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(score, score.ReliveLimit);
        _eventManager.postEvent(eventType.GAME_FAILED);
        Host.Advance(1);
        var gameOver = uiManager.Instance.canvas_gameover!;
        Assert.True(gameOver.Showing);
        Press(gameOver.btnRestart!);
        Assert.True(Pump(() => _server.Snapshot().Any(r => r.Path == "User/levelUp")), "upload");
        var upload = _server.Snapshot().Single(r => r.Path == "User/levelUp");
        Assert.Equal(["uid", "loginToken", "score", "relive", "type"], upload.Members.Select(m => m.name));
        Assert.Equal(("relive", score.ReliveLimit.ToString(CultureInfo.InvariantCulture)), upload.Members[3]);
        Assert.Equal(("type", "1"), upload.Members[4]);
    }

    // Frames of 1/60 s. A player's start keeps its pacing: three pages of 1.4 s, then twenty bar steps of 0.02 s
    // (two frames each); a fast start waits for neither, only for the load's own frames.
    [Theory]
    [InlineData(false, 3 * 84, 40)]
    [InlineData(true, 0, 0)]
    public void StartUp_FastOrNot_PagesAndBarTakeTheirFrames(bool fastStart, int pageFrames, int barFrames)
    {
        StartFirstScene(_server.BaseUrl, "sdk-screens-4", fastStart);
        var l = uiCanvas_Loading.Instance!;
        var toPagesDone = 1;
        var loadToButton = 0;
        Assert.True(Pump(() =>
        {
            if (!l.preloadingComplete)
                toPagesDone++;
            if (l.loadingStarted && !l.startReady)
                loadToButton++;
            return l.startReady;
        }), AllLog);

        Assert.InRange(toPagesDone, pageFrames, pageFrames + 2);
        // The background load itself takes a few frames, fast or not.
        Assert.InRange(loadToButton, barFrames, barFrames + 8);
        Assert.Equal("加载中100.0%", l._text_info!.text);
    }

    [Fact]
    public void Autoplay_OnTheScreens_PressesStartRevivesWhileItCanThenGivesUpAndRestarts()
    {
        // The desktop host makes its bridge before the scene, under a name of its own.
        new GameObject("DesktopBridge").AddComponent<ChannelManager>();
        StartFirstScene(_server.BaseUrl, "sdk-screens-3");
        Assert.Single(Engine.Scene.Object.FindObjectsOfType<ChannelManager>());
        using var screens = new ScreensAutoplay(Host, () =>
        {
            Host.RunFrames(1);
            Thread.Sleep(1);
        });
        Assert.True(screens.PressStart(), "start");
        Assert.True(screens.StartToButtonMs > 0);
        Assert.Equal(1f, Time.timeScale);

        var player = new AutoPlayer(Host);
        var limit = ScoreManager.Instance!.ReliveLimit;
        Assert.True(limit > 0);
        var answers = new List<bool?>();
        for (var run = 0; run <= limit; run++)
        {
            Assert.Equal(JumpOutcome.Landed, player.Jump(miss: false));
            Assert.Equal(JumpOutcome.Failed, player.Jump(miss: true));
            answers.Add(screens.AnswerFailure());
        }
        player.Dispose();

        Assert.Equal([.. Enumerable.Repeat<bool?>(true, limit), false], answers);
        Assert.Equal(limit, screens.Revives);
        Assert.Equal(1, ScreensAutoplay.Uploads);
        Assert.True(Pump(() => _server.Snapshot().Any(r => r.Path == "User/levelUp")), "upload");
        Assert.Equal(0, screens.ServerErrors);
        Assert.Equal(0, ScoreManager.Instance.ReliveCount);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void StartUp_Failed_OpensTheNetworkErrorScreenOnce()
    {
        // A port nothing listens on: the login fails.
        StartFirstScene("http://127.0.0.1:9/", "sdk-screens-2");
        var netError = uiManager.Instance!.canvas_neterror!;
        Assert.True(Pump(() => netError.Showing), "network error");
        Assert.Empty(_server.Snapshot());

        // The network watch reports again while the screen is up: it is not opened a second time.
        var opened = 0;
        netError.SetCloseCallback(() => opened++);
        Application.internetReachability = NetworkReachability.NotReachable;
        Host.Advance(11);
        Assert.True(netError.Showing);
        Assert.Equal(0, opened);
        Assert.False(uiCanvas_Loading.Instance!.loadingStarted);
    }
}
