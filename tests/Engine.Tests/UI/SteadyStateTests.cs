using System.Numerics;
using Engine.Scene;
using Engine.UI;
using PondHop.Tests.Shared;

namespace Engine.Tests.UI;

public class SteadyStateTests
{
    [Fact]
    public void LayingOutAndDrawingAnUnchangedCanvas_AllocatesNothing()
    {
        using var ui = new UiScene();
        var list = ui.Add<VerticalLayoutGroup>("list", size: new Vector2(400, 800));
        for (var i = 0; i < 20; i++)
        {
            var row = ui.Add<Image>($"row{i}", list.transform);
            row.cornerRadius = 12;
            var label = ui.Add<Engine.UI.Text>("label", row.transform, size: new Vector2(300, 40));
            label.text = $"第{i}行 row {i}";
            label.gameObject.AddComponent<Outline>();
            row.gameObject.AddComponent<Button>();
        }
        var module = ui.Host.GetOrAddModule<UIModule>();
        ui.Frame(3);
        for (var i = 0; i < 30; i++)
        {
            module.UpdateCanvases();
            module.BuildDrawList();
        }

        SteadyFrames.AssertARoundAllocatesNothing(() =>
        {
            module.UpdateCanvases();
            module.BuildDrawList();
        });
    }

    /// <summary>
    /// Once the largest frame was drawn, a smaller one whose batches hold other shares of it (the labels' batch now
    /// first, larger than the panels' batch that was first before) is drawn without allocating, the first time too.
    /// </summary>
    [Fact]
    public void AFrameSmallerThanOneDrawnBefore_ButBatchedOtherwise_AllocatesNothing()
    {
        using var ui = new UiScene();
        var list = ui.Add<VerticalLayoutGroup>("list", size: new Vector2(400, 1200));
        var labelTexture = new Engine.Rendering.Texture2D(4, 4, "Label");
        var panels = new List<Image>();
        for (var i = 0; i < 30; i++)
        {
            var row = ui.Add<Image>($"row{i}", list.transform);
            row.cornerRadius = 12;
            panels.Add(row);
            for (var k = 0; k < 3; k++)
            {
                var label = ui.Add<RawImage>($"label{k}", list.transform, size: new Vector2(60, 20));
                label.texture = labelTexture;
                label.gameObject.AddComponent<Outline>();
            }
        }
        var module = ui.Host.GetOrAddModule<UIModule>();
        ui.Frame(3);
        for (var i = 0; i < 5; i++)
        {
            module.UpdateCanvases();
            module.BuildDrawList();
        }
        foreach (var panel in panels)
            panel.enabled = false;
        module.UpdateCanvases();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var drawn = module.BuildDrawList();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(labelTexture, drawn.Batches[0].Texture.Texture);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(typeof(Outline))]
    [InlineData(typeof(Shadow))]
    public void ANumberThatChangesEveryFrame_WithAnEffect_IsRebuiltWithoutAllocating(Type effect)
    {
        using var ui = new UiScene();
        var score = ui.Add<Engine.UI.Text>("score", size: new Vector2(400, 120));
        score.fontSize = 60;
        score.gameObject.AddComponent(effect);
        // The texts are made up front: only the UI's own allocations are counted.
        var numbers = Enumerable.Range(0, 40).Select(i => (i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var module = ui.Host.GetOrAddModule<UIModule>();
        var next = 0;
        void Frame()
        {
            score.text = numbers[next++ % numbers.Length];
            module.UpdateCanvases();
            module.BuildDrawList();
        }
        for (var i = 0; i < numbers.Length * 2; i++)
            Frame();

        SteadyFrames.AssertARoundAllocatesNothing(Frame);
    }

    [Theory]
    [InlineData("分数:", "")]
    [InlineData("", " 秒")]
    public void ACounterSetAsPrefixNumberAndSuffix_NeverRepeating_IsRebuiltWithoutAllocating(string prefix, string suffix)
    {
        using var ui = new UiScene();
        var score = ui.Add<Engine.UI.Text>("score", size: new Vector2(400, 120));
        score.fontSize = 60;
        score.gameObject.AddComponent<Outline>();
        var module = ui.Host.GetOrAddModule<UIModule>();
        // A score only grows: every frame shows a number not shown before.
        var next = 0;
        void Frame()
        {
            score.SetText(prefix, next++, suffix);
            module.UpdateCanvases();
            module.BuildDrawList();
        }
        for (var i = 0; i < 80; i++)
            Frame();

        SteadyFrames.AssertARoundAllocatesNothing(Frame);
        Assert.Equal(prefix + (next - 1) + suffix, score.text);
    }

    [Fact]
    public void APrefixAndNumber_ReadsBack_SurvivesACopy_AndGivesWayToPlainText()
    {
        using var ui = new UiScene();
        var label = ui.Add<Engine.UI.Text>("label", size: new Vector2(400, 120));
        label.SetText("+", -12);
        Assert.Equal("+-12", label.text);
        label.SetText("+", int.MaxValue);
        var copy = Engine.Scene.Object.Instantiate(label.gameObject).GetComponent<Engine.UI.Text>()!;
        Assert.Equal("+" + int.MaxValue, copy.text);
        Assert.Equal(label.preferredWidth, copy.preferredWidth);
        label.text = "+" + int.MaxValue;
        label.SetText("+", 5);
        Assert.Equal("+5", label.text);
        label.SetText("", -2147483648, " 秒");
        Assert.Equal("-2147483648 秒", label.text);
        label.SetText("", 3, " 秒");
        Assert.Equal("3 秒", Engine.Scene.Object.Instantiate(label.gameObject).GetComponent<Engine.UI.Text>()!.text);
        label.SetText("", 3);
        Assert.Equal("3", label.text);
        label.text = "plain";
        Assert.Equal("plain", label.text);
        Assert.Equal("+" + int.MaxValue, copy.text);
    }

    [Fact]
    public void PooledTexts_PrewarmedWithTheirWidestContent_LayOutAndDrawTheirFirstShowWithoutAllocating()
    {
        using var ui = new UiScene(720, 1280);
        var pool = new List<Engine.UI.Text>();
        for (var i = 0; i < 10; i++)
        {
            var gain = ui.Add<Engine.UI.Text>("gain" + i, size: new Vector2(300, 90));
            gain.fontSize = 48;
            gain.gameObject.AddComponent<Outline>();
            gain.gameObject.SetActive(false);
            gain.SetText("+", 99999);
            gain.Prewarm();
            pool.Add(gain);
        }
        var module = ui.Host.GetOrAddModule<UIModule>();
        ui.Frame(2);
        void Show(Engine.UI.Text gain)
        {
            gain.gameObject.SetActive(true);
            gain.SetText("+", 1234);
            module.UpdateCanvases();
            module.BuildDrawList();
        }
        // The first show runs the code for the first time; each later one is a text never shown before.
        Show(pool[0]);
        var firstShows = pool.Skip(1).Select(gain =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Show(gain);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }).ToArray();

        // The runtime's tiered compilation may allocate on a show now and then; the texts' own lists would in every one.
        Assert.True(firstShows.Min() == 0, "bytes allocated by each first show: " + string.Join(", ", firstShows));
        Assert.Equal(10 * 4 * 5 * 5, module.BuildDrawList().Vertices.Count);
    }

    [Fact]
    public void CanvasesShownTogetherInANewWay_EachDrawnBefore_AllocateNothing()
    {
        using var ui = new UiScene(720, 1280);
        // The HUD, screens over it and a fade, as many widgets as each has in the game, each drawn on its own first.
        int[] sizes = [40, 1, 12, 25, 3];
        var canvases = sizes.Select((widgets, c) =>
        {
            var canvas = UiScene.NewCanvas("canvas" + c, c);
            for (var i = 0; i < widgets; i++)
                ui.Add<Image>("w" + i, canvas.transform, size: new Vector2(20, 20));
            canvas.gameObject.SetActive(false);
            return canvas;
        }).ToArray();
        ui.Canvas.gameObject.SetActive(false);
        var module = ui.Host.GetOrAddModule<UIModule>();
        void Draw(int[] shown)
        {
            foreach (var c in canvases)
                c.gameObject.SetActive(false);
            foreach (var i in shown)
                canvases[i].gameObject.SetActive(true);
            module.UpdateCanvases();
            module.BuildDrawList();
        }
        // All at once too: the frame's own lists are then as long as any frame's.
        foreach (var alone in canvases.Select((_, c) => new[] { c }).Append([0, 1, 2, 3, 4]))
        {
            Draw(alone);
            Draw(alone);
        }
        int[][] together = [[1, 0], [2, 3, 0], [4, 1, 2], [3, 4], [4, 0], [2, 1]];
        var firstDraws = together.Select(shown =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Draw(shown);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }).ToArray();

        // The runtime's tiered compilation may allocate now and then; the groups' lists would in most of them.
        Assert.True(firstDraws.Count(b => b > 0) <= 1, "bytes allocated by each first draw: " + string.Join(", ", firstDraws));
    }

