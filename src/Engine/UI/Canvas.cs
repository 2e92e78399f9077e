using System.Diagnostics.CodeAnalysis;
using Engine.Hosting;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The root of a UI: its widgets are drawn over the 3D view, after every camera, in screen pixels. A root canvas
/// covers the screen; its <see cref="scaleFactor"/> (set by a <see cref="CanvasScaler"/>) maps layout units to
/// pixels. Canvases draw in <see cref="sortingOrder"/> (higher on top); a canvas inside another draws as part of
/// it unless <see cref="overrideSorting"/> gives it its own order. Widgets take pointer events only on a canvas
/// with a <see cref="GraphicRaycaster"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    [SerializeField] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private int _sortingOrder;
    [SerializeField] private bool _overrideSorting;
    [SerializeField] private float _scaleFactor = 1f;

    /// <summary>The draw-order group the UI's model keeps for this canvas from frame to frame.</summary>
    internal CanvasModel.SortGroup? ModelGroup { get; set; }

    public RenderMode renderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    /// <summary>Draw order among canvases, higher on top; for a nested canvas only with <see cref="overrideSorting"/>.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>A nested canvas with this set sorts on its own <see cref="sortingOrder"/> instead of drawing inside its parent.</summary>
    public bool overrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    /// <summary>Pixels per layout unit of a root canvas (nested canvases use their root's). A scaler sets it every frame.</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? _scaleFactor : rootCanvas._scaleFactor;
        set => _scaleFactor = value > 0f ? value : 1f;
    }

    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>No enabled canvas above it.</summary>
    public bool isRootCanvas => FindParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            while (c.FindParentCanvas() is { } p)
                c = p;
            return c;
        }
    }

    /// <summary>The order it is drawn with: its own when root or overriding, else its parent's.</summary>
    public int renderOrder => isRootCanvas || _overrideSorting ? _sortingOrder : FindParentCanvas()!.renderOrder;

    /// <summary>Screen rectangle of a root canvas, in pixels.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Mirrors the engine API the game is written against: canvas.pixelRect is an instance property.")]
    public Rect pixelRect => new(0, 0, Screen.width, Screen.height);

    /// <summary>Brings every canvas's layout up to date now (it happens every frame before input and drawing).</summary>
    public static void ForceUpdateCanvases() => Hosting.EngineModules.Get<UIModule>()?.UpdateCanvases();

    internal Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.enabled)
                return c;
        }
        return null;
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        gameObject.Host.GetOrAddModule<UIModule>().AddCanvas(this);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        gameObject.Host.GetModule<UIModule>()?.RemoveCanvas(this);
    }
}
