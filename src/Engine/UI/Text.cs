using Engine.Scene;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// A text in its rectangle: any characters the machine's fonts have (Chinese included), wrapped, aligned,
/// optionally sized to fit (<see cref="resizeTextForBestFit"/>). Glyphs are rasterised at the size they appear on
/// screen. Lay-out is redone only when the text, its settings or the rectangle's size change.
/// </summary>
public class Text : MaskableGraphic
{
    [SerializeField] private string _text = "";
    [SerializeField] private Font? _font;
    [SerializeField] private int _fontSize = 14;
    [SerializeField] private FontStyle _fontStyle = FontStyle.Normal;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] private bool _resizeTextForBestFit;
    [SerializeField] private int _resizeTextMinSize = 10;
    [SerializeField] private int _resizeTextMaxSize = 40;
    [SerializeField] private bool _supportRichText = true;
    // Set by SetText(prefix, number, suffix): the text shown is the prefix, the number and the suffix, formatted into
    // _chars without a string; null when the text is a plain string. Serialized so a copy shows the same.
    [SerializeField] private string? _numberPrefix;
    [SerializeField] private int _number;
    [SerializeField] private string _numberSuffix = "";

    private char[] _chars = new char[32];
    private int _charCount = -1;
    private bool _textCurrent;

    private readonly TextLayout _layout = new();
    private TextLayout? _measure;
    private int _atlasGeneration = -1;

    // Measurements are kept until a setting changes (layout groups ask every frame).
    private int _settingsVersion;
    private int _widthVersion = -1;
    private float _preferredWidth;
    private int _heightVersion = -1;
    private float _heightForWidth;
    private float _preferredHeight;

    /// <summary>The text shown; null reads back as empty.</summary>
    public virtual string text
    {
        get
        {
            // A number's text becomes a string only when someone reads it.
            if (_numberPrefix != null && !_textCurrent)
            {
                _text = new string(Shown);
                _textCurrent = true;
            }
            return _text;
        }
        set
        {
            if (_numberPrefix == null)
            {
                Set(ref _text, value ?? "");
                return;
            }
            _numberPrefix = null;
            _text = value ?? "";
            Changed();
        }
    }

    /// <summary>
    /// Shows <paramref name="prefix"/> followed by <paramref name="number"/> (invariant digits) without making a
    /// string: a counter changing every few frames allocates nothing. <see cref="text"/> reads it back.
    /// </summary>
    public void SetText(string prefix, int number) => SetText(prefix, number, "");

    /// <summary>
    /// Shows <paramref name="prefix"/>, <paramref name="number"/> (invariant digits) and <paramref name="suffix"/>
    /// without making a string (a countdown's "3 秒").
    /// </summary>
    public void SetText(string prefix, int number, string suffix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(suffix);
        if (_numberPrefix != null && _number == number && string.Equals(_numberPrefix, prefix, StringComparison.Ordinal)
            && string.Equals(_numberSuffix, suffix, StringComparison.Ordinal))
            return;
        _numberPrefix = prefix;
        _number = number;
        _numberSuffix = suffix;
        _charCount = -1;
        _textCurrent = false;
        Changed();
    }

    // What is laid out: the plain text, or the prefix and number formatted on first use after a change.
    private ReadOnlySpan<char> Shown
    {
        get
        {
            if (_numberPrefix == null)
                return _text;
            if (_charCount < 0)
            {
                var needed = _numberPrefix.Length + 11 + _numberSuffix.Length;
                if (_chars.Length < needed)
                    _chars = new char[needed];
                _numberPrefix.CopyTo(_chars);
                _number.TryFormat(_chars.AsSpan(_numberPrefix.Length), out var written, default,
                    System.Globalization.CultureInfo.InvariantCulture);
                _numberSuffix.CopyTo(_chars.AsSpan(_numberPrefix.Length + written));
                _charCount = _numberPrefix.Length + written + _numberSuffix.Length;
            }
            return _chars.AsSpan(0, _charCount);
        }
    }

    /// <summary>The font; null (the default) uses <see cref="Font.Default"/>, the machine's CJK-capable font.</summary>
    public Font? font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    public int fontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(0, value));
    }

    public FontStyle fontStyle
    {
        get => _fontStyle;
        set => Set(ref _fontStyle, value);
    }

    public float lineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    public bool resizeTextForBestFit
    {
        get => _resizeTextForBestFit;
        set => Set(ref _resizeTextForBestFit, value);
    }

    public int resizeTextMinSize
    {
        get => _resizeTextMinSize;
        set => Set(ref _resizeTextMinSize, value);
    }

    public int resizeTextMaxSize
    {
        get => _resizeTextMaxSize;
        set => Set(ref _resizeTextMaxSize, value);
    }

    /// <summary>Kept for scene data; markup is shown as typed.</summary>
    public bool supportRichText
    {
        get => _supportRichText;
        set => _supportRichText = value;
    }

    /// <summary>The font in use.</summary>
    public Font activeFont => _font ?? Font.Default;

    /// <summary>The layout of the last draw (lines, glyph positions, the best-fit size used).</summary>
    public TextLayout cachedLayout => _layout;

    /// <summary>Width of the text without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            if (_widthVersion != _settingsVersion)
            {
                _measure ??= new TextLayout();
                _measure.Generate(Shown, Settings(Vector2.Zero) with
                {
                    HorizontalOverflow = HorizontalWrapMode.Overflow,
                    VerticalOverflow = VerticalWrapMode.Overflow,
                    BestFit = false,
                });
                _preferredWidth = _measure.Width;
                _widthVersion = _settingsVersion;
            }
            return _preferredWidth;
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's current width.</summary>
    public float preferredHeight
    {
        get
        {
            var size = rectTransform.rect.size;
            if (_heightVersion != _settingsVersion || _heightForWidth != size.X)
            {
                _measure ??= new TextLayout();
                _measure.Generate(Shown, Settings(size) with { VerticalOverflow = VerticalWrapMode.Overflow, BestFit = false });
                _preferredHeight = _measure.Height;
                _heightVersion = _settingsVersion;
                _heightForWidth = size.X;
            }
            return _preferredHeight;
        }
    }

    public override UITexture mainTexture => UITexture.OfAtlas(activeFont.Atlas, 0);

    private TextSettings Settings(Vector2 extents) => new(activeFont, _fontSize)
    {
        LineSpacing = _lineSpacing,
        Alignment = _alignment,
        HorizontalOverflow = _horizontalOverflow,
        VerticalOverflow = _verticalOverflow,
        Extents = extents,
        BestFit = _resizeTextForBestFit,
        MinSize = _resizeTextMinSize,
        MaxSize = _resizeTextMaxSize,
    };

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        _settingsVersion++;
        SetVerticesDirty();
    }

    protected internal override bool MeshNeedsRebuild() => _atlasGeneration != activeFont.Atlas.Generation;

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var font = activeFont;
        var r = rectTransform.rect;
        _layout.Generate(Shown, Settings(r.size));
        _atlasGeneration = font.Atlas.Generation;
        if (_layout.Glyphs.Count == 0)
            return;
        if (font.IsBuiltIn)
        {
            AddBitmapGlyphs(vh, r);
            return;
        }
        var pixelSize = Math.Max(1, (int)MathF.Round(_layout.FontSize * vh.ScaleFactor));
        var unitsPerPixel = _layout.FontSize / pixelSize;
        var page = font.Atlas.PageSize;
        var bold = _fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var italic = _fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        var emboldenBy = bold ? MathF.Max(0.5f / vh.ScaleFactor, _layout.FontSize * 0.04f) : 0f;
        var glyphs = _layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var a = font.GetAtlasGlyph(g.Glyph, pixelSize);
            if (a.IsEmpty)
                continue;
            var x0 = r.xMin + g.X + a.OffsetX * unitsPerPixel;
            var top = r.yMax - g.Baseline - a.OffsetY * unitsPerPixel;
            var w = a.Width * unitsPerPixel;
            var h = a.Height * unitsPerPixel;
            var uv = new Vector4((float)a.X / page, 1f - (float)(a.Y + a.Height) / page, (float)(a.X + a.Width) / page, 1f - (float)a.Y / page);
            vh.SetTexture(UITexture.OfAtlas(font.Atlas, a.Page));
            AddGlyph(vh, new Vector2(x0, top - h), new Vector2(x0 + w, top), r.yMax - g.Baseline, uv, italic);
            if (bold)
                AddGlyph(vh, new Vector2(x0 + emboldenBy, top - h), new Vector2(x0 + w + emboldenBy, top), r.yMax - g.Baseline, uv, italic);
        }
        // A glyph added to the atlas may have reset it: build once more against the fresh atlas.
        if (_atlasGeneration != font.Atlas.Generation)
        {
            _atlasGeneration = font.Atlas.Generation;
            OnPopulateMesh(vh);
        }
    }

    /// <summary>No font file on the machine: Latin from the window's built-in bitmap font, if it gave one.</summary>
    private void AddBitmapGlyphs(VertexHelper vh, Rect r)
    {
        if (Font.BuiltInBitmap is not { } bitmap)
            return;
        var t = bitmap.Texture;
        var scale = _layout.FontSize / bitmap.BaseSize;
        var ascent = activeFont.AscentEm * _layout.FontSize;
        vh.SetTexture(UITexture.Of(t));
        var glyphs = _layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (!bitmap.Glyphs.TryGetValue(g.Codepoint, out var b) || b.Rect.width <= 0)
                continue;
            var left = r.xMin + g.X + b.OffsetX * scale;
            var top = r.yMax - (g.Baseline - ascent) - b.OffsetY * scale;
            var uv = new Vector4(b.Rect.xMin / t.width, b.Rect.yMin / t.height, b.Rect.xMax / t.width, b.Rect.yMax / t.height);
            vh.AddRect(new Vector2(left, top - b.Rect.height * scale), new Vector2(left + b.Rect.width * scale, top), uv, color);
        }
    }

    private void AddGlyph(VertexHelper vh, Vector2 min, Vector2 max, float baseline, Vector4 uv, bool italic)
    {
        if (!italic)
        {
            vh.AddRect(min, max, uv, color);
            return;
        }
        // Slant about the baseline.
        const float slant = 0.2f;
        var start = vh.currentVertCount;
        vh.AddVert(new Vector3(min.X + (min.Y - baseline) * slant, min.Y, 0), color, new Vector2(uv.X, uv.Y));
        vh.AddVert(new Vector3(min.X + (max.Y - baseline) * slant, max.Y, 0), color, new Vector2(uv.X, uv.W));
        vh.AddVert(new Vector3(max.X + (max.Y - baseline) * slant, max.Y, 0), color, new Vector2(uv.Z, uv.W));
        vh.AddVert(new Vector3(max.X + (min.Y - baseline) * slant, min.Y, 0), color, new Vector2(uv.Z, uv.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    public override void SetNativeSize()
    {
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(preferredWidth, preferredHeight);
    }

    public override string ToString() => $"{name} (Text \"{text}\")";
}
