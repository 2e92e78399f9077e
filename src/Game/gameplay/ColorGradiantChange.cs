using Engine;
using Engine.Rendering;
using Engine.Scene;
using Random = Engine.Random;

/// <summary>
/// A colour gradient change.
/// Drifts a material's colour through a list of colours as the camera travels: one colour step per
/// <see cref="changeLen"/> of distance, blended in between. It only moves forward.
/// </summary>
public class ColorGradiantChange : MonoBehaviour
{
    private const string ColorProperty = "_AlbedoColor";

    /// <summary>Distance per colour step.</summary>
    public float changeLen = 100f;

    public List<Color> _colors = [];
    public int color_index = -1;

    /// <summary>The camera whose travelled distance drives the drift.</summary>
    public cameraMove? _target;

    public int currentCount;

    private Color _prevColor;
    private Color _nextColor;
    private Color _curColor;
    private Material? _matrial;

    public Color currentColor => _curColor;

    protected override void Awake()
    {
        _matrial = GetComponent<Renderer>()?.material;
        if (_matrial != null)
            _prevColor = _matrial.GetColor(ColorProperty);
        _curColor = _prevColor;
        if (_colors.Count == 0)
            Debug.LogError("ColorGradiantChange: no colours to drift through on " + name);
        else
            pickNextColor();
        currentCount = 0;
    }

    protected override void Start()
    {
        if (_target == null)
            _target = FindObjectOfType<cameraMove>();
    }

    protected override void LateUpdate()
    {
        if (_target == null || _colors.Count == 0 || changeLen <= 0f)
            return;
        float moved = _target.movedDistance;
        if (currentCount < (int)(moved / changeLen))
        {
            _prevColor = _nextColor;
            currentCount++;
            pickNextColor();
        }
        _curColor = Color.Lerp(_prevColor, _nextColor, moved % changeLen / changeLen);
        _matrial?.SetColor(ColorProperty, _curColor);
    }

    private void pickNextColor()
    {
        int index = Random.Range(0, _colors.Count);
        if (index == color_index)
            index = (index + 1) % _colors.Count;
        color_index = index;
        _nextColor = _colors[index];
    }
}
