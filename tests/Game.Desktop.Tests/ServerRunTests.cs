using Microsoft.Data.Sqlite;
using PondHop.Tests.Shared;

namespace Game.Desktop.Tests;

/// <summary>The program against a real game server: the embedded one, or one started on its own.</summary>
public sealed class ServerRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pondhop-server-run-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private string DataDir => Path.Combine(_folder, "data");

    [Fact]
    public async Task AutoplayZero_LogsInToTheEmbeddedServer_AndKeepsTheAccountAcrossRuns()
    {
        for (int run = 1; run <= 2; run++)
        {
            var result = await RunAsync("--headless", "--autoplay", "0", "--data-dir", DataDir);

            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Contains("(embedded), tables loaded", result.StandardError);
            Assert.Equal(1, Accounts(Path.Combine(DataDir, "server")));
        }
        Assert.True(File.Exists(Path.Combine(DataDir, "server", "server_public.pem")));
    }

    [Fact]
    public async Task Autoplay_AgainstASeparateServer_PlaysOnItsTablesAndStartsNothingEmbedded()
    {
        string serverData = Path.Combine(_folder, "separate");
        ProgramRun result;
        await using (var server = await ServerProgram.StartAsync("--data-dir", serverData))
        {
            result = await RunAsync("--headless", "--autoplay", "20", "--data-dir", DataDir,
                "--server", server.Url.AbsoluteUri, "--server-public-key", Path.Combine(serverData, "server_public.pem"));

            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Contains($"logged in to {server.Url.AbsoluteUri}, tables loaded", result.StandardError);
        }
        Assert.Contains("\"jumps\": 20", result.StandardOutput);
        Assert.False(Directory.Exists(Path.Combine(DataDir, "server")));
        Assert.Equal(1, Accounts(serverData));
    }

    [Fact]
    public async Task Autoplay_AgainstTheEmbeddedServer_LogsInAndPlaysItsJumps()
    {
        var result = await RunAsync("--headless", "--autoplay", "20", "--data-dir", DataDir);

        Assert.True(result.ExitCode == 0, result.ToString());
        // The line and the summary go to two streams: their order cannot be read here (the player waits for the
        // start-up by construction).
        Assert.Contains("(embedded), tables loaded", result.StandardError);
        Assert.Contains("\"jumps\": 20", result.StandardOutput);
        Assert.Equal(1, Accounts(Path.Combine(DataDir, "server")));
    }

    [Fact]
    public async Task AServerThatDoesNotAnswer_FailsTheStartUp()
    {
        int port = ServerProgram.FreePort();
        string key = Path.Combine(_folder, "key.pem");
        using (var rsa = System.Security.Cryptography.RSA.Create(2048))
            File.WriteAllText(key, rsa.ExportSubjectPublicKeyInfoPem());

        var result = await RunAsync("--headless", "--autoplay", "20", "--data-dir", DataDir,
            "--server", $"http://127.0.0.1:{port}/", "--server-public-key", key);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("start-up with the game server", result.StandardError);
        Assert.DoesNotContain("jumps", result.StandardOutput);
    }

    [Theory]
    [InlineData("missing.pem", "cannot read the server's public key file")]
    [InlineData("not-a-key.pem", "holds no RSA public key")]
    public async Task AnUnusableServerKeyFile_StopsTheStartWithItsReason(string file, string message)
    {
        string path = Path.Combine(_folder, file);
        if (file == "not-a-key.pem")
            File.WriteAllText(path, "-----BEGIN CERTIFICATE-----\nAAAA\n-----END CERTIFICATE-----\n");

        var result = await RunAsync("--headless", "--autoplay", "0", "--data-dir", DataDir,
            "--server", "https://game.example.com/", "--server-public-key", path);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains(message, result.StandardError);
    }

    private static int Accounts(string serverData)
    {
        using var connection = ServerDatabase.OpenReadOnly(serverData);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM accounts";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Task<ProgramRun> RunAsync(params string[] args) => DotnetProgram.RunAsync(DotnetProgram.Game, args);
}
