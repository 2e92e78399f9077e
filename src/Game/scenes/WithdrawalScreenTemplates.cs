/*
 * Builds the withdrawal UI in code, with no prefab: every public method makes its own canvas under
 * the given parent, lays out widgets at fixed offsets, then adds the screen component and hands it
 * the widgets it drives. WithdrawalScreen also builds the rebinding offer and keeps a reference to
 * it, while LogScreen and Tutorial are called on their own. Tier cards and log rows are built once
 * under an inactive node and given to the grid views as item templates. No click handlers are
 * attached here; the components receive the buttons as references. Children are created in
 * back-to-front order, so moving a line can change what covers what.
 */
using Engine;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using UIFramework;

namespace PondHop.Scenes;

/// <summary>
/// The withdrawal screens at the design size 750 × 1334: the withdrawal screen (balance, tier grid, the selected
/// tier's state and the cash button), the WeChat rebinding offer, the withdrawal log, and the tutorial's dim layer
/// with its finger.
/// </summary>
public static class WithdrawalScreenTemplates
{
    /// <summary>
    /// WithdrawalScreen sits at ModalOrder itself, so the log sorts above it and the rebinding
    /// offer above both. Keep that order if the offsets change.
    /// </summary>
    public const int LogOrder = ScreenTemplates.ModalOrder + 2;
    public const int ReplaceOrder = ScreenTemplates.ModalOrder + 4;
    /// <summary>
    /// An absolute order, not tied to ModalOrder as the two above are. The finger does not sort
    /// here: it has its own canvas inside Tutorial.
    /// </summary>
    public const int TutorialOrder = 90;

    /// <summary>
    /// Shared by the balance card, the cash button and the amount in a log row, so a change shows
    /// in all three.
    /// </summary>
    public static readonly Color CashRed = Color.FromHex("#E8434A");
    public static readonly Color Track = Color.FromHex("#F1E2CB");

