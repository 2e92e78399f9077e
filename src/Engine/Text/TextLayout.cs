using System.Text;

namespace Engine.Text;

/// <summary>
/// Lays text out in a rectangle: wrapping (Chinese breaks between any two characters, Latin at spaces, closing
/// punctuation kept off line starts), explicit line breaks, alignment, truncation and best fit. One instance is
/// reused per widget; regenerating allocates nothing once its buffers have grown.
/// </summary>
public sealed class TextLayout
{
    private const float Epsilon = 0.001f;

    private readonly List<LaidGlyph> _glyphs = [];
    private readonly List<TextLine> _lines = [];
    private readonly List<(int Start, int End, float Width)> _breaks = [];
    private int[] _codepoints = new int[64];
    private ResolvedGlyph[] _resolved = new ResolvedGlyph[64];
    private int _count;
    private bool _needsEmergencyBreak;

    public IReadOnlyList<LaidGlyph> Glyphs => _glyphs;
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The em size used (the best-fit size when best fit is on).</summary>
    public float FontSize { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of the laid-out lines, from the first line's ascent to the last line's descent.</summary>
    public float Height { get; private set; }

    /// <summary>Baseline-to-baseline distance used.</summary>
    public float LineHeight { get; private set; }

    /// <summary>True when lines were dropped because they did not fit the rectangle's height.</summary>
    public bool Truncated { get; private set; }

    public void Generate(string? text, in TextSettings settings) => Generate(text.AsSpan(), settings);

    /// <summary>Lays out <paramref name="text"/> without needing it as a string.</summary>
    public void Generate(ReadOnlySpan<char> text, in TextSettings settings)
    {
        _glyphs.Clear();
        _lines.Clear();
        Truncated = false;
        Decode(text, settings.Font);
        var size = settings.FontSize;
        if (settings.BestFit)
            size = FindBestFitSize(settings);
        FontSize = size;
        BreakLines(settings, size);
        Place(settings, size);
    }

    /// <summary>Width of the text on one line per paragraph (no wrapping): what the text would like to be.</summary>
    public static float MeasureWidth(string? text, Font font, float fontSize)
    {
        var layout = new TextLayout();
        layout.Generate(text, new TextSettings(font, fontSize)
        {
            HorizontalOverflow = HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
        });
        return layout.Width;
    }

    private void Decode(ReadOnlySpan<char> text, Font font)
    {
        _count = 0;
        var span = text;
        while (!span.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(span, out var rune, out var used) != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            span = span[used..];
            if (rune.Value == '\r')
                continue;
            if (_count == _codepoints.Length)
            {
                Array.Resize(ref _codepoints, _count * 2);
                Array.Resize(ref _resolved, _count * 2);
            }
            _codepoints[_count] = rune.Value;
            _resolved[_count] = rune.Value switch
            {
                '\n' => default,
                '\t' => font.Resolve(' ') with { AdvanceEm = font.Resolve(' ').AdvanceEm * 4 },
                _ => font.Resolve(rune.Value),
            };
            _count++;
        }
    }

    private float Advance(Font font, int index, int lineStart, float size)
    {
        var advance = _resolved[index].AdvanceEm;
        if (index > lineStart)
            advance += font.GetKerningEm(_resolved[index - 1], _resolved[index]);
        return advance * size;
    }

    /// <summary>Fills <see cref="_breaks"/> with [start, end) ranges of the lines at <paramref name="size"/>.</summary>
    private void BreakLines(in TextSettings s, float size)
    {
        _breaks.Clear();
        _needsEmergencyBreak = false;
        var font = s.Font;
        var wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var maxWidth = s.Extents.X;
        var lineStart = 0;
        var lastBreak = -1;
        var x = 0f;
        for (var i = 0; i <= _count; i++)
        {
            if (i == _count || _codepoints[i] == '\n')
            {
                AddLine(font, lineStart, i, size);
                lineStart = i + 1;
                lastBreak = -1;
                x = 0f;
                continue;
            }
            if (i > lineStart && LineBreaking.CanBreakBetween(_codepoints[i - 1], _codepoints[i]))
                lastBreak = i;
            var advance = Advance(font, i, lineStart, size);
            if (wrap && i > lineStart && !LineBreaking.IsSpace(_codepoints[i]) && x + advance > maxWidth + Epsilon)
            {
                var at = lastBreak > lineStart ? lastBreak : i;
                _needsEmergencyBreak |= at == i;
                AddLine(font, lineStart, at, size);
                lineStart = at;
                lastBreak = -1;
                x = 0f;
                for (var k = at; k < i; k++)
                {
                    if (k > lineStart && LineBreaking.CanBreakBetween(_codepoints[k - 1], _codepoints[k]))
                        lastBreak = k;
                    x += Advance(font, k, lineStart, size);
                }
                if (i > lineStart && LineBreaking.CanBreakBetween(_codepoints[i - 1], _codepoints[i]))
                    lastBreak = i;
                advance = Advance(font, i, lineStart, size);
            }
            x += advance;
        }
    }

    private void AddLine(Font font, int start, int end, float size)
    {
        var trimmed = end;
        while (trimmed > start && LineBreaking.IsSpace(_codepoints[trimmed - 1]))
            trimmed--;
        var width = 0f;
        for (var k = start; k < trimmed; k++)
            width += Advance(font, k, start, size);
        _breaks.Add((start, end, width));
    }

    private static float SingleLineHeight(Font font, float size) => (font.AscentEm - font.DescentEm) * size;

    private static int MaxLines(in TextSettings s, float size, float lineHeight)
    {
        var first = SingleLineHeight(s.Font, size);
        if (s.Extents.Y + Epsilon < first)
            return 0;
        return 1 + (int)MathF.Floor((s.Extents.Y - first) / lineHeight + Epsilon);
    }

    private bool Fits(in TextSettings s, float size)
    {
        BreakLines(s, size);
        if (_needsEmergencyBreak)
            return false;
        var lineHeight = s.Font.LineHeightEm * size * s.LineSpacing;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate && _breaks.Count > MaxLines(s, size, lineHeight))
            return false;
        if (s.HorizontalOverflow == HorizontalWrapMode.Overflow)
        {
            foreach (var line in _breaks)
                if (line.Width > s.Extents.X + Epsilon)
                    return false;
        }
        return true;
    }

