using Engine;
using Engine.Rendering;
using GameServer.Tests.Support;
using Microsoft.Data.Sqlite;
using PondHop.Scenes;
using PondHop.Tests.Shared;

namespace Game.Desktop.Tests.Regression;

/// <summary>The game on a data folder whose embedded server's files are damaged: it says so, keeps them and exits 1.</summary>
public sealed class DamagedServerFolderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pondhop-damaged-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private string DataDir => Path.Combine(_folder, "data");

    /// <summary>Found 2026-12-25: the embedded server's refusal of a damaged data folder escaped the headless game as an unhandled exception with its stack trace.</summary>
    [Theory]
    [InlineData(DamagedFolders.NotADatabase)]
    [InlineData(DamagedFolders.EmptyBesideKeys)]
    [InlineData(DamagedFolders.PublicKeyAsPrivate)]
    public async Task DamagedServerDataFolder_EndsTheHeadlessGameWithTheServersLine_AndKeepsTheFiles(string damage)
    {
        string serverData = Path.Combine(DataDir, GameServerConnection.ServerFolderName);
        string file = await DamagedFolders.MakeAsync(serverData, damage);
        var before = DamagedFolders.Fingerprint(serverData);

        var result = await DotnetProgram.RunAsync(DotnetProgram.Game, "--headless", "--autoplay", "20", "--data-dir", DataDir);

        Assert.True(result.ExitCode == 1, result.ToString());
        string line = Assert.Single(result.StandardError.Split('\n'), l => l.Contains("did not start", StringComparison.Ordinal));
        Assert.StartsWith("PondHop: the game server did not start: " + file + " ", line);
        Assert.DoesNotContain("   at ", result.StandardError);
        Assert.DoesNotContain("jumps", result.StandardOutput);
        Assert.Equal(before, DamagedFolders.Fingerprint(serverData));
    }

    /// <summary>Found 2026-12-25: the embedded server's refusal of a damaged data folder escaped the window game as an unhandled exception, and the player saw no reason.</summary>
    [DisplayFact]
    public async Task DamagedServerData_ShowsTheNetworkErrorScreenNamingTheFolder_KeepsTheFile_AndExitsOneOnQuit()
    {
        var serverData = Path.Combine(DataDir, GameServerConnection.ServerFolderName);
        var file = await DamagedFolders.MakeAsync(serverData, DamagedFolders.GarbledPages);
        var before = DamagedFolders.Fingerprint(serverData);
        var shot = Path.Combine(_folder, "damaged.png");

        var run = await DotnetProgram.RunAsync(DotnetProgram.Game, "--data-dir", DataDir, "--screenshot", shot, "--screenshot-at", "2", "--quit-after", "3");

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("PondHop: the game server did not start: " + file + " ", run.StandardError);
        Assert.Equal(before, DamagedFolders.Fingerprint(serverData));
        // The screen is up: its panel and its red quit button fill a good part of the frame (the folder it names
        // is checked in the scene test of the screen).
        var pixels = WindowRunTests.Load(shot);
        Assert.True(Share(pixels, ScreenStyle.Panel) > 0.15, "no panel in " + shot);
        Assert.True(Share(pixels, ScreenStyle.Danger) > 0.02, "no quit button in " + shot);
    }

    // Share of the pixels (every 4th in both directions) within a twentieth of a colour in every channel.
    private static double Share(Texture2D pixels, Color colour)
    {
        int near = 0, total = 0;
        for (var y = 0; y < pixels.height; y += 4)
        {
            for (var x = 0; x < pixels.width; x += 4)
            {
                var p = pixels.GetPixel(x, y);
                if (Math.Abs(p.r - colour.r) < 0.05f && Math.Abs(p.g - colour.g) < 0.05f && Math.Abs(p.b - colour.b) < 0.05f)
                    near++;
                total++;
            }
        }
        return near / (double)total;
    }
}
