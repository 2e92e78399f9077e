using CoreFramework;
using Engine;
using Engine.Hosting;
using Engine.Scene;
using Game.Tests.persistence;
using PondHop.Core;
using PondHop.Scenes;
using PondHop.Tests.Shared;

namespace Game.Tests.gameplay;

/// <summary>
/// The game scene on a fresh headless host: a progress store of its own, the shipped tables registered, the
/// process-wide state as a new process has it, a seeded random source and the log captured. The scene loads on demand.
/// </summary>
public abstract class GameSceneTest : IDisposable
{
    protected HeadlessHost host { get; } = new();
    private readonly GameProgressScope _progress;
    private readonly LogCapture _log;

    protected GameSceneTest(int seed = 1234)
    {
        ProcessState.Reset();
        _progress = new GameProgressScope();
        _log = new LogCapture();
        Engine.Random.InitState(seed);
    }

    protected static PadCreator Course => PadCreator.Instance!;

    protected static AnimalCreator Spawner => AnimalCreator.Instance!;

    protected static animalControl Animal => Spawner.currentAnimal!.ActiveControl!;

    /// <summary>What the scene logged so far.</summary>
    protected IReadOnlyList<(LogType type, string text)> logged => _log.Lines;

    protected List<string> Errors => logged.Where(l => l.type is LogType.Error).Select(l => l.text).ToList();

    /// <summary>Registers <paramref name="tablesJson"/> (the shipped tables by default), loads the game scene and runs its first frame.</summary>
    protected void LoadGame(string? tablesJson = null)
    {
        OfflineConfigTables.RegisterAll(tablesJson ?? OfflineConfigTables.DefaultTablesJson());
        GameScene.Register();
        SceneManager.LoadScene(GameScene.SceneName);
        host.RunFrames(1);
    }

    /// <summary>
    /// Takes the animal out of play (kinematic, high above the course) so a test can post landings itself
    /// without the animal posting its own.
    /// </summary>
    protected static void ParkAnimal()
    {
        Animal.body!.isKinematic = true;
        Animal.transform.position = ParkedAnimal;
    }

    protected static readonly System.Numerics.Vector3 ParkedAnimal = new(0f, 100f, 0f);

    /// <summary>Records every post of <paramref name="type"/> with its payload, in order.</summary>
    protected static List<object?> Listen(eventType type)
    {
        var seen = new List<object?>();
        _eventManager.attachEvent(seen, type, p => seen.Add(p));
        return seen;
    }

    public virtual void Dispose()
    {
        _log.Dispose();
        host.Dispose();
        ProcessState.Reset();
        _progress.Dispose();
        GC.SuppressFinalize(this);
    }
}
