namespace Engine.Text;

/// <summary>
/// A font as text widgets use it: an ordered chain of faces (a codepoint is drawn by the first face that has it),
/// the glyph cache and its atlas. <see cref="Default"/> is found on the machine by <see cref="FontLocator"/>.
/// With no font file at all the font still measures (built-in metrics) so layout and tests work anywhere.
/// </summary>
public sealed class Font
{
    // Built-in metrics for the no-font case: roughly those of a sans-serif face.
    private const float FallbackAscentEm = 0.86f;
    private const float FallbackDescentEm = -0.24f;
    private const float FallbackLatinAdvanceEm = 0.55f;

    private static readonly object s_defaultLock = new();
    private static Font? s_default;
    private static string? s_configuredPath;

    private readonly FontFace[] _faces;
    private readonly Dictionary<int, ResolvedGlyph> _resolved = [];
    private readonly Dictionary<long, AtlasGlyph> _cached = [];
    private int _cachedGeneration;

    public Font(string name, IEnumerable<FontFace> faces, GlyphAtlas? atlas = null)
    {
        Name = name;
        _faces = [.. faces];
        Atlas = atlas ?? new GlyphAtlas();
        CoversCjk = _faces.Any(f => f.HasGlyph(FontLocator.CjkProbe));
        if (_faces.Length > 0)
        {
            AscentEm = _faces[0].AscentEm;
            DescentEm = _faces[0].DescentEm;
            LineHeightEm = _faces[0].LineHeightEm;
        }
        else
        {
            AscentEm = FallbackAscentEm;
            DescentEm = FallbackDescentEm;
            LineHeightEm = FallbackAscentEm - FallbackDescentEm;
        }
    }

    public string Name { get; set; }

    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>True when no font file was found and the built-in metrics stand in (drawing falls back to a Latin bitmap font).</summary>
    public bool IsBuiltIn => _faces.Length == 0;

    public bool CoversCjk { get; }

    public GlyphAtlas Atlas { get; }

    public float AscentEm { get; }
    public float DescentEm { get; }
    public float LineHeightEm { get; }

    /// <summary>
    /// The font file to prefer (the "Font:Path" setting); null or empty to search the machine. Setting it drops the
    /// current <see cref="Default"/> so the next use finds the fonts again.
    /// </summary>
    public static string? ConfiguredPath
    {
        get => s_configuredPath;
        set
        {
            lock (s_defaultLock)
            {
                s_configuredPath = value;
                s_default = null;
            }
        }
    }

    /// <summary>
    /// The bitmap font drawn (and measured) when a font has no face at all; set by the window host, null on the
    /// headless host (text then measures with built-in metrics and draws nothing).
    /// </summary>
    public static BitmapGlyphs? BuiltInBitmap { get; set; }

    /// <summary>Raised (besides the log warning) once per discovery with each note and, without a CJK font, <see cref="FontLocator.MissingCjkWarning"/>.</summary>
    public static event Action<string>? Warning;

    /// <summary>The machine's font, found on first use; every text widget without its own font uses it.</summary>
    public static Font Default
    {
        get
        {
            lock (s_defaultLock)
                return s_default ??= LoadDefault();
        }
    }

    private static Font LoadDefault() => FromDiscovery("Default", FontLocator.Discover(s_configuredPath), message =>
    {
        Debug.LogWarning(message);
        Warning?.Invoke(message);
    });

    /// <summary>
    /// A font from what <see cref="FontLocator"/> found. <paramref name="warn"/> gets the notes, load errors and,
    /// when nothing covers Chinese, <see cref="FontLocator.MissingCjkWarning"/>.
    /// </summary>
    public static Font FromDiscovery(string name, FontDiscovery discovery, Action<string>? warn)
    {
        var font = FromSources(name, discovery.Sources, out var errors);
        foreach (var note in discovery.Notes.Concat(errors))
            warn?.Invoke(note);
        if (!font.CoversCjk)
            warn?.Invoke(FontLocator.MissingCjkWarning);
        return font;
    }

    /// <summary>A font from files, in fallback order; unreadable files are left out and reported in <paramref name="errors"/>.</summary>
    public static Font FromSources(string name, IEnumerable<FontSource> sources, out IReadOnlyList<string> errors)
    {
        var faces = new List<FontFace>();
        var problems = new List<string>();
        foreach (var source in sources)
        {
            var face = FontFace.TryLoad(source.Path, source.Index, out var error);
            if (face != null)
                faces.Add(face);
            else
                problems.Add($"Font {source} could not be loaded: {error}");
        }
        errors = problems;
        return new Font(name, faces);
    }

    /// <summary>The face, glyph and advance that draw <paramref name="codepoint"/>.</summary>
    public ResolvedGlyph Resolve(int codepoint)
    {
        if (_resolved.TryGetValue(codepoint, out var resolved))
            return resolved;
        resolved = ResolveUncached(codepoint);
        _resolved[codepoint] = resolved;
        return resolved;
    }

