using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// An RGBA image in memory (8 bits per channel). Pixel (0, 0) is the lower-left corner, as for the render targets
/// it is read back from. Edits are uploaded to the GPU after <see cref="Apply"/>. An asset: shared, not copied.
/// </summary>
public sealed class Texture2D : Texture
{
    private static Texture2D? s_white;
    private byte[] _pixels;

    // raylib reports every image it decodes or writes on standard output, which is the program's, from whichever
    // thread reads one first (with no window at all, headless); its warnings and errors still show. The window sets
    // the same level when it opens.
    static Texture2D() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    public Texture2D(int width, int height, string name = "Texture2D")
        : base(name, width, height)
    {
        _pixels = new byte[width * height * 4];
    }

    /// <summary>A 4 × 4 opaque white texture, shared.</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (s_white == null)
            {
                var t = new Texture2D(4, 4, "White");
                t._pixels.AsSpan().Fill(255);
                t.Apply();
                s_white = t;
            }
            return s_white;
        }
    }

    /// <summary>Changes on every <see cref="Apply"/>; the renderer re-uploads when it differs from what it has.</summary>
    internal int Version { get; private set; }

    /// <summary>Rows of RGBA bytes, the bottom row first.</summary>
    public Span<byte> GetRawTextureData() => _pixels;

    public Color GetPixel(int x, int y)
    {
        x = wrapMode == TextureWrapMode.Repeat ? Mod(x, width) : Math.Clamp(x, 0, width - 1);
        y = wrapMode == TextureWrapMode.Repeat ? Mod(y, height) : Math.Clamp(y, 0, height - 1);
        var i = (y * width + x) * 4;
        return Color.FromRgba32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Writes one pixel; outside the image nothing happens.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            return;
        var (r, g, b, a) = color.ToRgba32();
        var i = (y * width + x) * 4;
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = a;
    }

    /// <summary>All pixels, row by row from the bottom.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (var i = 0; i < result.Length; i++)
            result[i] = Color.FromRgba32(_pixels[i * 4], _pixels[i * 4 + 1], _pixels[i * 4 + 2], _pixels[i * 4 + 3]);
        return result;
    }

    /// <exception cref="ArgumentException">The array does not hold width × height colours.</exception>
    public void SetPixels(Color[] colors)
    {
        if (colors.Length != width * height)
            throw new ArgumentException($"expected {width * height} colours, got {colors.Length}", nameof(colors));
        for (var i = 0; i < colors.Length; i++)
        {
            var (r, g, b, a) = colors[i].ToRgba32();
            _pixels[i * 4] = r;
            _pixels[i * 4 + 1] = g;
            _pixels[i * 4 + 2] = b;
            _pixels[i * 4 + 3] = a;
        }
    }

    /// <summary>Sends the edits to the GPU (on the next draw).</summary>
    public void Apply() => Version++;

    /// <summary>Resizes, clearing the pixels to transparent black.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newHeight);
        width = newWidth;
        height = newHeight;
        _pixels = new byte[newWidth * newHeight * 4];
        Version++;
    }

    /// <summary>
    /// Copies a rectangle of the current render target (<see cref="RenderTexture.active"/>, else the screen) into
    /// this texture at (<paramref name="destX"/>, <paramref name="destY"/>). Source and destination are measured
    /// from the lower-left corner. Needs the window host; elsewhere the texture is left unchanged.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY) => GraphicsDevice.ReadPixels(this, source, destX, destY);

    /// <summary>The image as a PNG file's bytes (with alpha).</summary>
    public unsafe byte[] EncodeToPNG()
    {
        fixed (byte* p = TopDown())
        {
            var image = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            int size;
            byte* bytes;
            fixed (byte* ext = ".png\0"u8)
                bytes = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (bytes == null || size <= 0)
                throw new InvalidOperationException("PNG encoding failed");
            try
            {
                return new ReadOnlySpan<byte>(bytes, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(bytes);
            }
        }
    }

    /// <summary>Replaces size and pixels with a PNG (or JPG, BMP, TGA) image; false when the bytes are not one.</summary>
    public unsafe bool LoadImage(byte[] data)
    {
        if (data.Length < 8)
            return false;
        var type = data[0] == 0x89 && data[1] == (byte)'P' ? ".png"
            : data[0] == 0xFF && data[1] == 0xD8 ? ".jpg"
            : data[0] == (byte)'B' && data[1] == (byte)'M' ? ".bmp" : ".tga";
        var image = Raylib.LoadImageFromMemory(type, data);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            return false;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var w = image.Width;
            var h = image.Height;
            var src = new ReadOnlySpan<byte>(image.Data, w * h * 4);
            Reinitialize(w, h);
            var stride = w * 4;
            for (var y = 0; y < h; y++)
                src.Slice((h - 1 - y) * stride, stride).CopyTo(_pixels.AsSpan(y * stride, stride));
            Version++;
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixels with the top row first, as image files and GPU uploads want them.</summary>
    internal byte[] TopDown()
    {
        var result = new byte[_pixels.Length];
        CopyTopDown(result);
        return result;
    }

    /// <summary>The RGBA rows, top row first, into <paramref name="destination"/> (at least width × height × 4 bytes).</summary>
    internal void CopyTopDown(Span<byte> destination)
    {
        var stride = width * 4;
        for (var y = 0; y < height; y++)
            _pixels.AsSpan((height - 1 - y) * stride, stride).CopyTo(destination.Slice(y * stride, stride));
    }

    /// <summary>Fills from rows given top first (a render target read back is flipped by the caller as needed).</summary>
    internal void SetTopDown(ReadOnlySpan<byte> rgba, int sourceWidth, int sourceHeight, int destX, int destY)
    {
        var stride = sourceWidth * 4;
        for (var row = 0; row < sourceHeight; row++)
        {
            var y = destY + (sourceHeight - 1 - row);
            if ((uint)y >= (uint)height)
                continue;
            for (var x = 0; x < sourceWidth; x++)
            {
                var dx = destX + x;
                if ((uint)dx >= (uint)width)
                    continue;
                rgba.Slice(row * stride + x * 4, 4).CopyTo(_pixels.AsSpan((y * width + dx) * 4, 4));
            }
        }
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;
}
