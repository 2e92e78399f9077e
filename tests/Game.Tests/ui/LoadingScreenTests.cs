/*
 * Runs the loading screen without a real server: LoadGame plays the pages, SERVER_INIT_COMPLETE
 * stands for the finished server start-up, and the background load begins only when both are done,
 * in whichever order they come. Tests then run host frames until startReady and check the bar, the
 * frozen game and the start button. Build prepares the screen shared by most tests, while some
 * replace it with one that has other timings or no button. The splash tests add a channel bridge
 * and a recording activity, which are static state and are reset in finally blocks.
 */
using System.Globalization;
using CoreFramework;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;
using Game.Tests.gameplay;
using PondHop.Host;
using PondHop.Scenes;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>The loading screen on its own: pages, the wait for the server start-up, the background load, the start button.</summary>
public sealed class LoadingScreenTests : GameSceneTest
{
    /// <summary>
    /// Three pages of 0.3 s take 0.9 s in all; the waits in the tests are this sum plus a margin.
    /// </summary>
    private const float PageSeconds = 0.3f;
    private readonly uiCanvas_Loading _loading;
    /// <summary>
    /// Filled in step with _realProgress: the same index in both lists belongs to the same frame,
    /// which the bar test relies on.
    /// </summary>
    private readonly List<float> _shownPercents = [];
    private readonly List<float> _realProgress = [];

    public LoadingScreenTests() => _loading = Build(host);

    /// <summary>The loading screen with pages of <see cref="PageSeconds"/> over the game scene's tables, after its first frame.</summary>
    internal static uiCanvas_Loading Build(HeadlessHost host)
    {
        // The config tables and the scene are registered before the screen exists, since the load
        // it starts later needs both.
        OfflineConfigTables.RegisterAll(OfflineConfigTables.DefaultTablesJson());
        GameScene.Register();
        var ui = ScreenTemplates.UiManagerObject();
        var loading = LoadingTemplates.LoadingScreen(ui.transform, PageSeconds);
        // Gives the new objects their first frame, so callers can use LoadGame straight away.
        host.RunFrames(1);
        return loading;
    }

    public override void Dispose()
    {
        // A finished load leaves the static time scale at 0, which would freeze the next test.
        Time.timeScale = 1f;
        base.Dispose();
    }

    private int Page => _loading.cur_preLoad_index;

    private static uiCanvas_Loading SecondScreen(bool startButton)
    {
        // The old screen is destroyed at once, not at the end of a frame, so that Instance cannot
        // still mean it when the new one is made.
        Engine.Scene.Object.DestroyImmediate(uiCanvas_Loading.Instance!.gameObject);
        return LoadingTemplates.LoadingScreen(uiManager.Instance!.transform, PageSeconds, startButton);
    }

    // Samples the status text and the load's own progress every frame until the start button shows.
    private bool RunToStart(int maxFrames = 2000) => host.RunUntil(() =>
    {
        var text = _loading._text_info!.text;
        // While the pages play the text has no percent sign, so those frames are not sampled.
        if (text.StartsWith("加载中", StringComparison.Ordinal) && text.EndsWith('%'))
        {
            // Cuts the three leading characters and the percent sign: "加载中45.0%" gives 45.0.
            _shownPercents.Add(float.Parse(text[3..^1], CultureInfo.InvariantCulture));
            // There is no load object before the load begins, which counts as progress 0.
            _realProgress.Add(_loading.asyncLoad?.progress ?? 0f);
        }
        // Tested after sampling, so the frame that shows the start button is also in the lists.
        return _loading.startReady;
    }, maxFrames);

