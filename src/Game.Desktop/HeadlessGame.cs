using System.Diagnostics;
using CoreFramework;
using Engine.Hosting;
using Engine.Scene;
using SubSystem.Network;

namespace Game.Desktop;

/// <summary>The game without a window: frames back to back on a headless host.</summary>
public static class HeadlessGame
{
    // How long --autoplay 0 waits for the login and the tables before it gives up.
    private static readonly TimeSpan StartUpLimit = TimeSpan.FromSeconds(60);

    public static int Run(CommandLineOptions options, DesktopSettings settings)
    {
        GameServerConnection server;
        try
        {
            server = GameServerConnection.Open(options, settings);
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine("PondHop: " + e.Message);
            return Launcher.ExitFailed;
        }
        try
        {
            return Play(options, settings, server);
        }
        finally
        {
            server.Close();
        }
    }

    private static int Play(CommandLineOptions options, DesktopSettings settings, GameServerConnection server)
    {
        using var host = new HeadlessHost { PersistentDataPath = settings.DataFolder };
        using var signals = new ShutdownSignals(host);
        var startUp = new StartUpWatch();
        IDisposable hostLogOpened;
        try
        {
            hostLogOpened = FirstScene.Load(settings, server, headless: true, options.FastStart);
        }
        catch (Exception e) when (e is SettingsException or IOException or UnauthorizedAccessException)
        {
            startUp.Detach();
            Console.Error.WriteLine("PondHop: " + e.Message);
            return Launcher.ExitFailed;
        }
        using var hostLog = hostLogOpened;

        if (options.Autoplay is { } jumps)
        {
            // Up to where the game would wait for a player: logged in with every table from the server.
            bool complete = WaitForStartUp(host, startUp, server);
            if (!complete || jumps == 0)
            {
                host.RunFrames(1);
                host.RequestQuit();
                return complete && _gameProgress.LastSaveOk ? Launcher.ExitOk : Launcher.ExitFailed;
            }
            return Autoplay(host, options);
        }
        else
        {
            double seconds = options.QuitAfter ?? double.PositiveInfinity;
            host.RunUntil(() => host.Clock.RealtimeExact >= seconds, int.MaxValue);
            host.RequestQuit();
            startUp.Detach();
        }
        return _gameProgress.LastSaveOk ? Launcher.ExitOk : Launcher.ExitFailed;
    }

    // Frames until the login and the nine tables are in (true), or the start-up failed or took too long.
    private static bool WaitForStartUp(HeadlessHost host, StartUpWatch startUp, GameServerConnection server)
    {
        var clock = Stopwatch.StartNew();
        host.RunUntil(() =>
        {
            if (startUp.Ended)
                return true;
            // The answers come over the network in real time; the frames need not race ahead of them.
            Thread.Sleep(1);
            return clock.Elapsed > StartUpLimit;
        }, int.MaxValue);
        startUp.Detach();
        if (!startUp.Complete)
        {
            Console.Error.WriteLine(startUp.Failed
                ? $"PondHop: the start-up with the game server {server.BaseUrl} failed."
                : $"PondHop: the game server {server.BaseUrl} did not answer the start-up in time.");
            return false;
        }
        Console.Error.WriteLine($"PondHop: logged in to {server.BaseUrl}{(server.IsEmbedded ? " (embedded)" : "")}, tables loaded.");
        return true;
    }

    // The built-in player through the screens: it presses the start button, plays, revives or gives up on the
    // failure screens and restarts from the results screens; the summary goes to --summary-json when given.
    private static int Autoplay(HeadlessHost host, CommandLineOptions options)
    {
        var summary = AutoplayRun.Play(host, () => host.RunFrames(1), host.FrameLength, options.Autoplay!.Value,
            options.AutoplayMissRate ?? 0, options.AutoplayEconomy);
        host.RequestQuit();
        host.RunFrames(1);
        if (summary is null || !AutoplayRun.Report(summary, options.SummaryJson))
            return Launcher.ExitFailed;
        return summary.stalls == 0 && _gameProgress.LastSaveOk ? Launcher.ExitOk : Launcher.ExitFailed;
    }
}
