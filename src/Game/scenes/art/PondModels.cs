using Engine;
using Engine.Rendering;
using PondHop.Core;
using static PondHop.Scenes.Art.ArtKit;

namespace PondHop.Scenes.Art;

/// <summary>
/// The pond's decorations, each merged into one mesh with its colours in the vertices (one draw each, under a
/// white material): a floating leaf, a lotus flower (drawn over its own leaf), a clump of reeds, a few stones, a fish
/// and a dragonfly. The leaves lie flat and stay darker and smaller than the lily pads, so none reads as a pad.
/// </summary>
public static class PondModels
{
    public enum Kind
    {
        /// <summary>A few floating leaves of different sizes.</summary>
        Leaves,

        /// <summary>Leaves round a middle one that carries a lotus flower (drawn on its own).</summary>
        Lotus,

        /// <summary>A clump of reeds with a stone and a leaf at its foot.</summary>
        Reeds,
        Stones,
        Fish,
        Dragonfly,

        /// <summary>The lotus flower alone, white: its material tints it.</summary>
        Flower,
    }

    /// <summary>Layouts per group kind; a variant number wraps.</summary>
    public const int Variants = 3;

    /// <summary>Leaves' greens, darker than the lily pads' tops.</summary>
    public static readonly Color[] LeafGreens = [Color.FromHex("#3E8F45"), Color.FromHex("#4A9A3C"), Color.FromHex("#357F4F")];

    /// <summary>The lotus petals drift through these as the camera travels (the material tints white petals).</summary>
    public static readonly Color[] PetalColours =
    [
        Color.FromHex("#FFC2DA"), Color.FromHex("#FFFFFF"), Color.FromHex("#F0C6FF"), Color.FromHex("#FFD3B8"), Color.FromHex("#FF9EC4"),
    ];

    private static readonly object _gate = new();
    [KeptAcrossReset("an asset cache: made from constants on first use, equal whenever it is made again")]
    private static readonly Dictionary<(Kind kind, int variant), Mesh> _meshes = new();
    [KeptAcrossReset("an asset cache: made from constants on first use, equal whenever it is made again")]
    private static Material? _white;

    /// <summary>The lit white material every decoration wears (its colours are in the vertices).</summary>
    public static Material VertexColoured
    {
        get
        {
            lock (_gate)
            {
                if (_white is null)
                {
                    _white = new Material(Shader.Lit, "art_PondVertexColour") { color = Color.white };
                    _white.SetFloat("_Glossiness", DefaultGloss);
                }
                return _white;
            }
        }
    }

    /// <summary>The mesh of a kind; <paramref name="variant"/> picks a layout and its greens, and wraps.</summary>
    public static Mesh Get(Kind kind, int variant = 0)
    {
        variant = kind is Kind.Leaves or Kind.Lotus or Kind.Reeds or Kind.Stones ? (int)((uint)variant % Variants) : 0;
        lock (_gate)
        {
            if (_meshes.TryGetValue((kind, variant), out var made))
                return made;
            made = kind switch
            {
                Kind.Leaves => LeafGroup(variant, lotus: false),
                Kind.Lotus => LeafGroup(variant, lotus: true),
                Kind.Reeds => Reeds(variant),
                Kind.Stones => Stones(),
                Kind.Fish => Fish(),
                Kind.Flower => LotusFlower(),
                _ => Dragonfly(),
            };
            _meshes.Add((kind, variant), made);
            return made;
        }
    }

    /// <summary>How far the kind reaches from its node in the water's plane, at scale 1 (for keeping clear of the course).</summary>
    public static float Radius(Kind kind) => kind switch
    {
        Kind.Leaves => GroupReach,
        Kind.Lotus => GroupReach,
        Kind.Reeds => 0.95f,
        Kind.Stones => 0.75f,
        Kind.Fish => 0.45f,
        Kind.Flower => 0.35f,
        _ => 0.9f, // the dragonfly, drawn at twice its size
    };

    // No leaf of a group lies farther out than this.
    private const float GroupReach = 1.45f;

    // A big leaf in the middle and two or three smaller ones round it, turned every way, in mixed greens.
    private static Mesh LeafGroup(int variant, bool lotus)
    {
        var random = new System.Random(17 + variant * 5 + (lotus ? 1 : 0));
        float draw(float min, float max) => min + (max - min) * (float)random.NextDouble();
        var b = new MeshBuilder();
        var leaf = Leaf(LeafGreens[variant % LeafGreens.Length]);
        var middle = lotus ? 1.05f : draw(0.9f, 1.2f);
        b.Append(leaf, Place(Vector3.Zero, new Vector3(middle, 1f, middle), new Vector3(0f, draw(0f, 360f), 0f)));
        var others = 2 + variant % 2;
        var start = draw(0f, 360f);
        for (var i = 0; i < others; i++)
        {
            var size = draw(0.45f, 0.75f);
            var angle = (start + i * 360f / others + draw(-25f, 25f)) * MathF.PI / 180f;
            // Touching the middle leaf, never beyond the group's reach.
            var distance = MathF.Min(middle * 0.5f + size * 0.45f, GroupReach - size * 0.5f);
            var at = new Vector3(MathF.Cos(angle) * distance, draw(-0.01f, 0.01f), MathF.Sin(angle) * distance);
            var green = Leaf(LeafGreens[(variant + i + 1) % LeafGreens.Length], rim: false);
            b.Append(green, Place(at, new Vector3(size, 1f, size), new Vector3(0f, draw(0f, 360f), 0f)));
        }
        if (!lotus && variant == 1)
        {
            // A closed bud standing on a small leaf.
            b.Append(Primitives.Sphere(0.5f, 6, 4), Place(new Vector3(0.3f, 0.12f, -0.2f), new Vector3(0.14f, 0.22f, 0.14f)), Color.FromHex("#F59BC0"));
        }
        return b.ToMesh(lotus ? "pond_LotusLeaves" : "pond_Leaves");
    }