    [Fact]
    public void HiddenScreens_PrewarmedAll_LayOutAndDrawTheirFirstShowWithoutAllocating()
    {
        using var ui = new UiScene(720, 1280);
        var screens = new List<GameObject>();
        for (var i = 0; i < 6; i++)
        {
            // A pill button as the screens make them: a lip, a face, a shine and a bold shadowed label.
            var button = ui.Add<RectTransform>("button" + i, size: new Vector2(420, 120));
            foreach (var (part, radius) in new[] { ("Lip", 40f), ("Face", 40f), ("Shine", 18f) })
                ui.Add<Image>(part, button, size: new Vector2(400, 100)).cornerRadius = radius;
            var label = ui.Add<Engine.UI.Text>("Label", button, size: new Vector2(380, 80));
            label.text = "复活第" + i + "次";
            label.fontSize = 44;
            label.fontStyle = FontStyle.Bold;
            label.gameObject.AddComponent<Shadow>();
            button.gameObject.SetActive(false);
            screens.Add(button.gameObject);
        }
        Graphic.PrewarmAll(ui.Canvas.gameObject);
        var module = ui.Host.GetOrAddModule<UIModule>();
        ui.Frame(2);
        void Show(GameObject screen)
        {
            screen.SetActive(true);
            module.UpdateCanvases();
            module.BuildDrawList();
            screen.SetActive(false);
        }
        // The first show runs the code for the first time; each later one is a screen never shown before.
        Show(screens[0]);
        var firstShows = screens.Skip(1).Select(screen =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Show(screen);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }).ToArray();

        Assert.True(firstShows.Min() == 0, "bytes allocated by each first show: " + string.Join(", ", firstShows));
    }

    [Fact]
    public async Task RoundedImagesOfAHiddenScreen_PrewarmedAtTheirScale_ShadeNoCornerAtTheirFirstBuild()
    {
        // Twice the design size: a radius of 61.25 layout units is a corner of 123 pixels, a texture of 248 × 248.
        using var ui = new UiScene(1500, 2668);
        var panel = ui.Add<Image>("panel", size: new Vector2(400, 300));
        panel.cornerRadius = 61.25f;
        var ring = ui.Add<Image>("ring", panel.transform, size: new Vector2(200, 200));
        ring.cornerRadius = 61.75f;
        panel.gameObject.SetActive(false);

        await Image.PrewarmRoundedCorners(ui.Canvas.gameObject).WaitAsync(TimeSpan.FromMinutes(1));

        var before = GC.GetAllocatedBytesForCurrentThread();
        panel.Prewarm();
        ring.Prewarm();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 248 * 248 * 4 / 4, $"{allocated} bytes allocated by the first builds");
    }
}
