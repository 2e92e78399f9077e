namespace Engine.Scene;

internal sealed partial class SceneRuntime
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<AsyncOperation> _loads = new();

    /// <summary>
    /// Frames a paced background load takes to reach 0.9 (default 3). The scene is built at activation, so these
    /// frames load nothing: they only let a progress bar rise.
    /// </summary>
    public int LoadFrames { get; set; } = 3;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene, Scene>? ActiveSceneChanged;

    public void RegisterScene(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void LoadScene(string name)
    {
        CheckRegistered(name);
        if (_host.InFrame)
        {
            // Inside a frame the switch waits for the end of it, so the frame's callbacks see one scene.
            _loads.Insert(0, new AsyncOperation(name) { Immediate = true });
            return;
        }
        ActivateScene(name);
    }

    public AsyncOperation LoadSceneAsync(string name, bool paced = true)
    {
        CheckRegistered(name);
        var op = new AsyncOperation(name) { Paced = paced };
        if (!paced)
            op.progress = 0.9f;
        _loads.Add(op);
        return op;
    }

    /// <summary>
    /// End of frame: advances the first pending load; activates it when loaded and allowed. Loads queue
    /// behind a held one; at most one scene switch happens per frame.
    /// </summary>
    public void ProcessLoads()
    {
        if (_loads.Count == 0)
            return;
        var op = _loads[0];
        if (!op.Immediate)
        {
            var frames = op.Paced ? LoadFrames : 0;
            if (op.FramesLoading < frames)
            {
                op.FramesLoading++;
                op.progress = 0.9f * op.FramesLoading / Math.Max(1, frames);
            }
            if (op.FramesLoading < frames || !op.allowSceneActivation)
                return;
        }
        _loads.RemoveAt(0);
        ActivateScene(op.SceneName);
        try
        {
            op.Complete();
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    /// <summary>
    /// Unloads the active scene (every object not marked DontDestroyOnLoad gets OnDisable and OnDestroy), then
    /// builds the new one with activation deferred, so Awake and OnEnable run after the whole scene exists.
    /// </summary>
    private void ActivateScene(string name)
    {
        var build = _builders[name];
        var old = ActiveScene;
        _host.NotifySceneUnloading(old);
        var roots = old.Roots.ToArray();
        foreach (var root in roots)
            DestroyGameObject(root);
        old.isLoaded = false;
        Raise(SceneUnloaded, old);
        var scene = new Scene(name) { isLoaded = true, LoadedAtTime = _host.Clock.TimeExact };
        ActiveScene = scene;
        try
        {
            ActiveSceneChanged?.Invoke(old, scene);
        }
        catch (Exception e)
        {
            Report(e);
        }
        BeginDeferActivation();
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Report(e);
        }
        finally
        {
            EndDeferActivation();
        }
        try
        {
            SceneLoaded?.Invoke(scene, LoadSceneMode.Single);
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        if (go.transform.parent is not null)
        {
            Debug.LogWarning($"DontDestroyOnLoad only works for root GameObjects; '{go.name}' has a parent.");
            return;
        }
        if (ReferenceEquals(go.SceneCore, PersistentScene))
            return;
        go.SceneCore.Roots.Remove(go);
        PersistentScene.Roots.Add(go);
        go.transform.SetSceneRecursive(PersistentScene);
    }

    private void CheckRegistered(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it is not registered.", nameof(name));
    }

    private void Raise(Action<Scene>? handler, Scene scene)
    {
        try
        {
            handler?.Invoke(scene);
        }
        catch (Exception e)
        {
            Report(e);
        }
    }
}
