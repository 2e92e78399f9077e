using System.Diagnostics;
using Game.Desktop;
using PondHop.Tests.Shared;

namespace Game.Desktop.Tests;

/// <summary>The program itself, started as players and scripts start it.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pondhop-run-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string DataDir => Path.Combine(_folder, "data");

    [Fact]
    public async Task AutoplayZero_StartsUpSavesAndExits_CountingEachStart()
    {
        for (int start = 1; start <= 2; start++)
        {
            var run = await RunAsync("--headless", "--autoplay", "0", "--data-dir", DataDir);

            Assert.True(run.ExitCode == 0, run.ToString());
            var file = ReadSaveFile();
            Assert.True(file.GetBool("GameData_initialized", false));
            Assert.Equal("1.0.1 ", file.GetString("InstallVersion", "null"));
            Assert.Equal(start, file.GetInt("_enter_game_count", 0));
        }
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                File.GetUnixFileMode(DataDir));
    }

    [Theory]
    [InlineData("unknown option \"--frobnicate\"", "--headless", "--frobnicate")]
    [InlineData("--autoplay needs a value (N)", "--headless", "--autoplay")]
    public async Task BadCommandLine_ExitsWithUsageError(string message, params string[] args)
    {
        var run = await RunAsync(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.StandardError);
        Assert.Contains("--help", run.StandardError);
        Assert.False(Directory.Exists(DataDir));
    }

    [Fact]
    public async Task Help_ListsTheOptionsAndExitsZero()
    {
        var run = await RunAsync("--help");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--data-dir DIR", run.StandardOutput);
    }

    [Fact]
    public async Task Terminated_WhileRunningHeadless_SavesAndExitsZero()
    {
        if (OperatingSystem.IsWindows())
            return;
        using Process process = DotnetProgram.Start(DotnetProgram.Game, "--headless", "--data-dir", DataDir);
        // The store logs its folder when it opens, after the signal handlers are in place.
        string? first = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(DataDir, first);
        File.Delete(Path.Combine(DataDir, "marl6104sav.dat"));

        using (Process signal = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            signal.WaitForExit();
        bool exited = process.WaitForExit(TimeSpan.FromSeconds(30));

        if (!exited)
            process.Kill();
        Assert.True(exited, "the program did not end on SIGTERM");
        Assert.Equal(0, process.ExitCode);
        Assert.Equal(1, ReadSaveFile().GetInt("_enter_game_count", 0));
    }

    [Fact]
    public async Task ReportStartUp_LogsEveryStepInOrder_AndTheSummaryTakesItsStartButton()
    {
        string summaryFile = Path.Combine(_folder, "summary.json");

        var run = await RunAsync("--headless", "--autoplay", "1", "--fast-start", "--report-startup",
            "--summary-json", summaryFile, "--data-dir", DataDir);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Standard output is the program's: the image decoder's own lines stay off it, whenever the icons are read.
        Assert.DoesNotContain("INFO:", run.StandardOutput);
        const string prefix = "PondHop: start-up, ms from the process start: ";
        var line = run.StandardError.Split('\n').Select(l => l.Trim()).Single(l => l.StartsWith(prefix, StringComparison.Ordinal));
        var steps = line[prefix.Length..].Split(", ").Select(step =>
        {
            int space = step.LastIndexOf(' ');
            return (Name: step[..space], Ms: double.Parse(step[(space + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        }).ToArray();
        // Headless, the server comes before the first scene, which comes before any frame.
        string[] expected = [StartUpTimeline.Main, StartUpTimeline.Settings, StartUpTimeline.Server, StartUpTimeline.FirstScene,
            StartUpTimeline.FirstFrame, StartUpTimeline.LoggedIn, StartUpTimeline.StartButton];
        Assert.Equal(expected, steps.Select(s => s.Name));
        Assert.True(steps[0].Ms > 0, line);
        using var summary = System.Text.Json.JsonDocument.Parse(File.ReadAllText(summaryFile));
        Assert.Equal(steps[^1].Ms, summary.RootElement.GetProperty("startToButtonMs").GetDouble(), 0.6);
    }

    private DataSaveLoad ReadSaveFile()
    {
        var settings = DesktopSettings.Load(CommandLineOptions.Parse([]));
        var store = new DataSaveLoad(Path.Combine(DataDir, "marl6104sav.dat"), true, settings.Save.Passphrase,
            settings.Save.Salt);
        store.Load(store.FileName);
        return store;
    }

    private static Task<ProgramRun> RunAsync(params string[] args) => DotnetProgram.RunAsync(DotnetProgram.Game, args);
}
