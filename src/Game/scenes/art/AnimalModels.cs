/*
 * Turns a skin key into a small tree of coloured primitives. Build makes the "Visual" node and
 * passes it to one private method per known key, or to Critter for any other; these place single
 * shapes with Part and left-right twins with Pair, both from ArtKit, and share Eyes and Cheeks for
 * the face. Positions are relative to the "Visual" node, so feetY moves the whole animal without
 * touching a model. Nothing is remembered between calls. Shapes overlap on purpose, and many
 * offsets are chosen so that one just breaks through the surface of another.
 */
using Engine;
using Engine.Scene;
using static PondHop.Scenes.Art.ArtKit;

namespace PondHop.Scenes.Art;

/// <summary>
/// The animals' looks, one per skin key, composed of primitives: facing +Z, feet on y = 0 of the "Visual" node
/// they are built under, about one unit tall at scale 1 (the rabbit's ears reach higher). Each has its own
/// silhouette and colour so that a glance at a pad or an icon tells them apart. A key without a model of its own
/// gets a round critter coloured by its name, so a skin added on the server still shows something.
/// </summary>
public static class AnimalModels
{
    /// <summary>The skins with a model of their own, in the server's order.</summary>
    public static readonly IReadOnlyList<string> Keys = ["Chick", "Frog", "Duck", "Rabbit", "Cat", "Pig"];

    /// <summary>The height of the animals' middle above their feet: a model node that turns about it sits there.</summary>
    public const float CentreHeight = 0.45f;

    /// <summary>
    /// Eyes uses this colour for every model, the critter included, so a change here alters them
    /// all.
    /// </summary>
    private static readonly Color Eye = Color.FromHex("#2B2230");
    /// <summary>
    /// Used by Cheeks, which all the models but the cat call.
    /// </summary>
    private static readonly Color Blush = Color.FromHex("#FF8FA3");
    private static readonly Color White = Color.FromHex("#FFFFFF");

    /// <summary>
    /// Builds the look of <paramref name="key"/> under <paramref name="modelNode"/> in a new "Visual" node whose
    /// feet stand at <paramref name="feetY"/> of the model node (−<see cref="CentreHeight"/> when the model node sits
    /// at the animal's middle). Returns the "Visual" node.
    /// </summary>
    public static Transform Build(string key, Transform modelNode, float feetY = 0f)
    {
        // Only the node must exist; a null key is accepted and handled in the default case.
        ArgumentNullException.ThrowIfNull(modelNode);
        // Each call adds another "Visual" and removes none, so a caller changing the look must
        // clear the old node itself.
        var v = Node(modelNode, "Visual", new Vector3(0f, feetY, 0f));
        // The match is exact and case-sensitive: "chick" gets the critter. A new animal needs a
        // case here as well as its entry in Keys.
        switch (key)
        {
            case "Chick": Chick(v); break;
            case "Frog": Frog(v); break;
            case "Duck": Duck(v); break;
            case "Rabbit": Rabbit(v); break;
            case "Cat": Cat(v); break;
            case "Pig": Pig(v); break;
            // A null key becomes the empty string, whose hash is the untouched starting value:
            // 2166136261 % 360 = 61, a yellow critter.
            default: Critter(v, key ?? ""); break;
        }
        return v;
    }

