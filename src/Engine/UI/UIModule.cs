using Engine.Hosting;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The UI's part of the frame loop, one per host: before input it lays the canvases out and dispatches the
/// pointer events (<see cref="EventSystem"/>); it runs the widgets' tint fades with the tweens; the renderer asks
/// it for the frame's triangles (<see cref="BuildDrawList"/>).
/// </summary>
internal sealed class UIModule : EngineModule
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Selectable> _selectables = [];
    private readonly List<Graphic> _fading = [];
    private readonly CanvasModel _model = new();
    private readonly UIDrawList _drawList = new();
    private readonly List<(Vector2 Position, Vector2 Delta)> _scrolls = [];
    private bool _modelValid;

    public UIModule() => EventSystem = new EventSystem(this);

    public EventSystem EventSystem { get; }

    internal IReadOnlyList<Canvas> Canvases => _canvases;

    internal CanvasModel Model => _model;

    public void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
        _modelValid = false;
    }

    public void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _modelValid = false;
    }

    public void AddSelectable(Selectable s)
    {
        if (!_selectables.Contains(s))
            _selectables.Add(s);
    }

    public void RemoveSelectable(Selectable s) => _selectables.Remove(s);

    public void AddFading(Graphic g)
    {
        if (!_fading.Contains(g))
            _fading.Add(g);
    }

    /// <summary>Lays every canvas out and rebuilds the draw order now.</summary>
    public void UpdateCanvases()
    {
        _model.Build(_canvases, ScreenSize);
        _modelValid = true;
    }

    public void EnsureModel()
    {
        if (!_modelValid)
            UpdateCanvases();
    }

    /// <summary>After a handler ran: widgets may have been shown, hidden or moved.</summary>
    public void InvalidateModel() => _modelValid = false;

    public void Raycast(Vector2 screenPoint, List<RaycastResult> results) => _model.Raycast(screenPoint, results);

    /// <summary>Lays the canvases out and collects their triangles in draw order, screen pixels (y up).</summary>
    public UIDrawList BuildDrawList(FrameProbe? probe = null)
    {
        UpdateCanvases();
        if (probe is not null)
        {
            foreach (var canvas in _canvases)
                probe.SeeCanvas(canvas, canvas.gameObject.name, canvas.isActiveAndEnabled);
        }
        _drawList.Build(_model, ScreenSize);
        return _drawList;
    }

    private Vector2 ScreenSize
    {
        get
        {
            var size = Host!.ScreenSize;
            return new Vector2(size.Width, size.Height);
        }
    }

    /// <summary>A mouse wheel turn (notches) at a screen position, dispatched in the next input phase. Main thread.</summary>
    public void QueueScroll(Vector2 position, Vector2 delta) => _scrolls.Add((position, delta));

    protected internal override void OnInput()
    {
        UpdateCanvases();
        EventSystem.Process(Host!.InputState, (float)Host.Clock.RealtimeExact);
        foreach (var (position, delta) in _scrolls)
        {
            EnsureModel();
            EventSystem.ProcessScroll(position, delta);
        }
        _scrolls.Clear();
        for (var i = _selectables.Count - 1; i >= 0; i--)
            _selectables[i].Refresh();
        _modelValid = false;
    }

    protected internal override void OnTweens(float dt, float unscaledDt)
    {
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            var g = _fading[i];
            if (g.IsDestroyed || !g.StepFade(dt, unscaledDt))
                _fading.RemoveAt(i);
        }
        _modelValid = false;
    }

    protected internal override void OnSceneUnloading(Scene.Scene scene)
    {
        EventSystem.Reset();
        _modelValid = false;
    }

    protected internal override void OnHostStopped()
    {
        _canvases.Clear();
        _selectables.Clear();
        _fading.Clear();
        EventSystem.Reset();
    }
}
