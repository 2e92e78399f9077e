using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// A line through points (the jump's aim arc), drawn as a ribbon (see <see cref="RibbonRenderer"/>) from the first
/// point to the last.
/// </summary>
public class LineRenderer : RibbonRenderer
{
    [SerializeField] private Vector3[] _positions = [];
    [SerializeField] private int _positionCount;
    [SerializeField] private bool _useWorldSpace = true;
    [SerializeField] private bool _loop;

    public LineRenderer()
        : base(width: 0.1f, endColor: Color.white)
    {
    }

    public int positionCount
    {
        get => _positionCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length)
                Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            _positionCount = value;
        }
    }

    /// <summary>Points are world positions (true, the default) or local to the object.</summary>
    public bool useWorldSpace
    {
        get => _useWorldSpace;
        set => _useWorldSpace = value;
    }

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <exception cref="ArgumentOutOfRangeException">index is not 0..positionCount-1.</exception>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positionCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_positionCount} positions.");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_positionCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_positionCount} positions.");
        return _positions[index];
    }

    /// <summary>Sets <see cref="positionCount"/> and every point.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)positions);

    /// <summary>Copies the points into <paramref name="positions"/>; returns how many.</summary>
    public int GetPositions(Vector3[] positions)
    {
        var n = Math.Min(positions.Length, _positionCount);
        Array.Copy(_positions, positions, n);
        return n;
    }

    /// <summary>The points in world space, for drawing.</summary>
    internal void GetWorldPoints(List<Vector3> into)
    {
        into.Clear();
        var m = transform.localToWorldMatrix;
        for (var i = 0; i < _positionCount; i++)
            into.Add(_useWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m));
        if (_loop && _positionCount > 2)
            into.Add(into[0]);
    }
}
