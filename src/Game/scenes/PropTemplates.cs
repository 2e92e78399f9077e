using CoreFramework;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using PondHop.Core;
using PondHop.Scenes.Art;
using static PondHop.Scenes.Art.ArtKit;

namespace PondHop.Scenes;

/// <summary>
/// The course props of the game scene and the manager that places them: a red bag, a gift box and a skin pedestal
/// that stand on their pad's top, each over a glow of its own colour (a bright disc in a soft halo on the pad, so a
/// prop reads at a glance from the game camera's height), and the gold burst shown when one is taken.
/// </summary>
public static class PropTemplates
{
    /// <summary>The bag and the box at this scale stand about as tall as the animal.</summary>
    public const float PropScale = 1.7f;

    /// <summary>The glow's disc lies just above the pad's top, the prop's origin <see cref="levelPropsManager.PropLift"/> above it.</summary>
    public static readonly Vector3 GlowOffset = new(0f, 0.02f - levelPropsManager.PropLift, 0f);

    public const float GainBurstSeconds = 0.6f;

    [KeptAcrossReset("an asset cache: made from constants on first use, equal whenever it is made again")]
    private static readonly Dictionary<Color, Material> _glowMaterials = new();
    private static readonly object _gate = new();

    /// <summary>The manager with its templates under <paramref name="templates"/> (an inactive node).</summary>
    public static levelPropsManager Manager(Transform templates)
    {
        var manager = new GameObject(nameof(levelPropsManager)).AddComponent<levelPropsManager>();
        manager.redbagTemplate = Redbag(templates);
        manager.padGiftTemplate = PadGift(templates);
        manager.skinTemplate = SkinProp(templates);
        manager.redbagGlowTemplate = Glow(templates, "RedbagGlow", Color.FromHex("#FFD54A"));
        manager.giftGlowTemplate = Glow(templates, "GiftGlow", Color.FromHex("#FF7EC0"));
        manager.skinGlowTemplate = Glow(templates, "SkinGlow", Color.FromHex("#5FD3FF"));
        manager.gainEffTemplate = GainBurst(templates);
        return manager;
    }

    public static lpCoins Redbag(Transform templates)
    {
        var go = propNode(templates, nameof(lpCoins));
        var look = PropModels.BuildRedBag(go.transform);
        look.localScale = new Vector3(PropScale, PropScale, PropScale);
        look.gameObject.AddComponent<PropBob>();
        var bag = go.AddComponent<lpCoins>();
        bag.glowOffset = GlowOffset;
        return bag;
    }

    public static lpPadGift PadGift(Transform templates)
    {
        var go = propNode(templates, nameof(lpPadGift));
        var box = PropModels.BuildGiftBox(go.transform);
        var look = box.transform.parent!;
        look.localScale = new Vector3(PropScale, PropScale, PropScale);
        look.gameObject.AddComponent<PropBob>();
        var gift = go.AddComponent<lpPadGift>();
        gift.meshTarget = box;
        gift.lsmat = PropModels.GiftBoxMaterials;
        gift.glowOffset = GlowOffset;
        return gift;
    }

    /// <summary>A pedestal whose top is the prop's origin: the offered animal is stood there when the prop is made.</summary>
    public static lpAminalSkin SkinProp(Transform templates)
    {
        var go = propNode(templates, nameof(lpAminalSkin));
        var look = PropModels.BuildSkinPedestal(go.transform, levelPropsManager.PropLift);
        look.localScale = new Vector3(1.6f, 1f, 1.6f);
        // The showcase turns slowly, animal and all, so it reads as something on offer.
        var spin = go.AddComponent<radomRotateUpdate>();
        spin.rotX = false;
        spin.rotZ = false;
        spin.rotateSpeed = 8f;
        var skin = go.AddComponent<lpAminalSkin>();
        skin.glowOffset = GlowOffset;
        skin.skinScale = Vector3.One;
        return skin;
    }

    /// <summary>A glow: a bright disc on the pad in a softer, wider halo, pulsing slowly.</summary>
    public static GameObject Glow(Transform templates, string name, Color color)
    {
        var go = propNode(templates, name);
        var v = Node(go.transform, "Visual");
        var halo = Part(v, "Halo", ArtShape.Cylinder, Vector3.Zero, new Vector3(2.4f, 0.01f, 2.4f), color);
        halo.sharedMaterial = glowMaterial(color with { a = 0.3f });
        var disc = Part(v, "Disc", ArtShape.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(1.6f, 0.01f, 1.6f), color);
        disc.sharedMaterial = glowMaterial(color with { a = 0.6f });
        var pulse = v.gameObject.AddComponent<radomScaleUpdate>();
        pulse.minScale = new Vector3(0.9f, 1f, 0.9f);
        pulse.maxScale = new Vector3(1.12f, 1f, 1.12f);
        pulse.maxDuration = 0.7f;
        pulse.minDuration = 0.7f;
        return go;
    }

    /// <summary>The collection burst: a flash and a ring of gold sparks that spring open and shrink away.</summary>
    public static GameObject GainBurst(Transform templates)
    {
        var go = propNode(templates, "GainBurst");
        go.AddComponent<ObjectAutoRealse>().DespawnDelay = GainBurstSeconds;
        var v = Node(go.transform, "Visual");
        var flash = Part(v, "Flash", ArtShape.Sphere, Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f), Color.white);
        flash.sharedMaterial = glowMaterial(new Color(1f, 0.95f, 0.7f, 0.6f));
        var gold = Color.FromHex("#FFC93C");
        const int sparks = 8;
        for (var i = 0; i < sparks; i++)
        {
            var angle = i * MathF.Tau / sparks;
            var at = new Vector3(MathF.Cos(angle) * 0.75f, 0.1f * (i % 2), MathF.Sin(angle) * 0.75f);
            Part(v, "Spark" + i, ArtShape.Box, at, new Vector3(0.16f, 0.16f, 0.16f), gold, new Vector3(45f, angle * Mathf.Rad2Deg, 45f), 0.5f);
        }
        v.gameObject.AddComponent<PropBurst>();
        return go;
    }

    private static GameObject propNode(Transform templates, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(templates, false);
        return go;
    }

    // Unlit and blended: a glow neither shades nor hides what stands in it.
    private static Material glowMaterial(Color color)
    {
        lock (_gate)
        {
            if (_glowMaterials.TryGetValue(color, out var made))
                return made;
            made = new Material(Shader.Particles, "glow_" + color.ToHex()) { color = color };
            _glowMaterials.Add(color, made);
            return made;
        }
    }
}
