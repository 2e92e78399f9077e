using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using GameServer.Envelope;
using PondHop.Scenes;
using UIFramework;

namespace Game.Desktop;

/// <summary>
/// The game in a native window: the same start-up as the headless game (the embedded server or --server, the
/// game's first scene with the window's host overlays, whose loading screen brings the game scene). Autoplay,
/// timed screenshots, --quit-after and the frame-rate benchmark (--report-fps) run in the window too.
/// </summary>
public static class WindowGame
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int FrameRate = 60;

    // A --screenshot without --screenshot-at (and without --quit-after) is taken this long after start.
    private const double DefaultScreenshotSeconds = 3;

    public static int Run(CommandLineOptions options, DesktopSettings settings, StartUpTimeline timeline, KeyPairAhead? keysAhead)
    {
        if (!WindowHost.IsDisplayAvailable(out var reason))
        {
            Console.Error.WriteLine("PondHop: " + reason + " Or run with --headless.");
            return Launcher.ExitFailed;
        }
        // The embedded server and the window each take a good part of a second to come up: side by side.
        var serverStart = Task.Run(async () =>
        {
            var connection = await GameServerConnection.OpenAsync(options, settings, keysAhead).ConfigureAwait(false);
            timeline.Mark(StartUpTimeline.Server);
            return connection;
        });
        var hostOptions = HostOptions(options);
        WindowHost host;
        try
        {
            host = OpenWindow(hostOptions);
            timeline.Mark(StartUpTimeline.Window);
        }
        catch (WindowHostUnavailableException e)
        {
            Console.Error.WriteLine("PondHop: " + e.Message + " Or run with --headless.");
            CloseWhenStarted(serverStart);
            return Launcher.ExitFailed;
        }
        GameServerConnection? server = null;
        string? closingLine = null;
        int exit;
        try
        {
            using (host)
            {
                host.PersistentDataPath = settings.DataFolder;
                host.TargetFrameRate = FrameRate;
                host.AddModule(new StartUpFrames(timeline, options.ReportStartUp));
                // From the first frame on, as --screenshot-at.
                if (options.QuitAfter is { } quitAfter && !hostOptions.QuitAfterScreenshot)
                    host.AddModule(new QuitTimer(quitAfter));
                server = AwaitServer(host, serverStart, out var damaged);
                // Closed before the game was there: nothing to save yet.
                exit = damaged is not null ? ShowDamaged(host, damaged)
                    : server is null ? Launcher.ExitFailed
                    : !host.IsRunning ? Launcher.ExitOk
                    : Play(host, options, settings, server, timeline, out closingLine);
            }
        }
        finally
        {
            server?.Close();
        }
        // The benchmark's line is the program's last.
        if (closingLine is not null)
            Console.Out.WriteLine(closingLine);
        return exit;
    }

    // Frames meanwhile, so that the system sees the window answer, in the loading screen's sky rather than black;
    // null when the server cannot start, with the refusal when its data folder holds a damaged file.
    private static GameServerConnection? AwaitServer(WindowHost host, Task<GameServerConnection> serverStart,
        out GameServer.DataFolderException? damaged)
    {
        damaged = null;
        if (!serverStart.IsCompleted)
        {
            var sky = new GameObject("Waiting for the server");
            var camera = sky.AddComponent<Camera>();
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = LoadingTemplates.SkyTop;
            while (!serverStart.IsCompleted && host.IsRunning)
                host.RunFrames(1);
            Engine.Scene.Object.DestroyImmediate(sky);
        }
        return StartUp.OpenServer(() => serverStart.GetAwaiter().GetResult(), out damaged);
    }

    // The player learns why the game cannot start and where its data lies; the program fails once they quit.
    private static int ShowDamaged(WindowHost host, GameServer.DataFolderException damaged)
    {
        host.ScreenshotSaved += path => Console.Error.WriteLine("PondHop: screenshot saved to " + path);
        DataFolderScreen.Show(damaged.Folder);
        while (host.IsRunning)
            host.RunFrames(1);
        return Launcher.ExitFailed;
    }

    private static void CloseWhenStarted(Task<GameServerConnection> serverStart)
    {
        try
        {
            serverStart.GetAwaiter().GetResult().Close();
        }
        catch (SettingsException)
        {
            // It never started: nothing to close.
        }
        catch (GameServer.DataFolderException e)
        {
            Console.Error.WriteLine(GameServerConnection.DidNotStart(e));
        }
    }

    /// <summary>The window as the command line asks for it; the benchmark measures with vsync off.</summary>
    public static WindowHostOptions HostOptions(CommandLineOptions options)
    {
        var host = new WindowHostOptions
        {
            Width = options.Width ?? DefaultWidth,
            Height = options.Height ?? DefaultHeight,
            VSync = !options.ReportFps,
        };
        if (options.Screenshot is { } path && options.ScreenshotFrame is null)
        {
            host.ScreenshotPath = path;
            host.ScreenshotAtSeconds = options.ScreenshotAt ?? options.QuitAfter ?? DefaultScreenshotSeconds;
            // A quit due at the same time (or earlier) waits for the shot.
            host.QuitAfterScreenshot = options.QuitAfter is { } quit && quit <= host.ScreenshotAtSeconds;
        }
        return host;
    }

    private static int Play(WindowHost host, CommandLineOptions options, DesktopSettings settings, GameServerConnection server,
        StartUpTimeline timeline, out string? closingLine)
    {
        closingLine = null;
        host.ScreenshotSaved += path => Console.Error.WriteLine("PondHop: screenshot saved to " + path);
        var meter = new FrameRateMeter { Uncapped = options.ReportFps };
        host.AddModule(meter);
        using var slowFrames = options.ReportSlowFrames ? new SlowFrameReport(host) : null;
        RenderWorkMeter? renderMeter = null;
        if (options.ReportRender)
        {
            renderMeter = new RenderWorkMeter(host);
            host.AddModule(renderMeter);
            host.CountGpuWork = true;
        }

        using var signals = new ShutdownSignals(host);
        var startUp = new StartUpWatch();
        if (StartUp.LoadFirstScene(settings, server, headless: false, options.FastStart, startUp) is not { } hostLogOpened)
            return Launcher.ExitFailed;
        using var hostLog = hostLogOpened;
        timeline.Mark(StartUpTimeline.FirstScene);
        // The benchmark's meter holds the cap off for good.
        if (options.FastStart && !options.ReportFps)
            host.AddModule(new StartUpPace(StartUpPace.StartButtonOr(() => startUp.Failed)));

        var played = options.Autoplay is { } jumps
            ? Autoplay(host, options, startUp, server, jumps, meter, slowFrames, renderMeter, timeline)
            : PlayUntilQuit(host, startUp, server, meter, slowFrames, renderMeter);
        if (slowFrames is not null)
        {
            slowFrames.Stop();
            Console.Error.Write(SlowFrameReport.Describe(slowFrames.Probe));
        }
        if (renderMeter is not null)
            Console.Out.WriteLine(renderMeter.Report());
        // The measurement stands even when the player stalled; the exit code says that.
        if (options.ReportFps && meter.FrameSeconds.Count > 0)
            closingLine = Benchmark(host, meter);
        // Quits (and saves) unless Esc, the close button or a timer did already.
        host.RequestQuit();
        return StartUp.ExitCode(played);
    }

    // On a software renderer multisampling costs a third of the frame rate for edges a player hardly sees.
    private static WindowHost OpenWindow(WindowHostOptions options)
    {
        if (options.Antialiasing && RendererProbe.SoftwareExpected())
            options.Antialiasing = false;
        var host = new WindowHost(options);
        var renderer = RendererProbe.CurrentName();
        if (RendererProbe.IsSoftware(renderer))
        {
            Console.Error.WriteLine(options.Antialiasing
                ? $"PondHop: the window is drawn in software ({renderer}) with antialiasing: expect a low frame rate."
                : $"PondHop: the window is drawn in software ({renderer}): antialiasing off.");
        }
        return host;
    }

    // A player's session, until Esc, the window's close button, Application.Quit or --quit-after.
    private static bool PlayUntilQuit(WindowHost host, StartUpWatch startUp, GameServerConnection server,
        FrameRateMeter meter, SlowFrameReport? slowFrames, RenderWorkMeter? renderMeter)
    {
        var watching = true;
        meter.Recording = true;
        slowFrames?.Start();
        renderMeter?.Recording = true;
        while (host.IsRunning)
        {
            host.RunFrames(1);
            if (watching && startUp.Ended)
            {
                watching = false;
                startUp.Detach();
                // On a failure the loading screen shows it and offers to try again.
                StartUp.Report(startUp, server);
            }
        }
        return true;
    }

    // The built-in player on the game scene; false when the start-up failed or the player stalled.
    private static bool Autoplay(WindowHost host, CommandLineOptions options, StartUpWatch startUp,
        GameServerConnection server, int jumps, FrameRateMeter meter, SlowFrameReport? slowFrames,
        RenderWorkMeter? renderMeter, StartUpTimeline timeline)
    {
        StartUp.Await(host, startUp, () => host.RunFrames(1));
        if (!host.IsRunning)
            return true;
        if (!StartUp.Report(startUp, server))
            return false;
        if (jumps == 0)
        {
            host.RunFrames(1);
            return true;
        }

        var closer = new AdOverlayCloser(host);
        var playFrames = 0;
        void Frame()
        {
            host.RunFrames(1);
            closer.AfterFrame();
            if (meter.Recording && ++playFrames == options.ScreenshotFrame)
                host.RequestScreenshot(options.Screenshot);
            // From the start button on: the frame rate is the game's, not the loading screen's; and every frame is
            // exactly 1/60 s, since the player counts its presses in frames (uncapped or slow frames would make it
            // miss). The start-up before it keeps the wall clock, as a player's does.
            if (!meter.Recording && uiCanvas_Loading.Instance is { } loading && !loading.gameObject.activeInHierarchy)
            {
                meter.Recording = true;
                slowFrames?.Start();
                renderMeter?.Recording = true;
                host.FixedFrameSeconds = 1.0 / FrameRate;
            }
        }
        var summary = AutoplayRun.Play(host, Frame, 1.0 / FrameRate, jumps, options.AutoplayMissRate ?? 0, options.AutoplayEconomy, timeline);
        meter.Recording = false;
        renderMeter?.Recording = false;
        return summary is not null && AutoplayRun.Report(summary, options.SummaryJson) && summary.Stalls == 0;
    }

    // The game's frames as timed, then the bare loop in the same window.
    private static string Benchmark(WindowHost host, FrameRateMeter meter)
    {
        var game = FrameRateStats.FromFrameSeconds(meter.FrameSeconds);
        var bare = FrameRateStats.FromFrameSeconds(host.MeasureBareFrames(600, TimeSpan.FromSeconds(5)));
        return FrameRateStats.ReportLine(game, bare);
    }
}
