using CoreFramework;
using Engine.Scene;
using SubSystem.Network;
using UIFramework;

namespace PondHop.Scenes;

/// <summary>
/// The first scene, built by code: the spawner with the templates of the process-wide managers (progress store,
/// host bridge, server manager, screen manager; each only when the program has not made it already), the sound manager, the loading screen under the persistent screen
/// manager, and the starter that begins loading. The game scene is registered alongside.
/// </summary>
public static class StartupScene
{
    public const string SceneName = "firstScene";

    /// <summary>Seconds each preload page takes to fade.</summary>
    public const float PageSeconds = 1.4f;

    /// <summary>A fast start shows each page for no wait and fills the loading bar as soon as the game scene is in.</summary>
    public const float FastPageSeconds = 0f;

    private static string s_rsaPublicKey = "";
    private static float s_pageSeconds = PageSeconds;
    private static bool s_fastStart;

    /// <summary>Registers this scene and the game scene. The server manager's settings go into its template.</summary>
    public static void Register(string serverURL, string rsaPublicKey, bool fastStart = false)
    {
        ServerCommuManager.serverURL = serverURL;
        s_rsaPublicKey = rsaPublicKey;
        s_pageSeconds = fastStart ? FastPageSeconds : PageSeconds;
        s_fastStart = fastStart;
        SceneManager.RegisterScene(SceneName, Build);
        GameScene.Register();
    }

    /// <summary>The settings a new process has before <see cref="Register"/>.</summary>
    internal static void ResetSettings()
    {
        s_rsaPublicKey = "";
        s_pageSeconds = PageSeconds;
        s_fastStart = false;
    }

    public static void Build(Scene scene)
    {
        var templates = new GameObject("Templates");
        templates.SetActive(false);

        var progress = new GameObject(nameof(_gameProgress));
        progress.transform.SetParent(templates.transform, false);
        progress.AddComponent<_gameProgress>();

        var bridge = new GameObject(nameof(ChannelManager));
        bridge.transform.SetParent(templates.transform, false);
        bridge.AddComponent<ChannelManager>();

        var server = new GameObject(nameof(ServerCommuManager));
        server.transform.SetParent(templates.transform, false);
        server.AddComponent<ServerCommuManager>().rsaPublicKey = s_rsaPublicKey;

        var ui = ScreenTemplates.UiManagerObject(templates.transform);

        // The sound manager is made whole by the game's sound table; it keeps itself across scenes.
        if (!SoundManager.IsInstantiated())
            GameSounds.CreateSoundManager();

        var spawner = new GameObject(nameof(SingletonSpwaner));
        spawner.SetActive(false);
        var spawn = spawner.AddComponent<SingletonSpwaner>();
        // A program may have made a manager before the scene (the desktop host makes the bridge under its own name).
        if (!_gameProgress.IsInstantiated())
            spawn.m_commonSingletons.Add(progress);
        if (!ChannelManager.IsInstantiated())
            spawn.m_commonSingletons.Add(bridge);
        if (!ServerCommuManager.IsInstantiated())
            spawn.m_commonSingletons.Add(server);
        if (!uiManager.IsInstantiated())
            spawn.m_commonSingletons.Add(ui);
        spawner.SetActive(true);

        // Its loading routine runs on after the game scene has replaced this one.
        if (uiCanvas_Loading.Instance == null)
            Object.DontDestroyOnLoad(LoadingTemplates.LoadingScreen(null, s_pageSeconds, fillAtOnce: s_fastStart).gameObject);
        new GameObject(nameof(callLoading)).AddComponent<callLoading>();
    }
}
