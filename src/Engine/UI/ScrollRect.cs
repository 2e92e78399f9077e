using System.Diagnostics.CodeAnalysis;
using Engine.Scene;
using Engine.Timing;

namespace Engine.UI;

/// <summary>
/// A scrolling list: the <see cref="content"/> rectangle moves inside the <see cref="viewport"/> when dragged or
/// scrolled with the wheel, keeps gliding after a flick (<see cref="inertia"/>) and springs back inside the
/// view when pulled past its ends (<see cref="MovementType.Elastic"/>). Runs on real time, so it scrolls while
/// the game is paused. A press on a button in the list becomes a drag once the pointer moves past the drag
/// threshold, and then does not click.
/// </summary>
[SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "Mirrors the engine API the game is written against: the enum MovementType and the property movementType.")]
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    public class ScrollRectEvent : UIEvent<Vector2>
    {
    }

    [SerializeField] private RectTransform? _content;
    [SerializeField] private RectTransform? _viewport;
    [SerializeField] private bool _horizontal;
    [SerializeField] private bool _vertical = true;
    [SerializeField] private MovementType _movementType = MovementType.Elastic;
    [SerializeField] private float _elasticity = 0.1f;
    [SerializeField] private bool _inertia = true;
    [SerializeField] private float _decelerationRate = 0.135f;
    [SerializeField] private float _scrollSensitivity = 30f;

    private readonly Vector3[] _corners = new Vector3[4];
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStartLocalCursor;
    private Vector2 _contentStartPosition;
    private Vector2 _prevPosition;
    private bool _hasPrevPosition;
    private (Vector2 Min, Vector2 Max) _viewBounds;
    private (Vector2 Min, Vector2 Max) _contentBounds;

    public RectTransform? content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The visible area; the scroll rect's own rectangle when not set.</summary>
    public RectTransform? viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    public bool horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    public bool vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    public MovementType movementType
    {
        get => _movementType;
        set => _movementType = value;
    }

    /// <summary>Seconds the spring takes to pull overscrolled content back (roughly); 0.1 by default.</summary>
    public float elasticity
    {
        get => _elasticity;
        set => _elasticity = value;
    }

    public bool inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>Fraction of the glide speed kept after one second; 0.135 by default.</summary>
    public float decelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = value;
    }

    /// <summary>Layout units moved per wheel notch; 30 by default.</summary>
    public float scrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = value;
    }

    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public ScrollRectEvent onValueChanged { get; set; } = new();

    protected RectTransform viewRect => _viewport ?? (RectTransform)transform;

    /// <summary>0 at the bottom of the content, 1 at the top (as the list opens).</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>0 at the left of the content, 1 at the right.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || _content is null)
            return;
        UpdateBounds();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, null, out _pointerStartLocalCursor))
            return;
        _contentStartPosition = _content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive() || _content is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, null, out var local))
            return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocalCursor);
        var offset = CalculateOffset(position - _content.anchoredPosition);
        position += offset;
        if (_movementType == MovementType.Elastic)
        {
            var viewSize = _viewBounds.Max - _viewBounds.Min;
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || _content is null)
            return;
        UpdateBounds();
        var delta = eventData.scrollDelta;
        delta.Y *= -1;
        if (_vertical && !_horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0;
        }
        if (_horizontal && !_vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = _content.anchoredPosition + delta * _scrollSensitivity;
        if (_movementType == MovementType.Clamped)
            position += CalculateOffset(position - _content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _hasPrevPosition = false;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
        base.OnDisable();
    }

    protected override void LateUpdate()
    {
        if (_content is null)
            return;
        UpdateBounds();
        var dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (_movementType == MovementType.Elastic && off != 0)
                {
                    p = Mathf.SmoothDamp(p, p + off, ref v, _elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1)
                        v = 0;
                }
                else if (_inertia)
                {
                    v *= MathF.Pow(_decelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                        v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0)
                {
                    _velocity.X = v;
                    position.X = p;
                }
                else
                {
                    _velocity.Y = v;
                    position.Y = p;
                }
            }
            if (_movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - _content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && _inertia && dt > 0)
        {
            var newVelocity = (_content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10));
        }
        var now = _content.anchoredPosition;
        if (_hasPrevPosition && now != _prevPosition)
            onValueChanged.Invoke(normalizedPosition);
        _prevPosition = now;
        _hasPrevPosition = true;
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content is null)
            return;
        var current = _content.anchoredPosition;
        if (!_horizontal)
            position.X = current.X;
        if (!_vertical)
            position.Y = current.Y;
        if (position != current)
        {
            _content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to be back inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (_movementType == MovementType.Unrestricted)
            return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (_horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            if (min.X > _viewBounds.Min.X)
                offset.X = _viewBounds.Min.X - min.X;
            else if (max.X < _viewBounds.Max.X)
                offset.X = _viewBounds.Max.X - max.X;
        }
        if (_vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            if (max.Y < _viewBounds.Max.Y)
                offset.Y = _viewBounds.Max.Y - max.Y;
            else if (min.Y > _viewBounds.Min.Y)
                offset.Y = _viewBounds.Min.Y - min.Y;
        }
        return offset;
    }

    /// <summary>View and content rectangles in the view's space; content smaller than the view counts as filling it (by its pivot).</summary>
    protected void UpdateBounds()
    {
        var view = viewRect;
        var vr = view.rect;
        _viewBounds = (vr.min, vr.max);
        if (_content is null)
        {
            _contentBounds = _viewBounds;
            return;
        }
        _content.GetWorldCorners(_corners);
        var toView = view.worldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in _corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var viewSize = vr.size;
        var size = max - min;
        var centre = (min + max) / 2;
        var excess = viewSize - size;
        var pivot = _content.pivot;
        if (excess.X > 0)
        {
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = viewSize.X;
        }
        if (excess.Y > 0)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = viewSize.Y;
        }
        _contentBounds = (centre - size / 2, centre + size / 2);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.Max.X - _contentBounds.Min.X : _contentBounds.Max.Y - _contentBounds.Min.Y;
        var viewSize = axis == 0 ? _viewBounds.Max.X - _viewBounds.Min.X : _viewBounds.Max.Y - _viewBounds.Min.Y;
        var contentMin = axis == 0 ? _contentBounds.Min.X : _contentBounds.Min.Y;
        var viewMin = axis == 0 ? _viewBounds.Min.X : _viewBounds.Min.Y;
        if (contentSize <= viewSize + 0.001f)
            return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null)
            return;
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.Max.X - _contentBounds.Min.X : _contentBounds.Max.Y - _contentBounds.Min.Y;
        var viewSize = axis == 0 ? _viewBounds.Max.X - _viewBounds.Min.X : _viewBounds.Max.Y - _viewBounds.Min.Y;
        var contentMin = axis == 0 ? _contentBounds.Min.X : _contentBounds.Min.Y;
        var viewMin = axis == 0 ? _viewBounds.Min.X : _viewBounds.Min.Y;
        var hidden = contentSize - viewSize;
        var targetMin = viewMin - value * hidden;
        var move = targetMin - contentMin;
        if (MathF.Abs(move) < 0.01f)
            return;
        var p = _content.anchoredPosition;
        if (axis == 0)
            p.X += move;
        else
            p.Y += move;
        _content.anchoredPosition = p;
        _velocity = axis == 0 ? _velocity with { X = 0 } : _velocity with { Y = 0 };
        UpdateBounds();
    }
}
