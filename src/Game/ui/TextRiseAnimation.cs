using Engine;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using UIFramework;

namespace PondHop.Ui;

/// <summary>The floating text's animation: it pops in, rises and fades out over its second of game time.</summary>
public class TextRiseAnimation : MonoBehaviour
{
    /// <summary>Screen pixels risen over the whole animation.</summary>
    public float Rise = 90f;

    public float Seconds = 1f;

    private float _t;
    private uiFlattingText? _flat;
    private Text? _text;

    protected override void Awake()
    {
        _flat = GetComponent<uiFlattingText>();
        _text = GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        _t = 0f;
        Apply();
    }

    protected override void Update()
    {
        _t += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        var k = Mathf.Clamp01(_t / Seconds);
        if (_flat != null)
            _flat.offsetY = Rise * (1f - (1f - k) * (1f - k));
        // A quick pop at the start, full size after a fifth of the time.
        var pop = k < 0.2f ? 0.6f + 0.6f * (k / 0.2f) : 1.2f - 0.2f * Mathf.Clamp01((k - 0.2f) / 0.2f);
        transform.localScale = new Vector3(pop, pop, 1f);
        if (_text != null)
            _text.color = _text.color with { a = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f };
    }
}
