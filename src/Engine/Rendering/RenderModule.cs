using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// The renderer's part of the frame loop, one per host: it knows the cameras, lights, shadows and renderers,
/// advances trails and particles each frame (headless too), and, when the window host gives it a frame renderer,
/// draws the cameras and then the UI.
/// </summary>
internal sealed class RenderModule : EngineModule
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Camera> _sorted = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<Light> _lights = [];
    private readonly List<BlobShadow> _shadows = [];

    public IReadOnlyList<Camera> Cameras => _cameras;
    public List<Renderer> Renderers => _renderers;
    public List<BlobShadow> Shadows => _shadows;

    public Color AmbientSky { get; set; } = new(0.62f, 0.68f, 0.78f, 1f);
    public Color AmbientGround { get; set; } = new(0.42f, 0.40f, 0.38f, 1f);
    public bool Fog { get; set; }
    public Color? FogColor { get; set; }
    public float FogStart { get; set; } = 30f;
    public float FogEnd { get; set; } = 120f;

    /// <summary>Draws the frame; set by the window host.</summary>
    public IFrameRenderer? FrameRenderer { get; set; }

    public void AddCamera(Camera camera) => AddOnce(_cameras, camera);

    public void RemoveCamera(Camera camera) => RemoveOnce(_cameras, camera);

    public void AddRenderer(Renderer renderer) => AddOnce(_renderers, renderer);

    public void RemoveRenderer(Renderer renderer) => RemoveOnce(_renderers, renderer);

    public void AddLight(Light light) => AddOnce(_lights, light);

    public void RemoveLight(Light light) => RemoveOnce(_lights, light);

    public void AddShadow(BlobShadow shadow) => AddOnce(_shadows, shadow);

    public void RemoveShadow(BlobShadow shadow) => RemoveOnce(_shadows, shadow);

    private static void AddOnce<T>(List<T> list, T item) where T : Scene.Component
    {
        if (IndexOf(list, item) < 0)
            list.Add(item);
    }

    private static void RemoveOnce<T>(List<T> list, T item) where T : Scene.Component
    {
        var index = IndexOf(list, item);
        if (index >= 0)
            list.RemoveAt(index);
    }

    // By reference: List's own search makes the runtime's default comparer of each component type on its first
    // use, the first time a shadow or light goes off in play (88 B on that frame).
    private static int IndexOf<T>(List<T> list, T item) where T : Scene.Component
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
                return i;
        }
        return -1;
    }

    /// <summary>The sun: the first enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in _lights)
            {
                if (l.isActiveAndEnabled && l.type == LightType.Directional)
                    return l;
            }
            return null;
        }
    }

    /// <summary>Enabled cameras by depth, then in the order they were enabled.</summary>
    public List<Camera> SortedCameras()
    {
        _sorted.Clear();
        foreach (var c in _cameras)
        {
            if (c.isActiveAndEnabled)
                _sorted.Add(c);
        }
        // Insertion sort: stable, allocation-free, and there are only a few cameras.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            var j = i - 1;
            while (j >= 0 && _sorted[j].depth > c.depth)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = c;
        }
        return _sorted;
    }

    protected internal override void OnDraw()
    {
        var dt = Host!.Clock.DeltaTime;
        for (var i = _renderers.Count - 1; i >= 0; i--)
        {
            if (i < _renderers.Count)
                _renderers[i].Simulate(dt);
        }
        FrameRenderer?.RenderFrame(this);
    }

    protected internal override void OnHostStopped()
    {
        _cameras.Clear();
        _sorted.Clear();
        _renderers.Clear();
        _lights.Clear();
        _shadows.Clear();
    }
}
