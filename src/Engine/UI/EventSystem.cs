using Engine.Hosting;
using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Turns the host's pointer events into UI events on the topmost widget under the pointer: enter and exit,
/// down, up and click, drags (for scroll lists), the mouse wheel, and selection. A press that lands on a widget is
/// consumed, so the world below (and world input) does not get it. One per host; <see cref="current"/> is the
/// running host's.
/// </summary>
public sealed class EventSystem
{
    private const float DoubleClickTime = 0.3f;

    private readonly UIModule _module;
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<RaycastResult> _hits = [];
    private readonly List<GameObject> _exitScratch = new(PointerEventData.HoveredCapacity);
    private BaseEventData? _baseEventData;
    private GameObject? _selected;

    internal EventSystem(UIModule module) => _module = module;

    /// <summary>The event system of the running host (made on first use); null when no host runs.</summary>
    public static EventSystem? current => GameHost.Current?.GetOrAddModule<UIModule>().EventSystem;

    /// <summary>Pixels a held pointer must move before a drag begins; 10 by default.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public GameObject? currentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>True while <see cref="SetSelectedGameObject(GameObject?, BaseEventData?)"/> runs (its handlers must not select again).</summary>
    public bool alreadySelecting { get; private set; }

    public bool sendNavigationEvents { get; set; } = true;

