using Engine.Text;

namespace Engine.Tests.Text;

public class FontTests
{
    [CjkFontFact]
    public void GetAtlasGlyph_RasterisesChineseOnDemand_AndCachesPerSize()
    {
        var font = TestFonts.CjkFont();
        var zhong = font.Resolve('中');
        Assert.True(zhong.Face >= 0 && zhong.Glyph != 0);

        var glyph = font.GetAtlasGlyph(zhong, 32);
        Assert.False(glyph.IsEmpty);
        Assert.InRange(glyph.Width, 16, 34);
        Assert.InRange(glyph.Height, 20, 36);
        Assert.True(glyph.OffsetY < 0, "an ideograph rises above the baseline");
        var pixels = font.Atlas.GetPixels(glyph.Page);
        var covered = 0;
        for (var y = 0; y < glyph.Height; y++)
            for (var x = 0; x < glyph.Width; x++)
                if (pixels[(glyph.Y + y) * font.Atlas.PageSize + glyph.X + x] > 128)
                    covered++;
        // 中 is strokes, not a filled box and not nothing.
        Assert.InRange(covered, glyph.Width * glyph.Height / 10, glyph.Width * glyph.Height * 3 / 4);

        var version = font.Atlas.GetVersion(glyph.Page);
        Assert.Equal(glyph, font.GetAtlasGlyph(zhong, 32));
        Assert.Equal(version, font.Atlas.GetVersion(glyph.Page));
        Assert.NotEqual(glyph, font.GetAtlasGlyph(zhong, 16));
    }

    [CjkFontFact]
    public void GetAtlasGlyph_OneDigit_BringsTheOtherNineAtThatSize()
    {
        var font = TestFonts.CjkFont();
        font.GetAtlasGlyph(font.Resolve('7'), 40);
        var version = font.Atlas.GetVersion(0);

        // A score that reaches new digits later adds nothing to the atlas on that frame.
        foreach (var c in "0123456789")
            Assert.False(font.GetAtlasGlyph(font.Resolve(c), 40).IsEmpty);
        Assert.Equal(version, font.Atlas.GetVersion(0));
        font.GetAtlasGlyph(font.Resolve('7'), 41);
        Assert.NotEqual(version, font.Atlas.GetVersion(0));
    }

    [CjkFontFact]
    public void Resolve_FallsBackAlongTheChain_AndMissingGlyphsUseTheLeadFacesBox()
    {
        var latin = FontLocator.QueryFontconfig("sans-serif");
        var cjk = TestFonts.Cjk!.Value;
        var font = Font.FromSources("chain", latin is { } l && l != cjk ? [l, cjk] : [cjk], out var errors);
        Assert.Empty(errors);
        Assert.Equal(font.Faces.Count - 1, font.Resolve('中').Face);
        Assert.Equal(0, font.Resolve('A').Face);
        var missing = font.Resolve(0x10FFFD); // private use: no font has it
        Assert.Equal((0, 0), (missing.Face, missing.Glyph));
        Assert.True(missing.AdvanceEm > 0);
    }

    [CjkFontFact]
    public void TryLoad_ReadsEveryFaceOfACollection()
    {
        var path = TestFonts.Cjk!.Value.Path;
        var count = FontFace.CountFaces(File.ReadAllBytes(path));
        Assert.True(count >= 1);
        for (var i = 0; i < count; i++)
        {
            using var face = FontFace.TryLoad(path, i, out var error);
            Assert.True(face != null, error);
            Assert.True(face.AscentEm > 0 && face.DescentEm < 0);
        }
        Assert.Null(FontFace.TryLoad(path, count, out var beyond));
        Assert.NotNull(beyond);
    }

    [Fact]
    public void TryLoad_NotAFont_ReturnsNullWithReason()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "definitely not a font file, just some text");
            Assert.Null(FontFace.TryLoad(file, 0, out var error));
            Assert.False(string.IsNullOrEmpty(error));
            Assert.Null(FontFace.TryLoad(file + ".missing", 0, out error));
            Assert.False(string.IsNullOrEmpty(error));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void BuiltIn_MeasuresWithoutAnyFontFile_AndDrawsNothingFromTheAtlas()
    {
        var font = TestFonts.BuiltIn();
        Assert.True(font.IsBuiltIn);
        Assert.False(font.CoversCjk);
        Assert.Equal(1f, font.Resolve('中').AdvanceEm);
        Assert.True(font.GetAtlasGlyph(font.Resolve('A'), 20).IsEmpty);
    }
}
