/*
 * Assembles the whole user interface as one object tree and wires it to the screen manager.
 * UiManagerObject is the entry point: it calls one builder per screen, here and in the sibling
 * template classes, keeps the components they return and assigns them to uiManager's fields. Each
 * builder creates its widgets first and adds its screen component last, then fills in that
 * component's references. The tree stays inactive during all of this, so nothing wakes half wired.
 * Modal, FlatText and Place are the shared helpers that keep the screens alike.
 */
using CoreFramework;
using Engine;
using Engine.Scene;
using Engine.Text;
using Engine.Tweening;
using Engine.UI;
using PondHop.Ui;
using UIFramework;

namespace PondHop.Scenes;

/// <summary>
/// The screens, built by code at the design size 750 × 1334: the persistent screen manager with its canvases (HUD
/// and coin counter, failure, game over, new record, network error), the dimming overlay, the server message
/// banner, the floating score texts and the open/close animation preset. Sorting orders keep modals over the HUD
/// and the overlay and banner over everything.
/// </summary>
public static class ScreenTemplates
{
    /// <summary>
    /// A higher order draws over a lower one: a modal at 30 covers the HUD at 10 and the floating
    /// texts at 20, a network error at 40 covers an open modal, and the banner at 60 stays readable
    /// even over the fade at 50. Keep this ranking when adding a canvas.
    /// </summary>
    public const int HudOrder = 10;
    public const int FloatOrder = 20;
    public const int ModalOrder = 30;
    public const int NetErrorOrder = 40;
    public const int FadeOrder = 50;
    public const int BannerOrder = 60;

    /// <summary>The screen manager's object with every canvas under it; persistent once it wakes.</summary>
    public static GameObject UiManagerObject(Transform? parent = null)
    {
        var root = new GameObject(nameof(uiManager));
        // Without a parent the object stays at the top level of the scene; with one, passing false
        // keeps its local placement.
        if (parent != null)
            root.transform.SetParent(parent, false);
        // The children wake before the manager: it finds them built.
        var activeBefore = root.activeSelf;
        // Components added under an inactive object do not run Awake until it is activated. The
        // builders rely on this, since they assign a component's fields only after AddComponent
        // returns.
        root.SetActive(false);

        AnimPreset(root.transform);
        var hud = Hud(root.transform);
        // The settings panel is given the HUD, so the HUD has to be built before it.
        var settings = SettingsTemplates.SettingsPanel(root.transform, hud);
        var failed = FailedScreen(root.transform);
        var redbag = RewardScreenTemplates.RedbagScreen(root.transform);
        var rewardShow = RewardScreenTemplates.RewardShowScreen(root.transform);
        var shop = ShopScreenTemplates.ShopScreen(root.transform);
        var turntable = ShopScreenTemplates.TurnTableScreen(root.transform);
        var gameover = GameOverScreen(root.transform);
        var record = NewRecordScreen(root.transform);
        var netError = NetErrorScreen(root.transform);
        var withdrawal = WithdrawalScreenTemplates.WithdrawalScreen(root.transform);
        var withdrawLog = WithdrawalScreenTemplates.LogScreen(root.transform);
        var tutorial = WithdrawalScreenTemplates.Tutorial(root.transform);
        BlackFade(root.transform);
        NoticeTemplates.Build(root.transform);
        ServerBanner(root.transform);
        var (poolRoot, flat) = FloatingTexts(root.transform);
        // It receives only the root, so it comes after the screens: one built later would not yet
        // be in the tree it is handed.
        AdSlotLayout.PlaceAll(root.transform);

        // Added while the root is still inactive, so its Awake runs with the fields below already
        // set. A new screen needs both a builder call above and an assignment here; without the
        // latter the manager's field keeps its default.
        var manager = root.AddComponent<uiManager>();
        manager.canvas_failed = failed;
        manager.canvas_redbag = redbag;
        manager.canvas_rewardshow = rewardShow;
        manager.canvas_shop = shop;
        manager.canvas_turntable = turntable;
        manager.SettingsPanel = settings;
        manager.canvas_gameover = gameover;
        manager.cavas_newrecord = record;
        manager.canvas_neterror = netError;
        manager.canvas_withdrawal = withdrawal;
        manager.canvas_withdrawlog = withdrawLog;
        manager._cash_tutorail = tutorial;
        manager.flatTextTemplate = flat;
        manager.poolRoot = poolRoot;
        // This is the moment the tree wakes. A new object is active by itself, so this normally
        // turns it on; under an inactive parent the waking waits for that parent.
        root.SetActive(activeBefore);
        return root;
    }

