using CoreFramework;
using Engine;
using Engine.Scene;
using Engine.Text;
using Engine.Tweening;
using Engine.UI;
using UIFramework;

/// <summary>
/// The screens, built by code at the design size 750 × 1334: the persistent screen manager with its canvases (HUD
/// and coin counter, failure, game over, new record, network error), the dimming overlay, the server message
/// banner, the floating score texts and the open/close animation preset. Sorting orders keep modals over the HUD
/// and the overlay and banner over everything.
/// </summary>
public static class screenTemplates
{
    public const int HudOrder = 10;
    public const int FloatOrder = 20;
    public const int ModalOrder = 30;
    public const int NetErrorOrder = 40;
    public const int FadeOrder = 50;
    public const int BannerOrder = 60;

    /// <summary>The screen manager's object with every canvas under it; persistent once it wakes.</summary>
    public static GameObject uiManagerObject(Transform? parent = null)
    {
        var root = new GameObject(nameof(uiManager));
        if (parent != null)
            root.transform.SetParent(parent, false);
        // The children wake before the manager: it finds them built.
        var activeBefore = root.activeSelf;
        root.SetActive(false);

        animPreset(root.transform);
        hud(root.transform);
        var failed = failedScreen(root.transform);
        var redbag = PondHop.Scenes.RewardScreenTemplates.redbagScreen(root.transform);
        var rewardShow = PondHop.Scenes.RewardScreenTemplates.rewardShowScreen(root.transform);
        var gameover = gameOverScreen(root.transform);
        var record = newRecordScreen(root.transform);
        var netError = netErrorScreen(root.transform);
        blackFade(root.transform);
        serverBanner(root.transform);
        var (poolRoot, flat) = floatingTexts(root.transform);

        var manager = root.AddComponent<uiManager>();
        manager.canvas_failed = failed;
        manager.canvas_redbag = redbag;
        manager.canvas_rewardshow = rewardShow;
        manager.canvas_gameover = gameover;
        manager.cavas_newrecord = record;
        manager.canvas_neterror = netError;
        manager.flatTextTemplate = flat;
        manager.poolRoot = poolRoot;
        root.SetActive(activeBefore);
        return root;
    }

    /// <summary>A quick staggered pop: each element grows from half size past full and settles, fading in.</summary>
    public static uiAnimConfigKinetic animPreset(Transform parent)
    {
        var go = new GameObject(nameof(uiAnimConfigKinetic));
        go.transform.SetParent(parent, false);
        var preset = go.AddComponent<uiAnimConfigKinetic>();
        preset.delayDelta = 0.06f;
        preset.scaleSet =
        [
            new uiAnimCfgLitV3 { targetValue = new Vector3(0.5f, 0.5f, 1f), ease = Ease.Linear, duration = 0f },
            new uiAnimCfgLitV3 { targetValue = new Vector3(1.08f, 1.08f, 1f), ease = Ease.OutQuad, duration = 0.16f },
            new uiAnimCfgLitV3 { targetValue = Vector3.One, ease = Ease.OutSine, duration = 0.08f },
        ];
        preset.alphaSet =
        [
            new uiAnimCfgLit { targetValue = 0f, ease = Ease.Linear, duration = 0f },
            new uiAnimCfgLit { targetValue = 1f, ease = Ease.OutQuad, duration = 0.14f },
        ];
        return preset;
    }

    /// <summary>The HUD: best score and shop on the left, score in the middle, coins, withdrawal and turntable on the right.</summary>
    public static uiCanvas_Hud hud(Transform parent)
    {
        var go = uiWidgets.canvas("uiCanvas_Hud", parent, HudOrder);
        var top = new Vector2(0.5f, 1f);
        var rt = (RectTransform)go.transform;

        var best = uiWidgets.chip("BestScore", rt, new Vector2(0f, 1f), new Vector2(130f, -70f), new Vector2(220f, 72f));
        uiWidgets.text(best, "Label", "最高", uiStyle.SmallSize, uiStyle.Gold, TextAnchor.MiddleLeft, new Vector2(-46f, 0f), new Vector2(100f, 60f));
        var bestValue = uiWidgets.text(best, "Value", "0", uiStyle.BodySize, Color.white, TextAnchor.MiddleRight, new Vector2(30f, 0f), new Vector2(130f, 60f));
        best.gameObject.AddComponent<uiMaxScoreItem>().textmaxScore = bestValue;

        var score = uiWidgets.text(rt, "Score", "分数:0", 64, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(420f, 96f));
        var scoreRt = score.rectTransform;
        scoreRt.anchorMin = top;
        scoreRt.anchorMax = top;
        scoreRt.anchoredPosition = new Vector2(0f, -170f);
        score.fontStyle = FontStyle.Bold;
        var outline = score.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0.1f, 0.2f, 0.3f, 0.7f);
        outline.effectDistance = new Vector2(3f, -3f);

