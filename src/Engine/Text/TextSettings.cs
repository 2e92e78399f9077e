namespace Engine.Text;

/// <summary>How a text is laid out in its rectangle. Sizes are in layout units (canvas units for UI text).</summary>
public struct TextSettings
{
    public TextSettings(Font font, float fontSize)
    {
        Font = font;
        FontSize = fontSize;
    }

    public Font Font { get; set; }

    /// <summary>The em size; <see cref="TextLayout.FontSize"/> tells the size used after best fit.</summary>
    public float FontSize { get; set; }

    /// <summary>Multiplier on the font's line height; 1 by default.</summary>
    public float LineSpacing { get; set; } = 1f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>The rectangle's size; wrapping and alignment work against it.</summary>
    public Vector2 Extents { get; set; }

    /// <summary>Pick the largest whole size in [<see cref="MinSize"/>, <see cref="MaxSize"/>] at which the text fits.</summary>
    public bool BestFit { get; set; }

    public int MinSize { get; set; } = 10;
    public int MaxSize { get; set; } = 40;
}