    /// <summary>
    /// Builds the main screen with placeholder texts and returns its component. The canvas is left
    /// as created, while ReplaceScreen switches its own off before returning.
    /// </summary>
    public static uiCanvas_Withdrawal WithdrawalScreen(Transform parent)
    {
        var go = Widgets.Canvas(nameof(uiCanvas_Withdrawal), parent, ScreenTemplates.ModalOrder);
        Widgets.Backdrop(go.transform);
        // Kept in a variable because the ribbon needs the same height as the panel; a new panel
        // size then moves both.
        var size = new Vector2(660f, 1060f);
        var panel = Widgets.Panel("Panel", go.transform, new Vector2(0f, 10f), size);
        Widgets.Ribbon(panel, "红包币提现", size.Y);

        // The balance on a red card: coins, and what they are worth.
        var card = Widgets.Node("Balance", panel, new Vector2(0f, 300f), new Vector2(580f, 220f));
        Widgets.Image(card, CashRed, 30f);
        Widgets.Text(card, "Label", "我的红包币", ScreenStyle.SmallSize, Color.FromHex("#FFE3C2"), TextAnchor.MiddleCenter,
            new Vector2(0f, 70f), new Vector2(400f, 44f));
        Widgets.Coin(card, "Icon", new Vector2(-150f, 5f), 64f);
        var coins = Widgets.Text(card, "Coins", "0", ScreenStyle.HeadlineSize, Color.white, TextAnchor.MiddleCenter,
            new Vector2(20f, 5f), new Vector2(320f, 90f));
        coins.fontStyle = FontStyle.Bold;
        var cash = Widgets.Text(card, "Cash", "约:0.00元", ScreenStyle.BodySize - 4, ScreenStyle.Gold, TextAnchor.MiddleCenter,
            new Vector2(0f, -70f), new Vector2(400f, 50f));
        Widgets.Animated(card);

        // The log on the balance card's corner, the close on the panel's.
        var log = Widgets.Button(card, "btnViewLog", "提现记录", ScreenStyle.Calm, new Vector2(205f, 78f), new Vector2(150f, 52f));
        // The button is only 150 × 52, so its label is brought down to the small size.
        SmallLabel(log);
        var close = Widgets.Button(panel, "btnClose", "×", ScreenStyle.Quiet, new Vector2(300f, 500f), new Vector2(76f, 76f));

        Widgets.Text(panel, "GridTitle", "选择提现金额", ScreenStyle.BodySize - 4, ScreenStyle.Ink, TextAnchor.MiddleLeft,
            new Vector2(-20f, 158f), new Vector2(540f, 46f));
        // The node fits two full rows exactly: 3 × 180 + 2 × 20 = 580 wide and 2 × 96 + 18 = 210
        // high. A seventh tier would start a third row, which runs down over the status card.
        var gridRt = Widgets.Node("Grid", panel, new Vector2(0f, 25f), new Vector2(580f, 210f));
        var layout = gridRt.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(180f, 96f);
        layout.spacing = new Vector2(20f, 18f);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 3;
        layout.childAlignment = TextAnchor.UpperCenter;
        // Holds the tier template outside the grid, so that it takes no cell. The node is switched
        // off before the template is built, which keeps it unseen, while the template's own active
        // flag stays on and a copy placed under the grid shows at once.
        var templates = Widgets.Node("Templates", go.transform, Vector2.Zero, Vector2.Zero);
        templates.gameObject.SetActive(false);
        var grid = gridRt.gameObject.AddComponent<uiCashGridView>();
        grid.itemTemplate = TierItem(templates);

        // The selected tier's state: progress line, or one line for the other states.
        var status = Widgets.Node("Status", panel, new Vector2(0f, -175f), new Vector2(580f, 200f));
        Widgets.Image(status, Color.FromHex("#FBEBD3"), 24f);
        var normal = Widgets.Stretch("stPanel_normal", status);
        var target = Widgets.Text(normal, "sn_target", "", ScreenStyle.BodySize - 2, ScreenStyle.Ink, TextAnchor.MiddleLeft,
            new Vector2(-60f, 55f), new Vector2(420f, 50f));
        target.fontStyle = FontStyle.Bold;
        var current = Widgets.Text(normal, "sn_current", "", ScreenStyle.SmallSize, ScreenStyle.InkSoft, TextAnchor.MiddleLeft,
            new Vector2(-60f, 5f), new Vector2(420f, 44f));
        var track = Widgets.Node("Track", normal, new Vector2(-60f, -55f), new Vector2(420f, 26f));
        Widgets.Image(track, Track, 13f);
        // Anchor and pivot are both at the left middle, so a change of width keeps the left end in
        // place and grows the bar to the right. It starts at 420, the full track; a width of 210
        // would cover the left half.
        var bar = Widgets.Anchored("sn_progress", track, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(420f, 26f));
        bar.pivot = new Vector2(0f, 0.5f);
        var progress = Widgets.Image(bar, ScreenStyle.Ribbon, 13f);
        var get = Widgets.Button(normal, "sn_get", "去赚币", ScreenStyle.Go, new Vector2(200f, -10f), new Vector2(140f, 72f));
        SmallLabel(get);
        var canCash = StateLine(status, "stPanel_canCash", "已满足提现条件，快去提现吧！", ScreenStyle.Go);
        var cashPrev = StateLine(status, "stPanel_cashPrev", "请先完成上一档提现", ScreenStyle.Ribbon);
        var cashOver = StateLine(status, "stPanel_cashOver", "该档已提现完毕", ScreenStyle.InkSoft);
        Widgets.Animated(status);

        // The first label comes from the screen class's own constant, so the wording is kept in
        // one place; the label is handed over below as CashBtnText.
        var btnCash = Widgets.Button(panel, "btnCash", uiCanvas_Withdrawal.ScoreLabelReached, CashRed, new Vector2(0f, -370f),
            new Vector2(460f, ScreenStyle.ButtonHeight));
        // Drawn fully clear at 10 × 10, so nothing is seen, but the screen gets an Image to refer
        // to. It carries no Text, which matters to the label search below.
        var ads = Widgets.Image(Widgets.Node("adsIcon", btnCash.transform, new Vector2(200f, 30f), new Vector2(10f, 10f)), Color.clear);
        Widgets.Text(panel, "Hint", "提现需绑定微信，到账以微信零钱为准", ScreenStyle.SmallSize - 4, ScreenStyle.InkSoft,
            TextAnchor.MiddleCenter, new Vector2(0f, -470f), new Vector2(560f, 40f));

        // Built under the same parent and not under this canvas, so hiding this screen does not
        // hide the offer, and the offer keeps its own sorting order.
        var replace = ReplaceScreen(parent);

        // Added once all the widgets exist. The fields are filled after AddComponent returns, so
        // code the component runs while being added finds them unset.
        var screen = go.AddComponent<uiCanvas_Withdrawal>();
        screen.btnClose = close;
        screen.btnViewLog = log;
        screen.curCoinsNum = coins;
        screen.curCashNum = cash;
        screen.gridView = grid;
        screen.btnCash = btnCash;
        // Finds the label Widgets.Button made; the argument true includes inactive children. A
        // second Text placed under the button ahead of the label would be picked instead.
        screen.CashBtnText = btnCash.GetComponentInChildren<Text>(true);
        screen.adsIcon = ads;
        screen.stPanel_normal = normal.gameObject;
        screen.sn_target = target;
        screen.sn_current = current;
        screen.sn_get = get;
        screen.sn_progress = progress;
        screen.stPanel_canCash = canCash;
        screen.stPanel_cashPrev = cashPrev;
        screen.stPanel_cashOver = cashOver;
        screen.canvas_replace = replace;
        return screen;
    }

