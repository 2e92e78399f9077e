using System.Diagnostics;
using Engine.Hosting;
using GameServer;

namespace Game.Desktop;

/// <summary>
/// The start-up the headless and the window game share: the game server or its refusal, the first scene, the wait
/// for the login and the tables with its line, and the exit code. Each problem is one "PondHop:" line on standard
/// error.
/// </summary>
internal static class StartUp
{
    // How long the autoplay waits for the login and the tables before it gives up.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>The started game server; null, said on standard error, when a setting or its data folder stops it
    /// (<paramref name="damaged"/> then holds the refusal of the data folder).</summary>
    public static GameServerConnection? OpenServer(Func<GameServerConnection> open, out DataFolderException? damaged)
    {
        damaged = null;
        try
        {
            return open();
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine("PondHop: " + e.Message);
            return null;
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine(GameServerConnection.DidNotStart(e));
            damaged = e;
            return null;
        }
    }

    /// <summary>The first scene (see <see cref="FirstScene.Load"/>); null, said on standard error and with the watch
    /// detached, when a setting or a file of the host activity stops it.</summary>
    /// <returns>The desktop host's event log, to close when the game ends.</returns>
    public static IDisposable? LoadFirstScene(DesktopSettings settings, GameServerConnection server, bool headless,
        bool fastStart, StartUpWatch startUp)
    {
        try
        {
            return FirstScene.Load(settings, server, headless, fastStart);
        }
        catch (Exception e) when (e is SettingsException or IOException or UnauthorizedAccessException)
        {
            startUp.Detach();
            Console.Error.WriteLine("PondHop: " + e.Message);
            return null;
        }
    }

    /// <summary>Runs <paramref name="frame"/> until the start-up ended, took too long or the host stopped, then
    /// detaches the watch.</summary>
    public static void Await(GameHost host, StartUpWatch startUp, Action frame)
    {
        var clock = Stopwatch.StartNew();
        while (host.IsRunning && !startUp.Ended && clock.Elapsed <= Limit)
            frame();
        startUp.Detach();
    }

    /// <summary>Says on standard error how the start-up ended; true when the login and the tables are in.</summary>
    public static bool Report(StartUpWatch startUp, GameServerConnection server)
    {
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

    /// <summary>Success when the game played as asked and its last save went through.</summary>
    public static int ExitCode(bool played) => played && _gameProgress.LastSaveOk ? Launcher.ExitOk : Launcher.ExitFailed;
}
