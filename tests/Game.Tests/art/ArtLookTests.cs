using System.Numerics;
using CoreFramework;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using PondHop.Core;
using PondHop.Scenes;
using PondHop.Scenes.Art;
using PondHop.Tests.Shared;

namespace Game.Tests.art;

/// <summary>
/// Renders the models on the GPU: every animal as an icon, and a stretch of course seen by a camera like the
/// game's. The pictures go to $PONDHOP_ART_DIR when set (to look at), else to a temporary folder.
/// </summary>
public sealed class ArtLookTests : IDisposable
{
    private readonly string _dir;
    private readonly bool _keep;

    public ArtLookTests()
    {
        var chosen = Environment.GetEnvironmentVariable("PONDHOP_ART_DIR");
        _keep = !string.IsNullOrEmpty(chosen);
        _dir = _keep ? chosen! : Path.Combine(Path.GetTempPath(), "pondhop-art-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        if (!_keep && Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void AnimalIcons_EveryAnimal_FillsItsIconWithoutTouchingTheEdges() => TestThread.Run(() =>
    {
        using var host = new WindowHost(new WindowHostOptions { Width = 128, Height = 128, Audio = false, VSync = false });
        var generator = IconStudioLike(256);
        host.RunFrames(1);

        foreach (var key in AnimalModels.Keys.Append("Unknown"))
        {
            var holder = new GameObject(key);
            holder.transform.SetParent(generator.previewRoot, false);
            // Sized as the templates size their models.
            AnimalModels.Build(key, holder.transform).localScale = new Vector3(SceneTemplates.AnimalModelScale);
            generator.genPreview();
            var file = Path.Combine(_dir, "animal_" + key + ".png");
            Assert.True(generator.SavePreview(file));
            Engine.Scene.Object.DestroyImmediate(holder);

            var icon = new Texture2D(1, 1);
            icon.LoadImage(File.ReadAllBytes(file));
            var covered = 0;
            for (var y = 0; y < icon.height; y++)
            {
                for (var x = 0; x < icon.width; x++)
                {
                    var a = icon.GetPixel(x, y).a;
                    if (x == 0 || y == 0 || x == icon.width - 1 || y == icon.height - 1)
                        Assert.True(a == 0f, $"{key} touches the icon's edge at ({x}, {y})");
                    if (a > 0.99f)
                        covered++;
                }
            }
            // A readable icon: the animal covers a good part of it.
            Assert.InRange(covered / (float)(icon.width * icon.height), 0.15f, 0.75f);
        }
    });

    [WindowFact]
    public void Course_AStretchOfPads_Renders() => TestThread.Run(() =>
    {
        using var host = new WindowHost(new WindowHostOptions { Width = 128, Height = 128, Audio = false, VSync = false });
        var generator = CourseShot(out var world);
        host.RunFrames(1);

        generator.genPreview();
        var shot = generator.preview!.texture;
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(Path.Combine(_dir, "course.png"), shot.EncodeToPNG());

        // Water at the top-left corner; the middle shows something else (a pad, a prop).
        var water = shot.GetPixel(4, shot.height - 4);
        Assert.True(water.b > water.r, $"water at the corner is {water}");
        Assert.NotEqual(water, shot.GetPixel(shot.width / 2, shot.height / 2));
        Assert.NotNull(world);
    });

    [WindowFact]
    public void GameScene_Loaded_DrawsItsCourse() => TestThread.Run(() =>
    {
        using var host = new WindowHost(new WindowHostOptions { Width = 540, Height = 960, Audio = false, VSync = false, Resizable = false });
        ProcessState.Reset();
        using var progress = new Game.Tests.persistence.GameProgressScope();
        try
        {
            OfflineConfigTables.RegisterAll(OfflineConfigTables.DefaultTablesJson());
            GameScene.Register();
            SceneManager.LoadScene(GameScene.SceneName);
            // Long enough for the first pads to rise into place.
            host.RunFrames(90);
            var file = Path.Combine(_dir, "game.png");
            host.RequestScreenshot(file);
            host.RunFrames(1);

            var shot = new Texture2D(1, 1);
            Assert.True(shot.LoadImage(File.ReadAllBytes(file)));
            var colours = new HashSet<Color>();
            for (var y = shot.height / 4; y < shot.height * 3 / 4; y += 16)
            {
                for (var x = 0; x < shot.width; x += 16)
                    colours.Add(shot.GetPixel(x, y));
            }
            Assert.True(colours.Count > 8, "the middle of the screen is nearly one colour");
        }
        finally
        {
            ProcessState.Reset();
        }
    });

    /// <summary>The studio's framing, with the models put under its preview root by the test.</summary>
    private static IconGenerator IconStudioLike(int size)
    {
        var writer = IconStudio.Build(default!, "");
        var generator = writer.GetComponent<IconGenerator>()!;
        generator.IconSizeX = size;
        generator.IconSizeY = size;
        return generator;
    }

    /// <summary>Water over sand, a few pads of every kind, an animal and the props, seen from behind and above.</summary>
    private static IconGenerator CourseShot(out GameObject world)
    {
        world = new GameObject("World");
        var water = new GameObject("Water");
        water.transform.SetParent(world.transform, false);
        water.transform.localPosition = new Vector3(0f, 0.45f, 0f);
        water.transform.localScale = new Vector3(200f, 0.02f, 200f);
        water.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(1f, 1f, 40);
        water.AddComponent<MeshRenderer>().sharedMaterial = WorldLook.WaterMaterial;
        var bottom = new GameObject("Bottom");
        bottom.transform.SetParent(world.transform, false);
        bottom.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        bottom.transform.localScale = new Vector3(200f, 1f, 200f);
        bottom.AddComponent<MeshFilter>().sharedMesh = Primitives.Cube();
        bottom.AddComponent<MeshRenderer>().sharedMaterial = WorldLook.BottomMaterial;

        var styles = new[] { PadStyle.Box, PadStyle.Round, PadStyle.Lily, PadStyle.Crate, PadStyle.Box, PadStyle.Round };
        var positions = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 4.5f), new Vector3(8.5f, 0, 4.5f), new Vector3(8.5f, 0, 9), new Vector3(12.5f, 0, 9) };
        var tops = new List<Vector3>();
        for (var i = 0; i < styles.Length; i++)
        {
            var pad = new GameObject("Pad" + i);
            pad.transform.SetParent(world.transform, false);
            pad.transform.localPosition = positions[i];
            var height = 0.9f + 0.1f * (i % 3);
            pad.transform.localScale = new Vector3(2.6f, height, 2.6f);
            PadModels.Build(styles[i], pad.transform, i);
            tops.Add(positions[i] + new Vector3(0f, height, 0f));
        }
        var animal = new GameObject("Animal");
        animal.transform.position = tops[0];
        animal.transform.rotation = Quat.Euler(0f, 90f, 0f);
        AnimalModels.Build("Chick", animal.transform);
        var bag = new GameObject("RedBag");
        bag.transform.position = tops[1] + new Vector3(0f, 0.3f, 0f);
        PropModels.BuildRedBag(bag.transform);
        var gift = new GameObject("Gift");
        gift.transform.position = tops[2] + new Vector3(0f, 0.3f, 0f);
        PropModels.BuildGiftBox(gift.transform, 1);
        var skin = new GameObject("Skin");
        skin.transform.position = tops[3] + new Vector3(0f, 0.3f, 0f);
        PropModels.BuildSkinPedestal(skin.transform);
        AnimalModels.Build("Pig", skin.transform).localScale = new Vector3(0.8f);

        var camNode = new GameObject("Cam");
        var back = Vector3.Normalize(new Vector3(-1f, 0f, -1f));
        var side = Vector3.Normalize(new Vector3(1f, 0f, -1f));
        var middle = new Vector3(6f, 0f, 4.5f);
        camNode.transform.position = middle + back * 9f + side * 2f + new Vector3(0f, 10f, 0f);
        camNode.transform.LookAt(middle, Vec3.Up);
        var cam = camNode.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = WorldLook.SkyColor;
        cam.enabled = false;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(55f, 20f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        WorldLook.ApplyLighting(light);

        var tool = new GameObject("Tool");
        var generator = tool.AddComponent<IconGenerator>();
        generator.transparentBG = false;
        generator.camRender = cam;
        generator.previewRoot = world.transform;
        generator.IconSizeX = 540;
        generator.IconSizeY = 960;
        return generator;
    }
}
