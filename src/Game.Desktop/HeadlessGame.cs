using Engine.Hosting;
using GameServer.Envelope;

namespace Game.Desktop;

/// <summary>The game without a window: frames back to back on a headless host.</summary>
public static class HeadlessGame
{
    public static int Run(CommandLineOptions options, DesktopSettings settings, StartUpTimeline timeline, KeyPairAhead? keysAhead)
    {
        if (StartUp.OpenServer(() => GameServerConnection.Open(options, settings, keysAhead), out _) is not { } server)
            return Launcher.ExitFailed;
        timeline.Mark(StartUpTimeline.Server);
        try
        {
            return Play(options, settings, server, timeline);
        }
        finally
        {
            server.Close();
        }
    }

    private static int Play(CommandLineOptions options, DesktopSettings settings, GameServerConnection server,
        StartUpTimeline timeline)
    {
        using var host = new HeadlessHost { PersistentDataPath = settings.DataFolder };
        host.AddModule(new StartUpFrames(timeline, options.ReportStartUp));
        using var signals = new ShutdownSignals(host);
        var startUp = new StartUpWatch();
        if (StartUp.LoadFirstScene(settings, server, headless: true, options.FastStart, startUp) is not { } hostLogOpened)
            return Launcher.ExitFailed;
        using var hostLog = hostLogOpened;
        timeline.Mark(StartUpTimeline.FirstScene);

        if (options.Autoplay is { } jumps)
        {
            // Up to where the game would wait for a player: logged in with every table from the server. The answers
            // come over the network in real time; the frames need not race ahead of them.
            StartUp.Await(host, startUp, () =>
            {
                Thread.Sleep(1);
                host.RunFrames(1);
            });
            bool complete = StartUp.Report(startUp, server);
            if (!complete || jumps == 0)
            {
                host.RunFrames(1);
                host.RequestQuit();
                return StartUp.ExitCode(complete);
            }
            return Autoplay(host, options, timeline);
        }
        else
        {
            double seconds = options.QuitAfter ?? double.PositiveInfinity;
            host.RunUntil(() => host.Clock.RealtimeExact >= seconds, int.MaxValue);
            host.RequestQuit();
            startUp.Detach();
        }
        return StartUp.ExitCode(true);
    }

    // The built-in player through the screens: it presses the start button, plays, revives or gives up on the
    // failure screens and restarts from the results screens; the summary goes to --summary-json when given.
    private static int Autoplay(HeadlessHost host, CommandLineOptions options, StartUpTimeline timeline)
    {
        var summary = AutoplayRun.Play(host, () => host.RunFrames(1), host.FrameLength, options.Autoplay!.Value,
            options.AutoplayMissRate ?? 0, options.AutoplayEconomy, timeline);
        host.RequestQuit();
        host.RunFrames(1);
        if (summary is null || !AutoplayRun.Report(summary, options.SummaryJson))
            return Launcher.ExitFailed;
        return StartUp.ExitCode(summary.Stalls == 0);
    }
}
