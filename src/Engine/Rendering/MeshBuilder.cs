namespace Engine.Rendering;

/// <summary>
/// Collects triangles for a mesh made in code, in the engine's winding (clockwise seen from the front). Faces
/// added with <see cref="AddQuad"/> and <see cref="AddTriangle"/> get flat normals (the crisp low-poly look);
/// <see cref="Append"/> copies another mesh, transformed and tinted, to compose models.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];

    /// <summary>Colour given to the vertices added from now on; white by default.</summary>
    public Color Color { get; set; } = Color.white;

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(Color);
        return _positions.Count - 1;
    }

    public void AddIndices(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat triangle, corners clockwise seen from the side it faces.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var n = Normal(a, b, c);
        var i = AddVertex(a, n, uvA);
        AddVertex(b, n, uvB);
        AddVertex(c, n, uvC);
        AddIndices(i, i + 1, i + 2);
    }

    /// <summary>A flat quad, corners clockwise seen from the side it faces (a lower-left, b upper-left, c upper-right, d lower-right).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Normal(a, b, c);
        var i = AddVertex(a, n, new Vector2(0, 0));
        AddVertex(b, n, new Vector2(0, 1));
        AddVertex(c, n, new Vector2(1, 1));
        AddVertex(d, n, new Vector2(1, 0));
        AddIndices(i, i + 1, i + 2);
        AddIndices(i, i + 2, i + 3);
    }

    /// <summary>Copies a mesh in, moved by <paramref name="transform"/> (row-vector, as <c>localToWorldMatrix</c>) and tinted by <paramref name="tint"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        var baseIndex = _positions.Count;
        var vertices = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var uvs = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var mirrored = transform.GetDeterminant() < 0;
        var t = tint ?? Color;
        for (var i = 0; i < vertices.Length; i++)
        {
            _positions.Add(Vector3.Transform(vertices[i], transform));
            var n = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            _normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            _uvs.Add(i < uvs.Length ? uvs[i] : Vector2.Zero);
            var c = i < colors.Length ? colors[i] : Color.white;
            _colors.Add(new Color(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a));
        }
        var tris = mesh.TriangleSpan;
        for (var i = 0; i < tris.Length; i += 3)
        {
            // A mirroring transform turns the faces inside out; swap to keep them facing out.
            if (mirrored)
                AddIndices(baseIndex + tris[i], baseIndex + tris[i + 2], baseIndex + tris[i + 1]);
            else
                AddIndices(baseIndex + tris[i], baseIndex + tris[i + 1], baseIndex + tris[i + 2]);
        }
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        mesh.SetData([.. _positions], [.. _indices], [.. _normals], [.. _uvs], [.. _colors]);
        return mesh;
    }

    private static Vector3 Normal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
    }
}
