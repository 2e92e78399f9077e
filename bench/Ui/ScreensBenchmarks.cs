using System.Diagnostics.CodeAnalysis;
using BenchmarkDotNet.Attributes;
using CoreFramework;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;
using GameServer.Tables;
using PondHop.Autoplay;
using PondHop.Core;
using PondHop.Persistence;
using PondHop.Scenes;
using SubSystem.Network;
using UIFramework;

namespace Bench.Ui;

/// <summary>
/// The game scene with every screen present (HUD, coin counter with its 301 flying coins, the hidden modal screens,
/// the floating text pool): a frame while the animal stands ready, and a frame while the failure screen counts
/// down over the frozen game. Goal: under 200 µs and nothing allocated.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet never disposes a benchmark object; [GlobalCleanup] disposes what [GlobalSetup] made.")]
[MemoryDiagnoser]
public class ScreensBenchmarks
{
    private HeadlessHost _host = null!;
    private AutoPlayer _player = null!;
    private uiManager _manager = null!;
    private string _dataFolder = "";

    [GlobalSetup(Target = nameof(ReadyFrameWithScreens))]
    public void Setup()
    {
        _host = new HeadlessHost();
        _dataFolder = Directory.CreateTempSubdirectory("pondhop-bench-").FullName;
        _gameProgress.Settings = new SaveFileSettings("bench-passphrase-000", new byte[SaveFileSettings.SaltLength]);
        Application.persistentDataPath = _dataFolder;
        registerServerTables();
        _manager = ScreenTemplates.UiManagerObject().GetComponent<uiManager>()!;
        GameScene.Register();
        SceneManager.LoadScene(GameScene.SceneName);
        _host.RunFrames(1);
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        _player = new AutoPlayer(_host);
        for (var i = 0; i < 10; i++)
            _player.Jump(miss: false);
        if (!_player.WaitUntilReady())
            throw new InvalidOperationException("the game scene did not play: " + _player.Summary.ToJson());
        // Every floating score text has shown and hidden once.
        _host.Advance(2);
    }

    private static void registerServerTables()
    {
        var tables = GameTables.Load(null);
        string answer(string name) =>
            tables.TryGetServedJson(name, out var json) ? System.Text.Encoding.UTF8.GetString(json) : "";
        netConfigBase.rigisterConfig(new ncGloabalCfg(answer("global")));
        netConfigBase.rigisterConfig(new ncPadPropsRuleConfig(answer("function")));
        netConfigBase.rigisterConfig(new ncDifficultSet(answer("difficulty")));
        netConfigBase.rigisterConfig(new ncScoreRule(answer("score")));
        netConfigBase.rigisterConfig(new ncAminalSkin(answer("animal")));
        netConfigBase.rigisterConfig(new ncUserInfo("{\"loginToken\":\"t\",\"uid\":\"1\",\"wxOpenId\":\"\",\"gold\":10,\"maxScore\":1000,\"videoNum\":0,\"ecpmSum\":0,\"cashTimes\":{}}"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _player.Dispose();
        _host.Dispose();
        ProcessState.Reset();
        Directory.Delete(_dataFolder, recursive: true);
    }

    /// <summary>One frame with the animal standing ready and the HUD up.</summary>
    [Benchmark]
    public void ReadyFrameWithScreens() => _host.RunFrames(1);

    [GlobalSetup(Target = nameof(FailureScreenFrame))]
    public void SetupFailureScreen()
    {
        Setup();
        _eventManager.postEvent(eventType.GAME_FAILED);
        _host.Advance(0.6);
        // Long enough that the countdown never gives up while it is measured.
        _manager.canvas_failed!._left_time = 1e6f;
    }

    /// <summary>One frame of the failure screen counting down over the frozen game.</summary>
    [Benchmark]
    public void FailureScreenFrame() => _host.RunFrames(1);
}
