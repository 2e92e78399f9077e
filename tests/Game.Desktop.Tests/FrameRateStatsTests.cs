using Engine.Hosting;
using Game.Desktop;

namespace Game.Desktop.Tests;

public sealed class FrameRateStatsTests
{
    public static TheoryData<double[], double, double> Cases => new()
    {
        // One length: median and 1 % low are the same.
        { [0.01], 100, 100 },
        // Even count: the median averages the middle two lengths (10 ms and 20 ms: 15 ms).
        { [0.02, 0.01, 0.01, 0.02], 1 / 0.015, 50 },
        // 99 quick frames and one slow one: the slow one is the 1 % low, the median ignores it.
        { [.. Enumerable.Repeat(0.01, 99), 0.1], 100, 10 },
        // 200 frames: the slowest two make the 1 % low (their mean rate, 1 / 75 ms).
        { [0.1, .. Enumerable.Repeat(0.01, 198), 0.05], 100, 1 / 0.075 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FromFrameSeconds_GivesTheMedianAndTheOnePercentLow(double[] lengths, double median, double low1)
    {
        var stats = FrameRateStats.FromFrameSeconds(lengths);

        Assert.Equal(median, stats.Median, 6);
        Assert.Equal(low1, stats.Low1, 6);
        Assert.Equal(lengths.Length, stats.Frames);
    }

    [Theory]
    [InlineData(new double[0])]
    [InlineData(new[] { 0.01, 0.0 })]
    [InlineData(new[] { double.NaN })]
    public void FromFrameSeconds_RefusesNoFramesOrBadLengths(double[] lengths) =>
        Assert.Throws<ArgumentException>(() => FrameRateStats.FromFrameSeconds(lengths));

    [Fact]
    public void ReportLine_IsTheBenchmarksLineWithTheRatioOfTheMedians()
    {
        var game = new FrameRateStats(72.26, 40, 100);
        var bare = new FrameRateStats(144.5, 120, 100);

        Assert.Equal("fps median=72.3 low1=40.0 bare=144.5 ratio=0.50", FrameRateStats.ReportLine(game, bare));
    }

    [Fact]
    public void Meter_TimesFramesOnlyWhileRecording_AndHoldsTheCapOffWhenAsked()
    {
        using var host = new HeadlessHost();
        var meter = new FrameRateMeter { Uncapped = true };
        host.AddModule(meter);
        host.TargetFrameRate = 60;

        host.RunFrames(3);
        Assert.Empty(meter.FrameSeconds);
        Assert.Equal(-1, host.TargetFrameRate);

        meter.Recording = true;
        host.RunFrames(5);
        meter.Recording = false;
        host.RunFrames(3);

        // Five frame starts while recording: four lengths between them, all real wall-clock time.
        Assert.Equal(4, meter.FrameSeconds.Count);
        Assert.All(meter.FrameSeconds, s => Assert.True(s > 0));
    }

    [Fact]
    public void Meter_LeavesOutWhatTheCallerDoesBetweenFrames()
    {
        using var host = new HeadlessHost();
        var meter = new FrameRateMeter { Recording = true };
        host.AddModule(meter);
        var between = TimeSpan.FromMilliseconds(100);

        for (var i = 0; i < 5; i++)
        {
            host.RunFrames(1);
            // The built-in player keeps a screen's frames at the wall clock's pace: a pause that is not the game's.
            Thread.Sleep(between);
        }

        Assert.Equal(4, meter.FrameSeconds.Count);
        Assert.All(meter.FrameSeconds, s => Assert.True(s > 0));
        Assert.True(meter.FrameSeconds.Sum() < 0.5 * 4 * between.TotalSeconds, string.Join(", ", meter.FrameSeconds));
    }
}