    [Fact]
    public void Pages_PlayInTurn_ThenTheLoadWaitsForTheServer()
    {
        _loading.LoadGame();
        host.RunFrames(1);
        Assert.Equal("加载中", _loading._text_info!.text);
        Assert.True(_loading._pre_loading[0].targetRoot!.activeSelf);
        Assert.False(_loading._pre_loading[1].targetRoot!.activeSelf);

        // At 0.35 s the first page's 0.3 s are over and the second page is up.
        host.Advance(PageSeconds + 0.05);
        Assert.Equal(1, Page);
        Assert.False(_loading._pre_loading[0].targetRoot!.activeSelf);
        Assert.True(_loading._pre_loading[1].targetRoot!.activeSelf);

        // The total is now about 1.05 s, past the 0.9 s of all three pages.
        host.Advance(2 * PageSeconds + 0.1);
        Assert.True(_loading.preloadingComplete);
        // A first-time player (no stored server id) sees no splash; nothing loads before the server is done.
        Assert.False(_loading.loadingStarted);
        // Another second without the server event shows that no timeout starts the load.
        host.Advance(1);
        Assert.False(_loading.loadingStarted);

        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        // The load begins inside the event call, with no frame in between, because the pages have
        // already ended.
        Assert.True(_loading.loadingStarted);
        Assert.True(RunToStart());
    }

    [Fact]
    public void Load_ServerStartUpDoneBeforeThePages_StartsWhenTheyEnd()
    {
        _loading.LoadGame();
        host.RunFrames(1);
        // The event comes while the first page is up and is not sent again, so the screen has to
        // remember it.
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        Assert.False(_loading.loadingStarted);
        host.Advance(3 * PageSeconds + 0.2);
        Assert.True(_loading.loadingStarted);
        Assert.True(RunToStart());
    }

    [Fact]
    public void Bar_NeverRunsAheadOfTheLoad_AndTheGameWaitsFrozenForTheStartButton()
    {
        _loading.LoadGame();
        // Posted right after LoadGame, so only the pages hold the load back in this test.
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        var ok = RunToStart();
        Assert.True(ok, $"done {_loading.asyncLoad?.isDone} p {_loading.asyncLoad?.progress} text {_loading._text_info!.text} scene {SceneManager.GetActiveScene().name} active {_loading.gameObject.activeInHierarchy} errs {string.Join(";", logged.Select(l => l.text))}");

        // Without any samples the loop below would pass without checking anything.
        Assert.NotEmpty(_shownPercents);
        for (var i = 0; i < _shownPercents.Count; i++)
        {
            // Before the scene is in, the text never shows more than the real progress.
            if (_realProgress[i] < 1f)
                Assert.True(_shownPercents[i] <= _realProgress[i] * 100f + 0.01f, $"{_shownPercents[i]}% shown at {_realProgress[i]}");
        }
        // The last sample is taken in the frame where startReady becomes true, so it must show the
        // full bar.
        Assert.Equal(100f, _shownPercents[^1]);
        Assert.Equal(GameScene.SceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(0f, Time.timeScale);
        // The game scene's objects already exist behind the loading screen while the time scale is
        // 0.
        Assert.NotNull(PadCreator.Instance);

        // Frozen: nothing of the game moves until the start button is pressed.
        host.Advance(1);
        Assert.True(_loading.startReady);
        host.Click(ScreensTest.CentreOfWidget(_loading._btnStart!));
        host.RunFrames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(_loading.gameObject.activeSelf);
        // The UI manager was made before the scene change and has to outlive it.
        Assert.NotNull(uiManager.Instance);
    }

    // Frames of 1/60 s: a 0.02 s step spans two of them; a zero-length step is one frame.
    [Theory]
    [InlineData(uiCanvas_Loading.StepSeconds, 2)]
    [InlineData(0f, 1)]
    public void Bar_OnceTheSceneIsIn_FillsInStepsOfFiveAtTheStepPace(float stepSeconds, int framesPerStep)
    {
        // The screen from Build has the default pace, so it is replaced by one made with the step
        // length under test.
        Engine.Scene.Object.DestroyImmediate(uiCanvas_Loading.Instance!.gameObject);
        var screen = LoadingTemplates.LoadingScreen(uiManager.Instance!.transform, PageSeconds, true, stepSeconds);
        screen.LoadGame();
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);

        // Holds one entry for each new percentage, with the frame in which it was first seen.
        var filling = new List<(int frame, float percent)>();
        var frame = 0;
        Assert.True(host.RunUntil(() =>
        {
            frame++;
            var text = screen._text_info!.text;
            // Samples count only once the load is done, as before that the bar follows the real
            // progress and not the fixed steps. A repeated number is skipped, so the gap between
            // two entries is the length of a step.
            if (screen.asyncLoad is { isDone: true } && text.StartsWith("加载中", StringComparison.Ordinal) && text.EndsWith('%')
                && (filling.Count == 0 || filling[^1].percent != float.Parse(text[3..^1], CultureInfo.InvariantCulture)))
                filling.Add((frame, float.Parse(text[3..^1], CultureInfo.InvariantCulture)));
            return screen.startReady;
        }, 2000));

        // The loop checks the pace from the second gap on, so it needs at least three entries to
        // check any.
        Assert.True(filling.Count >= 3, string.Join(" ", filling));
        for (var i = 1; i < filling.Count; i++)
        {
            // Each step adds 5 points whatever its length in frames, for example 90, 95, 100.
            Assert.Equal(5f, filling[i].percent - filling[i - 1].percent, 0.01f);
            // The first step after the load's end may come a frame early.
            if (i > 1)
                Assert.True(framesPerStep == filling[i].frame - filling[i - 1].frame, string.Join(" ", filling));
        }
        Assert.Equal(100f, filling[^1].percent);
    }

