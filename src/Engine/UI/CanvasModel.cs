using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// One frame's view of the canvases: root canvases sized to the screen, layout applied, and every visible
/// graphic in draw order with what its ancestors give it (group alpha, whether it takes hits, its clip
/// rectangle). Input hit-tests against it and the renderer draws from it.
/// </summary>
internal sealed class CanvasModel
{
    private readonly List<Canvas> _roots = [];
    private readonly List<SortGroup> _groups = [];
    private readonly List<int> _groupOrder = [];
    private readonly List<Entry> _entries = [];
    private readonly Vector3[] _corners = new Vector3[4];
    private int _nextGroupSequence;

    internal readonly record struct Entry(Graphic Graphic, int Group, float Alpha, bool Raycastable, bool Visible, bool Clipped, Rect Clip, float ScaleFactor);

    internal sealed class SortGroup
    {
        public Canvas Canvas = null!;
        public int SortingOrder;
        public int Sequence;
        public readonly List<int> Entries = [];
    }

    private readonly Comparison<int> _byDrawOrder;

    public CanvasModel() => _byDrawOrder = CompareGroups;

    private int CompareGroups(int a, int b)
    {
        var byOrder = _groups[a].SortingOrder.CompareTo(_groups[b].SortingOrder);
        return byOrder != 0 ? byOrder : _groups[a].Sequence.CompareTo(_groups[b].Sequence);
    }

    public List<Entry> Entries => _entries;

    /// <summary>Group indices from bottom (drawn first) to top.</summary>
    public List<int> GroupOrder => _groupOrder;

    public SortGroup GetGroup(int index) => _groups[index];

    public void Build(List<Canvas> canvases, Vector2 screen)
    {
        _roots.Clear();
        foreach (var c in canvases)
        {
            if (c.isActiveAndEnabled && c.FindParentCanvas() is null)
                _roots.Add(c);
        }
        foreach (var root in _roots)
        {
            DriveRoot(root, screen);
            UILayout.Run(root.transform);
        }

        _groups.Clear();
        _entries.Clear();
        _nextGroupSequence = 0;
        foreach (var root in _roots)
        {
            var group = NewGroup(root, root.sortingOrder);
            var state = new WalkState(group, 1f, true, HasRaycaster(root), false, default, root.scaleFactor);
            Walk(root.transform, state, isRoot: true);
        }
        _groupOrder.Clear();
        for (var i = 0; i < _groups.Count; i++)
            _groupOrder.Add(i);
        _groupOrder.Sort(_byDrawOrder);
        foreach (var gi in _groupOrder)
        {
            var entries = _groups[gi].Entries;
            for (var d = 0; d < entries.Count; d++)
                _entries[entries[d]].Graphic.depth = d;
        }
    }

    private int NewGroup(Canvas canvas, int sortingOrder)
    {
        // Each canvas keeps its own group: its list stays grown to that canvas's widgets whatever else is shown with it
        // (groups handed out in turn gave a large canvas a list grown only for a small one).
        var g = canvas.ModelGroup ??= new SortGroup();
        g.Entries.Clear();
        g.Canvas = canvas;
        g.SortingOrder = sortingOrder;
        g.Sequence = _nextGroupSequence++;
        _groups.Add(g);
        return _groups.Count - 1;
    }

    private static bool HasRaycaster(Canvas c) => c.gameObject.GetComponent<GraphicRaycaster>() is { enabled: true };

