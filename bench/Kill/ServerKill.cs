using System.Diagnostics;
using GameServer.Envelope;

namespace Bench.Kill;

/// <summary>
/// The stand-alone game server killed with SIGKILL under load, again and again on one data folder. Each start, the
/// players log in and play (red bags, video red bags, WeChat binds, withdrawals, logins, scores) until the kill at a
/// random moment (one start in ten is killed while it starts). After each kill: the store's own check
/// (<see cref="StoreCheck"/>), each player's ledger against the store (<see cref="KillPlayer.Reconcile"/>), and the
/// next start on the same folder, which must come up with the same key pair and answer each player's login with the
/// store as checked. A last start after the last kill checks the logins once more.
/// <code>dotnet run -c Release --project bench -- server-kill [--kills 100] [--clients 32] [--seed S]</code>
/// </summary>
internal sealed class ServerKill(ChildProcesses children, string root, KillTables tables, KillPlayer[] players, int seed)
{
    /// <summary>The least age of a video token this run sets (the shipped 0.5 s only slows the load).</summary>
    public static readonly TimeSpan VideoTokenMinAge = TimeSpan.FromMilliseconds(100);

    private const string WeChatSecret = "kill-bench-wechat-code-secret";
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan LongestLoad = TimeSpan.FromMilliseconds(1500);
    private static readonly TimeSpan LongestStart = TimeSpan.FromMilliseconds(700);

    private readonly Random _random = new(seed);
    private readonly Figures _figures = new();
    private readonly string _dataDir = Path.Combine(root, "data");
    private readonly string _tablesFile = Path.Combine(root, "tables.json");
    private string? _publicKey;

    private enum LifeEnd
    {
        Ended,
        PortTaken,
        Failed,
    }

    public static async Task<int> RunAsync(string[] args)
    {
        var kills = Args.Int(args, "--kills", 100);
        var clients = Args.Int(args, "--clients", 32);
        var seed = Args.Seed(args);
        var root = Directory.CreateTempSubdirectory("pondhop-server-kill-").FullName;
        var tables = KillTables.Write(Path.Combine(root, "tables.json"));
        var players = Enumerable.Range(0, clients).Select(i => new KillPlayer(i, tables, WeChatSecret)).ToArray();
        Console.WriteLine($"server-kill: {kills} kills, {clients} clients, seed {seed}, folder {root}");

        var clock = Stopwatch.StartNew();
        Figures figures;
        using (var children = new ChildProcesses())
        {
            var run = new ServerKill(children, root, tables, players, seed);
            // Start kills + 1 times: the last start only answers each player's login on the store the last kill left.
            for (var life = 0; life <= kills; life++)
            {
                var end = await run.LifeAsync(life, last: life == kills);
                if (end == LifeEnd.PortTaken)
                {
                    life--;
                }
                else if (end == LifeEnd.Failed)
                {
                    break;
                }
            }
            figures = run._figures;
        }
        figures.Elapsed = clock.Elapsed;

        figures.Print(kills, players);
        var clean = figures.Clean(players);
        if (clean)
        {
            Directory.Delete(root, recursive: true);
        }
        Console.WriteLine(clean ? "every kill left a sound store that started again and matched every ledger" : $"FAULTS; folder kept in {root}");
        return clean ? 0 : 1;
    }

    /// <summary>One start of the server on the run's folder, killed while it starts (one in ten) or under load.</summary>
    private async Task<LifeEnd> LifeAsync(int life, bool last)
    {
        var logFile = Path.Combine(root, $"server-{life:D4}.log");
        var server = StartServer();
        var log = new ServerLog(server, logFile);
        if (!last && _random.Next(10) == 0)
        {
            await Task.WhenAny(log.Listening, Task.Delay(_random.Next((int)LongestStart.TotalMilliseconds)));
            if (!log.Listening.IsCompleted)
            {
                await children.KillAsync(server);
                _figures.StartKills++;
                await AfterKillAsync(life, log);
                return LifeEnd.Ended;
            }
        }

        Uri url;
        try
        {
            url = await log.Listening.WaitAsync(StartLimit);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException)
        {
            await children.KillAsync(server);
            await log.Drained;
            if (ServerLog.Tail(logFile, 20).Contains("address already in use", StringComparison.OrdinalIgnoreCase))
            {
                // Another program took the free port before the server bound it: start again on another.
                return LifeEnd.PortTaken;
            }
            _figures.StartFailures.Add($"start {life}: {e.Message}\n{ServerLog.Tail(logFile, 20)}");
            return LifeEnd.Failed;
        }
        var key = await File.ReadAllTextAsync(Path.Combine(_dataDir, EnvelopeKeys.PublicKeyFileName));
        if (_publicKey is not null && key != _publicKey)
        {
            _figures.StoreFaults.Add($"start {life}: the server's public key changed");
        }
        _publicKey = key;

        await PlayAsync(server, url, key, life, last ? null : TimeSpan.FromMilliseconds(_random.Next((int)LongestLoad.TotalMilliseconds)));
        if (last)
        {
            await log.Drained;
            _figures.LogLines.AddRange(log.Unexpected.Select(l => $"start {life}: {l}"));
            _figures.StartFailures.AddRange(players.Where(p => p.Pending is not null).Select(p => $"last start: no answer to {p.SdkUserId}'s {p.Pending!.Call}"));
            return LifeEnd.Ended;
        }
        await AfterKillAsync(life, log);
        return LifeEnd.Ended;
    }

