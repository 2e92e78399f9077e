using Engine;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using PondHop.Tools;

namespace CoreFramework;

/// <summary>
/// Renders what <see cref="camRender"/> sees into an icon, shows it in <see cref="output"/>, and writes it as a PNG,
/// cut out from the background when <see cref="transparentBG"/> is set (two more renders of the same view, over
/// black and over white; see <see cref="IconCutout"/>). An edit-time tool: it needs the window host's GPU, and the
/// running game never uses it.
/// </summary>
public class IconGenerator : SingletonComp<IconGenerator>
{
    public const string WhiteCameraName = "White Background Camera";
    public const string BlackCameraName = "Black Background Camera";

    /// <summary>Shows the last rendered icon.</summary>
    public Image? output;

    /// <summary>The camera that frames the model.</summary>
    public Camera? camRender;

    /// <summary>Where the model is placed.</summary>
    public Transform? previewRoot;

    public int IconSizeX = 512;
    public int IconSizeY = 512;

    /// <summary>Whether the saved icon has the background cut out.</summary>
    public bool transparentBG = true;

    [NonSerialized]
    public GameObject? whiteCamNode;

    [NonSerialized]
    public Camera? whiteCam;

    [NonSerialized]
    public GameObject? blackCamNode;

    [NonSerialized]
    public Camera? blackCam;

    [NonSerialized]
    public Texture2D? textureBlack;

    [NonSerialized]
    public Texture2D? textureWhite;

    private Sprite? _preview;

    /// <summary>The last icon made by <see cref="genPreview"/>, or null.</summary>
    public Sprite? preview => _preview;

    protected override void Start()
    {
        if (transparentBG)
            setUpBackgrounds();
    }

    /// <summary>Makes the black- and white-background cameras and their images; once (Start does it too).</summary>
    public void setUpBackgrounds()
    {
        if (camRender == null)
        {
            Debug.LogError("IconGenerator: no render camera");
            return;
        }
        whiteCam ??= backgroundCamera(WhiteCameraName, Color.white, out whiteCamNode);
        blackCam ??= backgroundCamera(BlackCameraName, Color.black, out blackCamNode);
        if (textureBlack == null || textureBlack.width != IconSizeX || textureBlack.height != IconSizeY)
            textureBlack = new Texture2D(IconSizeX, IconSizeY, "IconBlack");
        if (textureWhite == null || textureWhite.width != IconSizeX || textureWhite.height != IconSizeY)
            textureWhite = new Texture2D(IconSizeX, IconSizeY, "IconWhite");
    }

    /// <summary>An icon from a fresh render of <see cref="camRender"/>, pivot at its lower-left corner; null without a camera.</summary>
    public Sprite? getIcon()
    {
        if (camRender == null)
        {
            Debug.LogError("IconGenerator: no render camera");
            return null;
        }
        var image = new Texture2D(IconSizeX, IconSizeY, "Icon");
        renderInto(camRender, image);
        return Sprite.Create(image, new Rect(0, 0, IconSizeX, IconSizeY), Vector2.Zero);
    }

    /// <summary>Renders a new icon and shows it in <see cref="output"/>.</summary>
    public void genPreview()
    {
        _preview = getIcon();
        if (output != null)
            output.sprite = _preview;
    }

    /// <summary>
    /// Writes the preview as a PNG to <paramref name="outputFile"/> (replacing it), cut out when
    /// <see cref="transparentBG"/> is set; false (after a log line) when there is no preview or the file cannot be written.
    /// </summary>
    public bool SavePreview(string outputFile)
    {
        var sprite = output != null && output.sprite != null ? output.sprite : _preview;
        if (sprite == null)
        {
            Debug.LogError("IconGenerator: no preview to save");
            return false;
        }
        var image = sprite.texture;
        if (transparentBG)
        {
            setUpBackgrounds();
            if (whiteCam == null || blackCam == null || textureBlack == null || textureWhite == null)
                return false;
            renderBackground(blackCam, textureBlack);
            renderBackground(whiteCam, textureWhite);
            if (image.width != IconSizeX || image.height != IconSizeY)
                image.Reinitialize(IconSizeX, IconSizeY);
            IconCutout.Cut(textureBlack.GetRawTextureData(), textureWhite.GetRawTextureData(), image.GetRawTextureData());
            image.Apply();
        }
        try
        {
            File.WriteAllBytes(outputFile, image.EncodeToPNG());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Debug.LogError("IconGenerator: " + outputFile + " could not be written: " + e.Message);
            return false;
        }
    }

    private Camera backgroundCamera(string name, Color background, out GameObject node)
    {
        node = new GameObject(name) { layer = gameObject.layer };
        node.transform.SetParent(transform, false);
        var cam = node.AddComponent<Camera>();
        cam.CopyFrom(camRender!);
        cam.targetTexture = null;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        // Drawn only for its own render, never in the frame.
        cam.enabled = false;
        return cam;
    }

    private void renderBackground(Camera cam, Texture2D into)
    {
        // The copies see exactly what the render camera sees, wherever it has moved since.
        cam.transform.SetPositionAndRotation(camRender!.transform.position, camRender.transform.rotation);
        cam.fieldOfView = camRender.fieldOfView;
        cam.orthographic = camRender.orthographic;
        cam.orthographicSize = camRender.orthographicSize;
        cam.cullingMask = camRender.cullingMask;
        cam.enabled = true;
        renderInto(cam, into);
        cam.enabled = false;
    }

    /// <summary>Draws <paramref name="cam"/> into a fresh off-screen target of the icon size and reads it back.</summary>
    private void renderInto(Camera cam, Texture2D into)
    {
        var target = new RenderTexture(IconSizeX, IconSizeY, 24, "IconTarget");
        var keptTarget = cam.targetTexture;
        var keptActive = RenderTexture.active;
        try
        {
            cam.targetTexture = target;
            cam.Render();
            RenderTexture.active = target;
            into.ReadPixels(new Rect(0, 0, IconSizeX, IconSizeY), 0, 0);
            into.Apply();
        }
        finally
        {
            RenderTexture.active = keptActive;
            cam.targetTexture = keptTarget;
            target.Release();
        }
    }
}
