using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// One pointer (the mouse, a finger, the space bar) as the event system tracks it from press to release. Positions
/// are screen pixels from the lower-left corner.
/// </summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    public PointerEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    public int pointerId { get; set; }
    public Vector2 position { get; set; }

    /// <summary>Movement since the last event of this pointer.</summary>
    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }
    public InputButton button { get; set; }

    /// <summary>Presses in quick succession on the same object (2 for a double click).</summary>
    public int clickCount { get; set; }

    /// <summary>Real time of the last press, in seconds since start.</summary>
    public float clickTime { get; set; }

    public Vector2 scrollDelta { get; set; }

    /// <summary>The object the pointer is over (the topmost hit), or null.</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that received the press (handles pointer down or click), or null.</summary>
    public GameObject? pointerPress { get; set; }

    public GameObject? lastPress { get; private set; }

    /// <summary>The object that was hit by the press, whether or not it handles it.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object that will get the click if the press is released over it.</summary>
    public GameObject? pointerClick { get; set; }

    public GameObject? pointerDrag { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Objects the pointer is over, innermost first.</summary>
    // Room for a UI's depth from the start: growing on the first press on a deeper button would allocate then.
    public List<GameObject> hovered { get; } = new(HoveredCapacity);

    internal const int HoveredCapacity = 32;

    /// <summary>Whether releasing now would click (false once a drag started).</summary>
    public bool eligibleForClick { get; set; }

    public bool dragging { get; set; }
    public bool useDragThreshold { get; set; } = true;

    internal bool IsPressed { get; set; }

    /// <summary>The press in progress landed on a widget: its moves and release are kept from the world.</summary>
    internal bool PressTaken { get; set; }

    /// <summary>The pointer moves without a press (a mouse): it stays over what it was over after a release.</summary>
    internal bool Hovers { get; set; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    internal void SetPointerPress(GameObject? value)
    {
        if (!ReferenceEquals(pointerPress, value))
            lastPress = pointerPress;
        pointerPress = value;
    }

    public override string ToString() =>
        $"pointer {pointerId} at {position} over {pointerEnter?.name ?? "nothing"}, press {pointerPress?.name ?? "none"}";
}
