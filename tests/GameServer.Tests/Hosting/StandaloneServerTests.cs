using System.Diagnostics;
using System.Text.RegularExpressions;
using GameServer.Envelope;

namespace GameServer.Tests.Hosting;

/// <summary>The server's own program, as an operator runs it: its command line, its exit on a broken setting.</summary>
public sealed partial class StandaloneServerTests : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondhop-server-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task CommandLine_ServesFromTheGivenFolder_WithTheGivenTables()
    {
        var tables = TestTables.Defaults();
        tables["function"]![0]!["animal_space"] = 9;
        Directory.CreateDirectory(_dir);
        var tablesFile = Path.Combine(_dir, "tables.json");
        File.WriteAllText(tablesFile, tables.ToJsonString());
        var dataDir = Path.Combine(_dir, "data");

        using var server = Start("--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--tables", tablesFile);
        var url = await ListeningUrlAsync(server);

        var client = new EnvelopeClient(new HttpClient { BaseAddress = new Uri(url + "/") }, File.ReadAllText(Path.Combine(dataDir, EnvelopeKeys.PublicKeyFileName)));
        (await client.LoginAsync()).EnsureOk();
        Assert.Equal(9, (await client.GetConfigAsync("function")).EnsureOk().Data[0].GetProperty("animal_space").GetInt32());
        server.Kill(entireProcessTree: true);
    }

    [Fact]
    public async Task BrokenTablesFile_EndsTheProgram_WithAMessage()
    {
        Directory.CreateDirectory(_dir);
        var tablesFile = Path.Combine(_dir, "tables.json");
        File.WriteAllText(tablesFile, """{ "global": "nothing" }""");

        using var server = Start("--urls", "http://127.0.0.1:0", "--data-dir", Path.Combine(_dir, "data"), "--tables", tablesFile);
        var errors = server.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(StartLimit);
        await server.WaitForExitAsync(limit.Token);

        Assert.Equal(1, server.ExitCode);
        Assert.Contains("did not start", await errors);
        Assert.Contains(tablesFile, await errors);
    }

    public static TheoryData<string> Damages =>
    [
        DamagedFolders.NotADatabase, DamagedFolders.GarbledPages, DamagedFolders.Truncated, DamagedFolders.EmptyBesideKeys,
        DamagedFolders.TablesDropped, DamagedFolders.SchemaTooNew, DamagedFolders.PublicKeyAsPrivate,
        DamagedFolders.PrivateKeyMissing, DamagedFolders.MismatchedPair,
    ];

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task DamagedDataFolder_EndsTheProgramWithOneLineNamingTheFile_AndLeavesTheFilesAsTheyWere(string damage)
    {
        var dataDir = Path.Combine(_dir, "data");
        var file = await DamagedFolders.MakeAsync(dataDir, damage);
        var before = DamagedFolders.Fingerprint(dataDir);

        using var server = Start("--urls", "http://127.0.0.1:0", "--data-dir", dataDir);
        var output = server.StandardOutput.ReadToEndAsync();
        var errors = server.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(StartLimit);
        try
        {
            await server.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            server.Kill(entireProcessTree: true);
            Assert.Fail($"the server started on a folder with {damage}\n{await output}");
        }

        var run = $"exit {server.ExitCode}\n{await output}\n{await errors}";
        Assert.True(server.ExitCode == 1, run);
        var line = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The game server did not start: ", line);
        Assert.Contains(file, line);
        Assert.DoesNotContain("   at ", await output);
        Assert.Equal(before, DamagedFolders.Fingerprint(dataDir));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GameServer.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return Process.Start(start)!;
    }

    private static async Task<string> ListeningUrlAsync(Process server)
    {
        using var limit = new CancellationTokenSource(StartLimit);
        while (await server.StandardOutput.ReadLineAsync(limit.Token) is { } line)
        {
            if (Listening().Match(line) is { Success: true } match)
            {
                // Keep reading so the server never blocks on a full pipe.
                _ = server.StandardOutput.ReadToEndAsync();
                return match.Groups[1].Value;
            }
        }
        throw new InvalidOperationException("the server ended before it listened");
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
