using Engine.Text;

namespace Engine.Tests.Text;

public class GlyphAtlasTests
{
    [Fact]
    public void TryAllocate_PacksWithoutOverlap_GrowsPages_ThenRefusesWhenFull()
    {
        var atlas = new GlyphAtlas(pageSize: 64, maxPages: 2);
        var taken = new List<(int Page, int X, int Y)>();
        while (atlas.TryAllocate(10, 10, out var page, out var x, out var y))
        {
            Assert.InRange(x, 1, 64 - 11);
            Assert.InRange(y, 1, 64 - 11);
            foreach (var other in taken.Where(t => t.Page == page))
                Assert.True(Math.Abs(other.X - x) >= 12 || Math.Abs(other.Y - y) >= 12, "glyphs overlap or touch");
            taken.Add((page, x, y));
        }
        Assert.Equal(2, atlas.PageCount);
        Assert.Equal(2 * 25, taken.Count); // 5 × 5 padded cells of 12 px per 64 px page
        Assert.False(atlas.TryAllocate(70, 5, out _, out _, out _));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 4)] // never past the most pages
    [InlineData(1, 1)]
    public void Reserve_MakesTheEmptyPagesNow_AndGlyphsFillThemWithoutAnotherPage(int reserved, int pages)
    {
        var atlas = new GlyphAtlas(pageSize: 64, maxPages: 4);
        atlas.Reserve(reserved);
        Assert.Equal(pages, atlas.PageCount);
        var versions = Enumerable.Range(0, pages).Select(atlas.GetVersion).ToArray();
        var used = new HashSet<int>();
        for (var i = 0; i < pages * 25; i++)
        {
            Assert.True(atlas.TryAllocate(10, 10, out var page, out _, out _));
            used.Add(page);
        }
        Assert.Equal(pages, atlas.PageCount);
        Assert.Equal(pages, used.Count);
        // Reserving never takes a page back or empties one.
        atlas.Reserve(1);
        Assert.Equal(pages, atlas.PageCount);
        Assert.All(Enumerable.Range(0, pages), p => Assert.Equal(versions[p], atlas.GetVersion(p)));
    }

    [Fact]
    public void Clear_StartsOverAndChangesTheGeneration()
    {
        var atlas = new GlyphAtlas(pageSize: 32, maxPages: 1);
        Assert.True(atlas.TryAllocate(28, 28, out _, out _, out _));
        Assert.False(atlas.TryAllocate(4, 4, out _, out _, out _));
        var generation = atlas.Generation;
        atlas.Clear();
        Assert.NotEqual(generation, atlas.Generation);
        Assert.True(atlas.TryAllocate(28, 28, out _, out var x, out var y));
        Assert.Equal((1, 1), (x, y));
    }

    [CjkFontFact]
    public void Font_WhenTheAtlasIsFull_StartsOverAndKeepsRasterising()
    {
        var font = new Font("small", TestFonts.CjkFont().Faces, new GlyphAtlas(pageSize: 64, maxPages: 1));
        var generation = font.Atlas.Generation;
        foreach (var c in "中文字符测试加载分数")
            Assert.False(font.GetAtlasGlyph(font.Resolve(c), 30).IsEmpty);
        Assert.NotEqual(generation, font.Atlas.Generation);
    }

    [Fact]
    public void GetChangedRows_NamesOnlyTheRowsWrittenSinceAVersion_AndEveryRowAfterAClear()
    {
        var atlas = new GlyphAtlas(pageSize: 64, maxPages: 1);
        Assert.True(atlas.TryAllocate(10, 10, out var page, out _, out var y));
        atlas.Touch(page, y, 10);
        var seen = atlas.GetVersion(page);
        atlas.GetChangedRows(page, seen, out _, out var none);
        Assert.Equal(0, none);

        // A taller glyph opens a shelf below the first one.
        Assert.True(atlas.TryAllocate(10, 20, out _, out _, out var lower));
        atlas.Touch(page, lower, 20);
        atlas.GetChangedRows(page, seen, out var first, out var count);
        Assert.Equal((lower, 20), (first, count));
        atlas.GetChangedRows(page, 0, out first, out count);
        Assert.Equal((y, lower + 20 - y), (first, count));

        var beforeClear = atlas.GetVersion(page);
        atlas.Clear();
        atlas.GetChangedRows(page, beforeClear, out first, out count);
        Assert.Equal((0, 64), (first, count));
    }
}