    /// <summary>A root canvas covers the screen: centred, scaled by its factor, sized to the screen in layout units.</summary>
    private static void DriveRoot(Canvas root, Vector2 screen)
    {
        var rt = root.transform as RectTransform ?? root.gameObject.AddComponent<RectTransform>();
        var scaler = root.gameObject.GetComponent<CanvasScaler>();
        if (scaler is { enabled: true })
            root.scaleFactor = scaler.ComputeScaleFactor(screen);
        var s = root.scaleFactor;
        var parentScale = rt.parent?.lossyScale ?? Vector3.One;
        var local = new Vector3(Div(s, parentScale.X), Div(s, parentScale.Y), Div(s, parentScale.Z));
        if (rt.localScale != local)
            rt.localScale = local;
        if (rt.rotation != Quaternion.Identity)
            rt.rotation = Quaternion.Identity;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = screen / s;
        var centre = new Vector3(screen / 2f, 0f);
        if (rt.position != centre)
            rt.position = centre;
        rt.Sync();
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private readonly record struct WalkState(int Group, float Alpha, bool Blocks, bool Raycaster, bool Clipped, Rect Clip, float ScaleFactor);

    private void Walk(Transform t, WalkState state, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf)
            return;
        var parts = new NodeParts(go);
        if (!isRoot && parts.Canvas is { enabled: true } nested)
        {
            if (nested.overrideSorting)
                state = state with { Group = NewGroup(nested, nested.sortingOrder) };
            state = state with { Raycaster = HasRaycaster(nested) };
        }
        if (parts.Group is { enabled: true } cg)
        {
            state = cg.ignoreParentGroups
                ? state with { Alpha = cg.alpha, Blocks = cg.blocksRaycasts }
                : state with { Alpha = state.Alpha * cg.alpha, Blocks = state.Blocks && cg.blocksRaycasts };
        }
        var mask = parts.Mask is { enabled: true } m ? m : null;
        var rectMask = parts.RectMask is { enabled: true } rm ? rm : null;
        if (parts.Graphic is { enabled: true } graphic)
        {
            var visible = mask is null || mask.showMaskGraphic;
            var raycastable = state.Raycaster && state.Blocks && graphic.raycastTarget;
            _entries.Add(new Entry(graphic, state.Group, state.Alpha, raycastable, visible, state.Clipped, state.Clip, state.ScaleFactor));
            _groups[state.Group].Entries.Add(_entries.Count - 1);
        }
        else if (parts.Graphic is { } disabled)
        {
            disabled.depth = -1;
        }
        if ((mask is not null || rectMask is not null) && t is RectTransform maskRect)
        {
            var clip = ScreenBounds(maskRect, rectMask?.padding ?? Vector4.Zero);
            state = state with { Clipped = true, Clip = state.Clipped ? Intersect(state.Clip, clip) : clip };
        }
        foreach (var child in t)
            Walk(child, state, false);
    }

    /// <summary>
    /// The first live component of each kind the walk reads, found in one pass over the object's components:
    /// the walk visits every UI object every frame, and a generic lookup per kind was most of its time.
    /// </summary>
    private readonly struct NodeParts
    {
        public readonly Canvas? Canvas;
        public readonly CanvasGroup? Group;
        public readonly Mask? Mask;
        public readonly RectMask2D? RectMask;
        public readonly Graphic? Graphic;

        public NodeParts(GameObject go)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed)
                    continue;
                switch (c)
                {
                    case Graphic g:
                        Graphic ??= g;
                        break;
                    case Canvas canvas:
                        Canvas ??= canvas;
                        break;
                    case CanvasGroup group:
                        Group ??= group;
                        break;
                    case Mask mask:
                        Mask ??= mask;
                        break;
                    case RectMask2D rectMask:
                        RectMask ??= rectMask;
                        break;
                }
            }
        }
    }

    private Rect ScreenBounds(RectTransform rt, Vector4 padding)
    {
        rt.GetWorldCorners(_corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in _corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        var s = rt.lossyScale;
        min += new Vector2(padding.X * s.X, padding.Y * s.Y);
        max -= new Vector2(padding.Z * s.X, padding.W * s.Y);
        return Rect.MinMaxRect(min.X, min.Y, MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>The widgets that take hits under a screen point, topmost first.</summary>
    public void Raycast(Vector2 p, List<RaycastResult> results)
    {
        results.Clear();
        for (var o = _groupOrder.Count - 1; o >= 0; o--)
        {
            var group = _groups[_groupOrder[o]];
            for (var k = group.Entries.Count - 1; k >= 0; k--)
            {
                var e = _entries[group.Entries[k]];
                if (!e.Raycastable || (e.Clipped && !e.Clip.Contains(p)))
                    continue;
                var g = e.Graphic;
                if (g.IsDestroyed || !g.isActiveAndEnabled)
                    continue;
                if (!RectTransformUtility.RectangleContainsScreenPoint(g.rectTransform, p) || !g.Raycast(p))
                    continue;
                results.Add(new RaycastResult
                {
                    gameObject = g.gameObject,
                    graphic = g,
                    sortingOrder = group.SortingOrder,
                    depth = k,
                    index = results.Count,
                    screenPosition = p,
                });
            }
        }
    }
}
