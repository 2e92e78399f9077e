using Engine.Hosting;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws (images, texts). A graphic fills its <see cref="RectTransform"/>'s
/// rectangle with triangles (<see cref="OnPopulateMesh"/>), built again only when something it shows changed;
/// its <see cref="color"/> is baked into them, while the tint of a button's transition and the canvas groups'
/// alpha multiply on top when drawing. With <see cref="raycastTarget"/> it takes pointer events (transparent or
/// not), when its canvas has a <see cref="GraphicRaycaster"/>.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    [SerializeField] private Color _color = Color.white;
    [SerializeField] private bool _raycastTarget = true;

    private readonly VertexHelper _mesh = new();
    private readonly List<UIVertex> _screenVertices = [];
    private int _meshStamp;
    private int _screenStamp = -1;
    private Matrix4x4 _screenMatrix;
    private Color _screenTint;
    private bool _meshDirty = true;
    private Vector2 _meshSize;
    private float _meshScale;

    private Color _tint = Color.white;
    private Color _tintFrom = Color.white;
    private Color _tintTo = Color.white;
    private float _tintElapsed;
    private float _tintDuration;
    private bool _tintIgnoreTimeScale;

    /// <summary>The colour of the graphic; white by default.</summary>
    public virtual Color color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            SetVerticesDirty();
        }
    }

    public bool raycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The element's rectangle transform (a plain transform on the object is replaced by one).</summary>
    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The nearest enabled canvas above (or on) the object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled)
                    return c;
            }
            return null;
        }
    }

    /// <summary>Position in its canvas's draw order last frame (-1: not drawn). Higher draws on top.</summary>
    public int depth { get; internal set; } = -1;

    /// <summary>The texture the graphic is drawn with.</summary>
    public virtual UITexture mainTexture => UITexture.White;

    /// <summary>The current transition tint (a button's hover or press colour), multiplied with <see cref="color"/> when drawn.</summary>
    public Color canvasRendererColor => _tint;

    /// <summary>Fades the tint to <paramref name="targetColor"/> over <paramref name="duration"/> seconds (at once when 0).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        var target = new Color(useRGB ? targetColor.r : _tint.r, useRGB ? targetColor.g : _tint.g,
            useRGB ? targetColor.b : _tint.b, useAlpha ? targetColor.a : _tint.a);
        if (duration <= 0f || !isActiveAndEnabled)
        {
            _tint = _tintTo = target;
            _tintDuration = 0f;
            return;
        }
        _tintFrom = _tint;
        _tintTo = target;
        _tintElapsed = 0f;
        _tintDuration = duration;
        _tintIgnoreTimeScale = ignoreTimeScale;
        Module.AddFading(this);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
        => CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, useAlpha: true, useRGB: false);

    /// <summary>Advances a tint fade; false when it is over.</summary>
    internal bool StepFade(float dt, float unscaledDt)
    {
        if (_tintDuration <= 0f)
            return false;
        _tintElapsed += _tintIgnoreTimeScale ? unscaledDt : dt;
        var t = Mathf.Clamp01(_tintElapsed / _tintDuration);
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        if (t < 1f)
            return true;
        _tintDuration = 0f;
        return false;
    }

    /// <summary>Sizes the rectangle to what the graphic shows at its natural size (an image's sprite).</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>Whether a screen point inside the rectangle counts as a hit; true unless a graphic refines it.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => true;

    /// <summary>Marks the triangles for rebuilding before the next draw.</summary>
    public void SetVerticesDirty() => _meshDirty = true;

    public virtual void SetLayoutDirty()
    {
    }

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>Fills <paramref name="vh"/> with the graphic's triangles in local space. The default is its rectangle in <see cref="color"/>.</summary>
    protected internal virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = rectTransform.rect;
        vh.SetTexture(mainTexture);
        vh.AddRect(r.min, r.max, new Vector4(0, 0, 1, 1), color);
    }

    /// <summary>Whether the cached triangles are stale for reasons the graphic tracks itself (a text's atlas was reset).</summary>
    protected internal virtual bool MeshNeedsRebuild() => false;

    /// <summary>The graphic's triangles, rebuilt when stale, with the mesh modifiers on its object applied.</summary>
    internal VertexHelper GetMesh(float scaleFactor, List<Component> scratch)
    {
        var size = rectTransform.rect.size;
        if (_meshDirty || size != _meshSize || scaleFactor != _meshScale || MeshNeedsRebuild())
        {
            _meshDirty = false;
            _meshSize = size;
            _meshScale = scaleFactor;
            _mesh.Clear();
            _mesh.ScaleFactor = scaleFactor;
            _meshStamp++;
            OnPopulateMesh(_mesh);
            scratch.Clear();
            gameObject.GetComponents(scratch);
            foreach (var c in scratch)
            {
                if (c is IMeshModifier modifier && c is not Behaviour { enabled: false })
                    modifier.ModifyMesh(_mesh);
            }
        }
        return _mesh;
    }

    /// <summary>
    /// Builds the triangles and their screen corners now, shown or not, at the scale its canvas has on this screen:
    /// a pooled widget's first show then fills lists already grown to its size (call it with the widest content the
    /// widget will show).
    /// </summary>
    public void Prewarm()
    {
        var mesh = GetMesh(ScaleOnScreen(), []);
        GetScreenVertices(mesh, rectTransform.localToWorldMatrix, canvasRendererColor);
    }

    /// <summary>
    /// <see cref="Prewarm"/> for every graphic under <paramref name="root"/>, shown or not, with the content it has
    /// now: a hidden screen's first show then lays out into lists already grown and draws glyphs already made.
    /// </summary>
    public static void PrewarmAll(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var graphic in root.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.Prewarm();
    }

    /// <summary>The scale its canvas has on this screen, shown or not.</summary>
    private protected float ScaleOnScreen()
    {
        var root = canvas?.rootCanvas;
        var scaler = root?.gameObject.GetComponent<CanvasScaler>();
        var size = GameHost.Current?.ScreenSize;
        return scaler is { enabled: true } && size is { } s
            ? scaler.ComputeScaleFactor(new Vector2(s.Width, s.Height))
            : root?.scaleFactor ?? 1f;
    }

    /// <summary>
    /// The triangles' corners placed on screen (by <paramref name="matrix"/>) and coloured (by
    /// <paramref name="tint"/>), kept while the mesh, the placement and the tint stay the same.
    /// </summary>
    internal List<UIVertex> GetScreenVertices(VertexHelper mesh, in Matrix4x4 matrix, Color tint)
    {
        if (_screenStamp == _meshStamp && _screenMatrix == matrix && _screenTint == tint)
            return _screenVertices;
        _screenVertices.Clear();
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            var c = v.color;
            _screenVertices.Add(new UIVertex(Vector3.Transform(v.position, matrix), new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a), v.uv0));
        }
        _screenStamp = _meshStamp;
        _screenMatrix = matrix;
        _screenTint = tint;
        return _screenVertices;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        depth = -1;
        _tint = _tintTo;
        _tintDuration = 0f;
    }
}
