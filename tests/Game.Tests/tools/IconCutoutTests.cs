using Engine;
using PondHop.Tools;

namespace Game.Tests.tools;

public class IconCutoutTests
{
    public static TheoryData<Color, Color, Color> Pixels => new()
    {
        // Opaque: the same over black and white keeps its colour, alpha 1.
        { new Color(0.3f, 0.6f, 0.9f), new Color(0.3f, 0.6f, 0.9f), new Color(0.3f, 0.6f, 0.9f, 1f) },
        // Background: black over black, white over white.
        { Color.black, Color.white, Color.clear },
        // Half-transparent: red 0.2 over black, 0.7 over white.
        { new Color(0.2f, 0.1f, 0.05f), new Color(0.7f, 0.6f, 0.55f), new Color(0.4f, 0.2f, 0.1f, 0.5f) },
        // Sampling noise brighter over black than over white counts as opaque, not as alpha above 1.
        { new Color(0.5f, 0.5f, 0.5f), new Color(0.45f, 0.5f, 0.5f), new Color(0.5f, 0.5f, 0.5f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void Cutout_OnePixel_TakesItsAlphaFromTheRedDifferenceAndItsColourFromTheBlackRender(Color black, Color white, Color expected)
    {
        var c = IconCutout.CutPixel(black, white);

        Assert.Equal(expected.a, c.a, 4);
        Assert.Equal(expected.r, c.r, 4);
        Assert.Equal(expected.g, c.g, 4);
        Assert.Equal(expected.b, c.b, 4);
    }

    [Fact]
    public void Cutout_WholeImages_AreCutByteExact()
    {
        // Opaque teal, background, a half-covered pixel (red 51 over black, 179 over white), a faint edge.
        byte[] black = [20, 140, 130, 255, 0, 0, 0, 255, 51, 25, 13, 255, 2, 1, 0, 255];
        byte[] white = [20, 140, 130, 255, 255, 255, 255, 255, 179, 153, 141, 255, 255, 255, 255, 255];
        var cut = new byte[16];

        IconCutout.Cut(black, white, cut);

        Assert.Equal(new byte[] { 20, 140, 130, 255, 0, 0, 0, 0, 102, 50, 26, 127, 255, 128, 0, 2 }, cut);
    }

    [Fact]
    public void Cutout_ImagesOfDifferentSizes_AreRefused()
    {
        Assert.Throws<ArgumentException>(() => IconCutout.Cut(new byte[8], new byte[4], new byte[8]));
        Assert.Throws<ArgumentException>(() => IconCutout.Cut(new byte[6], new byte[6], new byte[6]));
    }
}