    private static Matrix4x4 Place(Vector3 position, Vector3 scale, Vector3 euler = default) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Quat.Euler(euler)) * Matrix4x4.CreateTranslation(position);

    // A round leaf, one unit across, with the notch of a water-lily leaf; a thin darker rim under the face.
    private static Mesh Leaf(Color green, bool rim = true)
    {
        var b = new MeshBuilder();
        const int segments = 11;
        const float notch = 0.55f; // radians left open
        var edge = Shade(green, 0.3f);
        var face = Tint(green, 0.08f);
        for (var s = 0; s < segments; s++)
        {
            var a0 = notch * 0.5f + (MathF.Tau - notch) * s / segments;
            var a1 = notch * 0.5f + (MathF.Tau - notch) * (s + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * 0.5f;
            var p1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * 0.5f;
            var top = new Vector3(0f, 0.03f, 0f);
            b.Color = face;
            b.AddTriangle(top, p1 + top, p0 + top);
            if (!rim)
                continue;
            b.Color = edge;
            // The rim: a short wall from the face down to the water line.
            b.AddQuad(p0 + top, p1 + top, p1, p0);
        }
        // The vein from the centre to the rim opposite the notch.
        b.Color = Tint(green, 0.35f);
        b.AddQuad(new Vector3(-0.46f, 0.032f, 0.012f), new Vector3(0f, 0.032f, 0.012f), new Vector3(0f, 0.032f, -0.012f), new Vector3(-0.46f, 0.032f, -0.012f));
        return b.ToMesh("pond_Leaf");
    }

    // Coarse rounds throughout: a decoration is a few dozen pixels across, and a software renderer pays per vertex.
    // Petals round a golden heart: an outer ring lying open and an inner ring standing up; white, so the
    // material's colour tints them.
    private static Mesh LotusFlower()
    {
        var b = new MeshBuilder();
        var petal = Primitives.Sphere(0.5f, 5, 3);
        for (var i = 0; i < 6; i++)
        {
            var yaw = i * 360f / 6;
            var dir = Quat.Euler(0f, yaw, 0f);
            var at = Vector3.Transform(new Vector3(0f, 0.1f, 0.16f), dir);
            b.Append(petal, Place(at, new Vector3(0.16f, 0.07f, 0.34f), new Vector3(-28f, yaw, 0f)), Color.white);
        }
        for (var i = 0; i < 4; i++)
        {
            var yaw = 45f + i * 90f;
            var dir = Quat.Euler(0f, yaw, 0f);
            var at = Vector3.Transform(new Vector3(0f, 0.2f, 0.07f), dir);
            b.Append(petal, Place(at, new Vector3(0.13f, 0.06f, 0.28f), new Vector3(-62f, yaw, 0f)), new Color(1f, 0.93f, 0.96f, 1f));
        }
        b.Append(Primitives.Cylinder(0.5f, 1f, 8), Place(new Vector3(0f, 0.2f, 0f), new Vector3(0.12f, 0.08f, 0.12f)), Color.FromHex("#FFD23F"));
        return b.ToMesh("pond_Lotus");
    }

    // Stems leaning a little out from the clump, two with brown cattails; one leaf blade bent over.
    private static Mesh Reeds(int variant)
    {
        var b = new MeshBuilder();
        // A stone or a leaf at the clump's foot, by layout.
        if (variant != 1)
            b.Append(Primitives.Sphere(0.5f, 7, 4), Place(new Vector3(0.45f, -0.02f, 0.35f), new Vector3(0.42f, 0.26f, 0.36f), new Vector3(0f, 30f * variant, 0f)), Color.FromHex("#A3A9A8"));
        if (variant != 2)
            b.Append(Leaf(LeafGreens[variant], rim: false), Place(new Vector3(-0.4f, 0.1f, 0.38f), new Vector3(0.6f, 1f, 0.6f), new Vector3(0f, 70f + 40f * variant, 0f)));
        var stem = Primitives.Cylinder(0.5f, 1f, 4);
        var cattail = Primitives.Capsule(0.5f, 2f, 5, 2);
        (float x, float z, float h, float lean, bool tail)[] stems =
        [
            (0f, 0f, 1.9f, 4f, true), (0.18f, 0.1f, 1.5f, 10f, false), (-0.16f, 0.12f, 1.7f, -8f, true),
            (0.05f, -0.2f, 1.3f, 7f, false), (-0.25f, -0.1f, 1.1f, -12f, false), (0.3f, -0.12f, 1.2f, 14f, false),
        ];
        var green = Color.FromHex("#5E9A3A");
        foreach (var (x, z, h, lean, tail) in stems)
        {
            var tilt = Quat.Euler(lean * 0.6f, 0f, lean);
            var up = Vector3.Transform(Vector3.UnitY, tilt);
            b.Append(stem, Matrix4x4.CreateScale(0.045f, h, 0.045f) * Matrix4x4.CreateFromQuaternion(tilt)
                * Matrix4x4.CreateTranslation(new Vector3(x, 0f, z) + up * (h * 0.5f)), Shade(green, h > 1.4f ? 0f : 0.15f));
            if (tail)
            {
                b.Append(cattail, Matrix4x4.CreateScale(0.1f, 0.14f, 0.1f) * Matrix4x4.CreateFromQuaternion(tilt)
                    * Matrix4x4.CreateTranslation(new Vector3(x, 0f, z) + up * (h * 0.82f)), Color.FromHex("#7A4A2A"));
            }
        }
        b.Append(SharedMesh(ArtShape.Box), Place(new Vector3(0.12f, 0.55f, 0.05f), new Vector3(0.08f, 1.1f, 0.02f), new Vector3(0f, 30f, -24f)), Tint(green, 0.15f));
        // A darker base where the clump meets the water.
        b.Append(Primitives.Sphere(0.5f, 8, 4), Place(Vector3.Zero, new Vector3(0.7f, 0.3f, 0.55f)), Color.FromHex("#4F7A34"));
        return b.ToMesh("pond_Reeds");
    }

    private static Mesh Stones()
    {
        var b = new MeshBuilder();
        var rock = Primitives.Sphere(0.5f, 7, 4);
        b.Append(rock, Place(new Vector3(0f, 0.05f, 0f), new Vector3(0.9f, 0.5f, 0.75f), new Vector3(0f, 20f, 6f)), Color.FromHex("#9AA3A8"));
        b.Append(rock, Place(new Vector3(0.5f, 0f, 0.3f), new Vector3(0.5f, 0.32f, 0.45f), new Vector3(0f, -30f, -8f)), Color.FromHex("#B5B0A4"));
        b.Append(rock, Place(new Vector3(-0.4f, 0f, 0.35f), new Vector3(0.38f, 0.24f, 0.34f), new Vector3(4f, 50f, 0f)), Color.FromHex("#8C969C"));
        // Moss on the big stone's crown.
        b.Append(Primitives.Sphere(0.5f, 8, 4), Place(new Vector3(-0.05f, 0.25f, -0.02f), new Vector3(0.45f, 0.16f, 0.36f), new Vector3(0f, 20f, 0f)), Color.FromHex("#7FA24A"));
        return b.ToMesh("pond_Stones");
    }

    // A koi swimming along +Z: an orange body with a white patch and a fanned tail.
    private static Mesh Fish()
    {
        var b = new MeshBuilder();
        var round = Primitives.Sphere(0.5f, 7, 4);
        b.Append(round, Place(Vector3.Zero, new Vector3(0.26f, 0.16f, 0.62f)), Color.FromHex("#FF7A2E"));
        b.Append(round, Place(new Vector3(0f, 0.045f, 0.08f), new Vector3(0.2f, 0.08f, 0.26f)), Color.FromHex("#FFF4E8"));
        b.Append(SharedMesh(ArtShape.Cone), Place(new Vector3(0f, 0f, -0.38f), new Vector3(0.3f, 0.22f, 0.04f), new Vector3(-90f, 0f, 0f)), Color.FromHex("#FF9A50"));
        return b.ToMesh("pond_Fish");
    }

    // A dragonfly flying along +Z: a long blue body and two pairs of pale wings.
    private static Mesh Dragonfly()
    {
        var b = new MeshBuilder();
        var round = Primitives.Sphere(0.5f, 6, 3);
        b.Append(Primitives.Capsule(0.5f, 2f, 6, 4), Place(new Vector3(0f, 0f, -0.12f), new Vector3(0.05f, 0.24f, 0.05f), new Vector3(90f, 0f, 0f)), Color.FromHex("#2E7BD6"));
        b.Append(round, Place(new Vector3(0f, 0.01f, 0.14f), new Vector3(0.1f, 0.09f, 0.1f)), Color.FromHex("#1E5FA8"));
        var wing = Color.FromHex("#E8F6FF");
        for (var side = -1; side <= 1; side += 2)
        {
            b.Append(round, Place(new Vector3(side * 0.2f, 0.03f, 0.07f), new Vector3(0.36f, 0.01f, 0.08f), new Vector3(0f, side * -8f, 0f)), wing);
            b.Append(round, Place(new Vector3(side * 0.18f, 0.03f, -0.03f), new Vector3(0.32f, 0.01f, 0.07f), new Vector3(0f, side * 10f, 0f)), wing);
        }
        return b.ToMesh("pond_Dragonfly");
    }
}
