using System.Diagnostics.CodeAnalysis;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Shows a sprite (or plain colour) in its rectangle: stretched, nine-sliced at the sprite's borders, or
/// partly filled (a bar or a clock wipe, <see cref="fillAmount"/>). Without a sprite, <see cref="cornerRadius"/>
/// rounds the corners of the plain rectangle.
/// </summary>
[SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "Mirrors the engine API the game is written against: the enums Type, FillMethod and the properties type, fillMethod.")]
public class Image : MaskableGraphic
{
    public enum Type
    {
        Simple,
        Sliced,
        Tiled,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial90,
        Radial180,
        Radial360,
    }

    public enum OriginHorizontal
    {
        Left,
        Right,
    }

    public enum OriginVertical
    {
        Bottom,
        Top,
    }

    public enum Origin90
    {
        BottomLeft,
        TopLeft,
        TopRight,
        BottomRight,
    }

    public enum Origin180
    {
        Bottom,
        Left,
        Top,
        Right,
    }

    public enum Origin360
    {
        Bottom,
        Right,
        Top,
        Left,
    }

    [SerializeField] private Sprite? _sprite;
    [SerializeField] private Type _type = Type.Simple;
    [SerializeField] private bool _preserveAspect;
    [SerializeField] private bool _fillCenter = true;
    [SerializeField] private FillMethod _fillMethod = FillMethod.Radial360;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private bool _fillClockwise = true;
    [SerializeField] private int _fillOrigin;
    [SerializeField] private float _pixelsPerUnitMultiplier = 1f;
    [SerializeField] private float _cornerRadius;
    private Sprite? _overrideSprite;

    public Sprite? sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    /// <summary>Shown instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite
    {
        get => _overrideSprite ?? _sprite;
        set => Set(ref _overrideSprite, value);
    }

    public Type type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public bool preserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    public bool fillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    public FillMethod fillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>0..1, how much of the image a filled image shows.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, Mathf.Clamp01(value));
    }

    public bool fillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin90"/>, <see cref="Origin180"/> or <see cref="Origin360"/> value for the method.</summary>
    public int fillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    public float pixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => Set(ref _pixelsPerUnitMultiplier, MathF.Max(0.01f, value));
    }

    /// <summary>Radius of rounded corners, in layout units, for an image without a sprite; 0 for square corners.</summary>
    public float cornerRadius
    {
        get => _cornerRadius;
        set => Set(ref _cornerRadius, MathF.Max(0f, value));
    }

    public bool hasBorder => overrideSprite is { } s && s.border != Vector4.Zero;

    public override UITexture mainTexture => overrideSprite is { } s ? UITexture.Of(s.texture) : UITexture.White;

    /// <summary>Layout units per sprite pixel.</summary>
    private float UnitsPerPixel(Sprite s)
    {
        var reference = canvas?.referencePixelsPerUnit ?? 100f;
        return reference / s.pixelsPerUnit / _pixelsPerUnitMultiplier;
    }

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public override void SetNativeSize()
    {
        if (overrideSprite is not { } s)
            return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = s.rect.size * UnitsPerPixel(s);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }

    /// <summary>
    /// Makes the corner sprites that the plain rounded images under <paramref name="root"/>, shown or not, need at
    /// their canvas's scale on this screen, on the thread pool: a screen's first show then finds them made rather
    /// than shading textures of up to 258 × 258 pixels on the main thread (a ring of 100 pixels is 1–2 ms).
    /// </summary>
    public static Task PrewarmRoundedCorners(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var radii = new HashSet<int>();
        foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image.overrideSprite is null && image._cornerRadius > 0f && image._type != Type.Filled)
                radii.Add(CornerPixels(image._cornerRadius, image.ScaleOnScreen()));
        }
        return radii.Count == 0 ? Task.CompletedTask : Task.Run(() =>
        {
            foreach (var px in radii)
                RoundedCorners.Get(px);
        });
    }

    /// <summary>
    /// Whether a large rounded image's centre is drawn as plain colour: from a corner of two pixels on, the texels
    /// the centre's bilinear samples reach are all opaque white, so it shows the same pixels without the texture
    /// (off only to compare the two).
    /// </summary>
    internal bool PlainCentre
    {
        get => _plainCentre;
        set => Set(ref _plainCentre, value);
    }

    private bool _plainCentre = true;

    /// <summary>Whether the centre covers enough of the screen for the renderer to draw it without a texture.</summary>
    private static bool LargeOnScreen(Rect r, float border, float scale)
    {
        if (GameHost.Current?.ScreenSize is not { Width: > 0, Height: > 0 } screen)
            return false;
        var w = (r.width - 2 * border) * scale;
        var h = (r.height - 2 * border) * scale;
        return w > 0 && h > 0 && w * h >= UIDrawList.PlainShaderMinScreens * screen.Width * screen.Height;
    }

    private static int CornerPixels(float radius, float scale) => Math.Clamp((int)MathF.Ceiling(radius * scale), 1, 128);

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = rectTransform.rect;
        var s = overrideSprite;
        if (s is null)
        {
            if (_cornerRadius > 0f && _type != Type.Filled)
            {
                var px = CornerPixels(_cornerRadius, vh.ScaleFactor);
                var corner = RoundedCorners.Get(px);
                vh.SetTexture(UITexture.Of(corner.texture));
                var border = MathF.Min(_cornerRadius, MathF.Min(r.width, r.height) / 2f);
                var t = corner.texture;
                var uvBorder = new Vector4(corner.border.X / t.width, corner.border.Y / t.height, corner.border.Z / t.width, corner.border.W / t.height);
                var plainCentre = _plainCentre && px >= 2 && LargeOnScreen(r, border, vh.ScaleFactor);
                ImageMesh.AddSliced(vh, r, corner.UvRect, uvBorder, new Vector4(border), color, true, plainCentre);
                return;
            }
            vh.SetTexture(UITexture.White);
            ImageMesh.Add(vh, this, r, new Vector4(0, 0, 1, 1), Vector4.Zero);
            return;
        }
        vh.SetTexture(UITexture.Of(s.texture));
        var uv = s.UvRect;
        if (_preserveAspect && _type is Type.Simple or Type.Filled)
            r = PreserveAspect(r, s.rect.size, rectTransform.pivot);
        if (_type is Type.Sliced or Type.Tiled && hasBorder)
        {
            var uvBorder = new Vector4(s.border.X / s.texture.width, s.border.Y / s.texture.height,
                s.border.Z / s.texture.width, s.border.W / s.texture.height);
            ImageMesh.AddSliced(vh, r, uv, uvBorder, s.border * UnitsPerPixel(s), color, _fillCenter);
            return;
        }
        ImageMesh.Add(vh, this, r, uv, Vector4.Zero);
    }

    private static Rect PreserveAspect(Rect r, Vector2 spriteSize, Vector2 pivot)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || r.width <= 0 || r.height <= 0)
            return r;
        var spriteRatio = spriteSize.X / spriteSize.Y;
        var rectRatio = r.width / r.height;
        if (spriteRatio > rectRatio)
        {
            var h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        var w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }
}
