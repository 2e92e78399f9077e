using Game.Desktop;

namespace Game.Desktop.Tests;

public class CommandLineOptionsTests
{
    [Fact]
    public void Parse_EveryOption_IsRead()
    {
        var o = CommandLineOptions.Parse([
            "--headless", "--autoplay", "12", "--summary-json", "out.json", "--autoplay-miss-rate=0.25",
            "--width", "720", "--height=1280", "--server", "https://game.example/api/", "--server-public-key", "k.pem",
            "--screenshot", "s.png", "--screenshot-at", "2.5", "--quit-after", "30", "--generate-icons", "icons",
            "--fast-start", "--report-fps", "--data-dir", "/tmp/x y", "--autoplay-economy", "--report-startup",
        ]);

        Assert.True(o.Headless);
        Assert.Equal(12, o.Autoplay);
        Assert.Equal("out.json", o.SummaryJson);
        Assert.Equal(0.25, o.AutoplayMissRate);
        Assert.True(o.AutoplayEconomy);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal(new Uri("https://game.example/api/"), o.Server);
        Assert.Equal("k.pem", o.ServerPublicKey);
        Assert.Equal(("s.png", 2.5), (o.Screenshot, o.ScreenshotAt));
        Assert.Equal(30, o.QuitAfter);
        Assert.Equal("icons", o.GenerateIcons);
        Assert.True(o.FastStart && o.ReportFps && o.ReportStartUp);
        Assert.Equal("/tmp/x y", o.DataDir);
        Assert.False(o.Help);
    }

    [Fact]
    public void Parse_Nothing_IsTheWindowedGame()
    {
        var o = CommandLineOptions.Parse([]);

        Assert.False(o.Headless);
        Assert.Null(o.Autoplay);
        Assert.False(o.AutoplayEconomy);
        Assert.Null(o.DataDir);
    }

    [Theory]
    [InlineData("unknown option \"--frobnicate\"", "--frobnicate")]
    [InlineData("unexpected argument \"play\"", "--headless", "play")]
    [InlineData("unexpected argument \"-x\"", "-x")]
    [InlineData("--autoplay needs a value (N)", "--autoplay")]
    [InlineData("--autoplay needs a value (N)", "--autoplay", "--headless")]
    [InlineData("--data-dir needs a value (DIR)", "--data-dir=")]
    [InlineData("--autoplay needs a whole number of at least 0, not \"-1\"", "--autoplay", "-1")]
    [InlineData("--width needs a whole number of at least 1, not \"wide\"", "--width", "wide")]
    [InlineData("--autoplay-miss-rate needs a number from 0 to 1, not \"1.5\"", "--autoplay-miss-rate", "1.5")]
    [InlineData("--quit-after needs a number of at least 0, not \"NaN\"", "--quit-after", "NaN")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--headless is given twice", "--headless", "--headless")]
    [InlineData("--server and --server-public-key go together", "--server", "https://a.example/")]
    [InlineData("--server and --server-public-key go together", "--server-public-key", "k.pem")]
    [InlineData("--server needs an https:// URL (http:// only on loopback), not \"http://game.example/\"",
        "--server", "http://game.example/", "--server-public-key", "k.pem")]
    [InlineData("--server needs an https:// URL (http:// only on loopback), not \"game.example\"",
        "--server", "game.example", "--server-public-key", "k.pem")]
    [InlineData("--screenshot-at needs --screenshot", "--screenshot-at", "1")]
    [InlineData("--screenshot-frame needs --screenshot and --autoplay, and not --screenshot-at", "--autoplay", "3", "--screenshot-frame", "60")]
    [InlineData("--screenshot-frame needs --screenshot and --autoplay, and not --screenshot-at", "--screenshot", "s.png", "--screenshot-frame", "60")]
    [InlineData("--screenshot-frame needs --screenshot and --autoplay, and not --screenshot-at",
        "--autoplay", "3", "--screenshot", "s.png", "--screenshot-at", "2", "--screenshot-frame", "60")]
    [InlineData("--autoplay-economy needs --autoplay", "--headless", "--autoplay-economy")]
    public void Parse_BadCommandLine_NamesTheProblem(string message, params string[] args)
    {
        var failure = Assert.Throws<CommandLineException>(() => CommandLineOptions.Parse(args));

        Assert.Equal(message, failure.Message);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/")]
    [InlineData("http://localhost:5080/")]
    [InlineData("http://[::1]:5080/")]
    public void Parse_PlainHttpServerOnLoopback_IsAccepted(string url)
    {
        var o = CommandLineOptions.Parse(["--server", url, "--server-public-key", "k.pem"]);

        Assert.Equal(new Uri(url), o.Server);
    }

    [Fact]
    public void Usage_ListsEveryOption()
    {
        string usage = CommandLineOptions.Usage;

        foreach (string name in new[] { "--headless", "--autoplay N", "--summary-json FILE", "--autoplay-miss-rate R",
                     "--width PX", "--height PX", "--server URL", "--server-public-key FILE", "--screenshot FILE",
                     "--screenshot-at S", "--quit-after S", "--generate-icons DIR", "--fast-start", "--report-fps",
                     "--report-startup", "--data-dir DIR", "--autoplay-economy", "--help" })
            Assert.Contains("  " + name + " ", usage);
    }
}