    private float FindBestFitSize(in TextSettings s)
    {
        var lo = Math.Max(1, Math.Min(s.MinSize, s.MaxSize));
        var hi = Math.Max(lo, s.MaxSize);
        if (Fits(s, hi))
            return hi;
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (Fits(s, mid))
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    private void Place(in TextSettings s, float size)
    {
        var font = s.Font;
        var lineHeight = font.LineHeightEm * size * s.LineSpacing;
        LineHeight = lineHeight;
        var lineCount = _breaks.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            // Always keep the first line: a rectangle a little too short for the font still shows its text.
            var max = Math.Max(1, MaxLines(s, size, lineHeight));
            if (lineCount > max)
            {
                lineCount = max;
                Truncated = true;
            }
        }
        var blockHeight = lineCount == 0 ? 0f : (lineCount - 1) * lineHeight + SingleLineHeight(font, size);
        var top = VerticalFraction(s.Alignment) * (s.Extents.Y - blockHeight);
        var width = 0f;
        for (var li = 0; li < lineCount; li++)
        {
            var (start, end, lineWidth) = _breaks[li];
            width = MathF.Max(width, lineWidth);
            var baseline = top + font.AscentEm * size + li * lineHeight;
            var lineX = HorizontalFraction(s.Alignment) * (s.Extents.X - lineWidth);
            var first = _glyphs.Count;
            var pen = lineX;
            for (var k = start; k < end; k++)
            {
                var cp = _codepoints[k];
                if (cp == '\n')
                    continue;
                var advance = Advance(font, k, start, size);
                var kern = k > start ? font.GetKerningEm(_resolved[k - 1], _resolved[k]) * size : 0f;
                _glyphs.Add(new LaidGlyph(cp, _resolved[k], pen + kern, baseline, advance - kern, li));
                pen += advance;
            }
            _lines.Add(new TextLine(first, _glyphs.Count - first, lineX, baseline, lineWidth));
        }
        Width = width;
        Height = blockHeight;
    }

    private static float HorizontalFraction(TextAnchor a) => a switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    private static float VerticalFraction(TextAnchor a) => a switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };
}