    private static void Chick(Transform v)
    {
        var body = Color.FromHex("#FFD83D");
        var wing = Color.FromHex("#FFC21F");
        var orange = Color.FromHex("#FF8A1C");
        Part(v, "Body", ArtShape.Sphere, new(0f, 0.46f, 0f), new(0.84f, 0.86f, 0.82f), body);
        Part(v, "Tuft", ArtShape.Capsule, new(0.02f, 0.93f, 0.02f), new(0.07f, 0.09f, 0.07f), body, new(0f, 0f, -14f));
        Part(v, "Tuft2", ArtShape.Capsule, new(-0.05f, 0.9f, -0.03f), new(0.06f, 0.07f, 0.06f), body, new(0f, 0f, 28f));
        // Turned 90 degrees about X, the cone's tip points along +Z, so its Y size, 0.2, becomes
        // the beak's length.
        Part(v, "Beak", ArtShape.Cone, new(0f, 0.47f, 0.44f), new(0.17f, 0.2f, 0.13f), orange, new(90f, 0f, 0f));
        // At x 0.17 and y 0.6 the body's surface lies at about z 0.35, so the eyes sit half sunk
        // in it. A change to the body's size or place means new numbers here and for the cheeks.
        Eyes(v, 0.17f, 0.6f, 0.35f, 0.11f);
        Cheeks(v, 0.27f, 0.46f, 0.3f, 0.12f);
        Pair(v, "Wing", ArtShape.Sphere, new(0.42f, 0.45f, -0.02f), new(0.12f, 0.32f, 0.36f), wing, new(0f, 0f, 14f));
        Pair(v, "Foot", ArtShape.Sphere, new(0.15f, 0.03f, 0.12f), new(0.17f, 0.07f, 0.24f), orange);
    }

    private static void Frog(Transform v)
    {
        var green = Color.FromHex("#66CC3F");
        var dark = Color.FromHex("#4AA52E");
        var belly = Color.FromHex("#DDF5A0");
        Part(v, "Body", ArtShape.Sphere, new(0f, 0.32f, 0f), new(0.94f, 0.6f, 0.86f), green);
        // Shifted forward so its front, 0.15 + 0.31 = 0.46, passes the body's 0.43; the paler
        // colour shows only where it breaks through.
        Part(v, "Belly", ArtShape.Sphere, new(0f, 0.27f, 0.15f), new(0.72f, 0.42f, 0.62f), belly);
        // Bump, white and pupil are stacked towards the viewer, with fronts at 0.29, 0.30 and
        // about 0.34. Each must stay ahead of the one before or it vanishes inside it.
        Pair(v, "EyeBump", ArtShape.Sphere, new(0.22f, 0.6f, 0.14f), new(0.32f, 0.3f, 0.3f), green);
        Pair(v, "EyeWhite", ArtShape.Sphere, new(0.22f, 0.65f, 0.22f), new(0.22f, 0.22f, 0.16f), White);
        Eyes(v, 0.22f, 0.66f, 0.3f, 0.12f);
        // The quarter turn about Z lays the capsule on its side, so its long Y size runs across
        // the face.
        Part(v, "Mouth", ArtShape.Capsule, new(0f, 0.42f, 0.42f), new(0.03f, 0.2f, 0.03f), Color.FromHex("#9C2F4A"), new(0f, 0f, 90f));
        Cheeks(v, 0.3f, 0.45f, 0.34f, 0.11f);
        Pair(v, "Leg", ArtShape.Sphere, new(0.42f, 0.16f, -0.12f), new(0.26f, 0.27f, 0.48f), dark);
        Pair(v, "Hand", ArtShape.Sphere, new(0.25f, 0.05f, 0.3f), new(0.2f, 0.08f, 0.2f), dark);
        Part(v, "Spot", ArtShape.Sphere, new(0.16f, 0.6f, -0.12f), new(0.16f, 0.06f, 0.16f), dark);
        Part(v, "Spot2", ArtShape.Sphere, new(-0.2f, 0.57f, -0.24f), new(0.12f, 0.05f, 0.12f), dark);
    }