        var effect = uiWidgets.anchored("NewBest", rt, top, new Vector2(0f, -240f), new Vector2(200f, 52f));
        uiWidgets.image(effect, uiStyle.Ribbon, 26f);
        uiWidgets.text(effect, "Label", "新纪录!", uiStyle.SmallSize, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(190f, 48f));
        effect.gameObject.SetActive(false);

        var counter = coinCounter(rt);

        var shop = uiWidgets.button(rt, "btnShop", "皮肤", uiStyle.Calm, Vector2.Zero, new Vector2(150f, 84f));
        place(shop, new Vector2(0f, 1f), new Vector2(95f, -170f));
        shop.transform.Find("Face")!.gameObject.AddComponent<uiBtnBindView>();
        shop.transform.Find("Face/Label")!.gameObject.AddComponent<uiBtnBindView>();
        var turntable = uiWidgets.button(rt, "btnTurnTable", "转盘", uiStyle.Ribbon, Vector2.Zero, new Vector2(150f, 84f));
        place(turntable, new Vector2(1f, 1f), new Vector2(-95f, -270f));

        var hud = go.AddComponent<uiCanvas_Hud>();
        hud.animEffet = false;
        hud.padIndex = score;
        hud.btnShop = shop;
        hud.btnTurnTable = turntable;
        hud.scoreEff = effect.gameObject;

