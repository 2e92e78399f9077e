using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using GameServer;
using Microsoft.Extensions.Logging;

namespace Bench.Server;

/// <summary>
/// Load driver of the game server: 64 clients (by default) on 127.0.0.1 against the embedded server, for the login
/// and the normal red bag, each compared with the machine's own limit measured in the same run right before and
/// after it: RSA-2048 private-key decryptions per second on all cores, with the same library (every request costs
/// the server one). Other work on the machine moves both, so each phase is judged against the mean of its two limits.
/// <code>dotnet run -c Release --project bench -- server-load [--clients 64] [--seconds 10] [--rounds 1] [--url URL --public-key FILE]</code>
/// </summary>
internal static class ServerLoad
{
    public static async Task<int> RunAsync(string[] args)
    {
        var clients = Option(args, "--clients", 64);
        var seconds = TimeSpan.FromSeconds(Option(args, "--seconds", 10));
        var rounds = Option(args, "--rounds", 1);
        var dataDir = Path.Combine(Path.GetTempPath(), "pondhop-server-load", Guid.NewGuid().ToString("N"));
        var log = new FormattingSink();
        Console.WriteLine($"{Environment.ProcessorCount} cores, {clients} clients, {seconds.TotalSeconds} s per phase, server GC {System.Runtime.GCSettings.IsServerGC}");

        // --url and --public-key: a server running in its own processes (one, or several behind a balancer), started
        // with a daily limit far above what these clients open; otherwise the embedded server in this process.
        var url = Text(args, "--url");
        await using var server = url is null ? await GameServerApp.StartAsync(new EmbeddedServerSettings
        {
            DataDir = dataDir,
            ConfigureLogging = logging => logging.AddProvider(log),
            // Each client opens far more red bags than a player could in a day.
            Configuration = new Dictionary<string, string?> { ["GameServer:NormalRewardDailyLimit"] = "100000000" },
        }) : null;
        var baseUrl = server?.BaseUrl ?? new Uri(url!.TrimEnd('/') + "/");
        var publicKey = server?.PublicKeyPem ?? await File.ReadAllTextAsync(Text(args, "--public-key") ?? throw new ArgumentException("--url needs --public-key FILE"));
        var prefix = Text(args, "--players") ?? "load";
        _serving = ServingGroups(Text(args, "--cpu-of") ?? "");
        Console.WriteLine($"server {(server is null ? baseUrl + " (separate processes)" : "embedded " + baseUrl)}");
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { BaseAddress = baseUrl };
        var players = Enumerable.Range(0, clients).Select(i => new LoadClient(http, publicKey, $"{prefix}-{i}")).ToArray();
        foreach (var player in players)
        {
            if (!await player.LoginAsync())
            {
                throw new InvalidOperationException("a load client could not log in");
            }
        }

        // Tiered compilation needs several seconds of steady load before the hot paths run optimised code.
        foreach (var call in new Func<LoadClient, Task<bool>>[] { p => p.LoginAsync(), p => p.NormalRedBagAsync(), p => p.ConfigAsync() })
        {
            await RunAsync(players, call, TimeSpan.FromSeconds(5));
        }

        var phases = new List<Result>();
        for (var round = 0; round < rounds; round++)
        {
            phases.Add(await PhaseAsync("User/login", players, p => p.LoginAsync(), seconds));
            phases.Add(await PhaseAsync("User/reward (normal)", players, p => p.NormalRedBagAsync(), seconds));
        }
        // Not part of the goal: a call that reads but writes nothing, to show what the envelope alone costs.
        var reference = await PhaseAsync("User/getConfig (reference)", players, p => p.ConfigAsync(), seconds);

        Console.WriteLine();
        if (server is not null || _serving.Length > 0)
        {
            Console.WriteLine("cores busy and RSA share of CPU: clients and server" + (server is null ? " processes given by --cpu-of, with their children" : ""));
        }
        else
        {
            Console.WriteLine("cores busy and RSA share of CPU: the clients only (give the servers' process ids with --cpu-of)");
        }
        Console.WriteLine("| call | requests/s | limit/s | share of limit | p50 ms | p99 ms | max ms | errors | cores busy | RSA share of CPU |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in phases.Append(reference))
        {
            Console.WriteLine(FormattableString.Invariant(
                $"| {r.Name} | {r.PerSecond:F0} | {r.Limit:F0} | {r.Share:P0} | {r.P50:F1} | {r.P99:F1} | {r.Max:F1} | {r.Errors} | {r.CoresBusy:F1} | {r.RsaShare:P0} |"));
        }
        // Where the processor time of one request goes: this process (the clients, and the embedded server if any)
        // and each group of --cpu-of, beside the time of one RSA decryption measured with the limit.
        Console.WriteLine();
        Console.WriteLine("| call | RSA decryption ms | " + string.Join(" | ", _serving.Select(g => g.Name + " ms").Prepend(server is null ? "clients ms" : "clients+server ms")) + " | all ms | "
            + string.Join(" | ", _serving.Select(g => g.Name + " cores").Prepend("clients cores")) + " |");
        Console.WriteLine("|---|---|" + string.Concat(Enumerable.Repeat("---|", 2 * (_serving.Length + 1) + 1)));
        foreach (var r in phases.Append(reference))
        {
            var perRequest = r.CpuMsByGroup.Select(ms => (ms / r.Requests).ToString("F3", CultureInfo.InvariantCulture));
            var cores = r.CpuMsByGroup.Select(ms => (ms / r.ElapsedMs).ToString("F1", CultureInfo.InvariantCulture));
            Console.WriteLine(FormattableString.Invariant(
                $"| {r.Name} | {r.RsaCpuMs:F3} | {string.Join(" | ", perRequest)} | {r.CpuMsByGroup.Sum() / r.Requests:F3} | {string.Join(" | ", cores)} |"));
        }
        Console.WriteLine($"request log lines formatted: {log.Count}");
        var pass = phases.All(r => r.Share >= 0.5 && r.P99 < 50 && r.Errors == 0);
        Console.WriteLine(pass ? "goal met: at least half the limit, p99 under 50 ms, no errors" : "GOAL MISSED");

        if (server is not null)
        {
            await server.StopAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dataDir, recursive: true);
        }
        return pass ? 0 : 1;
    }

