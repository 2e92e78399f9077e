using Engine.Scene;

namespace Engine.UI;

/// <summary>Draws the graphic on its object once more, offset by <see cref="effectDistance"/> and in <see cref="effectColor"/>, behind it.</summary>
public class Shadow : UIBehaviour, IMeshModifier
{
    [SerializeField] private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    [SerializeField] private Vector2 _effectDistance = new(1f, -1f);
    [SerializeField] private bool _useGraphicAlpha = true;

    public Color effectColor
    {
        get => _effectColor;
        set
        {
            _effectColor = value;
            Dirty();
        }
    }

    /// <summary>The offset in layout units; (1, -1) by default (right and down).</summary>
    public Vector2 effectDistance
    {
        get => _effectDistance;
        set
        {
            _effectDistance = value;
            Dirty();
        }
    }

    /// <summary>Multiply the effect colour's alpha with each vertex's.</summary>
    public bool useGraphicAlpha
    {
        get => _useGraphicAlpha;
        set
        {
            _useGraphicAlpha = value;
            Dirty();
        }
    }

    public virtual void ModifyMesh(VertexHelper vh) => AddCopies(vh, [_effectDistance]);

    // Rebuilt meshes reuse these (a text with an outline rebuilds whenever its number changes).
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly List<(UITexture Texture, int FirstIndex)> _runs = [];

    /// <summary>Puts copies of the triangles built so far, one per offset, in front of the list (so they draw first, behind).</summary>
    protected void AddCopies(VertexHelper vh, ReadOnlySpan<Vector2> offsets)
    {
        var vertices = vh.Vertices;
        var indices = vh.Indices;
        var runs = vh.Runs;
        var count = vertices.Count;
        var indexCount = indices.Count;
        if (count == 0)
            return;
        var originalRuns = _runs;
        originalRuns.Clear();
        originalRuns.AddRange(runs);
        var newVertices = _vertices;
        newVertices.Clear();
        newVertices.EnsureCapacity(count * (offsets.Length + 1));
        var newIndices = _indices;
        newIndices.Clear();
        newIndices.EnsureCapacity(indexCount * (offsets.Length + 1));
        runs.Clear();
        foreach (var offset in offsets)
        {
            var baseVertex = newVertices.Count;
            for (var i = 0; i < count; i++)
            {
                var v = vertices[i];
                v.position += new Vector3(offset, 0);
                var a = _useGraphicAlpha ? _effectColor.a * v.color.a : _effectColor.a;
                v.color = _effectColor with { a = a };
                newVertices.Add(v);
            }
            AppendRuns(originalRuns, indices, indexCount, baseVertex, newIndices, runs);
        }
        var originalBase = newVertices.Count;
        newVertices.AddRange(vertices);
        AppendRuns(originalRuns, indices, indexCount, originalBase, newIndices, runs);
        vertices.Clear();
        vertices.AddRange(newVertices);
        indices.Clear();
        indices.AddRange(newIndices);
    }

    private static void AppendRuns(List<(UITexture Texture, int FirstIndex)> originalRuns, List<int> indices, int indexCount,
        int baseVertex, List<int> into, List<(UITexture Texture, int FirstIndex)> runs)
    {
        for (var r = 0; r < originalRuns.Count; r++)
        {
            var start = originalRuns[r].FirstIndex;
            var end = r + 1 < originalRuns.Count ? originalRuns[r + 1].FirstIndex : indexCount;
            if (end <= start)
                continue;
            if (runs.Count == 0 || runs[^1].Texture != originalRuns[r].Texture)
                runs.Add((originalRuns[r].Texture, into.Count));
            for (var i = start; i < end; i++)
                into.Add(indices[i] + baseVertex);
        }
    }

    private void Dirty() => GetComponent<Graphic>()?.SetVerticesDirty();

    protected override void OnEnable()
    {
        base.OnEnable();
        Dirty();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Dirty();
    }
}