    /// <summary>
    /// Shrinks a button's label. With best fit on, a text can grow up to resizeTextMaxSize whatever
    /// fontSize says, so both are lowered together. A button without a Text child throws here.
    /// </summary>
    private static void SmallLabel(Button button)
    {
        var label = button.GetComponentInChildren<Text>(true)!;
        label.fontSize = ScreenStyle.SmallSize;
        label.resizeTextMaxSize = ScreenStyle.SmallSize;
    }

    /// <summary>
    /// Makes one full-card message for the status area and returns it switched off, as a
    /// GameObject, so that the screen can toggle text and node together.
    /// </summary>
    private static GameObject StateLine(Transform status, string name, string text, Color color)
    {
        var rt = Widgets.Stretch(name, status);
        var t = Widgets.Text(rt, "Text", text, ScreenStyle.BodySize, color, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(540f, 80f));
        t.fontStyle = FontStyle.Bold;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>One tier: a card with its amount; the selected one fills orange with a white amount.</summary>
    private static uiCashItem TierItem(Transform parent)
    {
        // The root is the size of the grid's cell, and its image is the card's border. Face, Check
        // and Number follow in drawing order.
        var rt = Widgets.Node("uiCashItem", parent, Vector2.Zero, new Vector2(180f, 96f));
        Widgets.Image(rt, ScreenStyle.PanelEdge, 22f);
        var face = Widgets.Stretch("Face", rt);
        // Insets the face by 4 on each side, leaving a 172 × 88 card inside a 4-wide border. Its
        // corner radius, 18, is the border's 22 less the same 4, so the curves stay parallel.
        face.offsetMin = new Vector2(4f, 4f);
        face.offsetMax = new Vector2(-4f, -4f);
        var faceImage = Widgets.Image(face, Color.white, 18f, raycast: true);
        // Made after the face and before the number: when switched on it covers the whole card,
        // border included, yet leaves the amount readable on top.
        var check = Widgets.Stretch("Check", rt);
        Widgets.Image(check, ScreenStyle.Ribbon, 22f);
        check.gameObject.SetActive(false);
        var number = Widgets.Text(rt, "Number", "0.00元", ScreenStyle.BodySize, ScreenStyle.Ink, TextAnchor.MiddleCenter,
            Vector2.Zero, new Vector2(170f, 70f));
        number.fontStyle = FontStyle.Bold;
        var btn = rt.gameObject.AddComponent<Button>();
        // The button sits on the root but tints the face, which is also the graphic that takes the
        // press.
        btn.targetGraphic = faceImage;
        var item = rt.gameObject.AddComponent<uiCashItem>();
        item.btn = btn;
        item.chckImg = check.GetComponent<Image>();
        item.number = number;
        // Must equal the colour the number is created with, since the item keeps it as the
        // unselected colour.
        item._oriColor = ScreenStyle.Ink;
        return item;
    }

    /// <summary>
    /// Builds the rebinding offer, confirm on the right and cancel on the left. WithdrawalScreen
    /// calls this and holds the result in canvas_replace.
    /// </summary>
    public static uiCanvas_ReplaceWX ReplaceScreen(Transform parent)
    {
        var go = Widgets.Canvas(nameof(uiCanvas_ReplaceWX), parent, ReplaceOrder);
        Widgets.Backdrop(go.transform);
        var size = new Vector2(600f, 560f);
        var panel = Widgets.Panel("Panel", go.transform, new Vector2(0f, 30f), size);
        Widgets.Ribbon(panel, "微信换绑", size.Y);
        Widgets.Text(panel, "Message", "该微信已绑定其他游戏账号\n是否改为绑定当前账号？", ScreenStyle.BodySize, ScreenStyle.Ink,
            TextAnchor.MiddleCenter, new Vector2(0f, 80f), new Vector2(520f, 140f));
        Widgets.Text(panel, "Hint", "换绑后原账号将无法提现到该微信", ScreenStyle.SmallSize - 2, ScreenStyle.InkSoft,
            TextAnchor.MiddleCenter, new Vector2(0f, -20f), new Vector2(520f, 44f));
        var ok = Widgets.Button(panel, "btnOK", "确认换绑", ScreenStyle.Go, new Vector2(130f, -160f), new Vector2(230f, 96f));
        var close = Widgets.Button(panel, "btnClose", "取消", ScreenStyle.Quiet, new Vector2(-130f, -160f), new Vector2(230f, 96f));
        var screen = go.AddComponent<uiCanvas_ReplaceWX>();
        screen.btnOK = ok;
        screen.btnClose = close;
        // Switched off last, after the component is added and wired, so the offer stays hidden
        // until something activates it.
        go.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Builds the log screen: a scrolling list, the empty-list picture and a hidden panel for the
    /// user id. The list starts with no rows; only their template exists.
    /// </summary>
    public static uiCanvas_WithDrawalLog LogScreen(Transform parent)
    {
        var go = Widgets.Canvas(nameof(uiCanvas_WithDrawalLog), parent, LogOrder);
        Widgets.Backdrop(go.transform);
        var size = new Vector2(660f, 1060f);
        var panel = Widgets.Panel("Panel", go.transform, new Vector2(0f, 10f), size);
        var title = Widgets.Ribbon(panel, "提现记录", size.Y);
        // The support gesture's target: the ribbon itself, with nothing to show that it takes taps.
        var showUid = title.transform.parent!.gameObject.AddComponent<Button>();
        // Ribbon returns the title text, whose parent node carries the ribbon's image. Without
        // raycastTarget that image would let taps pass and the button would never fire.
        var ribbonImage = title.transform.parent.GetComponent<Image>()!;
        ribbonImage.raycastTarget = true;
        showUid.targetGraphic = ribbonImage;
        showUid.transition = Selectable.Transition.None;

        var viewport = Widgets.Node("gridRoot", panel, new Vector2(0f, 20f), new Vector2(600f, 840f));
        // The image is clear but takes raycasts, so a drag that starts in a gap between rows still
        // scrolls. RectMask2D clips the rows to this rectangle.
        Widgets.Image(viewport, Color.clear, raycast: true);
        viewport.gameObject.AddComponent<RectMask2D>();
        // Hung from the viewport's top edge with its pivot there, so the height, zero at first and
        // later set by the size fitter, grows downwards and the first row stays at the top.
        var content = Widgets.Anchored("Content", viewport, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600f, 0f));
        content.pivot = new Vector2(0.5f, 1f);
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 14f;
        list.childAlignment = TextAnchor.UpperCenter;
        // With control and expansion off, rows keep their own 590 × 200 size. Four rows take 4 ×
        // 200 + 3 × 14 = 842, just over the viewport's 840, so scrolling begins with the fourth.
        list.childControlHeight = false;
        list.childControlWidth = false;
        list.childForceExpandHeight = false;
        list.childForceExpandWidth = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        var templates = Widgets.Node("Templates", go.transform, Vector2.Zero, Vector2.Zero);
        templates.gameObject.SetActive(false);
        var grid = content.gameObject.AddComponent<uiCashLogGridView>();
        grid.itemTemplate = LogRow(templates);

        var empty = Widgets.Node("NonData", panel, new Vector2(0f, 80f), new Vector2(260f, 260f));
        // The radius is half of 260, which makes a circle. This image stands for the whole
        // empty-list group: the node is switched off below, so it is the GameObject that must be
        // activated, not just the image.
        var emptyImage = Widgets.Image(empty, Color.FromHex("#FBEBD3"), 130f);
        Widgets.Image(Widgets.Node("Envelope", empty, new Vector2(0f, 10f), new Vector2(130f, 100f)), Color.FromHex("#F2C27A"), 14f);
        Widgets.Image(Widgets.Node("Flap", empty, new Vector2(0f, 45f), new Vector2(130f, 30f)), ScreenStyle.Ribbon, 14f);
        Widgets.Text(empty, "Text", "暂无提现记录", ScreenStyle.BodySize - 4, ScreenStyle.InkSoft, TextAnchor.MiddleCenter,
            new Vector2(0f, -170f), new Vector2(400f, 50f));
        empty.gameObject.SetActive(false);

        var close = Widgets.Button(panel, "btnClose", "返回", ScreenStyle.Go, new Vector2(0f, -455f), new Vector2(360f, 96f));

        // Hangs under the canvas, not the panel: its top edge, −560 + 40 = −520, meets the panel's
        // bottom, 10 − 530.
        var debug = Widgets.Node("debugPanel", go.transform, new Vector2(0f, -560f), new Vector2(520f, 80f));
        Widgets.Image(debug, new Color(0.12f, 0.12f, 0.14f, 0.88f), 40f);
        var uid = Widgets.Text(debug, "userid", "", ScreenStyle.BodySize - 4, Color.white, TextAnchor.MiddleCenter, Vector2.Zero,
            new Vector2(500f, 70f));
        var group = debug.gameObject.AddComponent<CanvasGroup>();
        // Hidden twice, by zero alpha and by an inactive node; both must change before the id can
        // be seen.
        group.alpha = 0f;
        debug.gameObject.SetActive(false);

        var screen = go.AddComponent<uiCanvas_WithDrawalLog>();
        // gridRoot is the viewport, so hiding it hides the list with its mask and scrolling, while
        // gridView sits on the content inside it.
        screen.gridRoot = viewport.gameObject;
        screen.gridView = grid;
        screen.NonData = emptyImage;
        screen.btnClose = close;
        screen.btnShowUid = showUid;
        screen.debugPanel = group;
        screen.userid = uid;
        return screen;
    }

    /// <summary>One log row: amount on the left, status on the right, the request and payment times under them.</summary>
    private static uiCashLogItem LogRow(Transform parent)
    {
        // The texts share margins: type and amount begin at −135 − 140 = −275, the times at 0 −
        // 275, and the status ends at 165 + 110 = 275.
        var rt = Widgets.Node("uiCashLogItem", parent, Vector2.Zero, new Vector2(590f, 200f));
        Widgets.Image(rt, Color.white, 20f);
        var type = Widgets.Text(rt, "type", "红包币提现", ScreenStyle.SmallSize - 4, ScreenStyle.InkSoft, TextAnchor.MiddleLeft,
            new Vector2(-135f, 68f), new Vector2(280f, 38f));
        var cash = Widgets.Text(rt, "cashNum", "", ScreenStyle.TitleSize, CashRed, TextAnchor.MiddleLeft,
            new Vector2(-135f, 18f), new Vector2(280f, 62f));
        cash.fontStyle = FontStyle.Bold;
        var status = Widgets.Text(rt, "status", "", ScreenStyle.BodySize - 4, ScreenStyle.Ribbon, TextAnchor.MiddleRight,
            new Vector2(165f, 40f), new Vector2(220f, 50f));
        status.fontStyle = FontStyle.Bold;
        var post = Widgets.Text(rt, "postTime", "", ScreenStyle.SmallSize - 6, ScreenStyle.InkSoft, TextAnchor.MiddleLeft,
            new Vector2(0f, -38f), new Vector2(550f, 32f));
        var offer = Widgets.Text(rt, "offerTime", "", ScreenStyle.SmallSize - 6, ScreenStyle.Go, TextAnchor.MiddleLeft,
            new Vector2(0f, -74f), new Vector2(550f, 32f));
        var row = rt.gameObject.AddComponent<uiCashLogItem>();
        row.type = type;
        row.cashNum = cash;
        row.status = status;
        row.postTime = post;
        row.offerTime = offer;
        return row;
    }

    /// <summary>The tutorial: a dim layer that takes every press, and the finger with a pulsing ring at its tip.</summary>
    public static uiCanvas_Withdrawal_Tutorial Tutorial(Transform parent)
    {
        var go = Widgets.Canvas(nameof(uiCanvas_Withdrawal_Tutorial), parent, TutorialOrder);
        // Stretched over the canvas and taking raycasts, so presses do not reach canvases sorted
        // below TutorialOrder.
        Widgets.Image(Widgets.Stretch("Dim", go.transform), new Color(0f, 0f, 0f, 0.55f), raycast: true);
        // The node's origin is the point being shown: the ring is centred on it and the hand hangs
        // off it, so moving this node moves the whole pointer.
        var fingerRt = Widgets.Node("Finger", go.transform, Vector2.Zero, new Vector2(20f, 20f));
        var finger = Widgets.Image(fingerRt, Color.clear);
        // The finger's own canvas draws it over the pointed button, which sorts just under it.
        var fingerCanvas = fingerRt.gameObject.AddComponent<Canvas>();
        // A nested canvas follows its parent's order unless it overrides it, so without this the
        // order below would have no effect.
        fingerCanvas.overrideSorting = true;
        fingerCanvas.sortingOrder = uiCanvas_Withdrawal_Tutorial.TargetSortingOrder + 1;
        Widgets.Image(Widgets.Node("Ring", fingerRt, Vector2.Zero, new Vector2(110f, 110f)), new Color(1f, 0.85f, 0.2f, 0.45f), 55f);
        var hand = Widgets.Node("Hand", fingerRt, new Vector2(40f, -70f), new Vector2(120f, 140f));
        // Tilts the hand by 0.45 radians, about 26 degrees. The fingertip, 30 + 48 = 78 above the
        // hand's origin, turns to about (−34, 70); added to the hand's (40, −70) that gives (6,
        // 0), inside the ring. Change offset, angle or tip length together.
        hand.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.45f);
        Widgets.Image(Widgets.Node("Tip", hand, new Vector2(0f, 30f), new Vector2(38f, 96f)), Color.FromHex("#FFE0C2"), 19f);
        Widgets.Image(Widgets.Node("Palm", hand, new Vector2(14f, -30f), new Vector2(84f, 84f)), Color.FromHex("#FFE0C2"), 30f);
        Widgets.Image(Widgets.Node("Cuff", hand, new Vector2(14f, -80f), new Vector2(80f, 26f)), ScreenStyle.Calm, 10f);
        var tutorial = go.AddComponent<uiCanvas_Withdrawal_Tutorial>();
        tutorial.Finger = finger;
        return tutorial;
    }
}
