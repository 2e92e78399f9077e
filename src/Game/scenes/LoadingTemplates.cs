/*
 * Builds the loading screen entirely in code and hands it over ready to run. LoadingScreen lays
 * out backdrop, title, progress bar and start button under a sleeping canvas, then the preload
 * pages, then wires the parts into uiCanvas_Loading and wakes it. Each page comes from Page, which
 * paints the same Scenery behind its own art, so a page fading out seems to change only its text
 * and figures. Positions are shared by hand between the screen, the pages and the pond, so moving
 * one often means moving another.
 */
using Engine;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using UIFramework;

namespace PondHop.Scenes;

/// <summary>The loading screen: the title backdrop with the progress bar and the start button, and the preload pages over it.</summary>
public static class LoadingTemplates
{
    /// <summary>Above the HUD and the results screens, below the network error, the overlay and the banner.</summary>
    public const int LoadingOrder = 35;

    public static readonly Color SkyTop = Color.FromHex("#7FD3F7");
    public static readonly Color SkyBottom = Color.FromHex("#BDEBFF");
    public static readonly Color Water = Color.FromHex("#3FA7D6");
    public static readonly Color Lily = Color.FromHex("#5BC467");
    public static readonly Color LilyDark = Color.FromHex("#3E9E4C");

    /// <summary>
    /// The pageSeconds value goes to each of the three pages, not to the set. Without a start
    /// button the screen receives null for it. The other timings are passed through unchanged.
    /// </summary>
    public static uiCanvas_Loading LoadingScreen(Transform? parent, float pageSeconds, bool startButton = true,
        float stepSeconds = uiCanvas_Loading.StepSeconds, bool fillAtOnce = false)
    {
        var go = Widgets.Canvas(nameof(uiCanvas_Loading), parent, LoadingOrder);
        // Built asleep: the screen wakes with its parts in place.
        go.SetActive(false);
        var rt = (RectTransform)go.transform;
        Scenery(rt);

        var title = Widgets.Text(rt, "Title", "荷塘跳跳", 110, Color.white, TextAnchor.MiddleCenter, new Vector2(0f, 360f), new Vector2(640f, 150f));
        title.fontStyle = FontStyle.Bold;
        Outline(title, new Color(0.1f, 0.35f, 0.55f, 0.9f), 4f);
        Widgets.Text(rt, "Subtitle", "按住蓄力 · 松开起跳", ScreenStyle.BodySize, Color.FromHex("#1E5A7A"), TextAnchor.MiddleCenter,
            new Vector2(0f, 255f), new Vector2(600f, 60f));

        var progress = Widgets.Node("Progress", rt, new Vector2(0f, -420f), new Vector2(560f, 120f));
        var info = Widgets.Text(progress, "Info", "加载中", ScreenStyle.BodySize - 4, Color.white, TextAnchor.MiddleCenter, new Vector2(0f, 34f), new Vector2(520f, 56f));
        Outline(info, new Color(0.1f, 0.3f, 0.45f, 0.8f), 2f);
        var track = Widgets.Node("Track", progress, new Vector2(0f, -26f), new Vector2(520f, 36f));
        Widgets.Image(track, new Color(0.05f, 0.2f, 0.3f, 0.45f), 18f);
        var bar = Widgets.Node("Bar", track, Vector2.Zero, new Vector2(512f, 28f));
        // Both anchors and the pivot sit at the left middle, so a change of width grows the bar
        // rightwards from a fixed edge. The 512 × 28 bar starts 4 in from the 520 × 36 track,
        // which leaves a margin of 4 on all sides.
        bar.anchorMin = new Vector2(0f, 0.5f);
        bar.anchorMax = new Vector2(0f, 0.5f);
        bar.pivot = new Vector2(0f, 0.5f);
        bar.anchoredPosition = new Vector2(4f, 0f);
        var barImage = Widgets.Image(bar, ScreenStyle.Gold, 14f);

        // Shares its centre with the progress node and overlaps it, so the two read clearly only
        // when one of them is hidden.
        var start = Widgets.Button(rt, "btnStart", "开始游戏", ScreenStyle.Go, new Vector2(0f, -420f), new Vector2(440f, 124f));

        // Made after the screen's own parts, as later siblings draw on top: the pages cover the
        // title, the bar and the button.
        var pages = new List<preLoadingQueue>
        {
            Page(rt, "PageTitle", pageSeconds, TitlePage),
            Page(rt, "PageCentre", pageSeconds, CentrePage),
            Page(rt, "PageCoins", pageSeconds, CoinsPage),
        };

        var loading = go.AddComponent<uiCanvas_Loading>();
        loading._pre_loading = pages;
        loading.SecondsPerStep = stepSeconds;
        loading.FillAtOnce = fillAtOnce;
        loading._progress = progress.gameObject;
        loading._img_progress = barImage;
        loading._text_info = info;
        loading._btnStart = startButton ? start : null;
        // Removed at once rather than at the frame's end, so the button is already gone when the
        // screen wakes below.
        if (!startButton)
            Object.DestroyImmediate(start.gameObject);
        go.SetActive(true);
        return loading;
    }

    private static void Outline(Text t, Color color, float distance)
    {
        var o = t.gameObject.AddComponent<Outline>();
        o.effectColor = color;
        o.effectDistance = new Vector2(distance, -distance);
    }

