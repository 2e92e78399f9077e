using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with one canvas (scaler and raycaster) at the design size, and helpers to build and poke widgets.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 750, int height = 1334)
    {
        Host = new HeadlessHost { ScreenSize = new System.Drawing.Size(width, height) };
        Canvas = NewCanvas("Canvas", 0);
        Root = (RectTransform)Canvas.transform;
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public RectTransform Root { get; }

    public static Canvas NewCanvas(string name, int sortingOrder, bool raycaster = true)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        if (raycaster)
            go.AddComponent<GraphicRaycaster>();
        var canvas = go.GetComponent<Canvas>()!;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A centred element of the given size at an anchored position, with component T.</summary>
    public T Add<T>(string name, Transform? parent = null, Vector2 position = default, Vector2? size = null) where T : Component, new()
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent ?? Root, false);
        var rt = (RectTransform)go.transform;
        rt.anchoredPosition = position;
        rt.sizeDelta = size ?? new Vector2(100, 100);
        return go.AddComponent<T>();
    }

    /// <summary>Screen point of the centre of an element (canvas at scale 1: centre of the screen plus its position).</summary>
    public static Vector2 CentreOf(Component c)
    {
        var corners = new Vector3[4];
        ((RectTransform)c.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    public void Click(Vector2 at)
    {
        Host.Click(at);
        Host.RunFrames(2);
    }

    public void Frame(int n = 1) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records every pointer and selection event its object gets, as "name:Event".</summary>
internal sealed class EventRecorder : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public List<string> Log { get; set; } = [];

    private void Add(string what) => Log.Add($"{name}:{what}");

    public void OnPointerDown(PointerEventData eventData) => Add("Down");

    public void OnPointerUp(PointerEventData eventData) => Add("Up");

    public void OnPointerClick(PointerEventData eventData) => Add("Click");

    public void OnPointerEnter(PointerEventData eventData) => Add("Enter");

    public void OnPointerExit(PointerEventData eventData) => Add("Exit");

    public void OnSelect(BaseEventData eventData) => Add("Select");

    public void OnDeselect(BaseEventData eventData) => Add("Deselect");
}
