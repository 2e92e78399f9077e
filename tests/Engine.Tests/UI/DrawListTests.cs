using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Text;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawListTests
{
    private static UIDrawList Draw(UiScene ui)
    {
        ui.Frame();
        return ui.Host.GetOrAddModule<UIModule>().BuildDrawList();
    }

    /// <summary>Total area of the triangles of the list (screen pixels²).</summary>
    private static float Area(UIDrawList list)
    {
        var area = 0f;
        for (var i = 0; i < list.Indices.Count; i += 3)
        {
            var a = list.Vertices[list.Indices[i]].position;
            var b = list.Vertices[list.Indices[i + 1]].position;
            var c = list.Vertices[list.Indices[i + 2]].position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.5f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.3f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 2, 0.6f)]
    [InlineData(Image.FillMethod.Radial180, 1, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 3, 0.5f)]
    public void FilledImage_CoversTheFillFractionOfItsRectangle(Image.FillMethod method, int origin, float fill)
    {
        using var ui = new UiScene();
        var image = ui.Add<Image>("bar", size: new Vector2(200, 200));
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = fill;
        var list = Draw(ui);
        // Radial fills sweep angles: for a square, equal angles from the centre cover equal areas only per octant,
        // so the check is exact for the horizontal/vertical bars and quarter steps, close otherwise.
        Assert.Equal(200 * 200 * fill, Area(list), method is Image.FillMethod.Horizontal or Image.FillMethod.Vertical ? 1f : 200 * 200 * 0.05f);
    }

    [Fact]
    public void FullyTransparentGraphic_DrawsNothing_ButStillTakesTheClick()
    {
        using var ui = new UiScene();
        var pressArea = ui.Add<Image>("pressArea", size: new Vector2(750, 1334));
        pressArea.color = new Color(1, 1, 1, 0);
        var recorder = pressArea.gameObject.AddComponent<EventRecorder>();
        var label = ui.Add<Image>("label", size: new Vector2(100, 50));
        label.color = new Color(1, 1, 1, 0.01f);

        var list = Draw(ui);
        Assert.Equal(100 * 50, Area(list), 1f);

        ui.Click(new Vector2(375, 200));
        Assert.Contains("pressArea:Click", recorder.Log);
    }

    public enum Backdrop { Opaque, AlmostOpaque, Textured, Rounded, SmallerThanTheScreen, Rotated, ClippedToAView, OneHalfOnly }

    /// <summary>
    /// An opaque plain backdrop over the whole screen hides what lies below it (the scene, the canvases below): the
    /// list starts at it. Anything that lets a pixel of what is below show keeps everything below drawn.
    /// </summary>
    [Theory]
    [InlineData(Backdrop.Opaque, true)]
    [InlineData(Backdrop.AlmostOpaque, false)]
    [InlineData(Backdrop.Textured, false)]
    [InlineData(Backdrop.Rounded, false)]
    [InlineData(Backdrop.SmallerThanTheScreen, false)]
    [InlineData(Backdrop.Rotated, false)]
    [InlineData(Backdrop.ClippedToAView, false)]
    [InlineData(Backdrop.OneHalfOnly, false)]
    public void FullScreenBackdrop_HidesWhatIsBelow_OnlyWhenNothingBelowCanShow(Backdrop kind, bool covers)
    {
        using var ui = new UiScene();
        ui.Add<Image>("below", size: new Vector2(100, 50));
        Engine.Scene.Transform parent = ui.Root;
        if (kind == Backdrop.ClippedToAView)
            parent = ui.Add<RectMask2D>("view", size: new Vector2(700, 1300)).transform;
        var backdrop = ui.Add<Image>("backdrop", parent, size: new Vector2(kind == Backdrop.SmallerThanTheScreen ? 749 : 800, 1400));
        backdrop.color = new Color(0.08f, 0.08f, 0.1f, kind == Backdrop.AlmostOpaque ? 0.99f : 1f);
        if (kind == Backdrop.Textured)
            backdrop.sprite = SpriteFactory.RoundedRect(40, 40, 1, Color.white);
        if (kind == Backdrop.Rounded)
            backdrop.cornerRadius = 30;
        if (kind == Backdrop.Rotated)
            backdrop.rectTransform.localEulerAngles = new Vector3(0, 0, 2);
        if (kind == Backdrop.OneHalfOnly)
            backdrop.gameObject.AddComponent<FirstTriangleTwice>();
        ui.Add<Image>("above", size: new Vector2(60, 60)).color = new Color(1, 0, 0, 0.5f);

        var list = Draw(ui);

        Assert.Equal(covers, list.CoversScreen);
        var belowDrawn = list.Vertices.Any(v => v.color == Color.white);
        Assert.Equal(!covers, belowDrawn);
        Assert.Contains(list.Vertices, v => v.color == new Color(1, 0, 0, 0.5f));
    }

    /// <summary>A mesh modifier that draws the first half of a quad twice instead of both halves.</summary>
    private sealed class FirstTriangleTwice : Engine.Scene.MonoBehaviour, IMeshModifier
    {
        public void ModifyMesh(VertexHelper vh)
        {
            var indices = vh.Indices;
            for (var i = 3; i + 2 < indices.Count; i += 3)
            {
                indices[i] = indices[0];
                indices[i + 1] = indices[1];
                indices[i + 2] = indices[2];
            }
        }
    }

    [Fact]
    public void RadialFill_Clockwise_FromTheBottom_FirstCoversTheLowerLeft()
    {
        using var ui = new UiScene();
        var image = ui.Add<Image>("clock", size: new Vector2(200, 200));
        image.type = Image.Type.Filled;
        image.fillAmount = 0.25f;
        var list = Draw(ui);
        var xs = list.Vertices.Select(v => v.position.X).ToList();
        var ys = list.Vertices.Select(v => v.position.Y).ToList();
        Assert.Equal(275, xs.Min(), 2);
        Assert.Equal(375, xs.Max(), 2);
        Assert.Equal(567, ys.Min(), 2);
        Assert.Equal(667, ys.Max(), 2);
    }

    [Fact]
    public void SlicedSprite_KeepsItsCorners_RoundedPlainImageToo()
    {
        using var ui = new UiScene();
        var sprite = SpriteFactory.RoundedRect(40, 40, 12, Color.white);
        var panel = ui.Add<Image>("panel", size: new Vector2(300, 100));
        panel.sprite = sprite;
        panel.type = Image.Type.Sliced;
        var list = Draw(ui);
        Assert.Equal(9 * 6, list.Indices.Count);
        var xs = list.Vertices.Select(v => v.position.X).Distinct().Order().ToList();
        Assert.Equal([225f, 237f, 513f, 525f], xs);

        panel.sprite = null;
        panel.cornerRadius = 20;
        list = Draw(ui);
        Assert.Equal(9 * 6, list.Indices.Count);
        Assert.Equal([225f, 245f, 505f, 525f], list.Vertices.Select(v => v.position.X).Distinct().Order().ToList());
        Assert.NotNull(list.Batches[0].Texture.Texture);
    }

    [Fact]
    public void SetNativeSize_UsesTheSpritesPixelsAtItsPixelsPerUnit()
    {
        using var ui = new UiScene();
        var image = ui.Add<Image>("icon");
        image.sprite = Sprite.Create(new Texture2D(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), pixelsPerUnit: 50);
        image.SetNativeSize();
        Assert.Equal(new Vector2(128, 64), image.rectTransform.sizeDelta); // 100 layout units per unit, 50 pixels per unit
        image.pixelsPerUnitMultiplier = 2;
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.rectTransform.sizeDelta);
    }

    [Fact]
    public void Outline_DrawsFourCopiesBehind_InTheEffectColour()
    {
        using var ui = new UiScene();
        var image = ui.Add<Image>("label");
        var outline = image.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0, 0, 0, 1);
        outline.effectDistance = new Vector2(2, -2);
        var list = Draw(ui);
        Assert.Equal(5 * 4, list.Vertices.Count);
        Assert.All(list.Vertices.Take(16), v => Assert.Equal(new Color(0, 0, 0, 1), v.color));
        Assert.Equal(Color.white, list.Vertices[16].color);
    }

    [Fact]
    public void WidgetsUnderAMask_AreClippedToIt_InTheirBatch()
    {
        using var ui = new UiScene();
        var view = ui.Add<RectMask2D>("view", size: new Vector2(200, 100));
        ui.Add<Image>("inside", view.transform, size: new Vector2(400, 400));
        ui.Add<Image>("scrolledAway", view.transform, position: new Vector2(0, 500), size: new Vector2(100, 100));
        ui.Add<Image>("free", size: new Vector2(10, 10));
        var list = Draw(ui);
        Assert.Equal(8, list.Vertices.Count); // the one scrolled out of the view is not drawn at all
        Assert.Equal(2, list.Batches.Count);
        Assert.True(list.Batches[0].Clipped);
        Assert.Equal(Rect.MinMaxRect(275, 617, 475, 717), list.Batches[0].Clip);
        Assert.False(list.Batches[1].Clipped);
    }

    [CjkFontFact]
    public void Text_DrawsOneGlyphQuadPerVisibleCharacter_FromTheAtlas_InsideItsRect()
    {
        using var ui = new UiScene();
        var text = ui.Add<Engine.UI.Text>("label", size: new Vector2(300, 60));
        text.font = TestFonts.CjkFont();
        text.fontSize = 32;
        text.text = "分数: 12";
        text.alignment = Engine.Text.TextAnchor.MiddleCenter;
        var list = Draw(ui);

        Assert.Equal(5 * 4, list.Vertices.Count); // the space draws nothing
        Assert.All(list.Batches, b => Assert.Same(text.font.Atlas, b.Texture.Atlas));
        Assert.All(list.Vertices, v =>
        {
            Assert.InRange(v.position.X, 225, 525);
            Assert.InRange(v.position.Y, 637, 697);
        });
        var xs = list.Vertices.Select(v => v.position.X).ToList();
        Assert.Equal(375, (xs.Min() + xs.Max()) / 2, 0); // centred (to a pixel)
        Assert.Equal(text.cachedLayout.Width, text.preferredWidth, 2);
    }
}
