using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Shared nine-slice sprites for rounded plain images, one per corner radius in pixels, packed on shared pages:
/// panels of different radii then share one texture, and the renderer draws them in one call instead of one per
/// texture switch.
/// </summary>
internal static class RoundedCorners
{
    private const int PageSize = 512;

    // Each cell is ringed by a copy of its edge texels, so bilinear sampling at a cell's edge reads what a texture
    // of its own (clamped at the edge) would.
    private const int Gutter = 1;

    private static readonly Dictionary<int, Sprite> s_byRadius = [];
    private static readonly List<Page> s_pages = [];
    private static readonly Lock s_lock = new();

    private sealed class Page(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public int X;
        public int Y;
        public int RowHeight;
    }

    public static Sprite Get(int radiusPixels)
    {
        lock (s_lock)
        {
            if (!s_byRadius.TryGetValue(radiusPixels, out var sprite))
            {
                var size = radiusPixels * 2 + 2;
                var cell = SpriteFactory.RoundedRect(size, size, radiusPixels, Color.white, name: $"RoundedCorner{radiusPixels}");
                sprite = Place(cell.texture, cell.border);
                s_byRadius[radiusPixels] = sprite;
            }
            return sprite;
        }
    }

    private static Sprite Place(Texture2D cell, Vector4 border)
    {
        var footprint = cell.width + 2 * Gutter;
        var page = FindRoom(footprint);
        var x = page.X + Gutter;
        var y = page.Y + Gutter;
        Copy(cell, page.Texture, x, y);
        page.X += footprint;
        page.RowHeight = Math.Max(page.RowHeight, footprint);
        page.Texture.Apply();
        return Sprite.Create(page.Texture, new Rect(x, y, cell.width, cell.height), new Vector2(0.5f, 0.5f), 100f, border);
    }

    /// <summary>A page with a free square of <paramref name="footprint"/> texels at its cursor: shelves filled left to right, bottom up.</summary>
    private static Page FindRoom(int footprint)
    {
        foreach (var page in s_pages)
        {
            var size = page.Texture.width;
            if (page.X + footprint > size)
            {
                page.X = 0;
                page.Y += page.RowHeight;
                page.RowHeight = 0;
            }
            if (page.X + footprint <= size && page.Y + footprint <= size)
                return page;
        }
        var side = PageSize;
        while (side < footprint)
            side *= 2;
        var added = new Page(new Texture2D(side, side, "RoundedCorners"));
        s_pages.Add(added);
        return added;
    }

    /// <summary>Copies the cell to (<paramref name="x"/>, <paramref name="y"/>) of the page, and its edge texels into the gutter around it.</summary>
    private static void Copy(Texture2D cell, Texture2D page, int x, int y)
    {
        var from = cell.GetRawTextureData();
        var to = page.GetRawTextureData();
        var w = cell.width;
        var h = cell.height;
        for (var row = -Gutter; row < h + Gutter; row++)
        {
            var sourceRow = Math.Clamp(row, 0, h - 1);
            for (var col = -Gutter; col < w + Gutter; col++)
            {
                var sourceCol = Math.Clamp(col, 0, w - 1);
                from.Slice((sourceRow * w + sourceCol) * 4, 4).CopyTo(to.Slice(((y + row) * page.width + x + col) * 4, 4));
            }
        }
    }
}
