using CoreFramework;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace PondHop.Scenes.Art;

/// <summary>
/// The scene of the icon tool: the game's animal templates on a disabled spawner (they are only copied, never
/// played), the tool with its render camera framing a template's animal in a three-quarter view, and the world's
/// light from the front, and a preview of the last icon filling the window. Its output directory is set when it is
/// registered.
/// </summary>
public static class IconStudio
{
    public const string SceneName = "iconStudio";

    /// <summary>Where the camera looks: the middle of a standing animal as the templates size it.</summary>
    public static readonly Vector3 Focus = new(0f, 0.55f * SceneTemplates.AnimalModelScale, 0f);

    public static void Register(string outputDirectory) =>
        SceneManager.RegisterScene(SceneName, scene => Build(scene, outputDirectory));

    /// <summary>Builds the studio; returns the component that writes the icons.</summary>
    public static AnimalIconGennerator Build(Scene scene, string outputDirectory)
    {
        var templates = new GameObject("Templates");
        templates.SetActive(false);

        var tool = new GameObject("IconTool");
        var creator = tool.AddComponent<AnimalCreator>();
        // The spawner only lends its template list: no pools, no animal.
        creator.enabled = false;
        foreach (var (key, displayName) in GameScene.Animals)
            creator.animalTemplates.Add(SceneTemplates.Animal(templates.transform, key, displayName));

        var previewRoot = new GameObject("PreviewRoot");
        // Turned a little towards the camera's left, so the face and one side both show.
        previewRoot.transform.localRotation = Quat.Euler(0f, 28f, 0f);

        var cameraNode = new GameObject("IconCamera");
        cameraNode.transform.position = Focus + new Vector3(0f, 1.1f, 3.3f) * SceneTemplates.AnimalModelScale;
        cameraNode.transform.LookAt(Focus, Vec3.Up);
        var cam = cameraNode.AddComponent<Camera>();
        cam.fieldOfView = 28f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 50f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = WorldLook.SkyColor;
        // Drawn only into the icons.
        cam.enabled = false;

        var generator = tool.AddComponent<IconGenerator>();
        generator.camRender = cam;
        generator.previewRoot = previewRoot.transform;

        generator.output = PreviewImage();

        var writer = tool.AddComponent<AnimalIconGennerator>();
        writer.outPutPath = outputDirectory;

        var sun = new GameObject("KeyLight");
        sun.transform.rotation = Quat.Euler(42f, 200f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        // The world's light, so an icon shows the animal's colours as they look on the course.
        WorldLook.ApplyLighting(light);
        return writer;
    }

    /// <summary>The window shows the last icon over a grey backdrop.</summary>
    private static Image PreviewImage()
    {
        var canvas = new GameObject("PreviewCanvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var backdrop = Stretched(canvas.transform, "Backdrop");
        backdrop.color = Color.FromHex("#8A96A3");
        var image = Stretched(canvas.transform, "Preview");
        image.preserveAspect = true;
        return image;
    }

    private static Image Stretched(Transform parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(parent, false);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        return image;
    }
}