    /// <summary>A quick staggered pop: each element grows from half size past full and settles, fading in.</summary>
    public static uiAnimConfigKinetic AnimPreset(Transform parent)
    {
        var go = new GameObject(nameof(uiAnimConfigKinetic));
        go.transform.SetParent(parent, false);
        var preset = go.AddComponent<uiAnimConfigKinetic>();
        // Seconds between the starts of neighbouring elements: the third begins 0.12 s after the
        // first.
        preset.delayDelta = 0.06f;
        // Steps play in list order, and the first has no duration, so it only sets the starting
        // size. The pop then takes 0.16 s to reach 1.08 and 0.08 s to settle at 1, or 0.24 s in
        // all. Depth stays 1 throughout.
        preset.scaleSet =
        [
            new uiAnimCfgLitV3 { targetValue = new Vector3(0.5f, 0.5f, 1f), ease = Ease.Linear, duration = 0f },
            new uiAnimCfgLitV3 { targetValue = new Vector3(1.08f, 1.08f, 1f), ease = Ease.OutQuad, duration = 0.16f },
            new uiAnimCfgLitV3 { targetValue = Vector3.One, ease = Ease.OutSine, duration = 0.08f },
        ];
        // Starts from invisible and is fully opaque after 0.14 s, just before the scale reaches
        // its peak at 0.16 s.
        preset.alphaSet =
        [
            new uiAnimCfgLit { targetValue = 0f, ease = Ease.Linear, duration = 0f },
            new uiAnimCfgLit { targetValue = 1f, ease = Ease.OutQuad, duration = 0.14f },
        ];
        return preset;
    }

    /// <summary>The HUD: best score and shop on the left, score in the middle, coins, withdrawal and turntable on the right.</summary>
    public static uiCanvas_Hud Hud(Transform parent)
    {
        var go = Widgets.Canvas("uiCanvas_Hud", parent, HudOrder);
        // Top centre. HUD widgets hang from the top edge or its corners, so they keep their
        // distance from it on taller screens; a negative y goes down from the edge.
        var top = new Vector2(0.5f, 1f);
        var rt = (RectTransform)go.transform;

        // The centre at 130 less half the width, 110, leaves a margin of 20 to the screen's left
        // edge, the same as the shop button below it.
        var best = Widgets.Chip("BestScore", rt, new Vector2(0f, 1f), new Vector2(130f, -70f), new Vector2(220f, 72f));
        Widgets.Text(best, "Label", "最高", ScreenStyle.SmallSize, ScreenStyle.Gold, TextAnchor.MiddleLeft, new Vector2(-46f, 0f), new Vector2(100f, 60f));
        var bestValue = Widgets.Text(best, "Value", "0", ScreenStyle.BodySize, Color.white, TextAnchor.MiddleRight, new Vector2(30f, 0f), new Vector2(130f, 60f));
        best.gameObject.AddComponent<uiMaxScoreItem>().textmaxScore = bestValue;

        var score = Widgets.Text(rt, "Score", "分数:0", 64, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(420f, 96f));
        // The text is created at the middle and then moved to the top edge. anchoredPosition
        // counts from the anchors, so -170 puts its centre 170 units below that edge.
        var scoreRt = score.rectTransform;
        scoreRt.anchorMin = top;
        scoreRt.anchorMax = top;
        scoreRt.anchoredPosition = new Vector2(0f, -170f);
        score.fontStyle = FontStyle.Bold;
        var outline = score.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0.1f, 0.2f, 0.3f, 0.7f);
        outline.effectDistance = new Vector2(3f, -3f);

        var effect = Widgets.Anchored("NewBest", rt, top, new Vector2(0f, -240f), new Vector2(200f, 52f));
        Widgets.Image(effect, ScreenStyle.Ribbon, 26f);
        Widgets.Text(effect, "Label", "新纪录!", ScreenStyle.SmallSize, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(190f, 48f));
        // Hidden from the start, but the HUD keeps a direct reference in scoreEff, so it can still
        // be reached while inactive.
        effect.gameObject.SetActive(false);

