using System.Text.Json;
using Microsoft.Data.Sqlite;
using PondHop.Tests.Shared;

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
        var (result, serverData) = await PlayAsync(play, separateServer);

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
        var (result, serverData) = await PlayAsync(play, separateServer);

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

    /// <summary>Runs the game with <paramref name="play"/>, against its embedded server or one started on its own;
    /// the server's data folder comes back with the run.</summary>
    private async Task<(ProgramRun Result, string ServerData)> PlayAsync(string[] play, bool separateServer)
    {
        if (!separateServer)
            return (await DotnetProgram.RunAsync(DotnetProgram.Game, play), Path.Combine(DataDir, "server"));
        var serverData = Path.Combine(_folder, "separate");
        await using var server = await ServerProgram.StartAsync("--data-dir", serverData);
        var result = await DotnetProgram.RunAsync(DotnetProgram.Game,
            [.. play, "--server", server.Url.AbsoluteUri, "--server-public-key", Path.Combine(serverData, "server_public.pem")]);
        return (result, serverData);
    }

    private static (int coins, int videos) ServerCoins(string serverData)
    {
        using var connection = ServerDatabase.OpenReadOnly(serverData);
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
        using var connection = ServerDatabase.OpenReadOnly(serverData);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*), COALESCE(MAX(max_score), 0) FROM accounts";
        using var reader = command.ExecuteReader();
        reader.Read();
        return (reader.GetInt32(0), reader.GetInt32(1));
    }
}
