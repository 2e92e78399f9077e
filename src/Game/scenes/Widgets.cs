using CoreFramework;
using Engine;
using Engine.Scene;
using Engine.Text;
using Engine.UI;

namespace PondHop.Scenes;

/// <summary>Builds the widgets of the screens in the one style of <see cref="ScreenStyle"/>. Positions are from the parent's centre, y up.</summary>
public static class Widgets
{
    /// <summary>A full-screen root canvas at the design size, taking pointer events.</summary>
    public static GameObject Canvas(string name, Transform? parent, int sortingOrder, bool takesPresses = true)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        if (takesPresses)
            go.AddComponent<GraphicRaycaster>();
        if (parent != null)
            go.transform.SetParent(parent, false);
        go.GetComponent<Canvas>()!.sortingOrder = sortingOrder;
        return go;
    }

    public static RectTransform Node(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A node stretched over its whole parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = Node(name, parent, Vector2.Zero, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>A node anchored to a point of its parent (0..1 on each axis).</summary>
    public static RectTransform Anchored(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Node(name, parent, position, size);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, float radius = 0f, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>The dark full-screen backdrop behind a modal panel; it takes the presses so the game below gets none.</summary>
    public static Image Backdrop(Transform parent) => Image(Stretch("Backdrop", parent), ScreenStyle.Backdrop, raycast: true);

    /// <summary>A rounded panel with a soft shadow and a warm edge, marked for the pop animation.</summary>
    public static RectTransform Panel(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = Node(name, parent, position, size);
        var shade = Image(Node("Shade", rt, new Vector2(0f, -10f), size), ScreenStyle.Shade, ScreenStyle.PanelRadius);
        shade.raycastTarget = false;
        Image(Stretch("Edge", rt), ScreenStyle.PanelEdge, ScreenStyle.PanelRadius);
        var face = Stretch("Face", rt);
        face.offsetMin = new Vector2(6f, 6f);
        face.offsetMax = new Vector2(-6f, -6f);
        Image(face, ScreenStyle.Panel, ScreenStyle.PanelRadius - 6f);
        Animated(rt);
        return rt;
    }

    /// <summary>The orange ribbon with the panel's title, over the panel's top edge.</summary>
    public static Text Ribbon(Transform panel, string title, float panelHeight)
    {
        var rt = Node("Ribbon", panel, new Vector2(0f, panelHeight * 0.5f - 10f), new Vector2(420f, 104f));
        Image(rt, ScreenStyle.Ribbon, 52f);
        var t = Text(rt, "Title", title, ScreenStyle.TitleSize, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(400f, 90f));
        t.fontStyle = FontStyle.Bold;
        return t;
    }

    public static Text Text(Transform parent, string name, string value, int size, Color color, TextAnchor alignment,
        Vector2 position, Vector2 box)
    {
        var rt = Node(name, parent, position, box);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = value;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        t.verticalOverflow = VerticalWrapMode.Truncate;
        // Long texts shrink to fit their box instead of spilling over the panel.
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = size;
        t.resizeTextMinSize = Math.Max(12, size / 2);
        return t;
    }

    /// <summary>
    /// A pill button with a label and a darker lip under it, marked for the pop animation. The lip is drawn first,
    /// the face (the button's graphic, which takes the press) over it.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, Color color, Vector2 position, Vector2 size)
    {
        var rt = Node(name, parent, position, size);
        var radius = MathF.Min(ScreenStyle.ButtonRadius, size.Y * 0.5f);
        Image(Node("Lip", rt, new Vector2(0f, -7f), size), Color.Lerp(color, Color.black, 0.28f), radius);
        var faceRt = Stretch("Face", rt);
        var face = Image(faceRt, color, radius, raycast: true);
        // A soft highlight across the upper half.
        var shine = Anchored("Shine", faceRt, new Vector2(0.5f, 1f), new Vector2(0f, -size.Y * 0.27f), new Vector2(size.X - radius, size.Y * 0.3f));
        Image(shine, new Color(1f, 1f, 1f, 0.16f), size.Y * 0.15f);
        var btn = rt.gameObject.AddComponent<Button>();
        btn.targetGraphic = face;
        var t = Text(faceRt, "Label", label, ScreenStyle.ButtonSize, ScreenStyle.ButtonText, TextAnchor.MiddleCenter, Vector2.Zero,
            new Vector2(size.X - 40f, size.Y - 16f));
        t.fontStyle = FontStyle.Bold;
        var shadow = t.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.25f);
        shadow.effectDistance = new Vector2(0f, -2f);
        Animated(rt);
        return btn;
    }

    /// <summary>A dark rounded chip for the HUD's read-outs over the 3D view.</summary>
    public static RectTransform Chip(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Anchored(name, parent, anchor, position, size);
        Image(rt, ScreenStyle.Chip, ScreenStyle.ChipRadius);
        return rt;
    }

    /// <summary>A round gold coin: the counter's icon and the flying coin.</summary>
    public static Image Coin(Transform parent, string name, Vector2 position, float size)
    {
        var rt = Node(name, parent, position, new Vector2(size, size));
        var img = Image(rt, ScreenStyle.Gold, size * 0.5f);
        var inner = Node("Inner", rt, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        Image(inner, Color.FromHex("#FFE58A"), size * 0.31f);
        Text(inner, "Mark", "¥", (int)(size * 0.5f), Color.FromHex("#C98A00"), TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(size, size));
        return img;
    }

    public static uiAnimElement Animated(RectTransform rt) => rt.GetComponent<uiAnimElement>() ?? rt.gameObject.AddComponent<uiAnimElement>();
}
