using GameServer.Envelope;

namespace GameServer.Tests.Hosting;

/// <summary>The server's own program, as an operator runs it: its command line, its exit on a broken setting.</summary>
public sealed class StandaloneServerTests : IDisposable
{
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

        await using var server = await ServerProgram.StartAsync("--data-dir", dataDir, "--tables", tablesFile);

        var client = new EnvelopeClient(new HttpClient { BaseAddress = server.Url }, File.ReadAllText(Path.Combine(dataDir, EnvelopeKeys.PublicKeyFileName)));
        (await client.LoginAsync()).EnsureOk();
        Assert.Equal(9, (await client.GetConfigAsync("function")).EnsureOk().Data[0].GetProperty("animal_space").GetInt32());
    }

    [Fact]
    public async Task BrokenTablesFile_EndsTheProgram_WithAMessage()
    {
        Directory.CreateDirectory(_dir);
        var tablesFile = Path.Combine(_dir, "tables.json");
        File.WriteAllText(tablesFile, """{ "global": "nothing" }""");

        var run = await RunServerAsync("--data-dir", Path.Combine(_dir, "data"), "--tables", tablesFile);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("did not start", run.StandardError);
        Assert.Contains(tablesFile, run.StandardError);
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

    /// <summary>The server's own program, on a port of its choosing, run to its end.</summary>
    internal static Task<ProgramRun> RunServerAsync(params string[] args) =>
        DotnetProgram.RunAsync(DotnetProgram.GameServer, ["--urls", "http://127.0.0.1:0", .. args]);
}
