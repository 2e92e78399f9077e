using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using GameServer;
using GameServer.Envelope;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Bench.Server;

/// <summary>
/// The embedded server from nothing to the answer of its first login, in a fresh process each time (nothing compiled
/// yet, as when the game starts): on a new data folder (the key pair is made) and on one that has its key pair.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class EmbeddedStartBenchmarks
{
    private string _dataDir = "";

    [Params(false, true)]
    public bool KeyPairStored { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "pondhop-start-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        if (KeyPairStored)
            EnvelopeKeys.LoadOrCreate(_dataDir, NullLogger.Instance).Dispose();
    }

    [Benchmark]
    public async Task<bool> StartAndFirstLogin()
    {
        await using var server = await GameServerApp.StartAsync(new EmbeddedServerSettings
        {
            DataDir = _dataDir,
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
        });
        using var http = new HttpClient { BaseAddress = server.BaseUrl };
        return await new LoadClient(http, server.PublicKeyPem, "start-bench").LoginAsync();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dataDir, recursive: true);
    }
}
