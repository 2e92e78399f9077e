using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using PondHop.Ui;

namespace UIFramework;

/// <summary>
/// A floating text.
/// A short-lived "+N" over a world object (following it) or at a UI node; it hides itself after 1 s of game time.
/// Its animation player (<see cref="TextRiseAnimation"/>) is enabled only while it shows.
/// </summary>
public class uiFlattingText : MonoBehaviour
{
    public float offsetY;

    [NonSerialized]
    public Vector3 vtOri = Vector3.Zero;

    private TextRiseAnimation? _animator;
    private Transform? _target;
    private Text? _textMesh;
    private const double ShowSeconds = 1.0;
    private bool _active;
    // When the show ends, in game time: a timer rather than a coroutine, so a show allocates nothing.
    private double _endAt;
    private int _shownFrame;
    private Vector3 _anchor;

    // Looked up once per show: following the animal must not search the cameras every frame.
    private Camera? _camera;

    public bool Active => _active;

    public Text? textMesh => _textMesh;

    private bool _resolved;

    protected override void Awake() => resolve();

    // A pooled text is first shown while still inactive, before its Awake: take the parts then.
    private void resolve()
    {
        if (_resolved)
            return;
        _resolved = true;
        _animator = GetComponent<TextRiseAnimation>();
        _textMesh = GetComponent<Text>();
        vtOri = transform.position;
    }

    /// <summary>The widest gain a pooled text is laid out for before its first show.</summary>
    public const int WidestGain = 99999;

    /// <summary>
    /// Lays the text out once, hidden, as "+<see cref="WidestGain"/>": its first show, on a landing's frame, then
    /// lays out into lists of the right size and draws glyphs already rasterised.
    /// </summary>
    public void Prewarm()
    {
        resolve();
        _textMesh?.SetText("+", WidestGain);
        foreach (var graphic in GetComponentsInChildren<Graphic>(true))
            graphic.Prewarm();
    }

    /// <summary>Shows <paramref name="text"/> over the world object <paramref name="target"/> and follows it.</summary>
    public void showText(GameObject? target, string text)
    {
        resolve();
        gameObject.SetActive(true);
        setText(text);
        follow(target);
    }

    /// <summary>Shows <paramref name="prefix"/> and <paramref name="number"/> over <paramref name="target"/> without making a string.</summary>
    public void showText(GameObject? target, string prefix, int number)
    {
        resolve();
        gameObject.SetActive(true);
        _textMesh?.SetText(prefix, number);
        if (_animator != null)
            _animator.enabled = true;
        follow(target);
    }

    private void follow(GameObject? target)
    {
        _target = target != null ? target.transform : null;
        _camera = Camera.main;
        _anchor = screenOf(_target);
        offsetY = 0f;
        place();
        _active = true;
        startTimer();
    }

    /// <summary>Shows <paramref name="text"/> once at the UI node <paramref name="target"/>, not following it.</summary>
    public void showTextUI(Transform target, string text)
    {
        resolve();
        setText(text);
        _anchor = target.position;
        offsetY = 0f;
        place();
        gameObject.SetActive(true);
        startTimer();
        _active = true;
    }

    private void startTimer()
    {
        _endAt = Time.timeAsDouble + ShowSeconds;
        _shownFrame = Time.frameCount;
    }

    protected override void Update()
    {
        if (_active && Time.frameCount > _shownFrame && Time.timeAsDouble >= _endAt - 1e-9)
            end();
    }

    protected override void LateUpdate()
    {
        if (!_active)
            return;
        if (_target != null)
            _anchor = screenOf(_target);
        place();
    }

    private void setText(string text)
    {
        if (_textMesh != null)
            _textMesh.text = text;
        if (_animator != null)
            _animator.enabled = true;
    }

    private void place() => transform.position = _anchor + new Vector3(0f, offsetY, 0f);

    private Vector3 screenOf(Transform? target)
    {
        if (target == null)
            return _anchor;
        if (_camera == null)
            return _anchor;
        var screen = _camera.WorldToScreenPoint(target.position);
        return new Vector3(screen.X, screen.Y, 0f);
    }

    private void end()
    {
        transform.position = vtOri;
        if (_animator != null)
            _animator.enabled = false;
        gameObject.SetActive(false);
        _active = false;
    }
}
