using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Window.Tests;

/// <summary>A frame of a window host read back as pixels, addressed from the lower-left corner like the engine's screen points.</summary>
internal sealed class Screenshot
{
    private Screenshot(Texture2D pixels, string path)
    {
        Pixels = pixels;
        Path = path;
    }

    public Texture2D Pixels { get; }
    public string Path { get; }
    public int Width => Pixels.width;
    public int Height => Pixels.height;

    /// <summary>Draws a frame, saves it as a PNG through the host's screenshot path and loads it back.</summary>
    public static Screenshot Take(WindowHost host, string name)
    {
        var folder = System.IO.Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(folder, name + ".png");
        File.Delete(path);
        host.RequestScreenshot(path);
        host.RunFrames(1);
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(File.ReadAllBytes(path)), "the screenshot is not a PNG");
        return new Screenshot(texture, path);
    }

    public Color At(Vector2 screenPoint) => Pixels.GetPixel((int)screenPoint.X, (int)screenPoint.Y);

    public int DistinctColours(int step = 4)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < Height; y += step)
        {
            for (var x = 0; x < Width; x += step)
            {
                var (r, g, b, _) = Pixels.GetPixel(x, y).ToRgba32();
                seen.Add(((byte)(r & 0xF0), (byte)(g & 0xF0), (byte)(b & 0xF0)));
            }
        }
        return seen.Count;
    }

    /// <summary>Pixels in a rectangle (lower-left origin) for which the predicate holds.</summary>
    public int Count(Rect area, Func<Color, bool> predicate)
    {
        var n = 0;
        for (var y = (int)area.yMin; y < (int)area.yMax; y++)
            for (var x = (int)area.xMin; x < (int)area.xMax; x++)
                if (predicate(Pixels.GetPixel(x, y)))
                    n++;
        return n;
    }
}
