using CoreFramework;
using Engine;
using Engine.Rendering;

namespace PondHop.Scenes.Art;

/// <summary>
/// The pictures the screens draw without a file: the turntable's prize icons under the names the server's prize
/// table gives ("tt_coins_" + tier, a bigger heap of coins for a higher tier), the picture shown for a name the
/// registry lacks, and the white disc the wheel's slots are cut from.
/// </summary>
public static class PrizeIcons
{
    public const string CoinsPrefix = "tt_coins_";
    public const int CoinTiers = 8;
    public const int IconSize = 96;

    private static readonly Color CoinGold = Color.FromHex("#FFC83D");
    private static readonly Color CoinRim = Color.FromHex("#D9971A");
    private static readonly Color CoinFace = Color.FromHex("#FFE58A");

    /// <summary>Appends the prize icons to <paramref name="sprites"/> and returns how many.</summary>
    public static int AddTo(SpriteSerialize sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        for (var tier = 1; tier <= CoinTiers; tier++)
        {
            var name = CoinsPrefix + tier.ToString(System.Globalization.CultureInfo.InvariantCulture);
            sprites.AddElement(name, CoinHeap(name, tier));
        }
        return CoinTiers;
    }

    /// <summary>Coins in rows, one more coin each tier (up to ten), on a transparent ground.</summary>
    public static Sprite CoinHeap(string name, int tier)
    {
        var t = new Texture2D(IconSize, IconSize, name);
        var coins = Math.Clamp(tier, 1, 10);
        // Bottom row first: 4, 3, 2, 1 coins wide, as far as the count goes.
        var radius = IconSize * (coins <= 1 ? 0.31f : coins <= 3 ? 0.23f : 0.17f);
        var placed = 0;
        for (var row = 0; placed < coins; row++)
        {
            var width = Math.Max(1, 4 - row);
            var inRow = Math.Min(width, coins - placed);
            var y = radius + IconSize * 0.06f + row * radius * 1.3f;
            for (var i = 0; i < inRow; i++)
            {
                var x = IconSize * 0.5f + (i - (inRow - 1) * 0.5f) * radius * 1.6f;
                Disc(t, x, y, radius, CoinRim);
                Disc(t, x, y + 2f, radius - 3f, CoinGold);
                Disc(t, x, y + 2f, radius * 0.55f, CoinFace);
            }
            placed += inRow;
        }
        t.Apply();
        var sprite = Sprite.Create(t);
        sprite.name = name;
        return sprite;
    }

    /// <summary>A grey tile with a red slash: plainly a picture that is missing, not a prize.</summary>
    public static Sprite Fallback()
    {
        var t = new Texture2D(IconSize, IconSize, SpriteContainer.FallbackName);
        var grey = Color.FromHex("#9A9A9A");
        var light = Color.FromHex("#D6D6D6");
        var red = Color.FromHex("#E0453A");
        for (var y = 0; y < IconSize; y++)
        {
            for (var x = 0; x < IconSize; x++)
            {
                var edge = x < 5 || y < 5 || x >= IconSize - 5 || y >= IconSize - 5;
                var slash = Math.Abs(x - (IconSize - 1 - y)) < 6;
                t.SetPixel(x, y, slash ? red : edge ? grey : light);
            }
        }
        t.Apply();
        var sprite = Sprite.Create(t);
        sprite.name = SpriteContainer.FallbackName;
        return sprite;
    }

    /// <summary>A white disc filling the square, soft at its edge: tinted and cut by a radial fill it makes a wheel's slot.</summary>
    public static Sprite WhiteDisc(int size = 256)
    {
        var t = new Texture2D(size, size, "WheelDisc");
        Disc(t, size * 0.5f, size * 0.5f, size * 0.5f - 1f, Color.white);
        t.Apply();
        var sprite = Sprite.Create(t);
        sprite.name = "WheelDisc";
        return sprite;
    }

    // A filled circle, its edge pixel blended by coverage over what is there.
    private static void Disc(Texture2D t, float cx, float cy, float r, Color color)
    {
        var x0 = (int)MathF.Floor(cx - r - 1);
        var x1 = (int)MathF.Ceiling(cx + r + 1);
        var y0 = (int)MathF.Floor(cy - r - 1);
        var y1 = (int)MathF.Ceiling(cy + r + 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                var cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (cover <= 0f || (uint)x >= (uint)t.width || (uint)y >= (uint)t.height)
                    continue;
                var under = t.GetPixel(x, y);
                var a = cover * color.a;
                var outA = a + under.a * (1f - a);
                var mixed = outA <= 0f
                    ? Color.clear
                    : new Color((color.r * a + under.r * under.a * (1f - a)) / outA, (color.g * a + under.g * under.a * (1f - a)) / outA,
                        (color.b * a + under.b * under.a * (1f - a)) / outA, outA);
                t.SetPixel(x, y, mixed);
            }
        }
    }
}
