using System.Runtime.InteropServices;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The UI of one frame as triangles in screen pixels (y up from the lower-left corner), split into batches that
/// share a texture and a clip rectangle. Triangles that overlap are drawn in the order of their graphics; others
/// may be drawn earlier, with a batch of their texture. Colours are final: graphic colour × tint × group alpha.
/// </summary>
public sealed class UIDrawList
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly List<UIDrawBatch> _batches = [];
    private readonly List<Component> _scratch = [];
    // The batches being collected, and the runs of triangles each has (a chain through _runs); the runs' indices
    // sit in _runIndices in the order the graphics came. Flat lists: they grow to the largest frame once, whatever
    // batch a run joins.
    private readonly List<PendingBatch> _pending = [];
    private readonly List<PendingRun> _runs = [];
    private readonly List<int> _runIndices = [];
    private Vector2 _screen;

    /// <summary>
    /// A plain-colour batch this large (in screens) is drawn without the texture fetch: changing the shader sends
    /// the vertices so far to GL, which a software renderer answers by finishing what is queued, so it pays only
    /// where the fetch saved covers a good part of the screen. A rounded image's centre this large is plain colour.
    /// </summary>
    internal const float PlainShaderMinScreens = 0.1f;

    public IReadOnlyList<UIVertex> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;
    public IReadOnlyList<UIDrawBatch> Batches => _batches;

    /// <summary>Whether a run may join an earlier batch of its texture (off: only the last one, in strict draw order).</summary>
    internal bool MergesBatches { get; set; } = true;

    internal List<UIVertex> VertexList => _vertices;
    internal List<int> IndexList => _indices;

    /// <summary>
    /// Whether an opaque plain-colour graphic covers the whole screen (an ad's backdrop): the list then starts with
    /// the topmost such graphic, since nothing drawn before it (the cameras' scene, the canvases below) can show.
    /// </summary>
    public bool CoversScreen { get; private set; }

    internal void Build(CanvasModel model, Vector2 screen)
    {
        _vertices.Clear();
        _indices.Clear();
        _batches.Clear();
        ClearPending();
        CoversScreen = false;
        _screen = screen;
        var order = model.GroupOrder;
        for (var o = 0; o < order.Count; o++)
        {
            var entries = model.GetGroup(order[o]).Entries;
            for (var k = 0; k < entries.Count; k++)
            {
                var ei = entries[k];
                var e = model.Entries[ei];
                if (!e.Visible || e.Alpha <= 0f)
                    continue;
                Add(e);
            }
        }
        Flatten();
    }

    /// <summary>Whether the graphic's rectangle lies wholly outside the clip (a list row scrolled away): not drawn at all.</summary>
    private static bool OutsideClip(RectTransform rt, in Matrix4x4 matrix, Rect clip)
    {
        const float margin = 8f; // outlines and shadows reach a little past the rectangle
        var r = rt.rect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3(i is 0 or 1 ? r.xMin : r.xMax, i is 0 or 3 ? r.yMin : r.yMax, 0);
            var p = Vector3.Transform(corner, matrix);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return max.X < clip.xMin - margin || min.X > clip.xMax + margin || max.Y < clip.yMin - margin || min.Y > clip.yMax + margin;
    }

    /// <summary>
    /// Whether every vertex is fully transparent: such a graphic (a press area, a hidden overlay) still takes
    /// pointer events but draws nothing, and drawing it would blend a whole screen of nothing.
    /// </summary>
    private static bool Invisible(List<UIVertex> vertices)
    {
        const float lessThanHalfAByte = 0.5f / 255f;
        foreach (var v in vertices)
        {
            if (v.color.a >= lessThanHalfAByte)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the graphic paints every pixel of the screen with an opaque plain colour: untextured, every vertex
    /// opaque, unclipped (or clipped to at least the screen), and triangles that exactly fill one rectangle
    /// containing the screen. Anything less (a texture's soft edge, a tint of 0.99, a rotated or rounded panel) is
    /// not a cover, and what lies below it is drawn.
    /// </summary>
    private bool CoversWholeScreen(VertexHelper mesh, List<UIVertex> screen, in CanvasModel.Entry e)
    {
        const float opaque = 1f - 0.5f / 255f;
        if (_screen.X <= 0 || _screen.Y <= 0)
            return false;
        foreach (var run in mesh.Runs)
        {
            if (!run.Texture.IsWhite)
                return false;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in screen)
        {
            if (v.color.a < opaque)
                return false;
            min = Vector2.Min(min, new Vector2(v.position.X, v.position.Y));
            max = Vector2.Max(max, new Vector2(v.position.X, v.position.Y));
        }
        if (min.X > 0 || min.Y > 0 || max.X < _screen.X || max.Y < _screen.Y)
            return false;
        if (e.Clipped && (e.Clip.xMin > 0 || e.Clip.yMin > 0 || e.Clip.xMax < _screen.X || e.Clip.yMax < _screen.Y))
            return false;
        // Every corner on the bounding rectangle: the triangles are halves of it, cut along a diagonal. The two
        // diagonals cut it into four quarters, and a quarter is either inside one of the triangles or uncovered.
        foreach (var v in screen)
        {
            if (!Near(v.position.X, min.X) && !Near(v.position.X, max.X) || !Near(v.position.Y, min.Y) && !Near(v.position.Y, max.Y))
                return false;
        }
        foreach (var q in s_quarterPoints)
        {
            if (!Covered(min + (max - min) * q, mesh.Indices, screen))
                return false;
        }
        return true;

        static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;
    }

    // One point inside each quarter the rectangle's diagonals make (bottom, left, top, right), as fractions of it.
    private static readonly Vector2[] s_quarterPoints = [new(0.375f, 0.125f), new(0.125f, 0.375f), new(0.625f, 0.875f), new(0.875f, 0.625f)];

    private static bool Covered(Vector2 p, List<int> indices, List<UIVertex> screen)
    {
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            var a = screen[indices[i]].position;
            var b = screen[indices[i + 1]].position;
            var c = screen[indices[i + 2]].position;
            var d1 = Cross(a, b, p);
            var d2 = Cross(b, c, p);
            var d3 = Cross(c, a, p);
            if ((d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0))
                return true;
        }
        return false;

        static float Cross(Vector3 a, Vector3 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
    }

    private void Add(in CanvasModel.Entry e)
    {
        var g = e.Graphic;
        var rt = g.rectTransform;
        var s = rt.lossyScale;
        if (s.X == 0f || s.Y == 0f)
            return;
        var mesh = g.GetMesh(e.ScaleFactor, _scratch);
        if (mesh.currentIndexCount == 0)
            return;
        var matrix = rt.localToWorldMatrix;
        if (e.Clipped && OutsideClip(rt, matrix, e.Clip))
            return;
        var tint = g.canvasRendererColor;
        var screen = g.GetScreenVertices(mesh, matrix, new Color(tint.r, tint.g, tint.b, tint.a * e.Alpha));
        if (Invisible(screen))
            return;
        if (CoversWholeScreen(mesh, screen, e))
        {
            _vertices.Clear();
            ClearPending();
            CoversScreen = true;
        }
        var baseVertex = _vertices.Count;
        _vertices.AddRange(screen);
        var runs = mesh.Runs;
        var indices = mesh.Indices;
        for (var r = 0; r < runs.Count; r++)
        {
            var start = runs[r].FirstIndex;
            var end = r + 1 < runs.Count ? runs[r + 1].FirstIndex : indices.Count;
            if (end <= start)
                continue;
            var bounds = Bounds(screen, indices, start, end);
            var batch = BatchFor(runs[r].Texture, e.Clipped, e.Clip, bounds);
            var first = _runIndices.Count;
            for (var i = start; i < end; i++)
                _runIndices.Add(indices[i] + baseVertex);
            AddRun(batch, new PendingRun(first, end - start, bounds));
        }
    }

    /// <summary>
    /// The batch a run of triangles joins: the latest one with its texture and clip, if nothing drawn after that one
    /// overlaps the run (drawing the run earlier then changes no pixel: it blends only with what lies below it,
    /// which is all drawn before); otherwise a new batch at the end. Panels and their labels alternating between
    /// two textures thus take two draws, not one each.
    /// </summary>
    private int BatchFor(UITexture texture, bool clipped, Rect clip, Rect bounds)
    {
        var oldest = MergesBatches ? 0 : Math.Max(0, _pending.Count - 1);
        for (var b = _pending.Count - 1; b >= oldest; b--)
        {
            var candidate = _pending[b];
            if (candidate.Texture == texture && candidate.Clipped == clipped && (!clipped || candidate.Clip == clip))
                return b;
            if (Overlaps(candidate, bounds))
                break;
        }
        _pending.Add(new PendingBatch(texture, clipped, clip));
        return _pending.Count - 1;
    }

    private bool Overlaps(in PendingBatch batch, Rect r)
    {
        if (!Intersects(batch.Union, r))
            return false;
        for (var i = batch.FirstRun; i >= 0; i = _runs[i].Next)
        {
            if (Intersects(_runs[i].Bounds, r))
                return true;
        }
        return false;
    }

    private static bool Intersects(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private void AddRun(int batchIndex, PendingRun run)
    {
        var batch = _pending[batchIndex];
        var index = _runs.Count;
        _runs.Add(run);
        if (batch.FirstRun < 0)
        {
            batch.FirstRun = index;
            batch.Union = run.Bounds;
        }
        else
        {
            _runs[batch.LastRun] = _runs[batch.LastRun] with { Next = index };
            var u = batch.Union;
            batch.Union = Rect.MinMaxRect(MathF.Min(u.xMin, run.Bounds.xMin), MathF.Min(u.yMin, run.Bounds.yMin),
                MathF.Max(u.xMax, run.Bounds.xMax), MathF.Max(u.yMax, run.Bounds.yMax));
        }
        batch.LastRun = index;
        batch.IndexCount += run.Count;
        _pending[batchIndex] = batch;
    }

    /// <summary>The screen rectangle a run's triangles can touch: their bounding box and a pixel around it.</summary>
    private static Rect Bounds(List<UIVertex> screen, List<int> indices, int start, int end)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = start; i < end; i++)
        {
            var p = screen[indices[i]].position;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.MinMaxRect(min.X - 1f, min.Y - 1f, max.X + 1f, max.Y + 1f);
    }

    private void ClearPending()
    {
        _pending.Clear();
        _runs.Clear();
        _runIndices.Clear();
    }

    /// <summary>Lays the batches' indices out one after another, in batch order.</summary>
    private void Flatten()
    {
        var runIndices = CollectionsMarshal.AsSpan(_runIndices);
        foreach (var b in _pending)
        {
            _batches.Add(new UIDrawBatch(b.Texture, b.Clipped, b.Clip, _indices.Count, b.IndexCount));
            for (var i = b.FirstRun; i >= 0; i = _runs[i].Next)
                _indices.AddRange(runIndices.Slice(_runs[i].FirstIndex, _runs[i].Count));
        }
        ClearPending();
    }

    private record struct PendingBatch(UITexture Texture, bool Clipped, Rect Clip)
    {
        public int FirstRun = -1;
        public int LastRun = -1;
        public int IndexCount;
        public Rect Union;
    }

    /// <summary>A run of one graphic's triangles: its indices in the list of runs' indices, the screen rectangle they touch, the next run of its batch.</summary>
    private readonly record struct PendingRun(int FirstIndex, int Count, Rect Bounds)
    {
        public int Next { get; init; } = -1;
    }
}
