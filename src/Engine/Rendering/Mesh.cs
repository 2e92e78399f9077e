using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// Triangles with per-vertex normals, texture coordinates and colours, in the engine's left-handed space:
/// front faces wind clockwise seen from outside. An asset shared by the renderers that draw it; every change bumps
/// <see cref="Version"/> so the renderer uploads it again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh") => this.name = name;

    public string name { get; set; }

    /// <summary>Changes on every edit; renderers compare it with what they uploaded.</summary>
    public int Version { get; private set; }

    public int vertexCount => _vertices.Length;

    /// <summary>Vertex positions. Assigning copies the array; reading gives a copy (edit and assign back).</summary>
    public Vector3[] vertices
    {
        get => [.. _vertices];
        set
        {
            _vertices = [.. value];
            RecalculateBounds();
            Version++;
        }
    }

    public Vector3[] normals
    {
        get => [.. _normals];
        set
        {
            _normals = [.. value];
            Version++;
        }
    }

    public Vector2[] uv
    {
        get => [.. _uv];
        set
        {
            _uv = [.. value];
            Version++;
        }
    }

    /// <summary>Vertex colours, multiplied with the material colour; empty means white.</summary>
    public Color[] colors
    {
        get => [.. _colors];
        set
        {
            _colors = [.. value];
            Version++;
        }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    /// <exception cref="ArgumentException">The count is not a multiple of 3, or an index is out of range.</exception>
    public int[] triangles
    {
        get => [.. _triangles];
        set
        {
            if (value.Length % 3 != 0)
                throw new ArgumentException("triangle indices come in threes", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentException($"index {i} is outside the {_vertices.Length} vertices", nameof(value));
            _triangles = [.. value];
            Version++;
        }
    }

    /// <summary>
    /// Axis-aligned box of the vertices, in the mesh's own space; what the renderer culls by. Set it larger for a
    /// mesh whose shader moves the vertices (waves); editing the vertices recalculates it.
    /// </summary>
    public Bounds bounds { get; set; }

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector3> NormalSpan => _normals;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<Color> ColorSpan => _colors;
    internal ReadOnlySpan<int> TriangleSpan => _triangles;

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        bounds = default;
        Version++;
    }

    /// <summary>Sets everything at once (the arrays are taken, not copied). Missing normals are computed.</summary>
    public void SetData(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        _vertices = positions;
        _triangles = [];
        triangles = indices;
        _normals = normals ?? [];
        _uv = uv ?? [];
        _colors = colors ?? [];
        if (_normals.Length != _vertices.Length)
            RecalculateNormals();
        RecalculateBounds();
        Version++;
    }

    /// <summary>Smooth normals from the triangles (area-weighted); vertices not shared between faces keep flat faces.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[_vertices.Length];
        for (var t = 0; t < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Clockwise front faces in a left-handed space: (b - a) × (c - a) points outwards.
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }
        for (var i = 0; i < result.Length; i++)
            result[i] = result[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(result[i]);
        _normals = result;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = new Bounds((min + max) / 2, max - min);
    }

    public override string ToString() => $"{name} ({_vertices.Length} vertices, {_triangles.Length / 3} triangles)";
}
