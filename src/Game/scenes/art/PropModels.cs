using Engine;
using Engine.Rendering;
using Engine.Scene;
using PondHop.Core;
using static PondHop.Scenes.Art.ArtKit;

namespace PondHop.Scenes.Art;

/// <summary>
/// The looks of the course props, each under a new "Visual" node of the prop. Props are placed
/// <see cref="PropLift"/> above their pad's top, so by default the red bag and the gift box (about 0.75 tall) stand
/// that far below the prop's origin, on the pad, and the skin pedestal reaches from the pad up to the origin, where
/// the offered animal stands.
/// </summary>
public static class PropModels
{
    /// <summary>How far above its pad's top the prop manager places a prop.</summary>
    public const float PropLift = 0.3f;

    /// <summary>The yaw that turns a prop's +Z side to the course camera (which looks along +X+Z).</summary>
    public const float FrontYaw = 225f;

    private static readonly Color Red = Color.FromHex("#EE2B32");
    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly string[] GiftColours = ["#FF6FAA", "#4DB8FF", "#A57CFF", "#5ED27C"];
    private static readonly object _gate = new();
    [KeptAcrossReset("an asset cache: made from constants on first use, equal whenever it is made again")]
    private static Mesh? _giftBox;
    [KeptAcrossReset("an asset cache: made from constants on first use, equal whenever it is made again")]
    private static List<Material>? _giftMaterials;

    /// <summary>The gift box colours as shared materials, for the gift's material list.</summary>
    public static List<Material> GiftBoxMaterials
    {
        get
        {
            lock (_gate)
                return _giftMaterials ??= [.. GiftColours.Select(c => SharedMaterial(Color.FromHex(c), 0.25f))];
        }
    }

    /// <summary>A red pouch with a gold tie and a gold coin on its front, standing on <paramref name="groundY"/> of the prop.</summary>
    public static Transform BuildRedBag(Transform propNode, float groundY = -PropLift)
    {
        ArgumentNullException.ThrowIfNull(propNode);
        var v = Node(propNode, "Visual", new Vector3(0f, groundY, 0f));
        Part(v, "Pouch", ArtShape.Sphere, new(0f, 0.3f, 0f), new(0.62f, 0.6f, 0.54f), Red, gloss: 0.3f);
        Part(v, "Neck", ArtShape.Cylinder, new(0f, 0.62f, 0f), new(0.22f, 0.14f, 0.2f), Red, gloss: 0.3f);
        Part(v, "Frill", ArtShape.Cone, new(0f, 0.76f, 0f), new(0.36f, 0.16f, 0.32f), Tint(Red, 0.12f), new(180f, 0f, 0f), 0.3f);
        Part(v, "Tie", ArtShape.Cylinder, new(0f, 0.64f, 0f), new(0.3f, 0.07f, 0.27f), Gold, gloss: 0.5f);
        // The coin turns to the course camera, which looks along +X+Z.
        var front = Node(v, "Front");
        front.localRotation = Quat.Euler(0f, FrontYaw, 0f);
        Part(front, "Coin", ArtShape.Cylinder, new(0f, 0.32f, 0.25f), new(0.28f, 0.03f, 0.28f), Gold, new(90f, 0f, 0f), 0.5f);
        Part(front, "CoinHole", ArtShape.Box, new(0f, 0.32f, 0.267f), new(0.09f, 0.09f, 0.01f), Shade(Red, 0.15f), new(0f, 0f, 45f));
        return v;
    }

    /// <summary>
    /// A gift box with a gold ribbon and bow, standing on <paramref name="groundY"/> of the prop, in colour
    /// <paramref name="variant"/>; returns the renderer of the box and lid (one mesh), the one whose material the
    /// gift changes (<see cref="GiftBoxMaterials"/>).
    /// </summary>
    public static MeshRenderer BuildGiftBox(Transform propNode, int variant = 0, float groundY = -PropLift)
    {
        ArgumentNullException.ThrowIfNull(propNode);
        var v = Node(propNode, "Visual", new Vector3(0f, groundY, 0f));
        var materials = GiftBoxMaterials;
        var box = Part(v, "Box", ArtShape.Box, Vector3.Zero, Vector3.One, Color.white);
        box.GetComponent<MeshFilter>()!.sharedMesh = GiftBoxMesh();
        box.sharedMaterial = materials[((variant % materials.Count) + materials.Count) % materials.Count];
        Part(v, "RibbonX", ArtShape.Box, new(0f, 0.306f, 0f), new(0.12f, 0.612f, 0.62f), Gold, gloss: 0.4f);
        Part(v, "RibbonZ", ArtShape.Box, new(0f, 0.306f, 0f), new(0.62f, 0.612f, 0.12f), Gold, gloss: 0.4f);
        Pair(v, "Loop", ArtShape.Sphere, new(0.11f, 0.68f, 0f), new(0.22f, 0.13f, 0.11f), Gold, new(0f, 0f, 28f), 0.4f);
        Part(v, "Knot", ArtShape.Sphere, new(0f, 0.66f, 0f), new(0.1f, 0.09f, 0.1f), Gold, gloss: 0.4f);
        return box;
    }

    /// <summary>
    /// A round pedestal whose top is y = 0 of the prop and whose foot is <paramref name="standHeight"/> below (the
    /// skin prop floats that high above its pad).
    /// </summary>
    public static Transform BuildSkinPedestal(Transform propNode, float standHeight = PropLift)
    {
        ArgumentNullException.ThrowIfNull(propNode);
        var h = MathF.Max(0.08f, standHeight);
        var v = Node(propNode, "Visual");
        var pearl = Color.FromHex("#FFF6FB");
        Part(v, "Foot", ArtShape.Cylinder, new(0f, -h + 0.03f, 0f), new(1f, 0.06f, 1f), Gold, gloss: 0.5f);
        Part(v, "Column", ArtShape.Octagon, new(0f, -h / 2, 0f), new(0.82f, h, 0.82f), pearl, gloss: 0.3f);
        Part(v, "Rim", ArtShape.Cylinder, new(0f, -0.02f, 0f), new(0.94f, 0.04f, 0.94f), Gold, gloss: 0.5f);
        Part(v, "Stage", ArtShape.Cylinder, new(0f, 0.002f, 0f), new(0.78f, 0.008f, 0.78f), Color.FromHex("#BDE8FF"), gloss: 0.4f);
        return v;
    }

    private static Mesh GiftBoxMesh()
    {
        lock (_gate)
        {
            if (_giftBox is not null)
                return _giftBox;
            var b = new MeshBuilder();
            var cube = Primitives.Cube();
            b.Append(cube, Matrix4x4.CreateScale(0.54f, 0.5f, 0.54f) * Matrix4x4.CreateTranslation(0f, 0.25f, 0f));
            b.Append(cube, Matrix4x4.CreateScale(0.6f, 0.12f, 0.6f) * Matrix4x4.CreateTranslation(0f, 0.55f, 0f));
            _giftBox = b.ToMesh("art_GiftBox");
            return _giftBox;
        }
    }
}
