using Game.Desktop;

namespace Game.Desktop.Tests;

public sealed class WindowGameOptionsTests
{
    [Fact]
    public void NoOptions_OpenPortrait540By960WithVSyncAndNoTimedShot()
    {
        var host = WindowGame.HostOptions(CommandLineOptions.Parse([]));

        Assert.Equal((540, 960), (host.Width, host.Height));
        Assert.True(host.VSync);
        Assert.True(host.Resizable);
        Assert.Null(host.ScreenshotAtSeconds);
        Assert.False(host.QuitAfterScreenshot);
    }

    [Fact]
    public void SizeAndReportFps_SetTheWindowAndTurnVSyncOffForTheMeasurement()
    {
        var host = WindowGame.HostOptions(CommandLineOptions.Parse(["--width", "720", "--height", "1280", "--report-fps"]));

        Assert.Equal((720, 1280), (host.Width, host.Height));
        Assert.False(host.VSync);
    }

    [Theory]
    // The shot at its time, the quit later: the program goes on after the shot.
    [InlineData("3", "4", 3.0, false)]
    // A quit at (or before) the shot's time waits for the shot and comes right after it.
    [InlineData("4", "4", 4.0, true)]
    [InlineData("5", "2", 5.0, true)]
    // No --screenshot-at: the shot is the last frame before --quit-after, or 3 s in without one.
    [InlineData(null, "6", 6.0, true)]
    [InlineData(null, null, 3.0, false)]
    public void ScreenshotAndQuitAfter_TimeTheShotAndTheQuit(string? at, string? quit, double shotAt, bool quitAfterShot)
    {
        var args = new List<string> { "--screenshot", "shot.png" };
        if (at is not null)
            args.AddRange(["--screenshot-at", at]);
        if (quit is not null)
            args.AddRange(["--quit-after", quit]);

        var host = WindowGame.HostOptions(CommandLineOptions.Parse(args));

        Assert.Equal("shot.png", host.ScreenshotPath);
        Assert.Equal(shotAt, host.ScreenshotAtSeconds);
        Assert.Equal(quitAfterShot, host.QuitAfterScreenshot);
    }
}