    /// <summary>Deselects the old object (OnDeselect) and selects the new one (OnSelect).</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? eventData = null)
    {
        if (alreadySelecting)
        {
            Debug.LogError($"Attempting to select {selected?.name ?? "nothing"} while already selecting an object.");
            return;
        }
        if (ReferenceEquals(selected, currentSelectedGameObject))
            return;
        alreadySelecting = true;
        try
        {
            var data = eventData ?? BaseData();
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            alreadySelecting = false;
        }
    }

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, null);

    /// <summary>Whether a pointer (any, by default) is over a widget that takes pointer events.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        foreach (var (id, data) in _pointers)
        {
            if ((pointerId < 0 || id == pointerId) && data.pointerEnter is { IsDestroyed: false })
                return true;
        }
        return false;
    }

    /// <summary>Every widget under the pointer's position that takes events, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        _module.EnsureModel();
        _module.Raycast(eventData.position, raycastResults);
    }

    private BaseEventData BaseData()
    {
        _baseEventData ??= new BaseEventData(this);
        _baseEventData.Reset();
        return _baseEventData;
    }

    private PointerEventData GetPointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(this) { pointerId = id };
            _pointers[id] = data;
        }
        return data;
    }

    /// <summary>The input phase: every pointer event of the frame, in order; consumes those that went to widgets.</summary>
    internal void Process(InputState input, float realtime)
    {
        for (var i = 0; i < input.EventCount; i++)
        {
            var e = input.GetEvent(i);
            var data = GetPointer(e.PointerId);
            data.Reset();
            data.delta = e.Position - data.position;
            data.position = e.Position;
            data.scrollDelta = Vector2.Zero;
            var current = RaycastFirst(data);
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    if (data.IsPressed)
                        break; // a second button while held: the press in progress owns the pointer
                    data.button = (PointerEventData.InputButton)Math.Clamp(e.Button, 0, 2);
                    data.IsPressed = true;
                    data.PressTaken = current is not null;
                    if (data.PressTaken)
                        input.Consume(i);
                    ProcessPress(data, current, realtime);
                    break;
                case PointerEventKind.Up:
                    if (!data.IsPressed)
                        break;
                    if (data.PressTaken)
                        input.Consume(i);
                    data.IsPressed = false;
                    ProcessRelease(data, current);
                    break;
                case PointerEventKind.Move:
                    if (data.IsPressed)
                    {
                        if (data.PressTaken)
                            input.Consume(i);
                        ProcessDrag(data);
                    }
                    else
                    {
                        data.Hovers = true;
                    }
                    if (data.Hovers || data.IsPressed)
                        HandlePointerExitAndEnter(data, current);
                    break;
            }
            _module.InvalidateModel();
        }
        if (currentSelectedGameObject is { } selected)
            ExecuteEvents.Execute(selected, BaseData(), ExecuteEvents.updateSelectedHandler);
    }

    /// <summary>The mouse wheel turned by <paramref name="delta"/> notches at a screen position.</summary>
    internal void ProcessScroll(Vector2 position, Vector2 delta)
    {
        var data = GetPointer(0);
        data.Reset();
        data.position = position;
        data.scrollDelta = delta;
        var current = RaycastFirst(data);
        ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.scrollHandler);
    }

    private GameObject? RaycastFirst(PointerEventData data)
    {
        _module.EnsureModel();
        _module.Raycast(data.position, _hits);
        var first = _hits.Count > 0 ? _hits[0] : default;
        data.pointerCurrentRaycast = first;
        return first.gameObject;
    }

    private void ProcessPress(PointerEventData data, GameObject? current, float realtime)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;

        if (ExecuteEvents.GetEventHandler<ISelectHandler>(current) is var selectable && !ReferenceEquals(selectable, currentSelectedGameObject))
            SetSelectedGameObject(null, data);

        if (!ReferenceEquals(data.pointerEnter, current))
            HandlePointerExitAndEnter(data, current);

        var pressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.pointerDownHandler);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        pressed ??= click;

        if (ReferenceEquals(pressed, data.lastPress) && realtime - data.clickTime < DoubleClickTime)
            data.clickCount++;
        else
            data.clickCount = 1;
        data.clickTime = realtime;

        data.SetPointerPress(pressed);
        data.rawPointerPress = current;
        data.pointerClick = click;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (data.pointerDrag is not null)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private void ProcessRelease(PointerEventData data, GameObject? current)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (data.pointerClick is not null && ReferenceEquals(data.pointerClick, clickHandler) && data.eligibleForClick)
            ExecuteEvents.Execute(data.pointerClick, data, ExecuteEvents.pointerClickHandler);
        if (data.pointerDrag is not null && data.dragging)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);

        data.eligibleForClick = false;
        data.SetPointerPress(null);
        data.rawPointerPress = null;
        data.pointerClick = null;
        data.dragging = false;
        data.pointerDrag = null;

        if (!data.Hovers)
        {
            // A finger leaves the screen: it is over nothing any more.
            HandlePointerExitAndEnter(data, null);
        }
        else if (!ReferenceEquals(current, data.pointerEnter))
        {
            HandlePointerExitAndEnter(data, null);
            HandlePointerExitAndEnter(data, current);
        }
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.pointerDrag is null || !data.IsPointerMoving())
            return;
        if (!data.dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (!data.dragging)
            return;
        if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            // The drag takes over: whatever was pressed is released without a click.
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.SetPointerPress(null);
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private bool ShouldStartDrag(PointerEventData data) =>
        !data.useDragThreshold || (data.pressPosition - data.position).LengthSquared() >= (float)pixelDragThreshold * pixelDragThreshold;

    /// <summary>Exit for the objects the pointer left, enter for those it moved onto, up to the common ancestor.</summary>
    private void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        if (newEnter is null || data.pointerEnter is null || data.pointerEnter.IsDestroyed)
        {
            _exitScratch.Clear();
            _exitScratch.AddRange(data.hovered);
            foreach (var go in _exitScratch)
                ExecuteEvents.Execute(go, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            data.pointerEnter = null;
            if (newEnter is null)
                return;
        }
        if (ReferenceEquals(data.pointerEnter, newEnter))
            return;

        var common = FindCommonRoot(data.pointerEnter, newEnter);
        if (data.pointerEnter is not null)
        {
            for (var t = data.pointerEnter.transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = newEnter;
        for (var t = newEnter.transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    private static Transform? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var ta = a.transform; ta is not null; ta = ta.parent)
        {
            for (var tb = b.transform; tb is not null; tb = tb.parent)
            {
                if (ReferenceEquals(ta, tb))
                    return ta;
            }
        }
        return null;
    }

    /// <summary>Forgets pointers over objects of an unloaded scene.</summary>
    internal void Reset()
    {
        _pointers.Clear();
        _selected = null;
    }
}