    [Fact]
    public void FastStart_PagesShowForNoWait_AndTheBarIsFullInTheFrameTheSceneIsIn()
    {
        Engine.Scene.Object.DestroyImmediate(uiCanvas_Loading.Instance!.gameObject);
        var screen = LoadingTemplates.LoadingScreen(uiManager.Instance!.transform, StartupScene.FastPageSeconds, fillAtOnce: true);
        // The watchers must be attached before LoadGame, because with no page wait all pages open
        // and close inside that call.
        var watches = screen._pre_loading.Select(p => p.targetRoot!.AddComponent<PageWatch>()).ToList();

        screen.LoadGame();
        // No frame has run since LoadGame, so the pages have finished within the call itself.
        Assert.True(screen.preloadingComplete);
        // Each page was shown in turn and ended, as with a wait.
        Assert.All(watches, w => Assert.Equal((1, 1), (w.Shown, w.Ended)));
        Assert.All(screen._pre_loading, p => Assert.False(p.targetRoot!.activeSelf));
        Assert.All(screen._pre_loading, p => Assert.Equal(0f, p.fadeObject!.alpha));

        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        Assert.True(screen.loadingStarted);
        var frames = 0;
        Assert.True(host.RunUntil(() =>
        {
            // RunUntil also calls this check before the first frame, so the count is one higher
            // than the frames run.
            frames++;
            var text = screen._text_info!.text;
            // Until the button shows, even a bar that fills at once must not claim more than the
            // load has reached.
            if (!screen.startReady && text.EndsWith('%'))
                Assert.True(float.Parse(text[3..^1], CultureInfo.InvariantCulture) <= screen.asyncLoad!.progress * 100f + 0.01f, text);
            return screen.startReady;
        }, 100));
        // The load does not rise over frames of its own: the scene is in at the end of the first frame and the
        // button shows in the next (the count includes the check before any frame); a stepped bar takes twenty more.
        Assert.InRange(frames, 1, 3);
        Assert.Equal("加载中100.0%", screen._text_info!.text);
        // The text alone could say 100% over a short bar, so the drawn width is compared with the
        // full width too.
        Assert.Equal(screen._size.X, screen._img_progress!.rectTransform.sizeDelta.X);
        Assert.Equal(GameScene.SceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>
    /// Counts how often a page is switched on and off, which a look at its final state cannot tell
    /// once the pages have gone by within one call.
    /// </summary>
    private sealed class PageWatch : MonoBehaviour
    {
        public int Shown;
        public int Ended;

        protected override void OnEnable() => Shown++;

        protected override void OnDisable() => Ended++;
    }

    [Fact]
    public void Load_WithoutAStartButton_StartsTheGameAsSoonAsTheBarIsFull()
    {
        var loading = SecondScreen(startButton: false);
        loading.LoadGame();
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        // Without a button, the screen hiding itself is the sign that the game has started.
        Assert.True(host.RunUntil(() => !loading.gameObject.activeSelf, 2000));
        Assert.Equal(GameScene.SceneName, SceneManager.GetActiveScene().name);
        // The time scale is back at 1 although nothing was clicked.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Splash_ReturningPlayer_ShowsAfterThePagesAndTheLoadWaitsForItsEnd()
    {
        var activity = new host.RecordingActivity();
        HostChannel.CurrentActivity = activity;
        var bridge = new GameObject(nameof(SubSystem.Network.ChannelManager)).AddComponent<SubSystem.Network.ChannelManager>();
        try
        {
            // The bridge gets its first frame before it is told that the host is ready.
            host.RunFrames(1);
            bridge.onJNICallabck("JNI_Ready");
            // A stored server id is what makes this a returning player, so it is set before
            // LoadGame.
            _gameProgress.qpsrv_uid = "1001";
            _loading.LoadGame();
            _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
            // After 1.2 s the pages' 0.9 s are over and the splash is up. The server is done too,
            // so only the splash still holds back the load.
            host.Advance(3 * PageSeconds + 0.3);
            Assert.Contains(activity.Calls, c => c.method == "callShowSplash");
            Assert.False(_loading.preloadingComplete);
            Assert.False(_loading.loadingStarted);

            // The host's closing message completes the pages, and as the server event has already
            // come, the load starts in the same call.
            bridge.onJNICallabck("splashAds_close_ok");
            Assert.True(_loading.preloadingComplete);
            Assert.True(_loading.loadingStarted);
            Assert.False(_loading._pre_loading[^1].targetRoot!.activeSelf);
        }
        finally
        {
            // The activity and the bridge's statics outlive the test's objects, so they are put
            // back even when an assert fails.
            HostChannel.CurrentActivity = null;
            SubSystem.Network.ChannelManager.resetStatics();
            Engine.Debug.logEnabled = true;
        }
    }

    [Fact]
    public void Splash_FirstTimePlayer_IsNotShown() => FirstTimePlayerGetsNoSplash(host, _loading, loggedInDuringThePages: false);

    /// <summary>A player with no stored server id sees the pages and no splash, whenever their first login answers.</summary>
    internal static void FirstTimePlayerGetsNoSplash(HeadlessHost host, uiCanvas_Loading loading, bool loggedInDuringThePages)
    {
        var activity = new host.RecordingActivity();
        HostChannel.CurrentActivity = activity;
        var bridge = new GameObject(nameof(SubSystem.Network.ChannelManager)).AddComponent<SubSystem.Network.ChannelManager>();
        try
        {
            host.RunFrames(1);
            bridge.onJNICallabck("JNI_Ready");
            loading.LoadGame();
            // Half a page is 0.15 s, so an id stored next arrives while the first page is still
            // up. The splash must stay away even then, so the choice cannot rest on the id found
            // when the pages end.
            host.Advance(PageSeconds / 2);
            // The first login answers while the pages play, as it usually does, and stores the new id.
            if (loggedInDuringThePages)
                _gameProgress.qpsrv_uid = "1001";
            // Together with the half page this runs well past the last page, so a splash would
            // have been requested by now.
            host.Advance(3 * PageSeconds + 0.3);
            // With no splash to wait for, the end of the pages alone completes this stage.
            Assert.True(loading.preloadingComplete);
            Assert.DoesNotContain(activity.Calls, c => c.method == "callShowSplash");
        }
        finally
        {
            HostChannel.CurrentActivity = null;
            SubSystem.Network.ChannelManager.resetStatics();
            Engine.Debug.logEnabled = true;
        }
    }
}