        var counter = CoinCounter(rt);

        var shop = Widgets.Button(rt, "btnShop", "皮肤", ScreenStyle.Calm, Vector2.Zero, new Vector2(150f, 84f));
        Place(shop, new Vector2(0f, 1f), new Vector2(95f, -170f));
        // Both lookups depend on the child names that Widgets.Button gives its parts. If "Face" or
        // "Face/Label" were renamed, Find would return null and building the HUD would throw here.
        shop.transform.Find("Face")!.gameObject.AddComponent<uiBtnBindView>();
        shop.transform.Find("Face/Label")!.gameObject.AddComponent<uiBtnBindView>();
        var turntable = Widgets.Button(rt, "btnTurnTable", "转盘", ScreenStyle.Ribbon, Vector2.Zero, new Vector2(150f, 84f));
        Place(turntable, new Vector2(1f, 1f), new Vector2(-95f, -270f));

        var hud = go.AddComponent<uiCanvas_Hud>();
        hud.animEffet = false;
        // Despite its name, padIndex receives the score text.
        hud.padIndex = score;
        hud.btnShop = shop;
        hud.btnTurnTable = turntable;
        hud.scoreEff = effect.gameObject;

        var currency = go.AddComponent<virtualCurrencyManager>();
        currency.btnWithdrawal = counter.withdrawal;
        // typeName carries the class name as text, and nameof keeps it in step when vcCoins is
        // renamed. The counter is split in two: its display goes into this config, its withdrawal
        // button to the manager.
        currency._configs.Add(new virtualCurrencyConfig { name = "红包币", typeName = nameof(vcCoins), desc = "可提现的红包币", uiInstance = counter.instance });
        return hud;
    }

    /// <summary>
    /// Pins a widget to one point of its parent. With both anchors equal the widget keeps its size,
    /// and position counts from that point: the shop button at x 95, 150 wide, ends up 20 units
    /// from the left edge. The cast throws if the component does not sit on a UI object.
    /// </summary>
    private static void Place(Component c, Vector2 anchor, Vector2 position)
    {
        var rt = (RectTransform)c.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = position;
    }

    /// <summary>The coin counter at the top right: icon, count, the withdrawal button, the "+N" and the flying coins.</summary>
    private static (uiCurrencyInstance instance, Button withdrawal) CoinCounter(RectTransform hud)
    {
        var chip = Widgets.Chip("CoinCounter", hud, new Vector2(1f, 1f), new Vector2(-175f, -70f), new Vector2(320f, 72f));
        var icon = Widgets.Coin(chip, "Icon", new Vector2(-128f, 0f), 60f);
        // The chip's row is tightly packed: the icon covers -158 to -98, the number -83 to 63 and
        // the button 64 to 156, inside a chip reaching from -160 to 160. Widening one part means
        // moving the others.
        var number = Widgets.Text(chip, "Number", "0", ScreenStyle.BodySize, Color.white, TextAnchor.MiddleLeft, new Vector2(-10f, 0f), new Vector2(146f, 60f));
        var withdrawal = Widgets.Button(chip, "btnWithdrawal", "提现", ScreenStyle.Gold, new Vector2(110f, 0f), new Vector2(92f, 56f));
        var label = withdrawal.GetComponentInChildren<Text>(true)!;
        label.fontSize = ScreenStyle.SmallSize;
        label.resizeTextMaxSize = ScreenStyle.SmallSize;
        label.color = ScreenStyle.Ink;

        // The "+N" rises from just under the counter's number and fades over it: clear of the score line to its
        // left, the turntable button below and the screen's top edge.
        var sun = Widgets.Node("SumAnchor", chip, new Vector2(40f, -110f), new Vector2(10f, 10f));
        var sum = FlatText(chip, "SumText", ScreenStyle.Gold);

        // The flying coins draw above the HUD's own widgets.
        var flyRoot = Widgets.Stretch("FlyRoot", hud);
        var mold = Widgets.Coin(flyRoot, "FlyCoin", Vector2.Zero, 44f);
        // A mould for the coins in flight, not a coin on show, so it stays inactive.
        mold.gameObject.SetActive(false);

        var instance = chip.gameObject.AddComponent<uiCurrencyInstance>();
        instance.icon = icon;
        instance.number = number;
        instance.uiFlyMoldRoot = flyRoot;
        instance.uiFlyMold = mold;
        instance.sunTrans = sun;
        instance.sumText = sum;
        return (instance, withdrawal);
    }

    /// <summary>A "+N" text that rises and fades; inactive until shown.</summary>
    public static uiFlattingText FlatText(Transform parent, string name, Color color)
    {
        var t = Widgets.Text(parent, name, "+0", 64, color, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(260f, 90f));
        t.fontStyle = FontStyle.Bold;
        var outline = t.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0.35f, 0.16f, 0f, 1f);
        outline.effectDistance = new Vector2(3f, -3f);
        // Disabled as well as hidden: activating the object alone does not start the rise, the
        // component has to be enabled too.
        t.gameObject.AddComponent<TextRiseAnimation>().enabled = false;
        var flat = t.gameObject.AddComponent<uiFlattingText>();
        t.gameObject.SetActive(false);
        return flat;
    }

    /// <summary>
    /// Builds the canvas for the score texts and returns its transform as the pool's root, along
    /// with the inactive text that serves as the template. The template sits under its own
    /// "Templates" node, apart from whatever is placed directly under the root.
    /// </summary>
    private static (Transform poolRoot, uiFlattingText template) FloatingTexts(Transform parent)
    {
        // Floating texts never take a press.
        var go = Widgets.Canvas("FloatingTexts", parent, FloatOrder, takesPresses: false);
        // A plain GameObject gets an ordinary Transform; asking for RectTransform lets the UI text
        // below it be laid out by anchors.
        var templates = new GameObject("Templates", typeof(RectTransform));
        templates.transform.SetParent(go.transform, false);
        var template = FlatText(templates.transform, "FlatScore", Color.FromHex("#FFE45C"));
        return (go.transform, template);
    }

    /// <summary>A modal: canvas, backdrop, and the panel with its ribbon title.</summary>
    private static (GameObject go, RectTransform panel) Modal(Transform parent, string name, int order, string title, Vector2 panelSize, float panelY = 40f)
    {
        var go = Widgets.Canvas(name, parent, order);
        // Made before the panel so that it lies behind it. Callers get the canvas object too, for
        // the screen component and for buttons that stand outside the panel.
        Widgets.Backdrop(go.transform);
        var panel = Widgets.Panel("Panel", go.transform, new Vector2(0f, panelY), panelSize);
        Widgets.Ribbon(panel, title, panelSize.Y);
        return (go, panel);
    }

    /// <summary>
    /// Shown after a failed jump, with a countdown, the revives left, a video button to carry on
    /// and a button to give up. The texts set here are starting values; the returned component
    /// holds the references needed to change them.
    /// </summary>
    public static uiCanvas_Failed FailedScreen(Transform parent)
    {
        var (go, panel) = Modal(parent, "uiCanvas_Failed", ModalOrder, "挑战失败", new Vector2(ScreenStyle.PanelWidth, 780f));
        var score = Widgets.Text(panel, "Score", "得分:0", ScreenStyle.TitleSize, ScreenStyle.Ink, TextAnchor.MiddleCenter, new Vector2(0f, 235f), new Vector2(540f, 80f));
        score.fontStyle = FontStyle.Bold;

        var ring = Widgets.Node("CountdownRing", panel, new Vector2(0f, 50f), new Vector2(220f, 220f));
        Widgets.Image(ring, ScreenStyle.Ribbon, 110f);
        // An inner disc in the panel's colour turns the outer disc into a ring (220 - 184) / 2 =
        // 18 units wide. The countdown is a child of the ring, so it moves and scales with it.
        Widgets.Image(Widgets.Node("Inner", ring, Vector2.Zero, new Vector2(184f, 184f)), ScreenStyle.Panel, 92f);
        Widgets.Animated(ring);
        var countdown = Widgets.Text(ring, "Countdown", "05", ScreenStyle.HeadlineSize, ScreenStyle.Ribbon, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(180f, 140f));
        countdown.fontStyle = FontStyle.Bold;

        Widgets.Text(panel, "ReliveLabel", "剩余复活次数:", ScreenStyle.BodySize, ScreenStyle.InkSoft, TextAnchor.MiddleRight, new Vector2(-30f, -115f), new Vector2(320f, 60f));
        // The label is right-aligned and ends at x 130, the number is left-aligned and starts at
        // 146. The gap of 16 therefore stays the same however many digits the number has.
        var left = Widgets.Text(panel, "LeftRelive", "0", ScreenStyle.BodySize, ScreenStyle.Ribbon, TextAnchor.MiddleLeft, new Vector2(196f, -115f), new Vector2(100f, 60f));
        left.fontStyle = FontStyle.Bold;

        var btnContinue = Widgets.Button(panel, "btnContinue", "看视频复活", ScreenStyle.Go, new Vector2(0f, -250f), new Vector2(460f, ScreenStyle.ButtonHeight));
        // Placed on the canvas below the panel: the panel's bottom is at 40 - 390 = -350 and the
        // button's top at -425.
        var btnRetry = Widgets.Button(go.transform, "btnRetry", "放弃复活", ScreenStyle.Quiet, new Vector2(0f, -470f), new Vector2(300f, 90f));

        var failed = go.AddComponent<uiCanvas_Failed>();
        failed.btnContinue = btnContinue;
        failed.btnRetry = btnRetry;
        failed.countdown = countdown;
        failed.score = score;
        failed.leftRelive = left;
        return failed;
    }

    /// <summary>
    /// The end of a round without a new best score: the result and a restart button. It exposes the
    /// same two fields as the new record screen, curScore and btnRestart, but the component types
    /// differ, so each is wired by itself.
    /// </summary>
    public static uiCanvas_GameOver GameOverScreen(Transform parent)
    {
        var (go, panel) = Modal(parent, "uiCanvas_GameOver", ModalOrder, "游戏结束", new Vector2(ScreenStyle.PanelWidth, 700f));
        Widgets.Text(panel, "Label", "本局得分", ScreenStyle.BodySize, ScreenStyle.InkSoft, TextAnchor.MiddleCenter, new Vector2(0f, 190f), new Vector2(400f, 60f));
        var score = Widgets.Text(panel, "CurScore", "0", 120, ScreenStyle.Ink, TextAnchor.MiddleCenter, new Vector2(0f, 70f), new Vector2(500f, 150f));
        score.fontStyle = FontStyle.Bold;
        Widgets.Text(panel, "Hint", "再接再厉，跳得更远一点！", ScreenStyle.SmallSize + 2, ScreenStyle.InkSoft, TextAnchor.MiddleCenter, new Vector2(0f, -60f), new Vector2(520f, 50f));
        var restart = Widgets.Button(panel, "btnRestart", "再来一局", ScreenStyle.Go, new Vector2(0f, -210f), new Vector2(420f, ScreenStyle.ButtonHeight));
        var screen = go.AddComponent<uiCanvas_GameOver>();
        screen.curScore = score;
        screen.btnRestart = restart;
        return screen;
    }

    public static uiCanvas_NewRecord NewRecordScreen(Transform parent)
    {
        var (go, panel) = Modal(parent, "uiCanvas_NewRecord", ModalOrder, "新纪录!", new Vector2(ScreenStyle.PanelWidth, 740f));
        Widgets.Text(panel, "Label", "恭喜刷新最高分", ScreenStyle.BodySize, ScreenStyle.Ribbon, TextAnchor.MiddleCenter, new Vector2(0f, 210f), new Vector2(480f, 60f));
        // Drawn behind the score, as it is created first, and centred on the same point; move both
        // together.
        var glow = Widgets.Node("Glow", panel, new Vector2(0f, 45f), new Vector2(230f, 230f));
        Widgets.Image(glow, new Color(1f, 0.78f, 0.24f, 0.35f), 115f);
        Widgets.Animated(glow);
        var score = Widgets.Text(panel, "CurScore", "0", 120, ScreenStyle.Ink, TextAnchor.MiddleCenter, new Vector2(0f, 45f), new Vector2(500f, 150f));
        score.fontStyle = FontStyle.Bold;
        Widgets.Text(panel, "Hint", "你跳得比以往都远！", ScreenStyle.SmallSize + 2, ScreenStyle.InkSoft, TextAnchor.MiddleCenter, new Vector2(0f, -115f), new Vector2(520f, 50f));
        var restart = Widgets.Button(panel, "btnRestart", "再来一局", ScreenStyle.Go, new Vector2(0f, -240f), new Vector2(420f, ScreenStyle.ButtonHeight));
        var screen = go.AddComponent<uiCanvas_NewRecord>();
        screen.curScore = score;
        screen.btnRestart = restart;
        return screen;
    }

    /// <summary>
    /// Uses its own order instead of ModalOrder, so it appears over a modal that is already open.
    /// The panel is centred on the screen rather than raised by Modal's default of 40.
    /// </summary>
    public static uiCanvas_NetError NetErrorScreen(Transform parent)
    {
        var (go, panel) = Modal(parent, "uiCanvas_NetError", NetErrorOrder, "网络异常", new Vector2(600f, 540f), 0f);
        var message = Widgets.Text(panel, "Message", "网络连接失败\n请检查网络后重新打开游戏", ScreenStyle.BodySize, ScreenStyle.Ink, TextAnchor.MiddleCenter,
            new Vector2(0f, 40f), new Vector2(520f, 160f));
        // Empty unless a start-up problem names something; a long path shrinks to fit its line.
        var detail = Widgets.Text(panel, "Detail", "", ScreenStyle.SmallSize - 4, ScreenStyle.InkSoft, TextAnchor.MiddleCenter,
            new Vector2(0f, -60f), new Vector2(540f, 56f));
        // Lets best fit shrink the text from 26 down to 12 before it runs out of room.
        detail.resizeTextMinSize = 12;
        var close = Widgets.Button(panel, "btnClose", "退出游戏", ScreenStyle.Danger, new Vector2(0f, -160f), new Vector2(380f, ScreenStyle.ButtonHeight));
        var screen = go.AddComponent<uiCanvas_NetError>();
        screen.btnClose = close;
        // Unlike the button lookups in Hud, this one tolerates a missing node: Title is then null,
        // so code using it must allow for that.
        screen.Title = panel.Find("Ribbon/Title")?.GetComponent<Text>();
        screen.Message = message;
        screen.Detail = detail;
        return screen;
    }

    /// <summary>The dimming overlay: its own top canvas, a dark full-screen image that takes every press while up.</summary>
    public static uiFrame_BlackFade BlackFade(Transform parent)
    {
        var go = Widgets.Canvas(nameof(uiFrame_BlackFade), parent, FadeOrder);
        // The image itself is fully opaque; how dark the screen looks is set by the CanvasGroup's
        // alpha, which multiplies it. The raycast flag is what makes the image catch presses.
        Widgets.Image(Widgets.Stretch("Dark", go.transform), new Color(0f, 0f, 0f, 1f), raycast: true);
        var fade = go.AddComponent<uiFrame_BlackFade>();
        fade._group = go.AddComponent<CanvasGroup>();
        return fade;
    }

    /// <summary>The server message banner low on the screen: over the ad slots' zone, under the panels and their buttons.</summary>
    public static uiFrameServError ServerBanner(Transform parent)
    {
        // The banner lies above every other canvas here, so it must not take presses, or it would
        // block the buttons beneath it.
        var go = Widgets.Canvas(nameof(uiFrameServError), parent, BannerOrder, takesPresses: false);
        // Anchored to the bottom edge and tied to the ad zone's height: with the centre 70 above
        // the zone and a half height of 40, the bar clears it by 30 units.
        var bar = Widgets.Anchored("Bar", go.transform, new Vector2(0.5f, 0f), new Vector2(0f, AdSlotLayout.ZoneTop + 70f), new Vector2(640f, 80f));
        Widgets.Image(bar, new Color(0.12f, 0.12f, 0.14f, 0.88f), 40f);
        var text = Widgets.Text(bar, "Text", "", ScreenStyle.BodySize - 6, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(590f, 70f));
        var banner = go.AddComponent<uiFrameServError>();
        banner.text = text;
        banner.group = go.AddComponent<CanvasGroup>();
        return banner;
    }
}