    /// <summary>Sky over a pond with a few lily pads: the backdrop of the loading screen and of its pages.</summary>
    private static void Scenery(RectTransform parent)
    {
        // Takes presses across the whole area; on a page this keeps them from the start button
        // underneath.
        Widgets.Image(Widgets.Stretch("Sky", parent), SkyBottom, raycast: true);
        // The offset is half the height, which sets the block flush with the top edge; the pond
        // does the same at the bottom. At a height of 1334 the two cover 600 and 660, and the
        // paler sky shows in the 74 between.
        var top = Widgets.Anchored("SkyTop", parent, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(750f, 600f));
        Widgets.Image(top, SkyTop);
        var pond = Widgets.Anchored("Pond", parent, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(750f, 660f));
        Widgets.Image(pond, Water);
        LilyPad(parent, new Vector2(-210f, -250f), 170f);
        LilyPad(parent, new Vector2(150f, -150f), 130f);
        LilyPad(parent, new Vector2(230f, -330f), 100f);
    }

    private static void LilyPad(RectTransform parent, Vector2 at, float size)
    {
        var pad = Widgets.Node("Lily", parent, at, new Vector2(size, size * 0.62f));
        Widgets.Image(pad, LilyDark, size * 0.31f);
        // Slightly smaller and raised by 6, so the dark shape shows as a rim below. At size 100
        // the rim is 31 - 22 = 9 deep.
        var face = Widgets.Node("Face", pad, new Vector2(0f, 6f), new Vector2(size * 0.94f, size * 0.56f));
        Widgets.Image(face, Lily, size * 0.28f);
    }

    /// <summary>A chick standing on a pad: body, eye, beak.</summary>
    private static void Chick(RectTransform parent, Vector2 at, float size)
    {
        var body = Widgets.Node("Chick", parent, at, new Vector2(size, size));
        Widgets.Image(body, Color.FromHex("#FFD84A"), size * 0.5f);
        Widgets.Image(Widgets.Node("Eye", body, new Vector2(size * 0.16f, size * 0.12f), new Vector2(size * 0.12f, size * 0.12f)), ScreenStyle.Ink, size * 0.06f);
        // Spans 0.35 to 0.57 of the size from the centre, so it sticks out past the body's edge at
        // 0.5.
        Widgets.Image(Widgets.Node("Beak", body, new Vector2(size * 0.46f, 0f), new Vector2(size * 0.22f, size * 0.14f)), ScreenStyle.Ribbon, size * 0.07f);
    }

    /// <summary>
    /// The CanvasGroup on the root fades scenery and art as one. The art is drawn after the
    /// scenery, or the sky would hide it.
    /// </summary>
    private static preLoadingQueue Page(RectTransform parent, string name, float seconds, Action<RectTransform> art)
    {
        var root = Widgets.Stretch(name, parent);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        Scenery(root);
        art(root);
        return new preLoadingQueue { targetRoot = root.gameObject, fadeObject = group, duration = seconds };
    }

    // Below the loading screen's own title: a page fades out over it, and two texts in one place would blur together.
    private static void Caption(RectTransform page, string headline, string hint)
    {
        // Spans -25 to 185 in height, 40 below the subtitle's lower edge at 225.
        var card = Widgets.Node("Card", page, new Vector2(0f, 80f), new Vector2(620f, 210f));
        Widgets.Image(card, new Color(1f, 1f, 1f, 0.94f), ScreenStyle.PanelRadius);
        var h = Widgets.Text(card, "Headline", headline, ScreenStyle.TitleSize, ScreenStyle.Ink, TextAnchor.MiddleCenter, new Vector2(0f, 40f), new Vector2(580f, 80f));
        h.fontStyle = FontStyle.Bold;
        Widgets.Text(card, "Hint", hint, ScreenStyle.SmallSize + 4, ScreenStyle.InkSoft, TextAnchor.MiddleCenter, new Vector2(0f, -45f), new Vector2(580f, 80f));
    }

    /// <summary>
    /// Text, size, place and outline of the title must stay equal to those in LoadingScreen, or the
    /// fade shows two titles.
    /// </summary>
    private static void TitlePage(RectTransform page)
    {
        // The title where the loading screen's own is, so the fade hands over without a ghost; the tagline clear of
        // the screen's subtitle for the same reason.
        var title = Widgets.Text(page, "Title", "荷塘跳跳", 110, Color.white, TextAnchor.MiddleCenter, new Vector2(0f, 360f), new Vector2(640f, 150f));
        title.fontStyle = FontStyle.Bold;
        Outline(title, new Color(0.1f, 0.35f, 0.55f, 0.9f), 4f);
        Widgets.Text(page, "Tagline", "一跳一跳，跳过整片池塘", ScreenStyle.BodySize, Color.FromHex("#1E5A7A"), TextAnchor.MiddleCenter, new Vector2(0f, 120f), new Vector2(600f, 60f));
        Chick(page, new Vector2(-210f, -150f), 120f);
    }

    private static void CentrePage(RectTransform page)
    {
        Caption(page, "瞄准荷叶中心", "落在中心得分翻倍，连中还能加分！");
        // The feet, at -82 - 50 = -132, touch the top of the target ring, which is centred on the
        // pad Scenery puts at (150, -150). Move all three together.
        Chick(page, new Vector2(150f, -82f), 100f);
        var ring = Widgets.Node("Target", page, new Vector2(150f, -150f), new Vector2(60f, 36f));
        Widgets.Image(ring, new Color(1f, 1f, 1f, 0.8f), 18f);
    }

    private static void CoinsPage(RectTransform page)
    {
        Caption(page, "收集红包攒金币", "金币攒够即可提现，看视频还能复活再战");
        // Gives x of -120, 0 and 120, with the middle coin 25 higher.
        for (var i = 0; i < 3; i++)
            Widgets.Coin(page, "Coin" + i, new Vector2(-120f + i * 120f, -100f + (i % 2) * 25f), 90f);
    }
}
