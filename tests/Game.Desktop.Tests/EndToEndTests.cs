using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Game.Desktop.Tests;

/// <summary>
/// The whole game as a script starts it: the built-in player presses the start button, plays through the screens and
/// ends every run there, and the server's own database then holds the account with the best score it played.
/// </summary>
public sealed class EndToEndTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pondhop-e2e-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private string DataDir => Path.Combine(_folder, "data");

    [Theory]
    [InlineData(false, "0")]
    [InlineData(true, "0.3")]
    public async Task Autoplay_UploadsEveryRunsScore_AndTheServersDatabaseHoldsTheBestOne(bool separateServer, string missRate)
    {
        string summaryFile = Path.Combine(_folder, "summary.json");
        string[] play = ["--headless", "--autoplay", "20", "--autoplay-miss-rate", missRate, "--fast-start",
            "--summary-json", summaryFile, "--data-dir", DataDir];
        string serverData = Path.Combine(DataDir, "server");
        Process? server = null;
        if (separateServer)
        {
            serverData = Path.Combine(_folder, "separate");
            int port = FreePort();
            server = Start(Path.Combine(AppContext.BaseDirectory, "GameServer.dll"),
                "--urls", $"http://127.0.0.1:{port}", "--data-dir", serverData);
            _ = server.StandardOutput.ReadToEndAsync();
            _ = server.StandardError.ReadToEndAsync();
            await WaitListening(port, server);
            play = [.. play, "--server", $"http://127.0.0.1:{port}/", "--server-public-key", Path.Combine(serverData, "server_public.pem")];
        }
        RunResult result;
        try
        {
            result = await RunAsync(Path.Combine(AppContext.BaseDirectory, "PondHop.dll"), play);
        }
        finally
        {
            if (server is not null)
            {
                server.Kill();
                await server.WaitForExitAsync();
                server.Dispose();
            }
        }

        Assert.True(result.ExitCode == 0, result.ToString());
        using var summary = JsonDocument.Parse(File.ReadAllText(summaryFile));
        var root = summary.RootElement;
        int Read(string name) => root.TryGetProperty(name, out var value) ? value.GetInt32() : throw new Xunit.Sdk.XunitException("no \"" + name + "\" in\n" + root);
        Assert.Equal(20, Read("jumps"));
        Assert.Equal(0, Read("stalls"));
        Assert.Equal(0, Read("serverErrors"));
        Assert.True(root.GetProperty("startToButtonMs").GetDouble() > 0, root.ToString());
        // Every run ends on the screens with one upload, the last one too.
        Assert.Equal(Read("runs"), Read("uploads"));
        Assert.True(Read("revives") > 0, root.ToString());
        // Each revive went through the host bridge to the desktop host's rewarded video.
        int videos = File.ReadAllLines(Path.Combine(DataDir, DesktopHost.HostEventLog.FileName))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Count(e => e.GetProperty("kind").GetString() == "ad" && e.GetProperty("name").GetString() == "rewarded");
        Assert.Equal(Read("revives"), videos);

        var (accounts, bestScore) = ServerAccounts(serverData);
        Assert.Equal(1, accounts);
        Assert.True(Read("bestRunScore") > 0, root.ToString());
        Assert.Equal(Read("bestRunScore"), bestScore);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AutoplayEconomy_TakesThePropsOpensBagsBothWays_AndItsCoinsAreTheAccountsGold(bool separateServer)
    {
        string summaryFile = Path.Combine(_folder, "summary.json");
        string[] play = ["--headless", "--autoplay", "80", "--autoplay-miss-rate", "0.1", "--autoplay-economy", "--fast-start",
            "--summary-json", summaryFile, "--data-dir", DataDir];
        string serverData = Path.Combine(DataDir, "server");
        Process? server = null;
        if (separateServer)
        {
            serverData = Path.Combine(_folder, "separate");
            int port = FreePort();
            server = Start(Path.Combine(AppContext.BaseDirectory, "GameServer.dll"),
                "--urls", $"http://127.0.0.1:{port}", "--data-dir", serverData);
            _ = server.StandardOutput.ReadToEndAsync();
            _ = server.StandardError.ReadToEndAsync();
            await WaitListening(port, server);
            play = [.. play, "--server", $"http://127.0.0.1:{port}/", "--server-public-key", Path.Combine(serverData, "server_public.pem")];
        }
        RunResult result;
        try
        {
            result = await RunAsync(Path.Combine(AppContext.BaseDirectory, "PondHop.dll"), play);
        }
        finally
        {
            if (server is not null)
            {
                server.Kill();
                await server.WaitForExitAsync();
                server.Dispose();
            }
        }

        Assert.True(result.ExitCode == 0, result.ToString());
        using var summary = JsonDocument.Parse(File.ReadAllText(summaryFile));
        var root = summary.RootElement;
        int Read(string name) => root.TryGetProperty(name, out var value) ? value.GetInt32() : throw new Xunit.Sdk.XunitException("no \"" + name + "\" in\n" + root);
        Assert.Equal(80, Read("jumps"));
        Assert.Equal(0, Read("stalls"));
        Assert.Equal(0, Read("serverErrors"));
        // Bags opened both ways, every other one by video; gifts and skins taken.
        Assert.True(Read("redBags") >= 2, root.ToString());
        Assert.Equal((Read("redBags") + 1) / 2, Read("redBagsDoubled"));
        Assert.True(Read("gifts") > 0 && Read("skinProps") > 0, root.ToString());
        var (coins, videos) = ServerCoins(serverData);
        Assert.True(coins > 0, root.ToString());
        Assert.Equal(coins, Read("coins"));
        // The server counted one video per doubled bag, beside the revives'.
        Assert.True(videos >= Read("redBagsDoubled"), root.ToString());
    }

    private static (int coins, int videos) ServerCoins(string serverData)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(serverData, "gameserver.db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT coins, video_num FROM accounts";
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read());
        var row = (reader.GetInt32(0), reader.GetInt32(1));
        Assert.False(reader.Read());
        return row;
    }

    private static (int accounts, int bestScore) ServerAccounts(string serverData)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(serverData, "gameserver.db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*), COALESCE(MAX(max_score), 0) FROM accounts";
        using var reader = command.ExecuteReader();
        reader.Read();
        return (reader.GetInt32(0), reader.GetInt32(1));
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static async Task WaitListening(int port, Process server)
    {
        for (int attempt = 0; attempt < 600; attempt++)
        {
            Assert.False(server.HasExited, "the separate server ended at start");
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(100);
            }
        }
        Assert.Fail("the separate server did not listen");
    }

    private static async Task<RunResult> RunAsync(string dll, params string[] args)
    {
        using Process process = Start(dll, args);
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            throw;
        }
        return new RunResult(process.ExitCode, await output, await error);
    }

    private static Process Start(string dll, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start " + dll);
    }

    private static string DotnetHost()
    {
        string? path = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(path) && File.Exists(path))
            return path;
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private sealed record RunResult(int ExitCode, string StandardOutput, string StandardError)
    {
        public override string ToString() => $"exit {ExitCode}\n{StandardOutput}\n{StandardError}";
    }
}