        var currency = go.AddComponent<virtualCurrencyManager>();
        currency.btnWithdrawal = counter.withdrawal;
        currency._configs.Add(new virtualCurrencyConfig { name = "红包币", typeName = nameof(vcCoins), desc = "可提现的红包币", uiInstance = counter.instance });
        return hud;
    }

    private static void place(Component c, Vector2 anchor, Vector2 position)
    {
        var rt = (RectTransform)c.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = position;
    }

    /// <summary>The coin counter at the top right: icon, count, the withdrawal button, the "+N" and the flying coins.</summary>
    private static (uiCurrencyInstance instance, Button withdrawal) coinCounter(RectTransform hud)
    {
        var chip = uiWidgets.chip("CoinCounter", hud, new Vector2(1f, 1f), new Vector2(-175f, -70f), new Vector2(320f, 72f));
        var icon = uiWidgets.coin(chip, "Icon", new Vector2(-128f, 0f), 60f);
        var number = uiWidgets.text(chip, "Number", "0", uiStyle.BodySize, Color.white, TextAnchor.MiddleLeft, new Vector2(-10f, 0f), new Vector2(146f, 60f));
        var withdrawal = uiWidgets.button(chip, "btnWithdrawal", "提现", uiStyle.Gold, new Vector2(110f, 0f), new Vector2(92f, 56f));
        var label = withdrawal.GetComponentInChildren<Text>(true)!;
        label.fontSize = uiStyle.SmallSize;
        label.resizeTextMaxSize = uiStyle.SmallSize;
        label.color = uiStyle.Ink;

        // The "+N" rises from just under the counter's number and fades over it: clear of the score line to its
        // left, the turntable button below and the screen's top edge.
        var sun = uiWidgets.node("SumAnchor", chip, new Vector2(40f, -110f), new Vector2(10f, 10f));
        var sum = flatText(chip, "SumText", uiStyle.Gold);

        // The flying coins draw above the HUD's own widgets.
        var flyRoot = uiWidgets.stretch("FlyRoot", hud);
        var mold = uiWidgets.coin(flyRoot, "FlyCoin", Vector2.Zero, 44f);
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
    public static uiFlattingText flatText(Transform parent, string name, Color color)
    {
        var t = uiWidgets.text(parent, name, "+0", 64, color, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(260f, 90f));
        t.fontStyle = FontStyle.Bold;
        var outline = t.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0.35f, 0.16f, 0f, 1f);
        outline.effectDistance = new Vector2(3f, -3f);
        t.gameObject.AddComponent<uiTextRiseAnim>().enabled = false;
        var flat = t.gameObject.AddComponent<uiFlattingText>();
        t.gameObject.SetActive(false);
        return flat;
    }

    private static (Transform poolRoot, uiFlattingText template) floatingTexts(Transform parent)
    {
        // Floating texts never take a press.
        var go = uiWidgets.canvas("FloatingTexts", parent, FloatOrder, takesPresses: false);
        var templates = new GameObject("Templates", typeof(RectTransform));
        templates.transform.SetParent(go.transform, false);
        var template = flatText(templates.transform, "FlatScore", Color.FromHex("#FFE45C"));
        return (go.transform, template);
    }

    /// <summary>A modal: canvas, backdrop, and the panel with its ribbon title.</summary>
    private static (GameObject go, RectTransform panel) modal(Transform parent, string name, int order, string title, Vector2 panelSize, float panelY = 40f)
    {
        var go = uiWidgets.canvas(name, parent, order);
        uiWidgets.backdrop(go.transform);
        var panel = uiWidgets.panel("Panel", go.transform, new Vector2(0f, panelY), panelSize);
        uiWidgets.ribbon(panel, title, panelSize.Y);
        return (go, panel);
    }

    public static uiCanvas_Failed failedScreen(Transform parent)
    {
        var (go, panel) = modal(parent, "uiCanvas_Failed", ModalOrder, "挑战失败", new Vector2(uiStyle.PanelWidth, 780f));
        var score = uiWidgets.text(panel, "Score", "得分:0", uiStyle.TitleSize, uiStyle.Ink, TextAnchor.MiddleCenter, new Vector2(0f, 235f), new Vector2(540f, 80f));
        score.fontStyle = FontStyle.Bold;

        var ring = uiWidgets.node("CountdownRing", panel, new Vector2(0f, 50f), new Vector2(220f, 220f));
        uiWidgets.image(ring, uiStyle.Ribbon, 110f);
        uiWidgets.image(uiWidgets.node("Inner", ring, Vector2.Zero, new Vector2(184f, 184f)), uiStyle.Panel, 92f);
        uiWidgets.animated(ring);
        var countdown = uiWidgets.text(ring, "Countdown", "05", uiStyle.HeadlineSize, uiStyle.Ribbon, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(180f, 140f));
        countdown.fontStyle = FontStyle.Bold;

        uiWidgets.text(panel, "ReliveLabel", "剩余复活次数:", uiStyle.BodySize, uiStyle.InkSoft, TextAnchor.MiddleRight, new Vector2(-30f, -115f), new Vector2(320f, 60f));
        var left = uiWidgets.text(panel, "LeftRelive", "0", uiStyle.BodySize, uiStyle.Ribbon, TextAnchor.MiddleLeft, new Vector2(196f, -115f), new Vector2(100f, 60f));
        left.fontStyle = FontStyle.Bold;

        var btnContinue = uiWidgets.button(panel, "btnContinue", "看视频复活", uiStyle.Go, new Vector2(0f, -250f), new Vector2(460f, uiStyle.ButtonHeight));
        var btnRetry = uiWidgets.button(go.transform, "btnRetry", "放弃复活", uiStyle.Quiet, new Vector2(0f, -470f), new Vector2(300f, 90f));

        var failed = go.AddComponent<uiCanvas_Failed>();
        failed.btnContinue = btnContinue;
        failed.btnRetry = btnRetry;
        failed.countdown = countdown;
        failed.score = score;
        failed.leftRelive = left;
        return failed;
    }

    public static uiCanvas_GameOver gameOverScreen(Transform parent)
    {
        var (go, panel) = modal(parent, "uiCanvas_GameOver", ModalOrder, "游戏结束", new Vector2(uiStyle.PanelWidth, 700f));
        uiWidgets.text(panel, "Label", "本局得分", uiStyle.BodySize, uiStyle.InkSoft, TextAnchor.MiddleCenter, new Vector2(0f, 190f), new Vector2(400f, 60f));
        var score = uiWidgets.text(panel, "CurScore", "0", 120, uiStyle.Ink, TextAnchor.MiddleCenter, new Vector2(0f, 70f), new Vector2(500f, 150f));
        score.fontStyle = FontStyle.Bold;
        uiWidgets.text(panel, "Hint", "再接再厉，跳得更远一点！", uiStyle.SmallSize + 2, uiStyle.InkSoft, TextAnchor.MiddleCenter, new Vector2(0f, -60f), new Vector2(520f, 50f));
        var restart = uiWidgets.button(panel, "btnRestart", "再来一局", uiStyle.Go, new Vector2(0f, -210f), new Vector2(420f, uiStyle.ButtonHeight));
        var screen = go.AddComponent<uiCanvas_GameOver>();
        screen.curScore = score;
        screen.btnRestart = restart;
        return screen;
    }

    public static uiCanvas_NewRecord newRecordScreen(Transform parent)
    {
        var (go, panel) = modal(parent, "uiCanvas_NewRecord", ModalOrder, "新纪录!", new Vector2(uiStyle.PanelWidth, 740f));
        uiWidgets.text(panel, "Label", "恭喜刷新最高分", uiStyle.BodySize, uiStyle.Ribbon, TextAnchor.MiddleCenter, new Vector2(0f, 210f), new Vector2(480f, 60f));
        var glow = uiWidgets.node("Glow", panel, new Vector2(0f, 45f), new Vector2(230f, 230f));
        uiWidgets.image(glow, new Color(1f, 0.78f, 0.24f, 0.35f), 115f);
        uiWidgets.animated(glow);
        var score = uiWidgets.text(panel, "CurScore", "0", 120, uiStyle.Ink, TextAnchor.MiddleCenter, new Vector2(0f, 45f), new Vector2(500f, 150f));
        score.fontStyle = FontStyle.Bold;
        uiWidgets.text(panel, "Hint", "你跳得比以往都远！", uiStyle.SmallSize + 2, uiStyle.InkSoft, TextAnchor.MiddleCenter, new Vector2(0f, -115f), new Vector2(520f, 50f));
        var restart = uiWidgets.button(panel, "btnRestart", "再来一局", uiStyle.Go, new Vector2(0f, -240f), new Vector2(420f, uiStyle.ButtonHeight));
        var screen = go.AddComponent<uiCanvas_NewRecord>();
        screen.curScore = score;
        screen.btnRestart = restart;
        return screen;
    }

    public static uiCanvas_NetError netErrorScreen(Transform parent)
    {
        var (go, panel) = modal(parent, "uiCanvas_NetError", NetErrorOrder, "网络异常", new Vector2(600f, 540f), 0f);
        uiWidgets.text(panel, "Message", "网络连接失败\n请检查网络后重新打开游戏", uiStyle.BodySize, uiStyle.Ink, TextAnchor.MiddleCenter,
            new Vector2(0f, 40f), new Vector2(520f, 160f));
        var close = uiWidgets.button(panel, "btnClose", "退出游戏", uiStyle.Danger, new Vector2(0f, -160f), new Vector2(380f, uiStyle.ButtonHeight));
        var screen = go.AddComponent<uiCanvas_NetError>();
        screen.btnClose = close;
        return screen;
    }

    /// <summary>The dimming overlay: its own top canvas, a dark full-screen image that takes every press while up.</summary>
    public static uiFrame_BlackFade blackFade(Transform parent)
    {
        var go = uiWidgets.canvas(nameof(uiFrame_BlackFade), parent, FadeOrder);
        uiWidgets.image(uiWidgets.stretch("Dark", go.transform), new Color(0f, 0f, 0f, 1f), raycast: true);
        var fade = go.AddComponent<uiFrame_BlackFade>();
        fade._group = go.AddComponent<CanvasGroup>();
        return fade;
    }

    /// <summary>The server message banner at the bottom of the screen, clear of every panel and button.</summary>
    public static uiFrameServError serverBanner(Transform parent)
    {
        var go = uiWidgets.canvas(nameof(uiFrameServError), parent, BannerOrder, takesPresses: false);
        var bar = uiWidgets.anchored("Bar", go.transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(640f, 100f));
        uiWidgets.image(bar, new Color(0.12f, 0.12f, 0.14f, 0.88f), 50f);
        var text = uiWidgets.text(bar, "Text", "", uiStyle.BodySize - 4, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(590f, 84f));
        var banner = go.AddComponent<uiFrameServError>();
        banner.text = text;
        banner.group = go.AddComponent<CanvasGroup>();
        return banner;
    }
}
