/*
 * Runs a real WindowHost and checks what reaches the screen, the input, the sound and the clock. A
 * typical test opens a host, builds a small scene or canvas, runs a few frames so that it is laid
 * out and drawn, then takes a Screenshot and looks at pixels where the camera or the widget's
 * corners say they should be. Screenshot.Take runs a frame of its own, so a setting changed just
 * before it is already in the picture. MainCamera and Near also serve the other window tests.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using UIText = Engine.UI.Text;

namespace Engine.Window.Tests;

public class WindowTests
{
    /// <summary>
    /// Fixed pixel positions in the tests rest on this size: (270, 480) is the middle of the window
    /// and row 950 is just under its top edge.
    /// </summary>
    private static WindowHost Open() => new(new WindowHostOptions { Width = 540, Height = 960, Audio = false, VSync = false });

    /// <summary>
    /// Each call makes a material of its own, so a test can change the shader of one object without
    /// touching the others.
    /// </summary>
    private static GameObject Thing(string name, Mesh mesh, Color color, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Lit, name) { color = color };
        return go;
    }

    /// <summary>
    /// The position is set before LookAt, because the direction to the target is worked out from
    /// where the camera stands. The background is a solid colour, so tests can compare empty parts
    /// of the picture with it.
    /// </summary>
    internal static Camera MainCamera(Vector3 position, Vector3 lookAt, Color background)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.backgroundColor = background;
        cam.clearFlags = CameraClearFlags.SolidColor;
        return cam;
    }

    /// <summary>
    /// Compares red, green and blue one by one and ignores alpha. With a tolerance of 0.03, a red
    /// of 0.57 is near 0.55 while 0.59 is not; one channel out of range is enough to fail.
    /// </summary>
    internal static bool Near(Color c, Color expected, float tolerance) =>
        MathF.Abs(c.r - expected.r) < tolerance && MathF.Abs(c.g - expected.g) < tolerance && MathF.Abs(c.b - expected.b) < tolerance;

    [WindowFact]
    public void FixedFrameSeconds_EveryFrameLastsExactlyThatLong_WhateverTheWallClock()
    {
        using var host = new WindowHost(new WindowHostOptions { Width = 270, Height = 480, Audio = false, VSync = false, FixedFrameSeconds = 0.05 });
        host.TargetFrameRate = -1;
        var steps = new List<(float Delta, float Unscaled)>();
        // Inside WindowTests this name means the nested behaviour below, not the host's probe of
        // the same name.
        var probe = new GameObject("probe").AddComponent<FrameProbe>();
        // Handed over before the first frame runs, so that the first recorded step already lands
        // in the test's list.
        probe.Seen = steps;

        host.RunFrames(6);

        // Delta and unscaled delta must both be exactly 0.05, with no tolerance, in whatever
        // number of updates was recorded.
        Assert.Equal(Enumerable.Repeat((0.05f, 0.05f), steps.Count), steps);
        // An empty list would pass the comparison above. Five is asked for rather than six, so one
        // of the six frames may pass without an update.
        Assert.True(steps.Count >= 5);
        // Six frames of 0.05 s make 0.3 s: the engine's real-time clock follows the fixed step as
        // well.
        Assert.Equal(0.3, Time.realtimeSinceStartupAsDouble, 6);
    }

    /// <summary>
    /// Notes both frame times at each Update, so the test can look at them once the frames have
    /// run.
    /// </summary>
    private sealed class FrameProbe : MonoBehaviour
    {
        public List<(float Delta, float Unscaled)> Seen { get; set; } = [];

        protected override void Update() => Seen.Add((Time.deltaTime, Time.unscaledDeltaTime));
    }

    [WindowFact]
    public void Scene_ShowsItsMeshesWhereTheCameraProjectsThem()
    {
        using var host = Open();
        var cam = MainCamera(new Vector3(0, 6, -9), new Vector3(0, 0, 2), new Color(0.55f, 0.78f, 0.95f));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
        var water = Thing("Water", Primitives.Plane(40, 40, 40), new Color(0.2f, 0.55f, 0.85f, 0.8f), new Vector3(0, -0.3f, 0));
        // Thing gives out lit materials; the water's shader is swapped on its own material, so the
        // other meshes stay lit.
        water.GetComponent<MeshRenderer>()!.sharedMaterial!.shader = Shader.Water;
        Thing("Pad", Primitives.Cylinder(1.2f, 0.4f), new Color(0.95f, 0.8f, 0.3f), new Vector3(0, 0, 0));
        var red = Thing("Red", Primitives.Cube(), new Color(0.9f, 0.15f, 0.1f), new Vector3(-2.5f, 0.5f, 3));
        Thing("Green", Primitives.Sphere(), new Color(0.2f, 0.8f, 0.3f), new Vector3(2.5f, 0.5f, 3));
        Thing("Animal", Primitives.Capsule(0.35f, 1.2f), Color.white, new Vector3(0, 0.8f, 0)).AddComponent<BlobShadow>().radius = 0.6f;
        host.RunFrames(3);

        var shot = Screenshot.Take(host, "scene");

        // DistinctColours keeps only the top four bits of each channel, so slight shading does not
        // count as many colours. A plain background would give a single one.
        Assert.True(shot.DistinctColours() > 20, $"the frame is almost one colour: {shot.Path}");
        // The cube's centre, projected by the camera, is red on screen (up is up, right is right: no mirror, no flip).
        var at = cam.WorldToScreenPoint(red.transform.position);
        var c = shot.At(new Vector2(at.X, at.Y));
        // Light changes the cube's brightness, so the test asks for clearly more red than green
        // and blue instead of the material's exact colour.
        Assert.True(c.r > 0.4f && c.g < 0.3f && c.b < 0.3f, $"expected red at {at} but found {c} in {shot.Path}");
        // The sphere stands at the cube's mirrored x, so a picture flipped left to right would
        // show red here.
        var green = shot.At(ToVector2(cam.WorldToScreenPoint(new Vector3(2.5f, 0.5f, 3))));
        Assert.True(green.g > green.r && green.g > green.b, $"expected green at the sphere, found {green}");
        // Ten rows under the top edge of the 960-pixel window only the background shows. It is not
        // lit, so a tight tolerance holds.
        var sky = shot.At(new Vector2(270, 950));
        Assert.True(Near(sky, new Color(0.55f, 0.78f, 0.95f), 0.03f), $"sky {sky}");
    }

    [WindowFact]
    public void ChineseText_RendersAsGlyphs_NotBoxes()
    {
        using var host = Open();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var panel = new GameObject("Panel", typeof(RectTransform)).AddComponent<Image>();
        panel.rectTransform.SetParent(canvas.transform, false);
        panel.rectTransform.sizeDelta = new Vector2(700, 300);
        panel.color = Color.white;
        var text = new GameObject("Label", typeof(RectTransform)).AddComponent<UIText>();
        text.rectTransform.SetParent(panel.transform, false);
        text.rectTransform.sizeDelta = new Vector2(600, 240);
        text.fontSize = 200;
        text.color = Color.black;
        text.alignment = Engine.Text.TextAnchor.MiddleCenter;
        text.text = "中";
        host.RunFrames(2);
        // Asked after the frames have run and before any pixel is judged, so a machine without a
        // CJK font fails with the reason.
        Assert.True(text.activeFont.CoversCjk, "no CJK font on this machine: apt-get install fonts-wqy-microhei");

        var shot = Screenshot.Take(host, "chinese");

        // Bounds of the dark pixels on the white panel: the glyph.
        var corners = new Vector3[4];
        // Corner 0 is used as the lower left and corner 2 as the upper right; their values serve
        // directly as pixel positions in the picture.
        panel.rectTransform.GetWorldCorners(corners);
        // The minimums start at the largest int and the maximums at -1, so the first dark pixel
        // sets all four bounds.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1, dark = 0;
        // Two pixels are left out along each side, so the blended edge of the panel is not taken
        // for part of the glyph.
        for (var y = (int)corners[0].Y + 2; y < (int)corners[2].Y - 2; y++)
        {
            for (var x = (int)corners[0].X + 2; x < (int)corners[2].X - 2; x++)
            {
                if (shot.Pixels.GetPixel(x, y).r < 0.3f)
                {
                    (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                    dark++;
                }
            }
        }
        // This must come before the box is measured: with no dark pixel the bounds still hold
        // their starting values and mean nothing.
        Assert.True(dark > 500, $"no glyph drawn ({dark} dark pixels) in {shot.Path}");
        // Both ends count, hence the + 1: dark columns 200 to 299 are 100 wide. For a box of 100 ×
        // 100 the check below accepts 1000 to 6666 dark pixels.
        var box = (maxX - minX + 1) * (maxY - minY + 1);
        Assert.InRange(dark, box / 10, box * 2 / 3); // strokes, not a filled block
        // 中 has its vertical stroke through the middle; a missing-glyph box is hollow there.
        var centre = shot.Pixels.GetPixel((minX + maxX) / 2, (minY + maxY) / 2);
        Assert.True(centre.r < 0.5f, $"the centre of the glyph is empty: a box, not 中 ({shot.Path})");
        Assert.InRange((minX + maxX) / 2, 250, 290); // centred on the screen
    }

    [WindowFact]
    public void WithoutAnyFontFile_LatinTextStillShows()
    {
        using var host = Open();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var text = new GameObject("Label", typeof(RectTransform)).AddComponent<UIText>();
        text.rectTransform.SetParent(canvas.transform, false);
        text.rectTransform.sizeDelta = new Vector2(700, 200);
        // A font with an empty list of files, so the text has to be drawn from something that
        // needs no font file.
        text.font = new Engine.Text.Font("no files", []);
        text.fontSize = 80;
        text.text = "Hello";
        host.RunFrames(2);

        var shot = Screenshot.Take(host, "bitmap-font");
        // Rows 380 to 579 of the full width, a band around the middle of the window where the
        // label stands.
        var lit = shot.Count(new Rect(0, 380, 540, 200), c => c.r > 0.6f);
        // The band holds 540 × 200 = 108000 pixels. Fewer than 300 lit ones would mean no readable
        // word, more than 40000 a filled block instead of strokes.
        Assert.InRange(lit, 300, 40000);
    }

    [WindowFact]
    public void Click_OnAButton_ReachesIt_AtThePlaceItIsDrawn()
    {
        using var host = Open();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var image = new GameObject("Button", typeof(RectTransform)).AddComponent<Image>();
        image.rectTransform.SetParent(canvas.transform, false);
        // Both anchors meet at one point, a quarter across and three quarters up: about (135, 720)
        // in this window. Off the middle both ways, a mirrored or flipped position would miss the
        // button.
        image.rectTransform.anchorMin = image.rectTransform.anchorMax = new Vector2(0.25f, 0.75f);
        image.rectTransform.sizeDelta = new Vector2(200, 120);
        image.color = new Color(0.1f, 0.6f, 0.2f);
        var clicks = 0;
        image.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        host.RunFrames(2);

        var corners = new Vector3[4];
        image.rectTransform.GetWorldCorners(corners);
        // The same point is used to look at the picture and to press, which ties the place drawn
        // to the place that reacts.
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        var shot = Screenshot.Take(host, "button");
        var drawn = shot.At(centre);
        Assert.True(drawn.g > 0.4f && drawn.r < 0.3f, $"the button is not drawn at {centre}: {drawn}");

        host.InputState.Enqueue(new PointerEvent(PointerEventKind.Down, centre));
        // Press and release each get a frame, so the button sees them one after the other; the
        // click is counted once both have been handled.
        host.RunFrames(1);
        host.InputState.Enqueue(new PointerEvent(PointerEventKind.Up, centre));
        host.RunFrames(1);
        Assert.Equal(1, clicks);

        // The space bar presses the screen's centre, which is not on the button.
        host.InputState.Enqueue(new PointerEvent(PointerEventKind.Down, new Vector2(270, 480), WindowHost.SpaceBarPointerId));
        host.RunFrames(1);
        // No Up follows the Down above, so the button still reads as held.
        Assert.True(Engine.Input.Input.GetMouseButton(0));
    }

    /// <summary>
    /// An opaque backdrop over the whole screen leaves nothing of the scene below it, and the renderer skips drawing
    /// that scene; a backdrop that lets some of it through keeps it drawn. What is above the backdrop shows either way.
    /// </summary>
    [WindowTheory]
    [InlineData(1f)]
    [InlineData(0.85f)]
    public void FullScreenBackdrop_ShowsTheSceneBelowOnlyAsMuchAsItLetsThrough(float alpha)
    {
        using var host = Open();
        var cam = MainCamera(new Vector3(0, 0, -10), Vector3.Zero, new Color(0.55f, 0.78f, 0.95f));
        var red = Thing("Red", Primitives.Box(new Vector3(6, 6, 1)), new Color(1, 0, 0), Vector3.Zero);
        // Unlit, so the colour under the backdrop is exactly red and the blend below can be worked
        // out.
        red.GetComponent<MeshRenderer>()!.sharedMaterial!.shader = Shader.Unlit;
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var backdropColour = new Color(0.08f, 0.08f, 0.1f, alpha);
        var backdrop = new GameObject("Backdrop", typeof(RectTransform)).AddComponent<Image>();
        backdrop.rectTransform.SetParent(canvas.transform, false);
        backdrop.rectTransform.anchorMin = Vector2.Zero;
        backdrop.rectTransform.anchorMax = Vector2.One;
        // With the anchors at opposite corners of the canvas, a size of zero means no more and no
        // less than the canvas itself.
        backdrop.rectTransform.sizeDelta = Vector2.Zero;
        backdrop.color = backdropColour;
        // Made after the backdrop under the same parent, so it is drawn over it. It sits 300 units
        // above the middle, clear of the point where the red box is sampled.
        var label = new GameObject("Label", typeof(RectTransform)).AddComponent<Image>();
        label.rectTransform.SetParent(canvas.transform, false);
        label.rectTransform.sizeDelta = new Vector2(100, 100);
        label.rectTransform.anchoredPosition = new Vector2(0, 300);
        label.color = new Color(0, 1, 0);
        host.RunFrames(2);

        var shot = Screenshot.Take(host, alpha < 1 ? "backdrop-see-through" : "backdrop-opaque");

        var centre = shot.At(ToVector2(cam.WorldToScreenPoint(red.transform.position)));
        // For alpha 0.85, red becomes 1 + (0.08 - 1) × 0.85 = 0.218, green 0.068 and blue 0.085.
        // For alpha 1 nothing of the box is left and the backdrop's own colour is expected.
        var expected = Color.Lerp(new Color(1, 0, 0), backdropColour with { a = 1 }, alpha);
        Assert.True(Near(centre, expected, 0.03f), $"the scene below the backdrop is {centre}, expected {expected}: {shot.Path}");
        var labelPixel = shot.At(UiScreenPoint(label));
        Assert.True(Near(labelPixel, new Color(0, 1, 0), 0.03f), $"the label above the backdrop is {labelPixel}: {shot.Path}");
    }

    /// <summary>
    /// Plain-colour and textured UI graphics in turn, however the renderer batches them: each shows its own colour,
    /// the plain ones untouched by the texture bound for their neighbours.
    /// </summary>
    [WindowFact]
    public void UiPlainAndTexturedGraphics_InTurn_EachShowTheirOwnColour()
    {
        using var host = Open();
        MainCamera(new Vector3(0, 0, -10), Vector3.Zero, new Color(0.55f, 0.78f, 0.95f));
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var texture = new Texture2D(4, 4, "Blue");
        texture.SetPixels(Enumerable.Repeat(new Color(0, 0, 1), 16).ToArray());
        texture.Apply();
        var expected = new List<(Component Widget, Color Colour)>();
        for (var i = 0; i < 4; i++)
        {
            var go = new GameObject("Widget" + i, typeof(RectTransform));
            Graphic g;
            Color colour;
            // Even widgets show the blue texture and odd ones plain green, so each neighbour in
            // drawing order is of the other kind.
            if (i % 2 == 0)
            {
                g = go.AddComponent<RawImage>();
                ((RawImage)g).texture = texture;
                colour = new Color(0, 0, 1);
            }
            else
            {
                g = go.AddComponent<Image>();
                colour = new Color(0, 1, 0);
                g.color = colour;
            }
            g.rectTransform.SetParent(canvas.transform, false);
            g.rectTransform.sizeDelta = new Vector2(80, 80);
            // The centres are at -300, -150, 0 and 150. With a height of 80 the widgets never
            // overlap, so each centre shows one widget alone.
            g.rectTransform.anchoredPosition = new Vector2(0, -300 + i * 150);
            expected.Add((g, colour));
        }
        host.RunFrames(2);

        var shot = Screenshot.Take(host, "ui-plain-and-textured");

        foreach (var (widget, colour) in expected)
        {
            var pixel = shot.At(UiScreenPoint(widget));
            Assert.True(Near(pixel, colour, 0.03f), $"{widget.name} is {pixel}, expected {colour}: {shot.Path}");
        }
    }

    /// <summary>
    /// Panels of several corner radii, textured labels on them and one reaching into the next panel: drawn with the
    /// batches joined across graphics, the window shows exactly the pixels it shows with every graphic drawn in turn.
    /// </summary>
    [WindowFact]
    public void UiBatchesJoinedAcrossGraphics_DrawTheSamePixels_AsEachGraphicInTurn()
    {
        using var host = Open();
        MainCamera(new Vector3(0, 0, -10), Vector3.Zero, new Color(0.55f, 0.78f, 0.95f));
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var texture = new Texture2D(8, 8, "Stripes");
        // Two strengths of alpha and a colour that changes with each texel make a wrong drawing
        // order or a shifted texture visible.
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                texture.SetPixel(x, y, new Color(x / 7f, y / 7f, 0.5f, (x + y) % 3 == 0 ? 0.2f : 0.9f));
        texture.Apply();
        for (var i = 0; i < 5; i++)
        {
            var panel = new GameObject("Panel" + i, typeof(RectTransform)).AddComponent<Image>();
            panel.rectTransform.SetParent(canvas.transform, false);
            panel.rectTransform.sizeDelta = new Vector2(260, 120);
            // Panels stand at x = -45 and 45 in turn and 170 apart in height. Being 120 high, they
            // leave gaps of 50, so only the second label reaches another panel: it spans -115 to
            // -65, and the third panel begins at -100.
            panel.rectTransform.anchoredPosition = new Vector2(i % 2 * 90 - 45, -380 + i * 170);
            // Radii of 8, 17, 26, 35 and 44: panels that differ in radius must still be able to
            // share a batch.
            panel.cornerRadius = 8 + i * 9;
            panel.color = new Color(0.9f - 0.15f * i, 0.3f + 0.1f * i, 0.4f, 0.75f);
            var label = new GameObject("Label" + i, typeof(RectTransform)).AddComponent<RawImage>();
            label.rectTransform.SetParent(panel.transform, false);
            label.rectTransform.sizeDelta = new Vector2(150, 50);
            // The second label reaches into the panel above it, which must still be drawn over it.
            label.rectTransform.anchoredPosition = new Vector2(13, i == 1 ? 120 : 20);
            label.texture = texture;
            label.color = new Color(1f, 1f, 1f, 0.8f);
        }
        host.RunFrames(2);
        // The batch counts are read from this one object after each picture, so the test relies on
        // the frames filling this same list again.
        var list = host.GetModule<UIModule>()!.BuildDrawList();

        var joined = Screenshot.Take(host, "ui-batches-joined");
        var joinedBatches = list.Batches.Count;
        // Switched before Take, whose own frame is then drawn without joining.
        list.MergesBatches = false;
        var inTurn = Screenshot.Take(host, "ui-batches-in-turn");
        var inTurnBatches = list.Batches.Count;
        list.MergesBatches = true;

        // Shows that the switch had an effect; otherwise two pictures made the same way would be
        // compared.
        Assert.True(joinedBatches < inTurnBatches, $"{joinedBatches} batches joined, {inTurnBatches} in turn");
        var differing = 0;
        for (var y = 0; y < joined.Height; y++)
            for (var x = 0; x < joined.Width; x++)
                if (joined.Pixels.GetPixel(x, y) != inTurn.Pixels.GetPixel(x, y))
                    differing++;
        Assert.True(differing == 0, $"{differing} pixels differ: {joined.Path} and {inTurn.Path}");
    }

    /// <summary>
    /// A rounded plain panel, whose corners come from a page shared by every radius, shows exactly the pixels of the
    /// same panel sliced from a rounded rectangle texture of its own.
    /// </summary>
    [WindowTheory]
    [InlineData(3f)]
    [InlineData(16.4f)]
    [InlineData(39.3f)]
    [InlineData(140f)] // past the largest texture radius: the corner is drawn larger than its texels
    public void RoundedPanel_FromTheSharedPage_LooksLikeOneWithItsOwnTexture(float radius)
    {
        using var host = Open();
        MainCamera(new Vector3(0, 0, -10), Vector3.Zero, new Color(0.55f, 0.78f, 0.95f));
        // There is no CanvasScaler here, and the pixel positions below count one canvas unit as
        // one pixel.
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        // The texture's corner (whole pixels) drawn a little smaller: its texels are sampled between their centres.
        var pixels = Math.Min((int)MathF.Ceiling(radius), 128);
        RoundedCorners.Get(pixels + 5); // another radius on the page first: the panel's cell has neighbours
        // Two corners and a centre of two pixels: a radius of 16.4 gives corners of 17 pixels and
        // a texture 36 wide.
        var size = pixels * 2 + 2;
        var rounded = SpriteFactory.RoundedRect(size, size, pixels, Color.white);
        // The pixels per unit scale the corner to the radius asked for: 100 × 17 / 16.4 is about
        // 103.7, which shrinks 17 texels to 16.4. For a radius of 140 the corner stops at 128
        // texels and about 91.4 enlarges it.
        var own = Sprite.Create(rounded.texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f * pixels / radius, rounded.border);
        Image Panel(string name, float y)
        {
            var panel = new GameObject(name, typeof(RectTransform)).AddComponent<Image>();
            panel.rectTransform.SetParent(canvas.transform, false);
            panel.rectTransform.sizeDelta = new Vector2(300, 290);
            panel.rectTransform.anchoredPosition = new Vector2(0, y);
            panel.color = new Color(0.9f, 0.4f, 0.2f, 0.8f);
            return panel;
        }
        // The panels are 290 high with centres 320 apart, so 30 rows of background lie between
        // them and neither blends with the other.
        var shared = Panel("Shared", 160);
        shared.cornerRadius = radius;
        var alone = Panel("Alone", -160);
        alone.sprite = own;
        alone.type = Image.Type.Sliced;
        host.RunFrames(2);

        var shot = Screenshot.Take(host, $"rounded-panel-{radius}");

        var differing = 0;
        // Offsets from each panel's centre. Half the height is 145 and half the width 150, so ten
        // pixels around the edges are compared too, where a corner that spills out would show.
        for (var y = -155; y < 155; y++)
        {
            for (var x = 110; x < 430; x++)
            {
                // One step in 255 is the rounding of a texture coordinate measured on a page of another size.
                if (!Near(shot.Pixels.GetPixel(x, 480 + 160 + y), shot.Pixels.GetPixel(x, 480 - 160 + y), 1.5f / 255f))
                    differing++;
            }
        }
        Assert.True(differing == 0, $"{differing} pixels differ between the two panels: {shot.Path}");
    }

    /// <summary>
    /// Large rounded panels, their centres drawn as plain colour (unblended where opaque) over a striped texture and
    /// over one another, show exactly the pixels they show with the centre sampled from the corner page.
    /// </summary>
    [WindowTheory]
    [InlineData(2f, 0.9f, 0.2f, 0.25f, 1f)] // the smallest corner whose centre samples only opaque texels
    [InlineData(16.4f, 0.91f, 0.2f, 0.23f, 1f)]
    [InlineData(44f, 0f, 0f, 0f, 0.28f)] // a shadow
    [InlineData(39.3f, 0.3f, 0.8f, 0.55f, 0.62f)]
    [InlineData(140f, 0.79f, 0.12f, 0.17f, 1f)] // past the largest texture radius: the corner magnified
    public void LargeRoundedPanels_WithPlainCentres_ShowThePixelsOfTexturedOnes(float radius, float r, float g, float b, float a)
    {
        using var host = Open();
        MainCamera(new Vector3(0, 0, -10), Vector3.Zero, new Color(0.55f, 0.78f, 0.95f));
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var texture = new Texture2D(8, 8, "Stripes");
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                texture.SetPixel(x, y, new Color(x / 7f, y / 7f, 0.5f, (x + y) % 3 == 0 ? 0.3f : 1f));
        texture.Apply();
        var stripes = new GameObject("Stripes", typeof(RectTransform)).AddComponent<RawImage>();
        stripes.rectTransform.SetParent(canvas.transform, false);
        // Fills the 540 × 960 window, so wrong blending anywhere in a panel has a pattern beneath
        // it to show against.
        stripes.rectTransform.sizeDelta = new Vector2(540, 960);
        stripes.texture = texture;
        Image Panel(string name, Vector2 position, Vector2 size, Color colour)
        {
            var panel = new GameObject(name, typeof(RectTransform)).AddComponent<Image>();
            panel.rectTransform.SetParent(canvas.transform, false);
            panel.rectTransform.sizeDelta = size;
            panel.rectTransform.anchoredPosition = position;
            panel.color = colour;
            panel.cornerRadius = radius;
            return panel;
        }
        // Drawn in the order of the envelope: its shade, the body over it, a flap over the body's top.
        var panels = new[]
        {
            Panel("Under", new Vector2(3, -12), new Vector2(500, 700), new Color(r, g, b, a)),
            Panel("Over", new Vector2(0, 0), new Vector2(500, 700), new Color(b, r, g, a)),
            Panel("Flap", new Vector2(0, 245), new Vector2(500, 300.5f), new Color(g, b, r, MathF.Min(1f, a + 0.3f))),
        };
        host.RunFrames(2);
        var list = host.GetModule<UIModule>()!.BuildDrawList();
        // A batch with the white texture is a centre drawn as plain colour. The count is taken
        // before PlainCentre is switched off.
        var plainBatches = list.Batches.Count(batch => batch.Texture.IsWhite);

        var plain = Screenshot.Take(host, $"rounded-plain-centre-{radius}-{a}");
        foreach (var panel in panels)
            panel.PlainCentre = false;
        var textured = Screenshot.Take(host, $"rounded-textured-centre-{radius}-{a}");
        // Built again after the switch, so that the count below describes the second picture.
        list = host.GetModule<UIModule>()!.BuildDrawList();

        Assert.True(plainBatches > 0, "no panel's centre was drawn as plain colour");
        // With no white batch left, the second picture did sample its centres from the page, and
        // the two pictures were made in different ways.
        Assert.Equal(0, list.Batches.Count(batch => batch.Texture.IsWhite));
        var differing = 0;
        for (var y = 0; y < plain.Height; y++)
            for (var x = 0; x < plain.Width; x++)
                if (plain.Pixels.GetPixel(x, y) != textured.Pixels.GetPixel(x, y))
                    differing++;
        Assert.True(differing == 0, $"{differing} pixels differ: {plain.Path} and {textured.Path}");
    }

    /// <summary>
    /// The middle between two opposite corners, used as a screen position: corners (220, 730) and
    /// (320, 830) give (270, 780). The widget must have a RectTransform, or the cast throws.
    /// </summary>
    private static Vector2 UiScreenPoint(Component widget)
    {
        var corners = new Vector3[4];
        ((RectTransform)widget.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    [WindowFact]
    public void RenderTexture_ReadsBackUprightAtTheIconSize()
    {
        using var host = Open();
        var cam = MainCamera(new Vector3(0, 0, -10), Vector3.Zero, Color.black);
        // With a target texture set, Render draws into the texture, whose pixels are read back
        // below.
        cam.targetTexture = new RenderTexture(128, 128);
        cam.tag = "Untagged";
        // Red fills the view above the middle and blue below it, so an upside-down read would swap
        // the two colours.
        Thing("Top", Primitives.Box(new Vector3(20, 10, 1)), new Color(1, 0, 0), new Vector3(0, 5, 0)).GetComponent<MeshRenderer>()!.sharedMaterial!.shader = Shader.Unlit;
        Thing("Bottom", Primitives.Box(new Vector3(20, 10, 1)), new Color(0, 0, 1), new Vector3(0, -5, 0)).GetComponent<MeshRenderer>()!.sharedMaterial!.shader = Shader.Unlit;
        host.RunFrames(1);

        cam.Render();
        // ReadPixels takes its pixels from the active render texture, so it is set first and put
        // back to null afterwards.
        RenderTexture.active = cam.targetTexture;
        var icon = new Texture2D(128, 128);
        icon.ReadPixels(new Rect(0, 0, 128, 128), 0, 0);
        RenderTexture.active = null;

        // Rows count from the bottom: 110 of 128 is near the top of the icon and 15 near its
        // bottom.
        var top = icon.GetPixel(64, 110);
        var bottom = icon.GetPixel(64, 15);
        Assert.True(top.r > 0.9f && top.b < 0.1f, $"top {top}");
        Assert.True(bottom.b > 0.9f && bottom.r < 0.1f, $"bottom {bottom}");
        var png = icon.EncodeToPNG();
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        // PNG loses nothing, so the pixel must come back equal without a tolerance. It lies far
        // outside the 1 × 1 texture made above, so LoadImage must also have taken on the picture's
        // size.
        Assert.Equal(icon.GetPixel(64, 110), back.GetPixel(64, 110));
    }

    [WindowFact]
    public void Sound_PlaysThroughTheDeviceOrSilently_AndClipsEndOnTime()
    {
        // Audio is left at its default here, where the other tests switch it off.
        using var host = new WindowHost(new WindowHostOptions { Width = 200, Height = 300, VSync = false });
        var source = new GameObject("speaker").AddComponent<Engine.Audio.AudioSource>();
        source.clip = Engine.Audio.AudioSynth.Tone("beep", Engine.Audio.Waveform.Sine, 660, 0.15f, volume: 0.05f);
        source.Play();
        host.RunFrames(1);
        Assert.True(source.isPlaying);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The limit of five seconds turns a clip that never ends into a failed check instead of a
        // test that hangs.
        while (source.isPlaying && clock.Elapsed < TimeSpan.FromSeconds(5))
            host.RunFrames(1);
        Assert.False(source.isPlaying);
        // Played for about its length whether or not a device took the sound (a device runs a buffer or two ahead).
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.03, 1.5);
    }

    [WindowFact]
    public void TimedScreenshot_IsWritten_AndTheHostQuits()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "screenshots", "timed.png");
        // A picture left by an earlier run would satisfy the check for the file, so it is removed
        // first.
        File.Delete(path);
        // MaxFrames bounds the run in case the screenshot never ends it.
        using var host = new WindowHost(new WindowHostOptions { Audio = false, ScreenshotAtSeconds = 0.1, ScreenshotPath = path, QuitAfterScreenshot = true, MaxFrames = 600 });
        var quitHeard = false;
        Application.quitting += () => quitHeard = true;
        host.Run();
        Assert.True(File.Exists(path));
        Assert.True(quitHeard);
        Assert.False(host.IsRunning);
    }

    [WindowFact]
    public void MeasureBareFrames_TimesTheFramesAskedFor_AndTheHostRunsOnAfterwards()
    {
        using var host = Open();
        host.RunFrames(1);

        var lengths = host.MeasureBareFrames(20, TimeSpan.FromMinutes(1));
        host.RunFrames(2);

        Assert.Equal(20, lengths.Count);
        Assert.All(lengths, seconds => Assert.True(seconds > 0));
        // One frame before and two after make 3: the 20 measured frames are not part of the host's
        // count.
        Assert.Equal(3, host.FrameCount);
        Assert.True(host.IsRunning);
        // The probe reads the renderer of the window's context.
        Assert.False(string.IsNullOrEmpty(RendererProbe.CurrentName()));
        // Disposed by hand to test the call below; the using statement disposes it once more at
        // the end, so Dispose has to bear a second call.
        host.Dispose();
        Assert.Throws<ObjectDisposedException>(() => host.MeasureBareFrames(1, TimeSpan.FromSeconds(1)));
    }

    /// <summary>
    /// Drops Z, which a position on the screen does not need.
    /// </summary>
    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
