using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawListBatchingTests
{
    public enum Layout { PanelsAndLabelsApart, LabelUnderTheNextPanel, PanelsStackedOnEachOther, OneInAClippedView }

    private static readonly Texture2D s_labelTexture = new(4, 4, "Label");

    /// <summary>
    /// Rounded panels (one shared texture for every radius) and textured labels in turn. Whatever batches the list
    /// makes, the screen looks as if each graphic were drawn in order: overlapping ones keep their order, and only
    /// those apart share a batch with an earlier one of their texture.
    /// </summary>
    [Theory]
    [InlineData(Layout.PanelsAndLabelsApart, 2)]
    [InlineData(Layout.LabelUnderTheNextPanel, 4)]
    [InlineData(Layout.PanelsStackedOnEachOther, 8)]
    [InlineData(Layout.OneInAClippedView, 4)]
    public void Batches_DrawOverlappingGraphicsInOrder_AndJoinTheRest(Layout layout, int batches)
    {
        using var ui = new UiScene();
        Build(ui, layout);
        ui.Frame();
        var module = ui.Host.GetOrAddModule<UIModule>();
        var list = module.BuildDrawList();
        var merged = Composite(list);
        Assert.Equal(batches, list.Batches.Count);

        list.MergesBatches = false;
        var inOrder = Composite(module.BuildDrawList());
        list.MergesBatches = true;

        var differing = merged.Zip(inOrder).Count(p => !Near(p.First, p.Second));
        Assert.True(differing == 0, $"{differing} sampled pixels differ from drawing each graphic in turn");
    }

    private static void Build(UiScene ui, Layout layout)
    {
        // Radii differ from panel to panel: their corners come from one shared texture all the same.
        for (var i = 0; i < 4; i++)
        {
            var position = layout switch
            {
                Layout.PanelsAndLabelsApart or Layout.OneInAClippedView or Layout.LabelUnderTheNextPanel => new Vector2(0, -450 + i * 230),
                _ => new Vector2(i * 40, i * 40),
            };
            Transform? parent = null;
            if (layout == Layout.OneInAClippedView && i == 2)
                parent = ui.Add<RectMask2D>("view", position: position, size: new Vector2(200, 100)).transform;
            var panel = ui.Add<Image>("panel" + i, parent, parent is null ? position : Vector2.Zero, new Vector2(300, 200));
            panel.cornerRadius = 10 + i * 7;
            panel.color = new Color(0.2f * i, 0.9f - 0.2f * i, 0.5f, 0.7f);
            // The first label reaches into the next panel, which must then be drawn after it, and so on.
            var labelY = layout == Layout.LabelUnderTheNextPanel && i == 0 ? 120 : 60;
            var label = ui.Add<RawImage>("label" + i, panel.transform, new Vector2(0, labelY), new Vector2(120, 60));
            label.texture = s_labelTexture;
            label.color = new Color(0.9f, 0.1f * i, 0.3f, 0.6f);
        }
    }

    /// <summary>The screen sampled every few pixels, each triangle blended over in list order (vertex colours only).</summary>
    private static Color[] Composite(UIDrawList list)
    {
        const int step = 3;
        const int width = 750;
        const int height = 1334;
        var pixels = new Color[(width / step) * (height / step)];
        Array.Fill(pixels, new Color(0, 0, 0, 1));
        foreach (var batch in list.Batches)
        {
            for (var t = batch.FirstIndex; t < batch.FirstIndex + batch.IndexCount; t += 3)
            {
                var a = list.Vertices[list.Indices[t]];
                var b = list.Vertices[list.Indices[t + 1]];
                var c = list.Vertices[list.Indices[t + 2]];
                var colour = a.color;
                for (var y = 0; y < height / step; y++)
                {
                    for (var x = 0; x < width / step; x++)
                    {
                        var p = new Vector2(x * step + 0.5f, y * step + 0.5f);
                        if (batch.Clipped && !batch.Clip.Contains(p))
                            continue;
                        if (!Inside(p, a.position, b.position, c.position))
                            continue;
                        ref var d = ref pixels[y * (width / step) + x];
                        d = Color.Lerp(d, colour with { a = 1 }, colour.a);
                    }
                }
            }
        }
        return pixels;
    }

    private static bool Inside(Vector2 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var d1 = Cross(a, b, p);
        var d2 = Cross(b, c, p);
        var d3 = Cross(c, a, p);
        return (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);

        static float Cross(Vector3 a, Vector3 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
    }

    private static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) < 1e-4f && MathF.Abs(a.g - b.g) < 1e-4f && MathF.Abs(a.b - b.b) < 1e-4f;

    /// <summary>
    /// Every radius's corner sprite lies on a shared page, pixel for pixel the rounded rectangle it stands for, with
    /// its edge texels copied around it so that sampling at its edge reads the same as a texture of its own.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(23)]
    [InlineData(41)]
    [InlineData(128)]
    public void RoundedCorner_IsItsRoundedRectangle_OnASharedPage_WithItsEdgesAroundIt(int radius)
    {
        var sprite = RoundedCorners.Get(radius);
        var size = radius * 2 + 2;
        var alone = SpriteFactory.RoundedRect(size, size, radius, Color.white);
        Assert.Equal(alone.border, sprite.border);
        Assert.Equal(new Vector2(size, size), sprite.rect.size);
        if (radius < 100)
            Assert.Same(RoundedCorners.Get(radius == 1 ? 6 : 1).texture, sprite.texture);
        var page = sprite.texture;
        var x0 = (int)sprite.rect.xMin;
        var y0 = (int)sprite.rect.yMin;
        for (var y = -1; y <= size; y++)
        {
            for (var x = -1; x <= size; x++)
            {
                var expected = alone.texture.GetPixel(Math.Clamp(x, 0, size - 1), Math.Clamp(y, 0, size - 1));
                Assert.Equal(expected, page.GetPixel(x0 + x, y0 + y));
            }
        }
    }
}