    private static void Duck(Transform v)
    {
        var white = Color.FromHex("#FBFAF4");
        var wing = Color.FromHex("#EAE8DE");
        var orange = Color.FromHex("#FF9A1A");
        Part(v, "Body", ArtShape.Sphere, new(0f, 0.34f, -0.04f), new(0.74f, 0.6f, 0.9f), white);
        Part(v, "Tail", ArtShape.Cone, new(0f, 0.52f, -0.47f), new(0.22f, 0.26f, 0.2f), white, new(-60f, 0f, 0f));
        // Covers the joint where the head's underside, at 0.56, sinks into the body's top, at
        // 0.64.
        Part(v, "Scarf", ArtShape.Cylinder, new(0f, 0.6f, 0.12f), new(0.4f, 0.07f, 0.38f), Color.FromHex("#3FA2F7"));
        Part(v, "Head", ArtShape.Sphere, new(0f, 0.8f, 0.14f), new(0.5f, 0.48f, 0.48f), white);
        Part(v, "Bill", ArtShape.Sphere, new(0f, 0.74f, 0.42f), new(0.3f, 0.1f, 0.28f), orange);
        Eyes(v, 0.14f, 0.88f, 0.34f, 0.09f);
        Cheeks(v, 0.19f, 0.78f, 0.33f, 0.09f);
        Pair(v, "Wing", ArtShape.Sphere, new(0.36f, 0.38f, -0.06f), new(0.12f, 0.32f, 0.5f), wing, new(-10f, 0f, 0f));
        Pair(v, "Foot", ArtShape.Sphere, new(0.14f, 0.03f, 0.1f), new(0.2f, 0.06f, 0.26f), orange);
    }

    private static void Rabbit(Transform v)
    {
        var fur = Color.FromHex("#BDB0E4");
        var white = Color.FromHex("#FFFFFF");
        var pink = Color.FromHex("#FF9DB6");
        Part(v, "Body", ArtShape.Sphere, new(0f, 0.3f, -0.04f), new(0.6f, 0.6f, 0.62f), fur);
        Part(v, "Belly", ArtShape.Sphere, new(0f, 0.27f, 0.12f), new(0.42f, 0.44f, 0.4f), white);
        Part(v, "Head", ArtShape.Sphere, new(0f, 0.66f, 0.08f), new(0.52f, 0.48f, 0.48f), fur);
        Pair(v, "Ear", ArtShape.Capsule, new(0.11f, 1.02f, 0.02f), new(0.14f, 0.23f, 0.08f), fur, new(0f, 0f, -10f));
        // Shares the ear's tilt and lies slightly forward, so the pink shows on the front and
        // stays buried at the back.
        Pair(v, "EarInside", ArtShape.Capsule, new(0.114f, 1.0f, 0.058f), new(0.07f, 0.16f, 0.03f), pink, new(0f, 0f, -10f));
        Part(v, "Muzzle", ArtShape.Sphere, new(0f, 0.6f, 0.29f), new(0.24f, 0.16f, 0.12f), white);
        Part(v, "Nose", ArtShape.Sphere, new(0f, 0.65f, 0.35f), new(0.07f, 0.05f, 0.04f), pink);
        Part(v, "Teeth", ArtShape.Box, new(0f, 0.54f, 0.33f), new(0.06f, 0.05f, 0.02f), white);
        Eyes(v, 0.14f, 0.72f, 0.28f, 0.09f);
        Cheeks(v, 0.19f, 0.62f, 0.27f, 0.09f);
        Pair(v, "Foot", ArtShape.Sphere, new(0.14f, 0.04f, 0.1f), new(0.16f, 0.08f, 0.3f), white);
        Part(v, "Tail", ArtShape.Sphere, new(0f, 0.24f, -0.36f), new(0.18f, 0.18f, 0.18f), white);
    }

