using Engine.Scene;
using PondHop.Scenes;
using SubSystem.Network;

namespace Game.Desktop;

/// <summary>What the first scene holds until the scenes arrive: the process-wide managers in their order, and the
/// sound manager. The window and the headless game both start with it.</summary>
public static class FirstScene
{
    /// <summary>Call on the main thread with the host running. The server manager starts logging in at its first frame.</summary>
    /// <returns>The desktop host's event log, to close when the game ends.</returns>
    public static IDisposable Create(DesktopSettings settings, GameServerConnection server, bool headless)
    {
        var progress = new GameObject(nameof(_gameProgress));
        progress.AddComponent<_gameProgress>();
        var hostLog = HostWiring.Attach(settings, headless); // host wiring
        GameSounds.CreateSoundManager();

        // Made inactive so that its settings are in place before its Awake, as a template's would be.
        ServerCommuManager.serverURL = server.BaseUrl;
        var serverManager = new GameObject(nameof(ServerCommuManager));
        serverManager.SetActive(false);
        serverManager.AddComponent<ServerCommuManager>().rsaPublicKey = server.PublicKeyXml;
        serverManager.SetActive(true);
        return hostLog;
    }

    /// <summary>
    /// The game's own first scene: the spawner's managers, the sound manager and the loading screen, which logs in,
    /// loads the game scene in the background and holds it frozen until its start button. Nothing else need load a
    /// scene. Call on the main thread with the host running, outside a frame.
    /// </summary>
    /// <param name="fastStart">Shortens the preload pages (--fast-start).</param>
    /// <returns>The desktop host's event log, to close when the game ends.</returns>
    /// <exception cref="SettingsException">A desktop host setting is malformed.</exception>
    /// <exception cref="IOException">The host's identity or log cannot be written in the data folder.</exception>
    public static IDisposable Load(DesktopSettings settings, GameServerConnection server, bool headless, bool fastStart)
    {
        // The host activity is in place before the scene's bridge wakes; the bridge itself comes from the scene.
        var hostLog = HostWiring.Attach(settings, headless, createBridge: false);
        StartupScene.Register(server.BaseUrl, server.PublicKeyXml, fastStart);
        SceneManager.LoadScene(StartupScene.SceneName);
        return hostLog;
    }
}