    private static async Task<Result> PhaseAsync(string name, LoadClient[] players, Func<LoadClient, Task<bool>> call, TimeSpan duration)
    {
        var (before, rsaCpuBefore) = RsaLimit(TimeSpan.FromSeconds(2));
        await RunAsync(players, call, TimeSpan.FromSeconds(1));
        var cpu = CpuByGroup();
        var (latencies, errors, elapsed) = await RunAsync(players, call, duration);
        var cpuByGroup = CpuByGroup().Zip(cpu, (after, before) => after - before).ToArray();
        var used = TimeSpan.FromMilliseconds(cpuByGroup.Sum());
        var busy = used / elapsed;
        var (after, rsaCpuAfter) = RsaLimit(TimeSpan.FromSeconds(2));

        Array.Sort(latencies);
        double At(double q) => latencies.Length == 0 ? double.NaN : latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))];
        var limit = (before + after) / 2;
        var perSecond = latencies.Length / elapsed.TotalSeconds;
        Console.WriteLine(FormattableString.Invariant(
            $"{name}: {latencies.Length} requests in {elapsed.TotalSeconds:F1} s; limit {before:F0}/s before, {after:F0}/s after"));
        // The share of the processor time of a request (server and client together) that its RSA decryption takes:
        // the share of the limit the server would reach with the machine to itself.
        var rsaShare = (rsaCpuBefore + rsaCpuAfter) / 2 / (used.TotalMilliseconds / latencies.Length);
        return new Result(name, perSecond, limit, perSecond / limit, At(0.5), At(0.99), latencies.Length == 0 ? double.NaN : latencies[^1], errors, busy, rsaShare,
            latencies.Length, elapsed.TotalMilliseconds, (rsaCpuBefore + rsaCpuAfter) / 2, cpuByGroup);
    }

    /// <summary>
    /// Private-key decryptions of a wrapped key pair per second, one RSA object per core, and the processor time one
    /// decryption takes (which other work on the machine moves far less than the rate).
    /// </summary>
    private static (double PerSecond, double CpuMs) RsaLimit(TimeSpan duration)
    {
        using var key = RSA.Create(2048);
        var pem = key.ExportPkcs8PrivateKeyPem();
        var wrapped = key.Encrypt(Encoding.UTF8.GetBytes("{\"key\":\"0123456789abcdef\",\"iv\":\"0123456789abcdef\"}"), RSAEncryptionPadding.Pkcs1);
        long total = 0;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var stop = Stopwatch.StartNew();
        Parallel.For(0, Environment.ProcessorCount, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, _ =>
        {
            using var rsa = RSA.Create();
            rsa.ImportFromPem(pem);
            Span<byte> plain = stackalloc byte[256];
            long count = 0;
            while (stop.Elapsed < duration)
            {
                rsa.TryDecrypt(wrapped, plain, RSAEncryptionPadding.Pkcs1, out _);
                count++;
            }
            Interlocked.Add(ref total, count);
        });
        var elapsed = stop.Elapsed;
        return (total / elapsed.TotalSeconds, (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / total);
    }

    private static async Task<(double[] Latencies, int Errors, TimeSpan Elapsed)> RunAsync(LoadClient[] players, Func<LoadClient, Task<bool>> call, TimeSpan duration)
    {
        var errors = 0;
        var clock = Stopwatch.StartNew();
        var perClient = await Task.WhenAll(players.Select(player => Task.Run(async () =>
        {
            var times = new List<double>(4096);
            while (clock.Elapsed < duration)
            {
                var started = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    ok = await call(player);
                }
                catch (HttpRequestException)
                {
                    ok = false;
                }
                times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (!ok)
                {
                    Interlocked.Increment(ref errors);
                }
            }
            return times;
        })));
        return ([.. perClient.SelectMany(t => t)], errors, clock.Elapsed);
    }

    /// <summary>
    /// Processes that serve the load beside this one, with their children, in named groups: --cpu-of
    /// "server=PID,PID;nginx=PID;postgres=PID" (a list without a name is one group, "serving").
    /// </summary>
    private static (string Name, int[] Pids)[] _serving = [];

    private static (string Name, int[] Pids)[] ServingGroups(string option) =>
    [
        .. option.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(group =>
        {
            var named = group.Split('=', 2);
            var (name, pids) = named.Length == 2 ? (named[0], named[1]) : ("serving", group);
            return (name, pids.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray());
        }),
    ];

    /// <summary>
    /// Processor time so far in milliseconds of this process, then of each serving group and its processes'
    /// children (Linux /proc): per request, what other work on a shared machine moves far less than the rate.
    /// </summary>
    private static double[] CpuByGroup()
    {
        var totals = new double[_serving.Length + 1];
        totals[0] = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
        if (_serving.Length == 0 || !Directory.Exists("/proc"))
        {
            return totals;
        }
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid))
            {
                continue;
            }
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                var parent = int.Parse(fields[1], CultureInfo.InvariantCulture);
                var group = Array.FindIndex(_serving, g => g.Pids.Contains(pid) || g.Pids.Contains(parent));
                if (group >= 0)
                {
                    // USER_HZ is 100 on Linux.
                    totals[group + 1] += 10.0 * (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture));
                }
            }
            catch (IOException)
            {
                // The process ended meanwhile.
            }
        }
        return totals;
    }

    private static string? Text(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private sealed record Result(string Name, double PerSecond, double Limit, double Share, double P50, double P99, double Max, int Errors, double CoresBusy, double RsaShare,
        int Requests, double ElapsedMs, double RsaCpuMs, double[] CpuMsByGroup);

    /// <summary>Formats every log line as the console would, then drops it: the log's cost stays in the measurement.</summary>
    private sealed class FormattingSink : ILoggerProvider, ILogger
    {
        private long _count;

        public long Count => Interlocked.Read(ref _count);

        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (formatter(state, exception).Length > 0)
            {
                Interlocked.Increment(ref _count);
            }
        }

        public void Dispose()
        {
        }
    }
}
