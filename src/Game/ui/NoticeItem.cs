using Engine;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;

namespace UIFramework;

/// <summary>
/// What the centre and top notice items share: on activation the item rises by <see cref="moveOffset"/> into its
/// place while fading in (in-sine, 0.6 of <see cref="fadeTime"/>), holds while <see cref="showTime"/> runs down,
/// then rises further while fading out (over <see cref="fadeTime"/>), puts itself away and runs its callback
/// once. Every step counts unscaled time, so a frozen game still sees its notices; the steps run in the frame
/// update rather than as tweens, so showing a notice allocates nothing.
/// </summary>
public abstract class NoticeItem : MonoBehaviour
{
    /// <summary>The x of the parking place off screen.</summary>
    public const float ParkedX = -1700f;

    /// <summary>Fills a frame's pool: the template itself and <paramref name="copies"/> copies under <paramref name="parent"/>, all hidden.</summary>
    internal static void FillPool<T>(List<T> items, T? template, int copies, Transform parent)
        where T : NoticeItem
    {
        items.Clear();
        if (template != null)
        {
            items.Add(template);
            for (var i = 0; i < copies; i++)
                items.Add(Instantiate(template, parent));
        }
        foreach (var item in items)
            item.gameObject.SetActive(false);
    }

    public Text? _title;
    public Image? _icon;
    public Text? _content;

    /// <summary>Seconds of the fade-out; the fade-in takes 0.6 of it.</summary>
    public float fadeTime = 0.5f;

    /// <summary>Seconds left to hold, set per notice.</summary>
    [NonSerialized]
    public float showTime;

    public float moveOffset = 150f;

    private CanvasGroup? _group;
    private RectTransform? _rect;
    private Vector2 _startPos;
    private Vector2 _showPos;
    private bool _placed;
    private Action? _callback;
    private NoticeStage _stage;
    private float _stageTime;

    public CanvasGroup? Group => _group;

    public NoticeStage Stage => _stage;

    /// <summary>The opacity the item holds at.</summary>
    protected abstract float ShownAlpha { get; }

    /// <summary>Sets the callback of the notice now showing; a notice cut short by a new one runs its own first.</summary>
    internal void TakeOver(Action? callback)
    {
        var old = _callback;
        _callback = callback;
        if (_stage != NoticeStage.None)
            old?.Invoke();
    }

    /// <summary>Replaces the callback without running the old one (a batched refresh).</summary>
    internal void ReplaceCallback(Action? callback) => _callback = callback;

    /// <summary>Starts the notice from the beginning, also when the item is still on screen.</summary>
    internal void Play()
    {
        if (!gameObject.activeSelf)
            gameObject.SetActive(true);
        else
            begin();
    }

    /// <summary>Holds again from now, coming back in if the item had begun to leave.</summary>
    internal void HoldAgain()
    {
        if (_stage == NoticeStage.Leaving)
            begin();
    }

    protected override void Awake() => place();

    protected override void OnEnable() => begin();

    protected override void OnDisable()
    {
        place();
        _stage = NoticeStage.None;
        setAlpha(0f);
        if (_rect != null)
            _rect.anchoredPosition = _startPos;
        onPutAway();
    }

    /// <summary>Runs when the item has been put away.</summary>
    protected virtual void onPutAway()
    {
    }

    protected override void Update()
    {
        if (_stage == NoticeStage.None || _rect == null)
            return;
        var dt = Time.unscaledDeltaTime;
        _stageTime += dt;
        switch (_stage)
        {
            case NoticeStage.Entering:
                {
                    var t = progress(fadeTime * 0.6f);
                    var k = Easing.Evaluate(Ease.InSine, t);
                    setAlpha(ShownAlpha * k);
                    _rect.anchoredPosition = new Vector2(_showPos.X, _showPos.Y - moveOffset * (1f - k));
                    if (t >= 1f)
                        next(NoticeStage.Holding);
                    break;
                }
            case NoticeStage.Holding:
                showTime -= dt;
                if (showTime < 0f)
                    next(NoticeStage.Leaving);
                break;
            case NoticeStage.Leaving:
                {
                    var t = progress(fadeTime);
                    setAlpha(ShownAlpha * (1f - Easing.Evaluate(Ease.OutSine, t)));
                    _rect.anchoredPosition = new Vector2(_showPos.X, _showPos.Y + moveOffset * Easing.Evaluate(Ease.InSine, t));
                    if (t >= 1f)
                        finish();
                    break;
                }
        }
    }

    private void begin()
    {
        place();
        if (_rect != null)
            _rect.anchoredPosition = new Vector2(_showPos.X, _showPos.Y - moveOffset);
        setAlpha(0f);
        next(NoticeStage.Entering);
    }

    private void finish()
    {
        var callback = _callback;
        _callback = null;
        gameObject.SetActive(false);
        callback?.Invoke();
    }

    private void next(NoticeStage stage)
    {
        _stage = stage;
        _stageTime = 0f;
    }

    private float progress(float duration) => duration <= 0f ? 1f : Mathf.Clamp01(_stageTime / duration);

    private void setAlpha(float alpha)
    {
        if (_group != null)
            _group.alpha = alpha;
    }

    // The parking and showing places come from where the item stood when it was made.
    private void place()
    {
        if (_placed)
            return;
        _group = GetComponent<CanvasGroup>();
        _rect = transform as RectTransform;
        var y0 = _rect?.anchoredPosition.Y ?? 0f;
        _startPos = new Vector2(ParkedX, y0);
        _showPos = new Vector2(0f, y0);
        _placed = true;
    }
}
