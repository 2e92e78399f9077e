using Engine;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using UIFramework;

namespace PondHop.Scenes;

/// <summary>
/// The red bag screen and the new-skin screen, at the design size 750 × 1334 like every screen. The red bag is a
/// red envelope with a gold seal, the video offer on it and the plain claim below it, which comes late.
/// </summary>
public static class RewardScreenTemplates
{
    public static readonly Color EnvelopeRed = Color.FromHex("#E8343A");
    public static readonly Color FlapRed = Color.FromHex("#C91F2B");
    public static readonly Color SealGold = Color.FromHex("#FFD04A");

    public static uiCanvas_Redbag redbagScreen(Transform parent)
    {
        var go = uiWidgets.canvas(nameof(uiCanvas_Redbag), parent, screenTemplates.ModalOrder);
        uiWidgets.backdrop(go.transform);

        var size = new Vector2(560f, 760f);
        var envelope = uiWidgets.node("Envelope", go.transform, new Vector2(0f, 60f), size);
        uiWidgets.image(uiWidgets.node("Shade", envelope, new Vector2(0f, -12f), size), uiStyle.Shade, 44f);
        uiWidgets.image(uiWidgets.stretch("Body", envelope), EnvelopeRed, 44f);
        // The flap over the top, and the gold seal where it closes.
        var flap = uiWidgets.anchored("Flap", envelope, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(size.X, 300f));
        uiWidgets.image(flap, FlapRed, 44f);
        uiWidgets.image(uiWidgets.anchored("FlapEdge", envelope, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(size.X - 60f, 8f)),
            Color.FromHex("#FF9A62"), 4f);
        var seal = uiWidgets.node("Seal", envelope, new Vector2(0f, 80f), new Vector2(170f, 170f));
        uiWidgets.image(seal, SealGold, 85f);
        uiWidgets.image(uiWidgets.node("Ring", seal, Vector2.Zero, new Vector2(136f, 136f)), Color.FromHex("#FFE68F"), 68f);
        var mark = uiWidgets.text(seal, "Mark", "開", 84, Color.FromHex("#C9302C"), TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(150f, 150f));
        mark.fontStyle = FontStyle.Bold;
        uiWidgets.animated(seal);
        uiWidgets.animated(envelope);

        var title = uiWidgets.text(envelope, "Title", "恭喜获得红包", uiStyle.TitleSize, SealGold, TextAnchor.MiddleCenter,
            new Vector2(0f, 285f), new Vector2(500f, 80f));
        title.fontStyle = FontStyle.Bold;
        uiWidgets.text(envelope, "Hint", "看视频领取翻倍大红包", uiStyle.BodySize - 4, Color.FromHex("#FFE3C2"), TextAnchor.MiddleCenter,
            new Vector2(0f, -80f), new Vector2(500f, 56f));

        var btnDouble = uiWidgets.button(envelope, "btnDouble", "看视频 领大红包", uiStyle.Gold, new Vector2(0f, -220f),
            new Vector2(440f, uiStyle.ButtonHeight));
        var label = btnDouble.GetComponentInChildren<Text>(true)!;
        label.color = Color.FromHex("#B3261E");
        var badge = uiWidgets.anchored("Badge", btnDouble.transform, new Vector2(1f, 1f), new Vector2(-30f, -6f), new Vector2(96f, 46f));
        uiWidgets.image(badge, uiStyle.Go, 23f);
        uiWidgets.text(badge, "Label", "翻倍", uiStyle.SmallSize - 4, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(90f, 42f))
            .fontStyle = FontStyle.Bold;

        var btnNormal = uiWidgets.button(go.transform, "btnNormal", "直接领取", uiStyle.Quiet, new Vector2(0f, -430f), new Vector2(300f, 90f));

        var screen = go.AddComponent<uiCanvas_Redbag>();
        screen.btnDouble = btnDouble;
        screen.btnNormal = btnNormal;
        return screen;
    }

    public static uiCanvas_RewardShow rewardShowScreen(Transform parent)
    {
        var go = uiWidgets.canvas(nameof(uiCanvas_RewardShow), parent, screenTemplates.ModalOrder);
        uiWidgets.backdrop(go.transform);
        var size = new Vector2(uiStyle.PanelWidth, 720f);
        var panel = uiWidgets.panel("Panel", go.transform, new Vector2(0f, 40f), size);
        uiWidgets.ribbon(panel, "获得新皮肤", size.Y);
        var halo = uiWidgets.node("Halo", panel, new Vector2(0f, 70f), new Vector2(300f, 300f));
        uiWidgets.image(halo, new Color(1f, 0.78f, 0.24f, 0.35f), 150f);
        uiWidgets.animated(halo);
        var iconRt = uiWidgets.node("Icon", panel, new Vector2(0f, 70f), new Vector2(260f, 260f));
        var icon = uiWidgets.image(iconRt, Color.white);
        icon.preserveAspect = true;
        var name = uiWidgets.text(panel, "SkinName", "", uiStyle.TitleSize, uiStyle.Ink, TextAnchor.MiddleCenter,
            new Vector2(0f, -120f), new Vector2(500f, 80f));
        name.fontStyle = FontStyle.Bold;
        var close = uiWidgets.button(panel, "btnClose", "收下", uiStyle.Go, new Vector2(0f, -245f), new Vector2(380f, uiStyle.ButtonHeight));

        var screen = go.AddComponent<uiCanvas_RewardShow>();
        screen.icon = icon;
        screen.skinname = name;
        screen.btnClose = close;
        return screen;
    }
}
