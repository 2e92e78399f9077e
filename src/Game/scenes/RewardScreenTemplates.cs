/*
 * Builds two modal screens as object trees in code and returns the screen component that drives
 * each. Both methods work in the same order: a canvas with its backdrop, then the artwork from
 * back to front, then the texts and buttons, and finally the screen component, which receives
 * references to the parts it needs. Creation order matters, because later siblings draw over
 * earlier ones. ScreenTemplates.UiManagerObject calls both while its root is inactive and hands
 * the results to the screen manager. VideoButton is the shared piece that turns an ordinary button
 * into one that plays a video.
 */
using Engine;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using SubSystem.Network;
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

    public static uiCanvas_Redbag RedbagScreen(Transform parent)
    {
        var go = Widgets.Canvas(nameof(uiCanvas_Redbag), parent, ScreenTemplates.ModalOrder);
        Widgets.Backdrop(go.transform);

        var size = new Vector2(560f, 760f);
        var envelope = Widgets.Node("Envelope", go.transform, new Vector2(0f, 60f), size);
        // The same size as the envelope but 12 units lower and created first, so only a thin strip
        // shows under the body as a shadow.
        Widgets.Image(Widgets.Node("Shade", envelope, new Vector2(0f, -12f), size), ScreenStyle.Shade, 44f);
        Widgets.Image(Widgets.Stretch("Body", envelope), EnvelopeRed, 44f);
        // The flap over the top, and the gold seal where it closes.
        var flap = Widgets.Anchored("Flap", envelope, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(size.X, 300f));
        Widgets.Image(flap, FlapRed, 44f);
        Widgets.Image(Widgets.Anchored("FlapEdge", envelope, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(size.X - 60f, 8f)),
            Color.FromHex("#FF9A62"), 4f);
        // The centre sits on the flap's lower edge: half the envelope's height less the flap, 380
        // - 300 = 80. Change the flap's height and FlapEdge and this offset must follow. A radius
        // of half the side, 85 of 170, makes the square a disc.
        var seal = Widgets.Node("Seal", envelope, new Vector2(0f, 80f), new Vector2(170f, 170f));
        Widgets.Image(seal, SealGold, 85f);
        Widgets.Image(Widgets.Node("Ring", seal, Vector2.Zero, new Vector2(136f, 136f)), Color.FromHex("#FFE68F"), 68f);
        var mark = Widgets.Text(seal, "Mark", "開", 84, Color.FromHex("#C9302C"), TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(150f, 150f));
        mark.fontStyle = FontStyle.Bold;
        Widgets.Animated(seal);
        Widgets.Animated(envelope);

        var title = Widgets.Text(envelope, "Title", "恭喜获得红包", ScreenStyle.TitleSize, SealGold, TextAnchor.MiddleCenter,
            new Vector2(0f, 285f), new Vector2(500f, 80f));
        title.fontStyle = FontStyle.Bold;
        Widgets.Text(envelope, "Hint", "看视频领取翻倍大红包", ScreenStyle.BodySize - 4, Color.FromHex("#FFE3C2"), TextAnchor.MiddleCenter,
            new Vector2(0f, -80f), new Vector2(500f, 56f));

        var btnDouble = Widgets.Button(envelope, "btnDouble", "看视频 领大红包", ScreenStyle.Gold, new Vector2(0f, -220f),
            new Vector2(440f, ScreenStyle.ButtonHeight));
        // Fetched before the badge is added, as the badge brings a Text of its own under the same
        // button.
        var label = btnDouble.GetComponentInChildren<Text>(true)!;
        label.color = Color.FromHex("#B3261E");
        // Centred 30 left of and 6 below the button's top right corner, so at 96 × 46 it juts out
        // 18 to the right and 17 above.
        var badge = Widgets.Anchored("Badge", btnDouble.transform, new Vector2(1f, 1f), new Vector2(-30f, -6f), new Vector2(96f, 46f));
        Widgets.Image(badge, ScreenStyle.Go, 23f);
        Widgets.Text(badge, "Label", "翻倍", ScreenStyle.SmallSize - 4, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(90f, 42f))
            .fontStyle = FontStyle.Bold;

        // A child of the canvas, not of the envelope. The envelope's bottom lies at 60 - 380 =
        // -320 and this button's top at -385, which leaves a gap of 65.
        var btnNormal = Widgets.Button(go.transform, "btnNormal", "直接领取", ScreenStyle.Quiet, new Vector2(0f, -430f), new Vector2(300f, 90f));
        VideoButton(go.transform, uiCoinsAdsBtnPos.RedBag, new Vector2(150f, 505f));

        var screen = go.AddComponent<uiCanvas_Redbag>();
        screen.btnDouble = btnDouble;
        screen.btnNormal = btnNormal;
        return screen;
    }

    /// <summary>The "ads_01" video button of a screen: it plays a video and a notice tells the player the outcome.</summary>
    public static uiAdsCoinsButton VideoButton(Transform screen, uiCoinsAdsBtnPos pos, Vector2 position)
    {
        // Callers choose only the place and the pos value; position is relative to the given
        // screen, and the caption, colour and size are the same for each.
        var button = Widgets.Button(screen, "btnVideo", "看视频支持我们", ScreenStyle.Calm, position, new Vector2(320f, 80f));
        var label = button.GetComponentInChildren<Text>(true)!;
        label.fontSize = ScreenStyle.SmallSize;
        // With best-fit text the maximum size decides how large the label grows, so it is lowered
        // together with fontSize.
        label.resizeTextMaxSize = ScreenStyle.SmallSize;
        var video = button.gameObject.AddComponent<uiAdsCoinsButton>();
        video.pos = pos;
        video.adsButton = button;
        video.retCallback = VideoButtonNotice.Tell;
        return video;
    }

    public static uiCanvas_RewardShow RewardShowScreen(Transform parent)
    {
        var go = Widgets.Canvas(nameof(uiCanvas_RewardShow), parent, ScreenTemplates.ModalOrder);
        Widgets.Backdrop(go.transform);
        var size = new Vector2(ScreenStyle.PanelWidth, 720f);
        var panel = Widgets.Panel("Panel", go.transform, new Vector2(0f, 40f), size);
        Widgets.Ribbon(panel, "获得新皮肤", size.Y);
        // Shares its centre with the icon and is made first, so it glows behind it. The two
        // offsets have to move together.
        var halo = Widgets.Node("Halo", panel, new Vector2(0f, 70f), new Vector2(300f, 300f));
        Widgets.Image(halo, new Color(1f, 0.78f, 0.24f, 0.35f), 150f);
        Widgets.Animated(halo);
        var iconRt = Widgets.Node("Icon", panel, new Vector2(0f, 70f), new Vector2(260f, 260f));
        var icon = Widgets.Image(iconRt, Color.white);
        // Skin pictures of other proportions are fitted inside the 260 square instead of being
        // stretched to it.
        icon.preserveAspect = true;
        var name = Widgets.Text(panel, "SkinName", "", ScreenStyle.TitleSize, ScreenStyle.Ink, TextAnchor.MiddleCenter,
            new Vector2(0f, -120f), new Vector2(500f, 80f));
        name.fontStyle = FontStyle.Bold;
        var close = Widgets.Button(panel, "btnClose", "收下", ScreenStyle.Go, new Vector2(0f, -245f), new Vector2(380f, ScreenStyle.ButtonHeight));

        var screen = go.AddComponent<uiCanvas_RewardShow>();
        screen.icon = icon;
        screen.skinname = name;
        screen.btnClose = close;
        return screen;
    }
}