    private ResolvedGlyph ResolveUncached(int codepoint)
    {
        if (_faces.Length == 0)
        {
            if (BuiltInBitmap is { } bitmap && bitmap.Glyphs.TryGetValue(codepoint, out var g))
                return new ResolvedGlyph(-1, codepoint, g.Advance / bitmap.BaseSize);
            var advance = codepoint == ' ' ? 0.3f : LineBreaking.IsWide(codepoint) ? 1f : FallbackLatinAdvanceEm;
            return new ResolvedGlyph(-1, codepoint, advance);
        }
        for (var i = 0; i < _faces.Length; i++)
        {
            var glyph = _faces[i].GetGlyphIndex(codepoint);
            if (glyph != 0)
                return new ResolvedGlyph(i, glyph, _faces[i].GetAdvanceEm(glyph));
        }
        // Nothing covers it: the lead face's "missing" box keeps the text's shape readable.
        return new ResolvedGlyph(0, 0, _faces[0].GetAdvanceEm(0));
    }

    /// <summary>Kerning between two resolved glyphs in ems; 0 across faces.</summary>
    public float GetKerningEm(in ResolvedGlyph left, in ResolvedGlyph right)
        => left.Face >= 0 && left.Face == right.Face ? _faces[left.Face].GetKerningEm(left.Glyph, right.Glyph) : 0f;

    /// <summary>
    /// The glyph rasterised at <paramref name="pixelSize"/> pixels per em, rasterised and packed into the atlas on
    /// first use. Built-in (no font) glyphs come back empty: the renderer draws those itself.
    /// </summary>
    public AtlasGlyph GetAtlasGlyph(in ResolvedGlyph glyph, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        if (glyph.Face < 0)
            return new AtlasGlyph(-1, 0, 0, 0, 0, 0, 0, pixelSize);
        if (_cachedGeneration != Atlas.Generation)
        {
            _cached.Clear();
            _cachedGeneration = Atlas.Generation;
        }
        var key = ((long)glyph.Face << 48) | ((long)pixelSize << 32) | (uint)glyph.Glyph;
        if (_cached.TryGetValue(key, out var cached))
            return cached;
        cached = Rasterize(glyph, pixelSize);
        _cached[key] = cached;
        if (IsDigit(glyph))
            RasterizeDigits(pixelSize, key);
        return cached;
    }

    private bool IsDigit(in ResolvedGlyph glyph)
    {
        for (var c = '0'; c <= '9'; c++)
        {
            if (Resolve(c) == glyph)
                return true;
        }
        return false;
    }

    /// <summary>
    /// A number on screen changes while it is shown (scores, counters): one digit at a size brings the other nine,
    /// so a new digit later is not a new glyph, an atlas upload and a cache insert on that frame.
    /// </summary>
    private void RasterizeDigits(int pixelSize, long rasterized)
    {
        var generation = Atlas.Generation;
        for (var c = '0'; c <= '9'; c++)
        {
            var digit = Resolve(c);
            if (digit.Face < 0)
                continue;
            var key = ((long)digit.Face << 48) | ((long)pixelSize << 32) | (uint)digit.Glyph;
            if (key == rasterized || _cached.ContainsKey(key))
                continue;
            var atlasGlyph = Rasterize(digit, pixelSize);
            // The atlas started over: what the caller holds is stale already; leave the rest to their first use.
            if (Atlas.Generation != generation)
                return;
            _cached[key] = atlasGlyph;
        }
    }

    private AtlasGlyph Rasterize(in ResolvedGlyph glyph, int pixelSize)
    {
        var face = _faces[glyph.Face];
        var (x0, y0, x1, y1) = face.GetBitmapBox(glyph.Glyph, pixelSize);
        var w = x1 - x0;
        var h = y1 - y0;
        if (w <= 0 || h <= 0)
            return new AtlasGlyph(-1, 0, 0, 0, 0, x0, y0, pixelSize);
        if (!Atlas.TryAllocate(w, h, out var page, out var x, out var y))
        {
            // Full: start over. Glyphs handed out before are stale now (Generation changed); callers re-fetch.
            Atlas.Clear();
            _cached.Clear();
            _cachedGeneration = Atlas.Generation;
            if (!Atlas.TryAllocate(w, h, out page, out x, out y))
                return new AtlasGlyph(-1, 0, 0, 0, 0, x0, y0, pixelSize);
        }
        var pixels = Atlas.GetWritablePixels(page);
        var stride = Atlas.PageSize;
        face.Rasterize(glyph.Glyph, pixelSize, pixels[(y * stride + x)..], w, h, stride);
        Atlas.Touch(page, y, h);
        return new AtlasGlyph(page, x, y, w, h, x0, y0, pixelSize);
    }

    public override string ToString() => _faces.Length == 0 ? $"{Name} (built-in metrics)" : $"{Name} ({string.Join(", ", _faces)})";
}