    /// <summary>Every player logs in and plays until the kill, <paramref name="load"/> after the server listens
    /// (null: the players stop after their login).</summary>
    private async Task PlayAsync(Process server, Uri url, string publicKey, int life, TimeSpan? load)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = players.Length, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { BaseAddress = url, Timeout = TimeSpan.FromSeconds(30) };
        using var stop = new CancellationTokenSource();
        var envelopes = players.Select(_ => new EnvelopeCaller(http, publicKey)).ToArray();
        var playing = players.Select((p, i) => Task.Run(() => p.PlayAsync(envelopes[i], new Random(HashCode.Combine(seed, life, i)), stop.Token))).ToArray();
        if (load is { } delay)
        {
            await Task.Delay(delay);
            await children.KillAsync(server);
            stop.Cancel();
            await Task.WhenAll(playing);
        }
        else
        {
            stop.Cancel();
            await Task.WhenAll(playing);
            await children.KillAsync(server);
        }
        foreach (var envelope in envelopes)
        {
            envelope.Dispose();
        }
    }

    private Process StartServer() => children.Start("GameServer.dll",
        ["--urls", $"http://127.0.0.1:{ChildProcesses.FreePort()}", "--data-dir", _dataDir, "--tables", _tablesFile],
        new Dictionary<string, string>
        {
            ["GameServer__WeChat__CodeSecret"] = WeChatSecret,
            ["GameServer__VideoTokenMinAge"] = VideoTokenMinAge.ToString("c"),
            // The players open far more red bags than a day allows.
            ["GameServer__NormalRewardDailyLimit"] = "1000000000",
        });

    /// <summary>The store's check, then every player's ledger against it.</summary>
    private async Task AfterKillAsync(int life, ServerLog log)
    {
        await log.Drained;
        _figures.LogLines.AddRange(log.Unexpected.Select(l => $"start {life}: {l}"));
        var inFlight = players.Count(p => p.Pending is not null);
        _figures.InFlight += inFlight;
        _figures.KillsWithCallsInFlight += inFlight > 0 ? 1 : 0;

        var check = StoreCheck.Run(Path.Combine(_dataDir, "gameserver.db"), tables);
        _figures.StoreFaults.AddRange(check.Faults.Select(f => $"kill {life}: {f}"));
        if (check.Unloadable)
        {
            _figures.Unloadable++;
            return;
        }
        foreach (var stranger in check.Accounts.Keys.Except(players.Select(p => p.SdkUserId)))
        {
            _figures.StoreFaults.Add($"kill {life}: an account no player made: {stranger}");
        }
        foreach (var player in players)
        {
            if (player.Reconcile(check.Accounts.GetValueOrDefault(player.SdkUserId)))
            {
                _figures.Landed++;
            }
        }
    }

    private sealed class Figures
    {
        public int StartKills { get; set; }
        public int KillsWithCallsInFlight { get; set; }
        public int InFlight { get; set; }
        public int Landed { get; set; }
        public int Unloadable { get; set; }
        public TimeSpan Elapsed { get; set; }
        public List<string> StoreFaults { get; } = [];
        public List<string> StartFailures { get; } = [];
        public List<string> LogLines { get; } = [];

        public bool Clean(KillPlayer[] players) => Unloadable == 0 && StoreFaults.Count == 0 && StartFailures.Count == 0
            && LogLines.Count == 0 && players.All(p => p.Differences.Count == 0 && p.Unexpected.Count == 0);

        public void Print(int kills, KillPlayer[] players)
        {
            var acknowledged = Sum(players.Select(p => p.Acknowledged));
            var refused = Sum(players.Select(p => p.Refusals));
            var differences = players.SelectMany(p => p.Differences).ToList();
            var unexpected = players.SelectMany(p => p.Unexpected).ToList();
            Console.WriteLine();
            Console.WriteLine("| kills | while starting | with calls in flight | calls in flight | of those landed | calls acknowledged | calls refused | time s |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|");
            Console.WriteLine($"| {kills} | {StartKills} | {KillsWithCallsInFlight} | {InFlight} | {Landed} | {acknowledged.Values.Sum()} | {refused.Values.Sum()} | {Elapsed.TotalSeconds:F1} |");
            Console.WriteLine();
            Console.WriteLine("acknowledged: " + string.Join(", ", acknowledged.OrderBy(c => c.Key).Select(c => $"{c.Key} {c.Value}")));
            Console.WriteLine("refused: " + string.Join(", ", refused.OrderBy(c => c.Key).Select(c => $"{c.Key} {c.Value}")));
            Console.WriteLine();
            Console.WriteLine("| unloadable stores | store-check faults | failed starts | ledger differences | unexpected answers | unexpected log lines |");
            Console.WriteLine("|---|---|---|---|---|---|");
            Console.WriteLine($"| {Unloadable} | {StoreFaults.Count} | {StartFailures.Count} | {differences.Count} | {unexpected.Count} | {LogLines.Count} |");
            foreach (var line in StartFailures.Concat(StoreFaults).Concat(differences).Concat(unexpected).Concat(LogLines).Take(30))
            {
                Console.WriteLine("FAULT " + line);
            }
        }

        private static Dictionary<string, int> Sum(IEnumerable<Dictionary<string, int>> counts) =>
            counts.SelectMany(c => c).GroupBy(c => c.Key).ToDictionary(g => g.Key, g => g.Sum(c => c.Value));
    }
}
