using System.Diagnostics.CodeAnalysis;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Base of widgets the player operates (buttons): it follows the pointer through the normal, highlighted,
/// pressed, selected and disabled states and tints its <see cref="targetGraphic"/> for each (the graphic's own
/// colour is left alone). Not interactable, or under a canvas group that is not, it ignores the pointer.
/// </summary>
[SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "Mirrors the engine API the game is written against: the enum Transition and the property transition.")]
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    public enum Transition
    {
        None,
        ColorTint,
    }

    protected enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    [SerializeField] private bool _interactable = true;
    [SerializeField] private Transition _transition = Transition.ColorTint;
    [SerializeField] private ColorBlock _colors = ColorBlock.defaultColorBlock;
    [SerializeField] private Graphic? _targetGraphic;

    private bool _pointerInside;
    private bool _pointerDown;
    private bool _hasSelection;
    private SelectionState _shownState = (SelectionState)(-1);

    /// <summary>Whether the player can operate it; a change shows at once.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            if (!value && _hasSelection && EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject))
                es.SetSelectedGameObject(null);
            UpdateState(instant: true);
        }
    }

    public Transition transition
    {
        get => _transition;
        set
        {
            _transition = value;
            UpdateState(instant: true);
        }
    }

    public ColorBlock colors
    {
        get => _colors;
        set
        {
            _colors = value;
            UpdateState(instant: true);
        }
    }

    /// <summary>The graphic tinted for the states; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            UpdateState(instant: true);
        }
    }

    public Image? image
    {
        get => _targetGraphic as Image;
        set => targetGraphic = value;
    }

    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (_pointerDown)
                return SelectionState.Pressed;
            if (_hasSelection)
                return SelectionState.Selected;
            if (_pointerInside)
                return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and allowed by every canvas group above it.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.Evaluate(transform).Interactable;

    public bool IsPressed() => IsActive() && _pointerDown;

    /// <summary>Makes it the event system's selected object.</summary>
    [SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "Mirrors the engine API the game is written against: Selectable.Select().")]
    public virtual void Select()
    {
        if (EventSystem.current is { } es && !es.alreadySelecting)
            es.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        if (IsInteractable())
            eventData.EventSystemCore.SetSelectedGameObject(gameObject, eventData);
        _pointerDown = true;
        UpdateState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        _pointerDown = false;
        UpdateState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        UpdateState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        UpdateState(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _hasSelection = true;
        UpdateState(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _hasSelection = false;
        UpdateState(instant: false);
    }

    protected override void Awake()
    {
        base.Awake();
        _targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Module.AddSelectable(this);
        _shownState = (SelectionState)(-1);
        UpdateState(instant: true);
    }

    protected override void OnDisable()
    {
        Module.RemoveSelectable(this);
        _pointerDown = false;
        _pointerInside = false;
        _hasSelection = false;
        if (_targetGraphic is not null && _transition == Transition.ColorTint)
            _targetGraphic.CrossFadeColor(Color.white, 0f, true, true);
        base.OnDisable();
    }

    /// <summary>Re-checks the state each frame: a canvas group above may have changed.</summary>
    internal void Refresh() => UpdateState(instant: false);

    private void UpdateState(bool instant)
    {
        if (!isActiveAndEnabled)
            return;
        var state = currentSelectionState;
        if (state == _shownState)
            return;
        _shownState = state;
        DoStateTransition(state, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (_transition != Transition.ColorTint || _targetGraphic is null)
            return;
        var c = state switch
        {
            SelectionState.Highlighted => _colors.highlightedColor,
            SelectionState.Pressed => _colors.pressedColor,
            SelectionState.Selected => _colors.selectedColor,
            SelectionState.Disabled => _colors.disabledColor,
            _ => _colors.normalColor,
        };
        var m = _colors.colorMultiplier;
        _targetGraphic.CrossFadeColor(new Color(c.r * m, c.g * m, c.b * m, c.a * m), instant ? 0f : _colors.fadeDuration, true, true);
    }
}
