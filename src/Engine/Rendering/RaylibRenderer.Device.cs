using Raylib_cs;

namespace Engine.Rendering;

internal sealed unsafe partial class RaylibRenderer
{
    public bool IsCreated(RenderTexture texture) => _cache.HasTarget(texture);

    /// <summary>Puts every page of a glyph atlas on the GPU now, empty pages included.</summary>
    public void PrepareGlyphPages(Engine.Text.GlyphAtlas atlas) => _cache.PrepareAtlasPages(atlas);

    public bool HasGlyphPage(Engine.Text.GlyphAtlas atlas, int page) => _cache.HasAtlasPage(atlas, page);

    public bool Create(RenderTexture texture)
    {
        _cache.GetTarget(texture);
        return true;
    }

    public void Release(RenderTexture texture) => _cache.ReleaseTarget(texture);

    /// <summary>Draws a camera into its target texture now (the icon tool). Cameras without a target are drawn only in the frame.</summary>
    public void Render(Camera camera)
    {
        if (camera.targetTexture is null || _scene is null)
            return;
        Rlgl.DrawRenderBatchActive();
        RenderToTarget(camera);
    }

    /// <summary>
    /// Reads pixels of the active render target (or the screen) into a texture; both are addressed from the
    /// lower-left corner. GL stores render targets bottom row first, like the texture; the screen image raylib
    /// returns is top row first and is turned over.
    /// </summary>
    public void ReadPixels(Texture2D into, Rect source, int destX, int destY)
    {
        var active = RenderTexture.active;
        Image image;
        bool topFirst;
        if (active is not null)
        {
            Rlgl.DrawRenderBatchActive();
            image = Raylib.LoadImageFromTexture(_cache.GetTarget(active).Texture);
            topFirst = false;
        }
        else
        {
            image = Raylib.LoadImageFromScreen();
            topFirst = true;
        }
        try
        {
            if (image.Data == null)
                return;
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var w = image.Width;
            var h = image.Height;
            var pixels = new ReadOnlySpan<byte>(image.Data, w * h * 4);
            var x0 = (int)source.x;
            var y0 = (int)source.y;
            var sw = Math.Min((int)source.width, w - x0);
            var sh = Math.Min((int)source.height, h - y0);
            if (sw <= 0 || sh <= 0)
                return;
            var rows = new byte[sw * sh * 4];
            for (var row = 0; row < sh; row++)
            {
                // row 0 of 'rows' is the top row of the source rectangle.
                var fromBottom = y0 + sh - 1 - row;
                var imageRow = topFirst ? h - 1 - fromBottom : fromBottom;
                pixels.Slice((imageRow * w + x0) * 4, sw * 4).CopyTo(rows.AsSpan(row * sw * 4));
            }
            into.SetTopDown(rows, sw, sh, destX, destY);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
