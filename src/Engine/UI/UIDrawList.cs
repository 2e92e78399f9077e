using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The UI of one frame as triangles in screen pixels (y up from the lower-left corner), in draw order, split into
/// batches that share a texture and a clip rectangle. Colours are final: graphic colour × tint × group alpha.
/// </summary>
public sealed class UIDrawList
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly List<UIDrawBatch> _batches = [];
    private readonly List<Component> _scratch = [];

    public IReadOnlyList<UIVertex> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;
    public IReadOnlyList<UIDrawBatch> Batches => _batches;

    internal void Build(CanvasModel model)
    {
        _vertices.Clear();
        _indices.Clear();
        _batches.Clear();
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
            var texture = runs[r].Texture;
            if (_batches.Count > 0 && _batches[^1].Texture == texture && _batches[^1].Clipped == e.Clipped && _batches[^1].Clip == e.Clip)
            {
                var last = _batches[^1];
                _batches[^1] = last with { IndexCount = last.IndexCount + end - start };
            }
            else
            {
                _batches.Add(new UIDrawBatch(texture, e.Clipped, e.Clip, _indices.Count, end - start));
            }
            for (var i = start; i < end; i++)
                _indices.Add(indices[i] + baseVertex);
        }
    }
}
