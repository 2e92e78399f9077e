using Engine.Hosting;

namespace Engine.Scene;

/// <summary>
/// Scenes of the running host (<see cref="GameHost.Current"/>). Scenes are built by code: register a builder
/// per name, then load by name. Loading replaces the active scene; objects marked DontDestroyOnLoad stay.
/// </summary>
public static class SceneManager
{
    /// <summary>Raised after a scene was built and its objects woke.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => Runtime.SceneLoaded += value;
        remove => Runtime.SceneLoaded -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => Runtime.SceneUnloaded += value;
        remove => Runtime.SceneUnloaded -= value;
    }

    public static event Action<Scene, Scene>? activeSceneChanged
    {
        add => Runtime.ActiveSceneChanged += value;
        remove => Runtime.ActiveSceneChanged -= value;
    }

    /// <summary>
    /// Registers (or replaces) the builder of a scene. The builder makes the scene's objects; they wake after it
    /// returns.
    /// </summary>
    public static void RegisterScene(string name, Action<Scene> build) => Runtime.RegisterScene(name, build);

    /// <summary>
    /// Switches to the scene: at once when called between frames, at the end of the frame when called inside
    /// one.
    /// </summary>
    /// <exception cref="ArgumentException">No scene of that name is registered.</exception>
    public static void LoadScene(string name) => Runtime.LoadScene(name);

    /// <exception cref="ArgumentException">No scene of that name is registered.</exception>
    public static AsyncOperation LoadSceneAsync(string name) => Runtime.LoadSceneAsync(name);

    /// <summary>
    /// As <see cref="LoadSceneAsync(string)"/>; unpaced, the load is at 0.9 at once instead of rising over a few
    /// frames (the scene is built at activation either way), so it can be activated at the end of this frame.
    /// </summary>
    /// <exception cref="ArgumentException">No scene of that name is registered.</exception>
    public static AsyncOperation LoadSceneAsync(string name, bool paced) => Runtime.LoadSceneAsync(name, paced);

    public static Scene GetActiveScene() => Runtime.ActiveScene;

    private static SceneRuntime Runtime => Object.RequireHost().SceneRuntime;
}
