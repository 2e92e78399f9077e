/*
 * Checks that a host with a large window has opened the glyph pages its screen size asks for, and
 * uploaded them, before a frame has run.
 */
using Engine.Hosting;
using PondHop.Tests.Shared;

namespace Engine.Window.Tests;

public class GlyphPageTests
{
    [WindowFact]
    public void Host_OpensTheGlyphPagesItsScreenFills_EachOnTheGpuBeforeTheFirstFrame()
    {
        // A screen larger than the design size: its text needs more than one page.
        using var host = new WindowHost(new WindowHostOptions { Width = 1100, Height = 1000, Audio = false, VSync = false });
        var font = Engine.Text.Font.Default;
        // The built-in font ends the test here, before the page counts are checked.
        if (font.IsBuiltIn)
            return;
        var pages = WindowHost.GlyphPagesFor(host.ScreenSize);
        Assert.True(pages >= 2, $"{pages} pages for {host.ScreenSize}");
        Assert.InRange(font.Atlas.PageCount, pages, font.Atlas.MaxPages);
        Assert.All(Enumerable.Range(0, font.Atlas.PageCount), page => Assert.True(host.HasGlyphPage(font.Atlas, page), $"page {page} not uploaded"));
    }
}
