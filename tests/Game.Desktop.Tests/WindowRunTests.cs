using System.Globalization;
using Engine;
using Engine.Rendering;
using PondHop.Tests.Shared;

namespace Game.Desktop.Tests;

/// <summary>The program in its window, started as a player starts it, under whatever display there is.</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pondhop-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string DataDir => Path.Combine(_folder, "data");

    [DisplayFact]
    public async Task TimedScreenshot_ShowsAPicture_ThenTheProgramQuitsAndSaves()
    {
        var shot = Path.Combine(_folder, "start.png");

        var run = await RunAsync("--data-dir", DataDir, "--screenshot", shot, "--screenshot-at", "3", "--quit-after", "4");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), "no screenshot\n" + run);
        var pixels = new Texture2D(1, 1);
        Assert.True(pixels.LoadImage(File.ReadAllBytes(shot)), "the screenshot is not a PNG");
        Assert.Equal((540, 960), (pixels.width, pixels.height));
        // Not blank: the loading screen's title, pond and pads are many colours, and no one colour fills the frame.
        var (distinct, commonest) = Colours(pixels);
        Assert.True(distinct >= 8, $"{distinct} colours in {shot}");
        Assert.True(commonest < 0.95, $"one colour covers {commonest:P0} of {shot}");
        // Quitting ran the save.
        Assert.True(File.Exists(Path.Combine(DataDir, "marl6104sav.dat")), run.ToString());
    }

    [DisplayFact]
    public async Task Autoplay_InTheWindow_LandsItsJumpsAsHeadless()
    {
        var summaryFile = Path.Combine(_folder, "summary.json");

        var run = await RunAsync("--data-dir", DataDir, "--autoplay", "3", "--summary-json", summaryFile);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var summary = System.Text.Json.JsonDocument.Parse(File.ReadAllText(summaryFile));
        var root = summary.RootElement;
        Assert.Equal(3, root.GetProperty("jumps").GetInt32());
        Assert.Equal(3, root.GetProperty("landed").GetInt32());
        Assert.Equal(0, root.GetProperty("stalls").GetInt32());
    }

    [DisplayFact(NeedsXdotool = true)]
    public async Task Keys_F12ShootsIntoTheDataFolder_SpaceJumps_EscQuitsAndSaves()
    {
        using var process = DotnetProgram.Start(DotnetProgram.Game, "--data-dir", DataDir);
        var error = new System.Text.StringBuilder();
        var loggedIn = new TaskCompletionSource();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (error)
                error.AppendLine(e.Data);
            if (e.Data?.Contains("tables loaded", StringComparison.Ordinal) == true)
                loggedIn.TrySetResult();
        };
        process.BeginErrorReadLine();
        var output = process.StandardOutput.ReadToEndAsync();
        try
        {
            await loggedIn.Task.WaitAsync(TimeSpan.FromSeconds(60));
            // As a player on a first start (so no splash advertisement): press "开始游戏".
            // Keys are tapped, pressed and let go at once: the window must see a tap shorter than a frame. Mouse
            // buttons are held for a while, as fingers do: the window only samples them once a frame.
            await Task.Delay(10000);
            await Click(270, 786);
            await Task.Delay(3000);
            Display.Xdotool("key", "F12");
            await Task.Delay(1000);
            Display.Xdotool("key", "space");
            await Task.Delay(4000);
            Display.Xdotool("key", "F12");
            await Task.Delay(1000);
            Display.Xdotool("key", "Escape");
            await process.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(30)).Token);
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
        }
        var standardOutput = await output;
        string log;
        lock (error)
            log = $"exit {process.ExitCode}\n{standardOutput}\n{error}";

        Assert.True(process.ExitCode == 0, log);
        Assert.True(File.Exists(Path.Combine(DataDir, "marl6104sav.dat")), log);
        var shots = Directory.GetFiles(Path.Combine(DataDir, "screenshots"), "*.png").Order().ToArray();
        Assert.True(shots.Length == 2, log);
        // The press reached the game: the jump moved the animal and the camera after it (or it fell and the failure
        // screen came): the two frames differ.
        var before = Load(shots[0]);
        var after = Load(shots[1]);
        var changed = Changed(before, after);
        Assert.True(changed > 0.01, $"{changed:P1} of the frame changed after the space bar\n{log}");
    }

    // A left click at window pixels from the top-left corner (the default window is 540 × 960).
    private static async Task Click(int x, int y)
    {
        Display.Xdotool("search", "--sync", "--name", "PondHop", "mousemove", "--window", "%1", x.ToString(CultureInfo.InvariantCulture),
            y.ToString(CultureInfo.InvariantCulture));
        Display.Xdotool("mousedown", "1");
        await Task.Delay(150);
        Display.Xdotool("mouseup", "1");
    }

    internal static Texture2D Load(string path)
    {
        var pixels = new Texture2D(1, 1);
        Assert.True(pixels.LoadImage(File.ReadAllBytes(path)), path + " is not a PNG");
        return pixels;
    }

    // Share of the pixels (every 4th in both directions) whose colour moved by more than a tenth in a channel.
    private static double Changed(Texture2D a, Texture2D b)
    {
        Assert.Equal((a.width, a.height), (b.width, b.height));
        int changed = 0, total = 0;
        for (var y = 0; y < a.height; y += 4)
        {
            for (var x = 0; x < a.width; x += 4)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                if (Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.b - q.b))) > 0.1f)
                    changed++;
                total++;
            }
        }
        return changed / (double)total;
    }

    // Colours quantised to 4 bits a channel on a grid of every 4th pixel, and the share of the commonest.
    private static (int Distinct, double Commonest) Colours(Texture2D pixels)
    {
        var counts = new Dictionary<(int, int, int), int>();
        var total = 0;
        for (var y = 0; y < pixels.height; y += 4)
        {
            for (var x = 0; x < pixels.width; x += 4)
            {
                var (r, g, b, _) = pixels.GetPixel(x, y).ToRgba32();
                var key = (r >> 4, g >> 4, b >> 4);
                counts[key] = counts.GetValueOrDefault(key) + 1;
                total++;
            }
        }
        return (counts.Count, counts.Values.Max() / (double)total);
    }

    private static Task<ProgramRun> RunAsync(params string[] args) => DotnetProgram.RunAsync(DotnetProgram.Game, args);
}
