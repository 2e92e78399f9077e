using Engine;

namespace PondHop.Tools;

/// <summary>
/// Recovers a model's coverage from two renders of the same view, one over black and one over white: where the
/// model is opaque both agree, where nothing is drawn they differ by the full range, so the difference of the red
/// channels gives the alpha and the black render divided by it the colour.
/// </summary>
public static class IconCutout
{
    /// <summary>One pixel from its black- and white-background values (channels 0..1); fully transparent at alpha 0.</summary>
    public static Color CutPixel(Color black, Color white)
    {
        var alpha = Math.Clamp(black.r - white.r + 1f, 0f, 1f);
        if (alpha <= 0f)
            return Color.clear;
        return new Color(Math.Min(1f, black.r / alpha), Math.Min(1f, black.g / alpha), Math.Min(1f, black.b / alpha), alpha);
    }

    /// <summary>
    /// Cuts out whole images of RGBA bytes (any row order, the same for all three) into <paramref name="rgba"/>.
    /// Sampling noise that makes the black render brighter than the white one counts as opaque.
    /// </summary>
    /// <exception cref="ArgumentException">The spans differ in length, or it is not a multiple of 4.</exception>
    public static void Cut(ReadOnlySpan<byte> black, ReadOnlySpan<byte> white, Span<byte> rgba)
    {
        if (black.Length != white.Length || black.Length != rgba.Length || black.Length % 4 != 0)
            throw new ArgumentException($"images of {black.Length}, {white.Length} and {rgba.Length} bytes do not match");
        for (var i = 0; i < black.Length; i += 4)
        {
            var alpha = Math.Clamp(black[i] - white[i] + 255, 0, 255);
            if (alpha == 0)
            {
                rgba[i] = rgba[i + 1] = rgba[i + 2] = rgba[i + 3] = 0;
                continue;
            }
            rgba[i] = Unpremultiply(black[i], alpha);
            rgba[i + 1] = Unpremultiply(black[i + 1], alpha);
            rgba[i + 2] = Unpremultiply(black[i + 2], alpha);
            rgba[i + 3] = (byte)alpha;
        }
    }

    private static byte Unpremultiply(byte value, int alpha) => (byte)Math.Min(255, (value * 255 + alpha / 2) / alpha);
}
