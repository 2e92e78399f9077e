using System.Diagnostics.CodeAnalysis;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scene;
using GameServer.Tables;
using PondHop.Autoplay;
using PondHop.Core;
using PondHop.Persistence;
using PondHop.Scenes;
using SubSystem.Network;

namespace Bench.Gameplay;

/// <summary>
/// The whole game scene on a headless host: a frame while the animal stands ready (goal: under 200 µs and nothing
/// allocated), and a whole jump played by the built-in player, press to landing (the landing's allocations: the
/// pad's rise and the animal's turn tweens, the landing routines, the shadow copy of the new pad).
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet never disposes a benchmark object; [GlobalCleanup] disposes what [GlobalSetup] made.")]
[MemoryDiagnoser]
public class GameSceneBenchmarks
{
    private HeadlessHost _host = null!;
    private AutoPlayer _player = null!;
    private string _dataFolder = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // The skins live in the progress store: a throwaway one, under a bench-only passphrase and salt.
        _dataFolder = Directory.CreateTempSubdirectory("pondhop-bench-").FullName;
        _gameProgress.Settings = new SaveFileSettings("bench-passphrase-000", new byte[SaveFileSettings.SaltLength]);
        Application.persistentDataPath = _dataFolder;
        registerServerTables();
        GameScene.Register();
        SceneManager.LoadScene(GameScene.SceneName);
        _host.RunFrames(1);
        _player = new AutoPlayer(_host);
        // Past the first 21 pads, so the course trims itself as it does in a long run.
        for (var i = 0; i < 25; i++)
            _player.Jump(miss: false);
        if (!_player.WaitUntilReady() || _player.Summary.Landed < 25)
            throw new InvalidOperationException("the game scene did not play: " + _player.Summary.ToJson());
    }

    // The reference server's default tables, registered as the start-up calls would register its answers.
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
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _player.Dispose();
        _host.Dispose();
        ProcessState.Reset();
        Directory.Delete(_dataFolder, recursive: true);
    }

    /// <summary>One frame with the animal standing ready on its pad.</summary>
    [Benchmark]
    public void ReadyFrame() => _host.RunFrames(1);

    /// <summary>One aimed jump, from the press to the animal standing ready on the next pad.</summary>
    [Benchmark]
    public JumpOutcome Jump()
    {
        var outcome = _player.Jump(miss: false);
        _player.WaitUntilReady();
        return outcome;
    }
}
