using PondHop.Tests.Shared.Fuzz;
using Xunit.Abstractions;

namespace Game.Tests.Fuzz;

public sealed class SaveFileFuzzTests(ITestOutputHelper output)
{
    // Fixed, so that CI runs the same files every time; the long run under bench/ takes any seed.
    private const ulong Seed = 20260301;

    [Fact]
    public void GeneratedFiles_LoadTheFirstSoundGeneration_OrLeaveTheStoreAlone()
    {
        using var fuzz = new SaveFileFuzz();

        var report = fuzz.Run(Seed, iterations: 5_000);

        output.WriteLine(report.Describe(40));
        Assert.True(report.FaultCount == 0, report.Describe(40));
        string[] reached = ["main loads (Sound)", ".bak loads (Sound)", ".bak2 loads (Sound)", "main loads (CipherOverBrokenXml)", "none loads", "no file"];
        Assert.All(reached, outcome => Assert.True(report.Outcomes.ContainsKey(outcome), outcome + " never came up"));
    }

    [Fact]
    public void EveryCutOfASmallFile_FallsBackToTheBackup()
    {
        using var fuzz = new SaveFileFuzz();

        var report = fuzz.EveryCut();

        output.WriteLine(report.Describe(40));
        Assert.True(report.FaultCount == 0, report.Describe(40));
    }
}
