using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace PondHop.Scenes;

/// <summary>
/// Keeps the course as large on a landscape window as on a portrait one: the field of view is vertical, so a window
/// wider than tall would show the pads at the size its short side gives them. Narrowing the view by the window's
/// aspect shows a pad with as many pixels as the same window turned upright; square and portrait windows keep the
/// view the camera has (widened for narrow screens by <c>cameraAdjust</c>).
/// </summary>
public sealed class LandscapeFraming : MonoBehaviour
{
    public float baseFieldOfView = SceneTemplates.CameraFieldOfView;

    protected override void Start()
    {
        int width = Screen.width, height = Screen.height;
        var camera = GetComponent<Camera>();
        if (camera == null || width <= height || height <= 0)
            return;
        camera.fieldOfView = FieldOfViewFor(baseFieldOfView, (float)width / height);
    }

    /// <summary>The vertical field of view that gives a window of this aspect (width / height, above 1) the upright window's scale.</summary>
    public static float FieldOfViewFor(float portraitFieldOfView, float aspect)
    {
        var half = MathF.Tan(portraitFieldOfView * 0.5f * Mathf.Deg2Rad) / aspect;
        return 2f * MathF.Atan(half) * Mathf.Rad2Deg;
    }
}
