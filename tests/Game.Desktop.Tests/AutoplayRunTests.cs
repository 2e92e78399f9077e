using System.Text.Json;
using PondHop.Tests.Shared;

namespace Game.Desktop.Tests;

/// <summary>The program's built-in player, started as a script starts it.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pondhop-autoplay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("0", 30)]
    [InlineData("0.3", 30)]
    public async Task Autoplay_PlaysTheJumps_WritesTheSummary_AndExitsZero(string missRate, int jumps)
    {
        string summaryFile = Path.Combine(_folder, "summary.json");

        var run = await DotnetProgram.RunAsync(DotnetProgram.Game, "--headless", "--autoplay", jumps.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--autoplay-miss-rate", missRate, "--summary-json", summaryFile, "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(run.ExitCode == 0, run.ToString());
        using var summary = JsonDocument.Parse(File.ReadAllText(summaryFile));
        var root = summary.RootElement;
        int Read(string name) => root.GetProperty(name).GetInt32();
        foreach (string name in new[] { "jumps", "landed", "failed", "centreLandings", "score", "bestRunScore", "frames",
                     "frameCpuMicrosMedian", "frameCpuMicrosP99", "allocatedBytesPerFrameMedian" })
            Assert.True(root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number, name + " in\n" + root);
        Assert.Equal(jumps, Read("jumps"));
        Assert.Equal(jumps, Read("landed") + Read("failed"));
        Assert.Equal(Read("missesPlanned"), Read("failed"));
        Assert.Equal(0, Read("stalls"));
        Assert.True(Read("score") >= Read("bestRunScore") && Read("bestRunScore") > 0);
    }
}
