namespace Engine.Rendering;

/// <summary>
/// Meshes made in code, centred on the origin, with the sizes of the usual primitives: a unit cube, a sphere of
/// diameter 1, a cylinder and a capsule of diameter 1 and height 2, a plane of 10 × 10 facing up, a quad of
/// 1 × 1 facing -Z. Curved surfaces are smooth unless <c>flat</c> asks for facets.
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new MeshBuilder { Color = color ?? Color.white };
        var h = size / 2;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // front (-Z)
        b.AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));     // back (+Z)
        b.AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1)); // left (-X)
        b.AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));     // right (+X)
        b.AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // top (+Y)
        b.AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1)); // bottom (-Y)
        return b.ToMesh("Box");
    }

    public static Mesh Cube(Color? color = null) => Box(Vector3.One, color);

    /// <summary>A horizontal plane facing +Y, <paramref name="subdivisions"/> quads a side (water needs a few for its waves).</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1, Color? color = null)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder { Color = color ?? Color.white };
        for (var z = 0; z <= subdivisions; z++)
        {
            for (var x = 0; x <= subdivisions; x++)
            {
                var u = (float)x / subdivisions;
                var v = (float)z / subdivisions;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        var row = subdivisions + 1;
        for (var z = 0; z < subdivisions; z++)
        {
            for (var x = 0; x < subdivisions; x++)
            {
                var i = z * row + x;
                // Seen from above (+Y looking down), clockwise: (x,z) → (x,z+1) → (x+1,z+1).
                b.AddIndices(i, i + row, i + row + 1);
                b.AddIndices(i, i + row + 1, i + 1);
            }
        }
        return b.ToMesh("Plane");
    }

    /// <summary>A 1 × 1 square facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad(Color? color = null)
    {
        var b = new MeshBuilder { Color = color ?? Color.white };
        b.AddQuad(new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0));
        return b.ToMesh("Quad");
    }

    /// <summary>A cylinder along Y: <paramref name="radius"/> 0.5, <paramref name="height"/> 2, capped.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24, bool flat = false, Color? color = null)
        => Frustum(radius, radius, height, segments, flat, color, "Cylinder");

    /// <summary>A cone along Y, its point up.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, bool flat = false, Color? color = null)
        => Frustum(radius, 0f, height, segments, flat, color, "Cone");

    /// <summary>A capped cylinder whose bottom and top radii differ (a pad, a trunk, a cone when the top is 0).</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 24, bool flat = false, Color? color = null, string name = "Frustum")
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder { Color = color ?? Color.white };
        var y0 = -height / 2;
        var y1 = height / 2;
        var slope = (bottomRadius - topRadius) / height;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            // Angles run clockwise seen from above, so each face's corners go clockwise seen from outside.
            var d0 = new Vector3(-MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(-MathF.Sin(a1), 0, MathF.Cos(a1));
            var low0 = d0 * bottomRadius + new Vector3(0, y0, 0);
            var low1 = d1 * bottomRadius + new Vector3(0, y0, 0);
            var high0 = d0 * topRadius + new Vector3(0, y1, 0);
            var high1 = d1 * topRadius + new Vector3(0, y1, 0);
            if (flat)
            {
                b.AddQuad(low0, high0, high1, low1);
            }
            else
            {
                var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
                var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
                var u0 = (float)i / segments;
                var u1 = (float)(i + 1) / segments;
                var k = b.AddVertex(low0, n0, new Vector2(u0, 0));
                b.AddVertex(high0, n0, new Vector2(u0, 1));
                b.AddVertex(high1, n1, new Vector2(u1, 1));
                b.AddVertex(low1, n1, new Vector2(u1, 0));
                b.AddIndices(k, k + 1, k + 2);
                b.AddIndices(k, k + 2, k + 3);
            }
            if (topRadius > 0)
                b.AddTriangle(new Vector3(0, y1, 0), high1, high0);
            if (bottomRadius > 0)
                b.AddTriangle(new Vector3(0, y0, 0), low0, low1);
        }
        return b.ToMesh(name);
    }

    /// <summary>A sphere of <paramref name="radius"/> 0.5 in latitude and longitude bands.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, bool flat = false, Color? color = null)
        => Capsule(radius, radius * 2, segments, rings, flat, color, "Sphere");

    /// <summary>A capsule along Y: two half spheres joined by a cylinder; total <paramref name="height"/> 2, radius 0.5.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 16, bool flat = false, Color? color = null, string name = "Capsule")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings + (rings & 1)); // even, so the equator is a ring edge
        var half = MathF.Max(0, height / 2 - radius);
        var b = new MeshBuilder { Color = color ?? Color.white };
        Vector3 Point(int ring, int seg, out Vector3 normal)
        {
            var theta = MathF.PI * ring / rings;           // 0 at the top
            var phi = MathF.Tau * seg / segments;
            normal = new Vector3(-MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
            var offset = ring <= rings / 2 ? half : -half;
            return normal * radius + new Vector3(0, offset, 0);
        }
        if (!flat)
        {
            SmoothCapsule(b, segments, rings, half, Point);
            return b.ToMesh(name);
        }
        void Band(int ringTop, int ringBottom, bool split)
        {
            for (var s = 0; s < segments; s++)
            {
                // A split band runs over the cylinder: the top edge uses the upper half's ring, the lower the lower's.
                var pa = Point(ringTop, s, out _);
                var pb = Point(ringTop, s + 1, out _);
                var pc = Point(ringBottom, s + 1, out _);
                var pd = Point(ringBottom, s, out _);
                if (split)
                {
                    pc.Y -= 2 * half;
                    pd.Y -= 2 * half;
                }
                if (ringTop == 0)
                    b.AddTriangle(pa, pc, pd);
                else if (ringBottom == rings)
                    b.AddTriangle(pa, pb, pc);
                else
                    b.AddQuad(pd, pa, pb, pc);
            }
        }
        for (var r = 0; r < rings / 2; r++)
            Band(r, r + 1, false);
        if (half > 0)
            Band(rings / 2, rings / 2, true);
        for (var r = rings / 2; r < rings; r++)
            Band(r, r + 1, false);
        return b.ToMesh(name);
    }

    private delegate Vector3 RingPoint(int ring, int seg, out Vector3 normal);

    /// <summary>
    /// The smooth capsule as one grid of shared corners: each corner is shaded once, not once per face around it.
    /// Rows run from the top pole to the bottom one; with a cylinder between the halves the equator comes twice,
    /// at its top and at its bottom. The seam column is doubled for the texture's wrap, and the pole rows make
    /// one triangle per segment.
    /// </summary>
    private static void SmoothCapsule(MeshBuilder b, int segments, int rings, float half, RingPoint point)
    {
        var rows = new List<(int Ring, float Shift)>();
        for (var r = 0; r <= rings / 2; r++)
            rows.Add((r, 0f));
        if (half > 0)
            rows.Add((rings / 2, -2 * half));
        for (var r = rings / 2 + 1; r <= rings; r++)
            rows.Add((r, 0f));
        var first = new int[rows.Count];
        for (var row = 0; row < rows.Count; row++)
        {
            var (ring, shift) = rows[row];
            for (var s = 0; s <= segments; s++)
            {
                var p = point(ring, s, out var n);
                p.Y += shift;
                var k = b.AddVertex(p, n, new Vector2((float)s / segments, 1 - (float)ring / rings));
                if (s == 0)
                    first[row] = k;
            }
        }
        for (var row = 0; row + 1 < rows.Count; row++)
        {
            var top = rows[row].Ring;
            var bottom = rows[row + 1].Ring;
            for (var s = 0; s < segments; s++)
            {
                var a = first[row] + s;          // top edge, this column
                var c = first[row + 1] + s + 1;  // bottom edge, next column
                var d = first[row + 1] + s;
                if (top == 0)
                {
                    b.AddIndices(a, c, d);
                }
                else if (bottom == rings)
                {
                    b.AddIndices(a, a + 1, c);
                }
                else
                {
                    b.AddIndices(d, a, a + 1);
                    b.AddIndices(d, a + 1, c);
                }
            }
        }
    }
}
