using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object: a point is added each time the object has moved
/// <see cref="minVertexDistance"/>, and points fade away <see cref="time"/> seconds (game time) after they were
/// left. Drawn as a ribbon (see <see cref="RibbonRenderer"/>) from the object back to the tail.
/// </summary>
public class TrailRenderer : RibbonRenderer
{
    [SerializeField] private float _time = 5f;
    [SerializeField] private float _minVertexDistance = 0.1f;
    [SerializeField] private bool _emitting = true;
    [SerializeField] private bool _autodestruct;

    private readonly List<(Vector3 Position, float Born)> _points = [];
    private float _clock;

    public TrailRenderer()
        : base(width: 1f, endColor: new Color(1, 1, 1, 0))
    {
    }

    /// <summary>Seconds a point lasts.</summary>
    public float time
    {
        get => _time;
        set => _time = MathF.Max(0f, value);
    }

    public float minVertexDistance
    {
        get => _minVertexDistance;
        set => _minVertexDistance = MathF.Max(0f, value);
    }

    /// <summary>Whether new points are added; the trail left behind still fades when off.</summary>
    public bool emitting
    {
        get => _emitting;
        set => _emitting = value;
    }

    /// <summary>Destroy the object once the trail has faded and the object stood still.</summary>
    public bool autodestruct
    {
        get => _autodestruct;
        set => _autodestruct = value;
    }

    public int positionCount => _points.Count;

    public Vector3 GetPosition(int index) => _points[index].Position;

    /// <summary>Removes every point (the trail starts afresh from where the object is).</summary>
    public void Clear() => _points.Clear();

    internal override void Simulate(float dt)
    {
        _clock += dt;
        while (_points.Count > 0 && _clock - _points[0].Born > _time)
            _points.RemoveAt(0);
        if (_emitting && isActiveAndEnabled)
        {
            var here = transform.position;
            if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, here) >= _minVertexDistance)
                _points.Add((here, _clock));
        }
        if (_autodestruct && _points.Count == 0 && !_emitting)
            Destroy(gameObject);
    }

    /// <summary>The trail from the object back to the tail, each point with its age fraction (0 at the head, 1 at the tail).</summary>
    internal void GetPoints(List<(Vector3 Position, float Age)> into)
    {
        into.Clear();
        if (_emitting && isActiveAndEnabled)
            into.Add((transform.position, 0f));
        for (var i = _points.Count - 1; i >= 0; i--)
            into.Add((_points[i].Position, _time <= 0 ? 1f : Math.Clamp((_clock - _points[i].Born) / _time, 0f, 1f)));
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        _points.Clear();
    }
}
