/*
 * Builds the common popup and the two notice frames as separate canvases under one parent. Each
 * method lays out its widgets, adds the behaviour component, hands it references to the parts it
 * drives and returns it; Build makes all three and drops the results. The texts left empty here
 * are filled in later through those references. Stacking depends on the order constants alone, not
 * on the order of the calls.
 */
using Engine;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using UIFramework;

namespace PondHop.Scenes;

/// <summary>
/// The common popup and the two notice frames, at the design size 750 × 1334. The popup is a modal over every
/// screen and under the dimming overlay (a popup's answer may wait for the server); the notices float over the
/// overlay and take no press.
/// </summary>
public static class NoticeTemplates
{
    /// <summary>
    /// The dimming overlay has to lie between 45 and 55 to cover the popup but not the notices. The
    /// loading screen, at 35, stays under all of these.
    /// </summary>
    public const int PopupOrder = 45;
    public const int CentreNoticeOrder = 55;
    public const int TopNoticeOrder = 56;

    /// <summary>Where centre notices hold: just above the middle, under the top notices even as they rise out.</summary>
    public const float CentreNoticeY = 40f;

    /// <summary>Where top notices hold, from the top edge: under the HUD's buttons, over the open view.</summary>
    public const float TopNoticeY = -400f;

    public static readonly Color NoticeInk = Color.white;
    public static readonly Color NoticeBody = Color.FromHex("#FFE9B8");

    public static void Build(Transform parent)
    {
        Popup(parent);
        CentreNotices(parent);
        TopNotices(parent);
    }

    /// <summary>
    /// The backdrop is made before the panel, so it draws behind it. The ribbon is given the
    /// panel's height, so both follow a change of size.
    /// </summary>
    public static uiFrame_CommonPopup Popup(Transform parent)
    {
        var go = Widgets.Canvas(nameof(uiFrame_CommonPopup), parent, PopupOrder);
        Widgets.Backdrop(go.transform);
        var size = new Vector2(600f, 560f);
        var panel = Widgets.Panel("Panel", go.transform, new Vector2(0f, 40f), size);
        var title = Widgets.Ribbon(panel, "提示", size.Y);

        var iconRt = Widgets.Node("Icon", panel, new Vector2(0f, 130f), new Vector2(120f, 120f));
        var icon = Widgets.Image(iconRt, Color.white);
        icon.preserveAspect = true;
        // Starts hidden, which matches the content's starting place, the one for text without an
        // icon. Showing the icon, which spans 70 to 190, calls for moving the content as well.
        iconRt.gameObject.SetActive(false);

        var content = Widgets.Text(panel, "Content", "", ScreenStyle.BodySize, ScreenStyle.Ink, TextAnchor.MiddleCenter,
            new Vector2(0f, uiFrame_CommonPopup.ContentAloneY), new Vector2(520f, 150f));
        // With the OK button this leaves a gap of 40 in the middle (-20 to 20) and 40 to each side
        // of the 600 wide panel.
        var cancel = Widgets.Button(panel, "btnCancel", "取消", ScreenStyle.Quiet, new Vector2(-140f, -170f), new Vector2(240f, 100f));
        var ok = Widgets.Button(panel, "btnOk", "确定", ScreenStyle.Go, new Vector2(140f, -170f), new Vector2(240f, 100f));

        // The video mark: a badge on the OK button's corner, as on the red bag's video offer.
        var badge = Widgets.Anchored("VideoMark", ok.transform, new Vector2(1f, 1f), new Vector2(-24f, -4f), new Vector2(90f, 44f));
        var badgeImage = Widgets.Image(badge, ScreenStyle.Danger, 22f);
        // A child of the badge, so hiding the badge's object hides the word too; disabling only
        // its image would leave the word standing.
        Widgets.Text(badge, "Label", "视频", ScreenStyle.SmallSize - 6, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(84f, 40f))
            .fontStyle = FontStyle.Bold;

        var popup = go.AddComponent<uiFrame_CommonPopup>();
        popup._title = title;
        popup._content = content;
        popup._btn_ok = ok;
        popup._btn_cancel = cancel;
        popup._icon_ads = badgeImage;
        popup._icon = icon;
        return popup;
    }

    /// <summary>
    /// Presses pass through this canvas to the screens below, so a notice never blocks play.
    /// </summary>
    public static uiFrame_NotifyCenter CentreNotices(Transform parent)
    {
        var go = Widgets.Canvas(nameof(uiFrame_NotifyCenter), parent, CentreNoticeOrder, takesPresses: false);
        var rt = Widgets.Node("Item", go.transform, new Vector2(0f, CentreNoticeY), new Vector2(600f, 110f));
        // Placed on the item's root so that plate, icon and text can fade together; the plate's
        // own colour stays opaque.
        rt.gameObject.AddComponent<CanvasGroup>();
        Widgets.Image(rt, new Color(0.06f, 0.08f, 0.12f, 1f), 55f);
        var icon = Widgets.Image(Widgets.Node("Icon", rt, new Vector2(-240f, 0f), new Vector2(72f, 72f)), Color.white);
        icon.preserveAspect = true;
        var title = Widgets.Text(rt, "Title", "", ScreenStyle.BodySize, NoticeInk, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(540f, 90f));
        title.fontStyle = FontStyle.Bold;
        var item = rt.gameObject.AddComponent<uiNotifyCenterItem>();
        item._title = title;
        item._icon = icon;
        // The item has its references before the frame receives it as a template, so the frame
        // never holds a half-wired one.
        var frame = go.AddComponent<uiFrame_NotifyCenter>();
        frame.ItemTemplate = item;
        return frame;
    }

    public static uiFrame_NotifyTop TopNotices(Transform parent)
    {
        var go = Widgets.Canvas(nameof(uiFrame_NotifyTop), parent, TopNoticeOrder, takesPresses: false);
        // Hangs from the top edge, so its distance from there holds at any window height. At 1334
        // it spans 197 to 337 above the middle, clear of the centre notice, which ends at 95.
        var rt = Widgets.Anchored("Item", go.transform, new Vector2(0.5f, 1f), new Vector2(0f, TopNoticeY), new Vector2(640f, 140f));
        rt.gameObject.AddComponent<CanvasGroup>();
        Widgets.Image(rt, new Color(0.06f, 0.08f, 0.12f, 1f), 30f);
        Widgets.Image(Widgets.Anchored("Accent", rt, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(12f, 100f)), ScreenStyle.Ribbon, 6f);
        var icon = Widgets.Image(Widgets.Node("Icon", rt, new Vector2(-250f, 0f), new Vector2(84f, 84f)), Color.white);
        icon.preserveAspect = true;
        var title = Widgets.Text(rt, "Title", "", ScreenStyle.BodySize, NoticeInk, TextAnchor.MiddleLeft, new Vector2(20f, 28f), new Vector2(560f, 56f));
        title.fontStyle = FontStyle.Bold;
        // Spans -55 to -5, just under the title's 0 to 56, so the two lines do not touch.
        var content = Widgets.Text(rt, "Content", "", ScreenStyle.SmallSize, NoticeBody, TextAnchor.MiddleLeft, new Vector2(20f, -30f), new Vector2(560f, 50f));
        var item = rt.gameObject.AddComponent<uiNotifyTopItem>();
        item._title = title;
        item._icon = icon;
        item._content = content;
        var frame = go.AddComponent<uiFrame_NotifyTop>();
        frame.ItemTemplate = item;
        // Shares the frame's object and is added after it, so the frame is already there to be
        // found.
        go.AddComponent<RecordNotice>();
        return frame;
    }
}
