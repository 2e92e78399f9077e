/*
 * Renders small scenes through the icon generator in a real window and checks pixels, both in the
 * preview texture and in the PNG files read back from disk. Studio builds the shared scene of a
 * cube, a camera and the generator; a test runs one frame, calls genPreview and, where it needs
 * the cut-out, SavePreview. Two further tests drive the writer that makes one icon per animal
 * template, the last of them headless and without templates. Files go to a temporary folder that
 * Dispose removes.
 */
using System.Numerics;
using CoreFramework;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using PondHop.Scenes;
using PondHop.Scenes.Art;
using PondHop.Tests.Shared;

namespace Game.Tests.tools;

/// <summary>The icon tool on a real GPU: a small render of a cube in the middle of the view.</summary>
public sealed class IconGeneratorTests : IDisposable
{
    private const int Size = 64;
    /// <summary>
    /// xUnit creates a new instance for each test, so the GUID keeps their files apart. Only the
    /// path is made here: tests that call SavePreview create the folder first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondhop-icons-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that saved nothing leaves no folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void SavedIcon_OfAModel_KeepsItsColoursAndCutsOutTheBackground() => TestThread.Run(() =>
    {
        using var host = new WindowHost(new WindowHostOptions { Width = 128, Height = 128, Audio = false, VSync = false });
        var generator = Studio(new Color(0.9f, 0.3f, 0.2f, 1f), out _);
        host.RunFrames(1);

        generator.genPreview();
        // The preview's own colour is the reference for the saved file, so the test does not
        // depend on how the shader turns the material colour into pixels.
        var rendered = generator.preview!.texture.GetPixel(Size / 2, Size / 2);
        var file = Path.Combine(_dir, "cube.png");
        Directory.CreateDirectory(_dir);
        Assert.True(generator.SavePreview(file));

        var icon = new Texture2D(1, 1);
        Assert.True(icon.LoadImage(File.ReadAllBytes(file)));
        Assert.Equal((Size, Size), (icon.width, icon.height));
        var centre = icon.GetPixel(Size / 2, Size / 2);
        Assert.Equal(1f, centre.a, 3);
        // Two decimals leave room for the PNG's 8-bit channels, whose steps are about 0.004.
        Assert.Equal(rendered.r, centre.r, 2);
        Assert.Equal(rendered.g, centre.g, 2);
        Assert.Equal(rendered.b, centre.b, 2);
        foreach (var (x, y) in new[] { (0, 0), (Size - 1, 0), (0, Size - 1), (Size - 1, Size - 1) })
            Assert.Equal(Color.clear, icon.GetPixel(x, y));
    });

    [WindowFact]
    public void Render_ReadBack_IsTheRightWayUp() => TestThread.Run(() =>
    {
        using var host = new WindowHost(new WindowHostOptions { Width = 128, Height = 128, Audio = false, VSync = false });
        var generator = Studio(Color.white, out var cube);
        // The cube moved up: it covers the top of the icon, not the bottom (pixel rows count from the bottom).
        cube.transform.position = new Vector3(0f, 0.6f, 0f);
        host.RunFrames(1);

        generator.genPreview();
        var icon = generator.preview!.texture;

        // The view spans world y from -1 to 1 over 64 rows, 32 to a unit: row 56 lies near y 0.77,
        // close to the cube's centre at 0.6, and row 4 near -0.86, below it.
        Assert.True(icon.GetPixel(Size / 2, Size - 8).r > 0.5f);
        // The preview still shows the camera's background colour; transparency is checked on saved
        // files.
        Assert.Equal(WorldBackground, icon.GetPixel(Size / 2, 4));
    });

    [WindowFact]
    public void Icon_HalfTransparentModel_GetsHalfAlpha() => TestThread.Run(() =>
    {
        using var host = new WindowHost(new WindowHostOptions { Width = 128, Height = 128, Audio = false, VSync = false });
        var generator = Studio(new Color(1f, 1f, 1f, 0.5f), out var cube);
        cube.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Particles) { color = new Color(1f, 1f, 1f, 0.5f) };
        host.RunFrames(1);

        generator.genPreview();
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "glass.png");
        Assert.True(generator.SavePreview(file));

        var icon = new Texture2D(1, 1);
        icon.LoadImage(File.ReadAllBytes(file));
        var centre = icon.GetPixel(Size / 2, Size / 2);
        // White at alpha 0.5 gives 0.5 over black and 1 over white. The difference of 0.5 leaves
        // alpha 0.5, and dividing the black render's 0.5 by that alpha restores the colour to 1.
        Assert.Equal(0.5f, centre.a, 1);
        Assert.Equal(1f, centre.r, 1);
    });

    [WindowFact]
    public void Studio_EveryAnimalTemplate_GetsOneCutOutIconNamedAfterIt() => TestThread.Run(() =>
    {
        using var host = new WindowHost(new WindowHostOptions { Width = 128, Height = 128, Audio = false, VSync = false });
        var writer = IconStudio.Build(default!, _dir);
        var generator = writer.GetComponent<IconGenerator>()!;
        // Set before the icons are made, since the corner checks below read pixel 127.
        generator.IconSizeX = generator.IconSizeY = 128;
        host.RunFrames(1);

        Assert.Equal(GameScene.Animals.Length, writer.genIconFiles());

        var files = Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(GameScene.Animals.Select(a => "ai_" + a.key + ".png").Order(), files);
        foreach (var file in files)
        {
            var icon = new Texture2D(1, 1);
            Assert.True(icon.LoadImage(File.ReadAllBytes(Path.Combine(_dir, file!))));
            Assert.Equal(0f, icon.GetPixel(0, 0).a);
            Assert.Equal(0f, icon.GetPixel(127, 127).a);
            // One fully opaque pixel is enough to show that the model was drawn and not cut away
            // with the background.
            Assert.Contains(icon.GetPixels(), p => p.a == 1f);
        }
        // Only the last copy is left under the preview root.
        Assert.Equal(1, generator.previewRoot!.childCount);
        Assert.Equal(GameScene.Animals[^1].key, generator.previewRoot.GetChild(0).name);
    });

    [Fact]
    public void Studio_WithoutTemplates_WritesNothing()
    {
        using var host = new HeadlessHost();
        var tool = new GameObject("Tool");
        tool.AddComponent<AnimalCreator>().enabled = false;
        var writer = tool.AddComponent<AnimalIconGennerator>();
        writer.outPutPath = _dir;

        Assert.Equal(0, writer.genIconFiles());
        // With nothing to write, the output folder must not be created either.
        Assert.False(Directory.Exists(_dir));
    }

    private static readonly Color WorldBackground = Color.FromRgba32(40, 60, 200, 255);

    /// <summary>A lit cube in front of an orthographic camera that sees two units across, and the tool.</summary>
    private static IconGenerator Studio(Color colour, out GameObject cube)
    {
        cube = new GameObject("Cube");
        cube.AddComponent<MeshFilter>().sharedMesh = Primitives.Cube();
        cube.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Unlit) { color = colour };

        var camNode = new GameObject("Cam");
        camNode.transform.position = new Vector3(0f, 0f, -5f);
        var cam = camNode.AddComponent<Camera>();
        cam.orthographic = true;
        // Half the height of the view, so two units fill the icon from bottom to top.
        cam.orthographicSize = 1f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = WorldBackground;
        // The pictures are asked for through genPreview, so the camera need not take part in the
        // host's frames.
        cam.enabled = false;

        var tool = new GameObject("Tool");
        var generator = tool.AddComponent<IconGenerator>();
        generator.camRender = cam;
        generator.previewRoot = tool.transform;
        generator.IconSizeX = Size;
        generator.IconSizeY = Size;
        return generator;
    }
}