    private static void Cat(Transform v)
    {
        var fur = Color.FromHex("#F7A040");
        var stripe = Color.FromHex("#DB7428");
        var white = Color.FromHex("#FFF7EE");
        var pink = Color.FromHex("#FF9DB6");
        Part(v, "Body", ArtShape.Sphere, new(0f, 0.3f, -0.04f), new(0.6f, 0.58f, 0.7f), fur);
        Part(v, "Chest", ArtShape.Sphere, new(0f, 0.3f, 0.16f), new(0.38f, 0.4f, 0.36f), white);
        Part(v, "BackStripe", ArtShape.Box, new(0f, 0.57f, -0.14f), new(0.32f, 0.05f, 0.06f), stripe);
        Part(v, "BackStripe2", ArtShape.Box, new(0f, 0.53f, -0.3f), new(0.3f, 0.05f, 0.06f), stripe);
        Part(v, "Head", ArtShape.Sphere, new(0f, 0.7f, 0.1f), new(0.62f, 0.52f, 0.54f), fur);
        Pair(v, "Ear", ArtShape.Cone, new(0.17f, 0.98f, 0.08f), new(0.2f, 0.22f, 0.12f), fur, new(0f, 0f, -20f));
        Pair(v, "EarInside", ArtShape.Cone, new(0.165f, 0.965f, 0.12f), new(0.11f, 0.14f, 0.05f), pink, new(0f, 0f, -20f));
        // Runs i over −1, 0 and 1, giving Stripe0 to Stripe2 at x −0.08, 0 and 0.08, turned 10, 0
        // and −10 degrees so that they fan out over the forehead.
        for (var i = -1; i <= 1; i++)
            Part(v, "Stripe" + (i + 1), ArtShape.Box, new(i * 0.08f, 0.9f, 0.26f), new(0.035f, 0.1f, 0.04f), stripe, new(-40f, 0f, i * -10f));
        Pair(v, "Muzzle", ArtShape.Sphere, new(0.06f, 0.63f, 0.33f), new(0.15f, 0.12f, 0.1f), white);
        Part(v, "Nose", ArtShape.Sphere, new(0f, 0.67f, 0.37f), new(0.07f, 0.045f, 0.04f), pink);
        Eyes(v, 0.14f, 0.75f, 0.32f, 0.1f);
        Part(v, "Tail", ArtShape.Capsule, new(0f, 0.45f, -0.42f), new(0.1f, 0.22f, 0.1f), fur, new(-25f, 0f, 0f));
        // Placed 0.21 above and 0.09 behind the tail's middle, close to the line of its 25 degree
        // lean; move or tilt the tail and this must follow.
        Part(v, "TailTip", ArtShape.Sphere, new(0f, 0.66f, -0.51f), new(0.11f, 0.11f, 0.11f), white);
        Pair(v, "Paw", ArtShape.Sphere, new(0.13f, 0.04f, 0.17f), new(0.14f, 0.08f, 0.17f), white);
    }

    private static void Pig(Transform v)
    {
        var pink = Color.FromHex("#FFADC2");
        var snout = Color.FromHex("#F7829F");
        var dark = Color.FromHex("#B94D6B");
        Part(v, "Body", ArtShape.Sphere, new(0f, 0.44f, -0.04f), new(0.88f, 0.84f, 0.92f), pink);
        // Turned so a flat end faces forward: the Y size becomes depth, putting the front at 0.45
        // + 0.06 = 0.51, the depth at which the nostrils are centred.
        Part(v, "Snout", ArtShape.Cylinder, new(0f, 0.45f, 0.45f), new(0.28f, 0.12f, 0.21f), snout, new(90f, 0f, 0f));
        Pair(v, "Nostril", ArtShape.Sphere, new(0.055f, 0.45f, 0.51f), new(0.05f, 0.07f, 0.03f), dark);
        Eyes(v, 0.17f, 0.62f, 0.38f, 0.09f);
        Cheeks(v, 0.27f, 0.5f, 0.34f, 0.11f);
        Pair(v, "Ear", ArtShape.Cone, new(0.24f, 0.83f, 0.12f), new(0.2f, 0.2f, 0.08f), snout, new(25f, 0f, -30f));
        // Legs 0.12 high with their middle at 0.06 stand exactly on y = 0.
        Pair(v, "FrontLeg", ArtShape.Cylinder, new(0.2f, 0.06f, 0.2f), new(0.15f, 0.12f, 0.15f), snout);
        Pair(v, "BackLeg", ArtShape.Cylinder, new(0.2f, 0.06f, -0.26f), new(0.15f, 0.12f, 0.15f), snout);
        Part(v, "Tail", ArtShape.Sphere, new(0f, 0.5f, -0.5f), new(0.08f, 0.08f, 0.08f), snout);
        Part(v, "TailCurl", ArtShape.Capsule, new(0.03f, 0.56f, -0.5f), new(0.04f, 0.05f, 0.04f), snout, new(0f, 0f, -40f));
    }

