using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Base of the renderers drawn as a flat ribbon turned towards the camera (<see cref="LineRenderer"/>,
/// <see cref="TrailRenderer"/>): width and colour run from the start values at the head to the end values at the tail,
/// the width times <see cref="widthMultiplier"/>, the colour times the material's.
/// </summary>
public abstract class RibbonRenderer : Renderer
{
    [SerializeField] private float _startWidth;
    [SerializeField] private float _endWidth;
    [SerializeField] private float _widthMultiplier = 1f;
    [SerializeField] private Color _startColor = Color.white;
    [SerializeField] private Color _endColor;

    private protected RibbonRenderer(float width, Color endColor)
    {
        _startWidth = width;
        _endWidth = width;
        _endColor = endColor;
    }

    public float startWidth
    {
        get => _startWidth;
        set => _startWidth = value;
    }

    public float endWidth
    {
        get => _endWidth;
        set => _endWidth = value;
    }

    public float widthMultiplier
    {
        get => _widthMultiplier;
        set => _widthMultiplier = value;
    }

    public Color startColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    public Color endColor
    {
        get => _endColor;
        set => _endColor = value;
    }

    /// <summary>The width and colour (before the material's tint) at <paramref name="t"/>: 0 at the head, 1 at the tail.</summary>
    internal (float Width, Color Color) StyleAt(float t) =>
        (Mathf.Lerp(_startWidth, _endWidth, t) * _widthMultiplier, Color.Lerp(_startColor, _endColor, t));
}
