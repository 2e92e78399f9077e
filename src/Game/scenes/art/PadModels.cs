using Engine;
using Engine.Rendering;
using Engine.Scene;
using PondHop.Core;
using static PondHop.Scenes.Art.ArtKit;

namespace PondHop.Scenes.Art;

/// <summary>
/// The pads' looks inside their unit cell (x and z from −0.5 to 0.5, y from 0 to 1; the pad's scale sizes it):
/// a lighter top face over darker sides, square or round, in a few gentle colour variants per kind.
/// </summary>
public static class PadModels
{
    /// <summary>Colour variants per kind; a variant number wraps.</summary>
    public const int VariantCount = 4;

    private const float TopThickness = 0.08f;
    private static readonly object _gate = new();
    [KeptAcrossReset("an asset cache: made from constants on first use, equal whenever it is made again")]
    private static Mesh? _leaf;

    // (top, sides) per variant; mid tones, since the sun and the sky light a top face to about 1.3 times its colour.
    private static readonly (string top, string side)[] Blocks =
        [("#86CF6C", "#4C9655"), ("#E8A452", "#BF6D3A"), ("#EE8DA9", "#BC5B7B"), ("#A795E2", "#7562BB")];
    private static readonly (string top, string side)[] Stumps =
        [("#D9A86A", "#8A5A3A"), ("#E0B47C", "#9C6A44"), ("#CFA07A", "#7C5844"), ("#AAB6BF", "#72808B")];
    private static readonly (string top, string side)[] Lilies =
        [("#6CBF4A", "#3A8736"), ("#86C64E", "#48923A"), ("#5DB565", "#2E7848"), ("#A0C44C", "#5C8F33")];
    private static readonly (string top, string side)[] Crates =
        [("#E2AE62", "#C08242"), ("#D9A35E", "#B4763D"), ("#E6B873", "#C78C4C"), ("#D8AD78", "#AF8050")];

    /// <summary>Builds the look of a pad kind under <paramref name="padNode"/> in a new "Visual" node; returns it.</summary>
    public static Transform Build(PadStyle style, Transform padNode, int variant = 0)
    {
        ArgumentNullException.ThrowIfNull(padNode);
        var v = Node(padNode, "Visual");
        var (top, side) = Colours(style, variant);
        switch (style)
        {
            case PadStyle.Round:
                Part(v, "Trunk", ArtShape.Cylinder, new(0f, 0.47f, 0f), new(0.96f, 0.94f, 0.96f), side);
                Part(v, "Cap", ArtShape.Cylinder, new(0f, 1f - TopThickness / 2, 0f), new(1f, TopThickness, 1f), top);
                Part(v, "Ring", ArtShape.Cylinder, new(0f, 1.004f, 0f), new(0.7f, 0.008f, 0.7f), Shade(top, 0.1f));
                Part(v, "Core", ArtShape.Cylinder, new(0f, 1.0045f, 0f), new(0.4f, 0.009f, 0.4f), top);
                break;
            case PadStyle.Lily:
                Part(v, "Stem", ArtShape.Cylinder, new(0f, 0.46f, 0f), new(0.8f, 0.92f, 0.8f), side);
                var leaf = Part(v, "Leaf", ArtShape.Cylinder, new(0f, 1f - TopThickness / 2, 0f), new(1.04f, TopThickness, 1.04f), top);
                leaf.GetComponent<MeshFilter>()!.sharedMesh = LeafMesh();
                Part(v, "Vein", ArtShape.Box, new(0f, 1.004f, 0.2f), new(0.025f, 0.008f, 0.4f), Tint(top, 0.18f));
                break;
            case PadStyle.Crate:
                var frame = Shade(side, 0.25f);
                Part(v, "Crate", ArtShape.Box, new(0f, 0.46f, 0f), new(0.96f, 0.92f, 0.96f), side);
                for (var i = 0; i < 4; i++)
                {
                    var x = (i & 1) == 0 ? -0.46f : 0.46f;
                    var z = (i & 2) == 0 ? -0.46f : 0.46f;
                    Part(v, "Post" + i, ArtShape.Box, new(x, 0.46f, z), new(0.1f, 0.92f, 0.1f), frame);
                }
                Part(v, "Band", ArtShape.Box, new(0f, 0.55f, 0f), new(0.98f, 0.08f, 0.98f), frame);
                Part(v, "Lid", ArtShape.Box, new(0f, 1f - TopThickness / 2, 0f), new(1.02f, TopThickness, 1.02f), top);
                Part(v, "Plank", ArtShape.Box, new(0f, 1.004f, 0f), new(0.94f, 0.008f, 0.04f), Shade(top, 0.12f));
                break;
            default:
                Part(v, "Block", ArtShape.Box, new(0f, 0.46f, 0f), new(0.98f, 0.92f, 0.98f), side);
                Part(v, "Top", ArtShape.Box, new(0f, 1f - TopThickness / 2, 0f), new(1.02f, TopThickness, 1.02f), top);
                Part(v, "Inset", ArtShape.Box, new(0f, 1.004f, 0f), new(0.8f, 0.008f, 0.8f), Tint(top, 0.1f));
                break;
        }
        return v;
    }

    /// <summary>The top and side colours of a kind's variant (the variant number wraps).</summary>
    public static (Color top, Color side) Colours(PadStyle style, int variant)
    {
        var table = style switch
        {
            PadStyle.Round => Stumps,
            PadStyle.Lily => Lilies,
            PadStyle.Crate => Crates,
            _ => Blocks,
        };
        var (top, side) = table[((variant % VariantCount) + VariantCount) % VariantCount];
        return (Color.FromHex(top), Color.FromHex(side));
    }

    /// <summary>A lily leaf: a disc one unit across and one high with a wedge cut from its back edge.</summary>
    private static Mesh LeafMesh()
    {
        lock (_gate)
        {
            if (_leaf is not null)
                return _leaf;
            const int segments = 28;
            const float notch = 0.34f; // radians of the cut, centred on −Z
            var b = new MeshBuilder();
            var start = MathF.PI + notch / 2;
            var span = MathF.Tau - notch;
            Vector3 rim(float a, float y) => new(-MathF.Sin(a) * 0.5f, y, MathF.Cos(a) * 0.5f);
            var topCentre = new Vector3(0f, 0.5f, 0f);
            var bottomCentre = new Vector3(0f, -0.5f, 0f);
            for (var i = 0; i < segments; i++)
            {
                var a0 = start + span * i / segments;
                var a1 = start + span * (i + 1) / segments;
                b.AddTriangle(topCentre, rim(a1, 0.5f), rim(a0, 0.5f));
                b.AddTriangle(bottomCentre, rim(a0, -0.5f), rim(a1, -0.5f));
                b.AddQuad(rim(a0, -0.5f), rim(a0, 0.5f), rim(a1, 0.5f), rim(a1, -0.5f));
            }
            // The cut's two walls, wound both ways so either side shows whatever the view.
            foreach (var a in (ReadOnlySpan<float>)[start, start + span])
            {
                b.AddQuad(bottomCentre, topCentre, rim(a, 0.5f), rim(a, -0.5f));
                b.AddQuad(rim(a, -0.5f), rim(a, 0.5f), topCentre, bottomCentre);
            }
            _leaf = b.ToMesh("art_LilyLeaf");
            return _leaf;
        }
    }
}
