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

    /// <summary>Stacks of coins seen from the side, one more coin each tier: narrow enough for a wheel's slot.</summary>
    public static Sprite CoinHeap(string name, int tier)
    {
        var t = new Texture2D(IconSize, IconSize, name);
        var coins = Math.Clamp(tier, 1, 12);
        var stacks = coins <= 4 ? 1 : 2;
        var rx = IconSize * (stacks == 1 ? 0.3f : 0.22f);
        var ry = rx * 0.42f;
        var step = IconSize * 0.1f;
        for (var s = 0; s < stacks; s++)
        {
            // The taller stack on the left; both stand on the icon's floor.
            var inStack = s == 0 ? (coins + 1) / 2 : coins / 2;
            if (stacks == 1)
                inStack = coins;
            var x = stacks == 1 ? IconSize * 0.5f : IconSize * (s == 0 ? 0.3f : 0.7f);
            for (var i = 0; i < inStack; i++)
            {
                var y = ry + 4f + i * step;
                Ellipse(t, x, y - 2f, rx, ry, CoinRim);
                Ellipse(t, x, y + 1f, rx - 2f, ry - 1.5f, CoinGold);
                Ellipse(t, x, y + 1f, rx * 0.55f, ry * 0.5f, CoinFace);
            }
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

    private static void Disc(Texture2D t, float cx, float cy, float r, Color color) => Ellipse(t, cx, cy, r, r, color);

    // A filled ellipse, its edge pixels blended by coverage over what is there.
    private static void Ellipse(Texture2D t, float cx, float cy, float rx, float ry, Color color)
    {
        var x0 = (int)MathF.Floor(cx - rx - 1);
        var x1 = (int)MathF.Ceiling(cx + rx + 1);
        var y0 = (int)MathF.Floor(cy - ry - 1);
        var y1 = (int)MathF.Ceiling(cy + ry + 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var dx = (x + 0.5f - cx) / rx;
                var dy = (y + 0.5f - cy) / ry;
                // Distance outside the edge, in pixels along the smaller radius.
                var d = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
                var cover = Math.Clamp(0.5f - d, 0f, 1f);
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
