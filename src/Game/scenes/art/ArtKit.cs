using Engine;
using Engine.Rendering;
using Engine.Scene;
using PondHop.Core;

namespace PondHop.Scenes.Art;

/// <summary>
/// The parts the world's models are built from: one shared unit mesh per shape and one shared material per colour
/// (assets, never copied per model), and <see cref="Part"/>, which hangs a coloured, placed and sized primitive
/// under a node.
/// </summary>
public static class ArtKit
{
    /// <summary>The soft sheen of the painted toy look; eyes and glossy trims ask for more.</summary>
    public const float DefaultGloss = 0.12f;

    [KeptAcrossReset("an asset cache: made from constants on first use, equal whenever it is made again")]
    private static readonly Dictionary<ArtShape, Mesh> _meshes = new();
    [KeptAcrossReset("an asset cache: made from constants on first use, equal whenever it is made again")]
    private static readonly Dictionary<(Color color, float gloss), Material> _materials = new();
    private static readonly object _gate = new();
    private const int RoundSegments = 16;
    private const int RoundRings = 10;

    /// <summary>
    /// The unit mesh of a shape, centred on its node: one unit across and one unit high, except the capsule (one
    /// across, two high, so a scale of (w, h/2, d) gives round ends) and the dome (y from 0 to 0.5, the top half of
    /// the unit sphere). The cone points up.
    /// </summary>
    public static Mesh SharedMesh(ArtShape shape)
    {
        lock (_gate)
        {
            if (_meshes.TryGetValue(shape, out var made))
                return made;
            // Seen from the game camera an animal is a few dozen pixels tall: finer rounds would cost vertices (a
            // software renderer's main-thread work) and show nothing more.
            made = shape switch
            {
                ArtShape.Sphere => Primitives.Sphere(0.5f, RoundSegments, RoundRings),
                ArtShape.Capsule => Primitives.Capsule(0.5f, 2f, RoundSegments, RoundRings),
                ArtShape.Cylinder => Primitives.Cylinder(0.5f, 1f, 20),
                ArtShape.Cone => Primitives.Cone(0.5f, 1f, 16),
                ArtShape.Octagon => Primitives.Cylinder(0.5f, 1f, 8, flat: true),
                ArtShape.Dome => Dome(),
                _ => Primitives.Cube(),
            };
            made.name = "art_" + shape;
            _meshes.Add(shape, made);
            return made;
        }
    }

    /// <summary>The lit material of a colour, one per colour and gloss; shared by every part that wears it.</summary>
    public static Material SharedMaterial(Color color, float gloss = DefaultGloss)
    {
        lock (_gate)
        {
            if (_materials.TryGetValue((color, gloss), out var made))
                return made;
            made = new Material(color.a < 1f ? Shader.Transparent : Shader.Lit, "art_" + color.ToHex());
            made.color = color;
            made.SetFloat("_Glossiness", gloss);
            _materials.Add((color, gloss), made);
            return made;
        }
    }

    /// <summary>
    /// A primitive under <paramref name="parent"/> (same layer), placed, sized and turned (Euler degrees) by its
    /// transform, wearing the shared material of <paramref name="color"/>.
    /// </summary>
    public static MeshRenderer Part(Transform parent, string name, ArtShape shape, Vector3 localPosition, Vector3 localScale,
        Color color, Vector3 euler = default, float gloss = DefaultGloss)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localScale = localScale;
        if (euler != default)
            go.transform.localRotation = Quat.Euler(euler);
        go.AddComponent<MeshFilter>().sharedMesh = SharedMesh(shape);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = SharedMaterial(color, gloss);
        return renderer;
    }

    /// <summary>The same part on both sides: at x and at −x, the turn mirrored (y and z angles negated).</summary>
    public static void Pair(Transform parent, string name, ArtShape shape, Vector3 localPosition, Vector3 localScale,
        Color color, Vector3 euler = default, float gloss = DefaultGloss)
    {
        Part(parent, name + "L", shape, localPosition with { X = -localPosition.X }, localScale, color,
            new Vector3(euler.X, -euler.Y, -euler.Z), gloss);
        Part(parent, name + "R", shape, localPosition, localScale, color, euler, gloss);
    }

    /// <summary>An empty node under <paramref name="parent"/> (same layer) to group parts.</summary>
    public static Transform Node(Transform parent, string name, Vector3 localPosition = default)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    /// <summary>A colour a little darker (<paramref name="amount"/> towards black), alpha kept.</summary>
    public static Color Shade(Color c, float amount) => new(c.r * (1 - amount), c.g * (1 - amount), c.b * (1 - amount), c.a);

    /// <summary>A colour a little lighter (<paramref name="amount"/> towards white), alpha kept.</summary>
    public static Color Tint(Color c, float amount) => new(c.r + (1 - c.r) * amount, c.g + (1 - c.g) * amount, c.b + (1 - c.b) * amount, c.a);

    private static Mesh Dome()
    {
        // The top half of the unit sphere, closed by a flat disc at y = 0.
        var sphere = Primitives.Sphere(0.5f, RoundSegments, RoundRings);
        var b = new MeshBuilder();
        var v = sphere.vertices;
        var n = sphere.normals;
        var t = sphere.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            if (v[t[i]].Y < -1e-4f || v[t[i + 1]].Y < -1e-4f || v[t[i + 2]].Y < -1e-4f)
                continue;
            var k = b.AddVertex(v[t[i]], n[t[i]], default);
            b.AddVertex(v[t[i + 1]], n[t[i + 1]], default);
            b.AddVertex(v[t[i + 2]], n[t[i + 2]], default);
            b.AddIndices(k, k + 1, k + 2);
        }
        const int segments = 22;
        for (var s = 0; s < segments; s++)
        {
            var a0 = MathF.Tau * s / segments;
            var a1 = MathF.Tau * (s + 1) / segments;
            // The winding of the primitives' bottom caps.
            b.AddTriangle(Vector3.Zero, new Vector3(-MathF.Sin(a0), 0, MathF.Cos(a0)) * 0.5f, new Vector3(-MathF.Sin(a1), 0, MathF.Cos(a1)) * 0.5f);
        }
        return b.ToMesh("Dome");
    }
}
