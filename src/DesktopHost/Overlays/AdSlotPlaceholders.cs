using System.Numerics;
using Engine;
using Engine.Scene;
using Engine.UI;

namespace DesktopHost.Overlays;

/// <summary>
/// Where the phone would show its banner and native ads, shown and hidden on the game's slot commands: the banner
/// over the bottom strip (<see cref="BannerHeight"/> of the 750 × 1334 design), the native ad in a box above it
/// (<see cref="NativeBottom"/> to <see cref="NativeTop"/>). The game keeps those zones clear of its buttons on the
/// screens that show a slot. Each is a plain card that says it is an ad's place; pressing one counts as an ad click.
/// </summary>
public sealed class AdSlotPlaceholders
{
    public const float BannerHeight = 110f;
    public const float NativeWidth = 640f;
    public const float NativeBottom = 40f;
    public const float NativeTop = 260f;

    public static readonly Color Card = new(0.97f, 0.96f, 0.93f, 1f);
    public static readonly Color Edge = new(0.62f, 0.6f, 0.55f, 1f);
    public static readonly Color Ink = new(0.16f, 0.16f, 0.18f, 1f);
    public static readonly Color InkSoft = new(0.36f, 0.36f, 0.38f, 1f);
    public static readonly Color TagFace = new(0.2f, 0.2f, 0.22f, 1f);

    private readonly GameObject _banner;
    private readonly GameObject _native;

    public AdSlotPlaceholders(Action onAdClick)
    {
        // Below the host's other overlays, above the game's canvases.
        var root = OverlayBuilder.NewCanvas("DesktopHost ad slots", OverlayBuilder.OverlaySortingOrder - 1);
        _banner = Banner(root, onAdClick);
        _native = Native(root, onAdClick);
    }

    public bool BannerShown => _banner.activeSelf;

    public bool NativeShown => _native.activeSelf;

    public void Set(AdSlotKind kind, bool show) => (kind == AdSlotKind.Banner ? _banner : _native).SetActive(show);

    private static GameObject Banner(RectTransform root, Action onClick)
    {
        var card = Slot(root, "Banner", new Vector2(0, BannerHeight / 2), new Vector2(750, BannerHeight), onClick);
        Tag(card, new Vector2(-318, 30));
        Line(card, "Title", "横幅广告位", new Vector2(20, 14), new Vector2(560, 46), 34, Ink);
        Line(card, "Hint", "这里会显示广告 · 桌面版占位", new Vector2(20, -26), new Vector2(560, 34), 24, InkSoft);
        return card.gameObject;
    }

    private static GameObject Native(RectTransform root, Action onClick)
    {
        var height = NativeTop - NativeBottom;
        var card = Slot(root, "Native", new Vector2(0, NativeBottom + height / 2), new Vector2(NativeWidth, height), onClick);
        Tag(card, new Vector2(-268, 80));
        // Where a native ad has its picture.
        var picture = OverlayBuilder.Panel(card, "Picture", new Vector2(-185, -16), new Vector2(200, 150), new Color(0.84f, 0.82f, 0.78f, 1f), 12f);
        picture.raycastTarget = false;
        Line(picture.rectTransform, "Label", "图片", Vector2.Zero, new Vector2(180, 50), 28, Ink);
        Line(card, "Title", "信息流广告位", new Vector2(105, 40), new Vector2(360, 50), 34, Ink);
        Line(card, "Hint", "这里会显示一条广告", new Vector2(105, -10), new Vector2(360, 40), 24, InkSoft);
        Line(card, "Note", "桌面版占位", new Vector2(105, -50), new Vector2(360, 36), 24, InkSoft);
        return card.gameObject;
    }

    // A card anchored to the bottom edge's middle: a darker edge around a light face. The face takes the press.
    private static RectTransform Slot(RectTransform root, string name, Vector2 centre, Vector2 size, Action onClick)
    {
        var edge = OverlayBuilder.Panel(root, name, Vector2.Zero, size, Edge, 14f);
        var rt = edge.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.anchoredPosition = centre;
        var face = OverlayBuilder.Panel(rt, "Face", Vector2.Zero, size - new Vector2(6, 6), Card, 12f);
        face.raycastTarget = false;
        edge.gameObject.AddComponent<Button>().onClick.AddListener(onClick);
        edge.gameObject.SetActive(false);
        return rt;
    }

    private static void Tag(RectTransform card, Vector2 position)
    {
        var tag = OverlayBuilder.Panel(card, "Tag", position, new Vector2(76, 36), TagFace, 8f);
        tag.raycastTarget = false;
        Line(tag.rectTransform, "Text", "广告", Vector2.Zero, new Vector2(76, 36), 24, Color.white);
    }

    private static void Line(RectTransform parent, string name, string text, Vector2 position, Vector2 size, int fontSize, Color color)
    {
        var label = OverlayBuilder.Label(parent, name, text, position, size, fontSize);
        label.color = color;
    }
}