    private static void Critter(Transform v, string key)
    {
        // A stable colour from the name (string.GetHashCode differs per process).
        uint h = 2166136261;
        // FNV-1a taken over whole UTF-16 characters; the uint product is meant to wrap. The same
        // name gives the same colour in every run.
        foreach (var c in key)
            h = (h ^ c) * 16777619;
        // The remainder is taken first, giving whole degrees from 0 to 359, then divided as a
        // float, so the hue stays below 1. The key "a" gives 340, a pink. Two names can share a
        // hue.
        var fur = Hsv(h % 360 / 360f, 0.55f, 0.95f);
        Part(v, "Body", ArtShape.Sphere, new(0f, 0.42f, 0f), new(0.8f, 0.82f, 0.8f), fur);
        // Ears, nose and feet take shades of the fur, so the whole critter follows the one
        // computed hue.
        Pair(v, "Ear", ArtShape.Sphere, new(0.22f, 0.82f, 0f), new(0.2f, 0.2f, 0.1f), Shade(fur, 0.15f));
        Part(v, "Nose", ArtShape.Sphere, new(0f, 0.44f, 0.4f), new(0.12f, 0.09f, 0.08f), Shade(fur, 0.4f));
        Eyes(v, 0.15f, 0.56f, 0.34f, 0.1f);
        Cheeks(v, 0.25f, 0.44f, 0.3f, 0.1f);
        Pair(v, "Foot", ArtShape.Sphere, new(0.15f, 0.03f, 0.12f), new(0.16f, 0.07f, 0.22f), Shade(fur, 0.2f));
    }

    /// <summary>Two glossy eyes at (±x, y, z), each with a small white glint up and to the side.</summary>
    private static void Eyes(Transform v, float x, float y, float z, float size)
    {
        Pair(v, "Eye", ArtShape.Sphere, new(x, y, z), new(size, size * 1.1f, size * 0.7f), Eye, gloss: 0.6f);
        // All offsets scale with size, so the glint keeps its place on any eye. Its front reaches
        // 0.3 + 0.1 = 0.4 of size against the eye's 0.35, which keeps it from being swallowed.
        Pair(v, "Glint", ArtShape.Sphere, new(x + size * 0.18f, y + size * 0.22f, z + size * 0.3f), new(size * 0.35f, size * 0.35f, size * 0.2f), White);
    }

    /// <summary>
    /// Flattened spheres, 0.6 as high and 0.4 as deep as they are wide, turned about Y to follow
    /// the curve of the face.
    /// </summary>
    private static void Cheeks(Transform v, float x, float y, float z, float size) =>
        Pair(v, "Cheek", ArtShape.Sphere, new(x, y, z), new(size, size * 0.6f, size * 0.4f), Blush, new(0f, 40f, 0f));

    /// <summary>
    /// Converts hue, saturation and value, each from 0 to 1, to a colour. The hue circle is cut
    /// into six sectors: i is the sector and f the position within it.
    /// </summary>
    private static Color Hsv(float hue, float saturation, float value)
    {
        // The remainder brings a hue of exactly 1 back to sector 0, the same red as hue 0.
        var i = (int)(hue * 6f) % 6;
        var f = hue * 6f - MathF.Floor(hue * 6f);
        var p = value * (1 - saturation);
        var q = value * (1 - f * saturation);
        var t = value * (1 - (1 - f) * saturation);
        // In each sector one channel holds value, one holds the low p, and the third moves between
        // them through q or t. Hue 340/360 gives i = 5 and f ≈ 0.67, so with the critter's 0.55
        // and 0.95 the result is about (0.95, 0.43, 0.60).
        return i switch
        {
            0 => new Color(value, t, p),
            1 => new Color(q, value, p),
            2 => new Color(p, value, t),
            3 => new Color(p, q, value),
            4 => new Color(t, p, value),
            _ => new Color(value, p, q),
        };
    }
}
