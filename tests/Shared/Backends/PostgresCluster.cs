using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace PondHop.Tests.Shared;

/// <summary>
/// A throwaway PostgreSQL cluster of the test run: made with initdb in a temporary folder, on a free loopback port,
/// run by an unprivileged user (the tests may run as root, which PostgreSQL refuses), without fsync. One per
/// process, stopped when the process ends; a database per test (<see cref="CreateDatabaseAsync"/>). Without
/// PostgreSQL's server programs it throws, saying how to install them: the tests that need it fail, never skip.
/// </summary>
public sealed class PostgresCluster
{
    /// <summary>Overrides where initdb, pg_ctl and postgres are looked for.</summary>
    public const string BinVariable = "PONDHOP_POSTGRES_BIN";

    private const string FolderPrefix = "pondhop-pg-";
    private const string SuperUser = "postgres";

    private static readonly Lazy<Task<PostgresCluster>> Shared = new(() => Task.Run(StartAsync));

    private readonly string _bin;
    private readonly string _root;
    private readonly string? _runAs;
    private int _databases;

    private PostgresCluster(string bin, string root, string? runAs, int port)
    {
        _bin = bin;
        _root = root;
        _runAs = runAs;
        Port = port;
    }

    public int Port { get; }

    /// <summary>The cluster's log, for a failure message.</summary>
    public string LogFile => Path.Combine(_root, "server.log");

    /// <summary>The cluster of this test process, started on first use.</summary>
    public static Task<PostgresCluster> GetAsync() => Shared.Value;

    /// <summary>The connection string of <paramref name="database"/> as the superuser (trust authentication on loopback).</summary>
    public string ConnectionString(string database) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = Port,
        Username = SuperUser,
        Database = database,
    }.ToString();

    /// <summary>Makes an empty database and returns its connection string.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        var name = $"test_{Environment.ProcessId}_{Interlocked.Increment(ref _databases)}";
        await using (var admin = new NpgsqlConnection(ConnectionString("postgres") + ";Pooling=false"))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name} TEMPLATE template0", admin);
            await create.ExecuteNonQueryAsync();
        }
        return ConnectionString(name);
    }

    /// <summary>The folder of PostgreSQL's server programs, or null with why it was not found.</summary>
    public static string? FindBin(out string why)
    {
        var overridden = Environment.GetEnvironmentVariable(BinVariable);
        if (!string.IsNullOrEmpty(overridden))
        {
            why = File.Exists(Path.Combine(overridden, "initdb")) ? "" : $"{BinVariable}={overridden} holds no initdb";
            return why.Length == 0 ? overridden : null;
        }
        // Debian keeps them out of PATH, one folder per major version.
        var debian = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .Select(d => (Dir: Path.Combine(d, "bin"), Version: int.TryParse(Path.GetFileName(d), out var v) ? v : -1))
                .Where(d => d.Version >= 0 && File.Exists(Path.Combine(d.Dir, "initdb")))
                .OrderByDescending(d => d.Version).Select(d => d.Dir).FirstOrDefault()
            : null;
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .FirstOrDefault(d => d.Length > 0 && File.Exists(Path.Combine(d, "initdb")));
        why = "PostgreSQL's server programs (initdb, pg_ctl) were not found under /usr/lib/postgresql/*/bin or on PATH: " +
            $"install them (apt-get install postgresql; .ci/run does), or set {BinVariable}";
        return debian ?? onPath;
    }

    private static async Task<PostgresCluster> StartAsync()
    {
        var bin = FindBin(out var why) ?? throw new InvalidOperationException(why);
        StopLeftovers();
        var runAs = Environment.IsPrivilegedProcess ? UnprivilegedUser() : null;
        var root = Directory.CreateTempSubdirectory(FolderPrefix).FullName;
        await File.WriteAllTextAsync(Path.Combine(root, "owner.pid"), Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (runAs is not null)
        {
            await RunAsync("chown", [$"{runAs}:", root]);
        }
        var data = Path.Combine(root, "data");
        await RunAsync(Tool(bin, "initdb", runAs), [.. Args(bin, "initdb", runAs),
            "-D", data, "-U", SuperUser, "--auth=trust", "-E", "UTF8", "--locale=C.UTF-8", "-N"]);
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            try
            {
                // -l: without a log file the postmaster keeps pg_ctl's pipes open and a reader never sees their end.
                await RunAsync(Tool(bin, "pg_ctl", runAs), [.. Args(bin, "pg_ctl", runAs),
                    "-D", data, "-l", Path.Combine(root, "server.log"), "-w", "start", "-o",
                    $"-p {port} -k {root} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off " +
                    "-c full_page_writes=off -c max_connections=500 -c shared_buffers=64MB"]);
                var cluster = new PostgresCluster(bin, root, runAs, port);
                AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Stop();
                return cluster;
            }
            catch (InvalidOperationException) when (attempt < 5)
            {
                // Another program took the port between the probe and the start.
            }
        }
    }

    private void Stop()
    {
        NpgsqlConnection.ClearAllPools();
        try
        {
            using var stop = Process.Start(new ProcessStartInfo(Tool(_bin, "pg_ctl", _runAs), [.. Args(_bin, "pg_ctl", _runAs),
                "-D", Path.Combine(_root, "data"), "-m", "immediate", "-w", "stop"])
            { RedirectStandardOutput = true, RedirectStandardError = true });
            stop?.WaitForExit(10_000);
            Directory.Delete(_root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            // Left for the next run's clean-up of clusters whose owner is gone.
        }
    }

    /// <summary>Stops the clusters of earlier test processes that ended without stopping theirs (a crash, a kill).</summary>
    private static void StopLeftovers()
    {
        foreach (var folder in Directory.GetDirectories(Path.GetTempPath(), FolderPrefix + "*"))
        {
            var owner = Path.Combine(folder, "owner.pid");
            if (!File.Exists(owner) || !int.TryParse(File.ReadAllText(owner), CultureInfo.InvariantCulture, out var pid) || IsAlive(pid))
            {
                continue;
            }
            var postmaster = Path.Combine(folder, "data", "postmaster.pid");
            if (File.Exists(postmaster) && int.TryParse(File.ReadLines(postmaster).FirstOrDefault(), CultureInfo.InvariantCulture, out var server))
            {
                // SIGQUIT: the postmaster stops at once and takes its children with it.
                using var kill = Process.Start("kill", ["-QUIT", server.ToString(CultureInfo.InvariantCulture)]);
                kill.WaitForExit();
            }
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static bool IsAlive(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    // Debian's package makes the user "postgres"; elsewhere "nobody" serves.
    private static string UnprivilegedUser() =>
        File.ReadLines("/etc/passwd").Any(l => l.StartsWith(SuperUser + ":", StringComparison.Ordinal)) ? SuperUser : "nobody";

    private static string Tool(string bin, string name, string? runAs) => runAs is null ? Path.Combine(bin, name) : "runuser";

    private static string[] Args(string bin, string name, string? runAs) =>
        runAs is null ? [] : ["-u", runAs, "--", Path.Combine(bin, name)];

    private static async Task RunAsync(string program, string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        }) ?? throw new InvalidOperationException("could not start " + program);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed (exit {process.ExitCode}):\n{await output}\n{await error}");
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
