/*
 * Runs the chosen fuzz targets one after another, gathers a report from each, and ends with a
 * summary table and an exit code. The order is fixed: client, reader, HTTP pipeline, save. The
 * reader and the pipeline keep their files in one temporary folder, which is deleted before the
 * save target starts. The seed goes to each seeded run, and it is printed first and again above
 * the table, so a run can be repeated.
 */
using System.Globalization;
using GameServer;
using GameServer.Endpoints;
using GameServer.Envelope;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using PondHop.Tests.Shared.Fuzz;

namespace Bench.Fuzz;

/// <summary>
/// The long fuzz run: the targets of the CI fuzz tests (tests/Shared/Fuzz) with far more inputs and any seed.
/// The client's answers run on one thread (that code is main-thread only), the others on every core. The HTTP
/// pipeline is the slow path (a whole request in memory per input), so it takes a tenth of the inputs unless told.
/// <code>dotnet run -c Release --project bench -- fuzz [--iterations 1000000] [--http N] [--seed S] [--targets client,reader,http,save]</code>
/// </summary>
internal static class FuzzCommand
{
    public static async Task<int> RunAsync(string[] args)
    {
        var iterations = long.Parse(Option(args, "--iterations", "1000000"), CultureInfo.InvariantCulture);
        // A tenth by integer division: 1,000,000 inputs give 100,000 here, while fewer than 10
        // give 0, which skips the pipeline below.
        var http = long.Parse(Option(args, "--http", (iterations / 10).ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);
        // The mask keeps a drawn seed within 32 bits (at most 4,294,967,295), but a seed given by
        // hand may use the full ulong range.
        var seed = ulong.Parse(Option(args, "--seed", ((ulong)Random.Shared.NextInt64() & 0xFFFF_FFFF).ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);
        // Names are matched exactly, case included; their order and repeats do not matter, since
        // each is only looked up with Contains.
        var targets = Option(args, "--targets", "client,reader,http,save").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var threads = Environment.ProcessorCount;
        Console.WriteLine($"fuzz: seed {seed}, {iterations:N0} inputs per target ({http:N0} for the HTTP pipeline), {threads} cores");

        var reports = new List<FuzzReport>();
        if (targets.Contains("client"))
        {
            using var client = new ClientAnswerFuzz(Path.Combine(AppContext.BaseDirectory, "fuzz-fixtures"));
            reports.Add(Show(client.Run(seed, iterations)));
        }
        // A new GUID per run keeps two runs at once out of each other's files.
        var dataDir = Path.Combine(Path.GetTempPath(), "pondhop-fuzz-server", Guid.NewGuid().ToString("N"));
        try
        {
            if (targets.Contains("reader"))
            {
                using var keys = EnvelopeKeys.LoadOrCreate(Directory.CreateDirectory(Path.Combine(dataDir, "reader")).FullName, NullLogger.Instance);
                using var bodies = new EnvelopeBodies(keys.PublicKeyPem);
                reports.Add(Show(new EnvelopeReaderFuzz(keys, bodies).Run(seed, iterations, threads)));
            }
            if (targets.Contains("http") && http > 0)
                reports.Add(Show(await PipelineAsync(Path.Combine(dataDir, "http"), seed, http)));
        }
        finally
        {
            // Pooled SQLite connections can hold their database files open after being closed,
            // which can make the delete fail, so the pools are emptied first. By now the keys and
            // the server have been disposed, also when a target threw.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
        if (targets.Contains("save"))
        {
            using var save = new SaveFileFuzz();
            // The save target adds two reports, so it fills two rows of the table; this one takes
            // no seed.
            reports.Add(Show(save.EveryCut(threads)));
            reports.Add(Show(save.Run(seed, iterations, threads)));
        }

        Console.WriteLine();
        Console.WriteLine($"seed {seed}");
        Console.WriteLine("| target | inputs | distinct outcomes | seconds | inputs/s | faults |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var r in reports)
        {
            // Invariant formatting keeps the separators the same on every machine. The rate is
            // inputs over elapsed seconds: 1,000,000 in 20 s shows as 50,000.
            Console.WriteLine(FormattableString.Invariant(
                $"| {r.Target} | {r.Iterations:N0} | {r.Outcomes.Count} | {r.Elapsed.TotalSeconds:F1} | {r.Iterations / r.Elapsed.TotalSeconds:N0} | {r.FaultCount} |"));
        }
        // Faults reported by one target do not stop the later ones; they only turn the exit code
        // to 1 here.
        return reports.Any(r => r.FaultCount > 0) ? 1 : 0;
    }

    /// <summary>
    /// Builds the whole server on an in-memory test host, logs one player in and fuzzes as that
    /// player. The server must be started before the login, and stopped only once the report is in.
    /// </summary>
    private static async Task<FuzzReport> PipelineAsync(string dataDir, ulong seed, long iterations)
    {
        var levels = new LevelLog();
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { EnvironmentName = "Production", ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseTestServer();
        builder.AddGameServer();
        // Added after the sources already present, so these values win for the same keys.
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["GameServer:DataDir"] = dataDir,
            // The fuzz player opens more red bags than a day allows a player.
            ["GameServer:NormalRewardDailyLimit"] = "100000000",
        });
        builder.Logging.ClearProviders();
        // The same instance is handed to the fuzzer below, which can thus consult what the server
        // logged.
        builder.Logging.AddProvider(levels);
        await using var app = builder.Build();
        app.UseGameServer();
        app.MapUserCalls();
        await app.StartAsync();
        using var http = app.GetTestClient();
        // The key comes from this server's own services, so the bodies are made for the key pair
        // it holds.
        using var bodies = new EnvelopeBodies(app.Services.GetRequiredService<EnvelopeKeys>().PublicKeyPem);
        var (uid, token) = await EnvelopePipelineFuzz.LogInAsync(http, bodies, "sdk-fuzz-player");
        var fuzz = new EnvelopePipelineFuzz(http, bodies, levels, uid, token);
        // Eight threads whatever the core count, unlike the reader and save targets.
        var report = await Task.Run(() => fuzz.Run(seed, iterations, threads: 8));
        await app.StopAsync();
        return report;
    }

    private static FuzzReport Show(FuzzReport report)
    {
        Console.WriteLine(report.Describe(outcomesShown: 80));
        return report;
    }

    private static string Option(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        // The first exact match wins. A name that comes last, with no value after it, counts as
        // not given; otherwise the next argument is taken as it is, so "--http --seed 5" makes the
        // number parse throw.
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
