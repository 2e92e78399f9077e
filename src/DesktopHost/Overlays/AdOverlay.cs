using System.Numerics;
using Engine;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;

namespace DesktopHost.Overlays;

/// <summary>
/// A full-window advertisement: a countdown in real time (the game's time is stopped meanwhile), then a close
/// button that stands out, or, for a splash, the end of the advertisement by itself. Closing before the countdown
/// ends counts as closed early. The callback runs once, then the overlay goes away.
/// </summary>
public sealed class AdOverlay : MonoBehaviour
{
    private const string SkipText = "跳过";
    private static readonly Color CloseReady = new(1f, 0.78f, 0.2f, 1f);
    private static readonly Color SkipColor = new(0.3f, 0.3f, 0.32f, 0.9f);

    private float _seconds;
    private float _remaining;
    private Action<bool>? _done;
    private Image? _progress;
    private Text? _countdown;
    private Text? _closeLabel;
    private Image? _closeImage;
    private string _endText = "";
    private bool _closesWhenOver;
    private bool _kept;

    // The whole second on the countdown: its text is set only when that changes, not every frame.
    private int _shownSecond = -1;

    /// <summary>The close button (labelled "跳过" during the countdown, "关闭" after it).</summary>
    public Button? CloseButton { get; private set; }

    public bool CountdownOver => _remaining <= 0f;

    /// <param name="title">What the overlay says it shows.</param>
    /// <param name="seconds">Real-time seconds until the advertisement counts as seen.</param>
    /// <param name="done">Gets true when closed after the countdown, false when closed early.</param>
    /// <param name="endText">What the overlay says once the countdown is over.</param>
    /// <param name="closesWhenOver">Goes away by itself, as seen, when the countdown is over (a splash does).</param>
    public static AdOverlay Show(string title, float seconds, Action<bool> done, string endText = "奖励已获得",
        bool closesWhenOver = false)
    {
        var overlay = Build(title, endText, closesWhenOver);
        overlay.Play(seconds, done);
        return overlay;
    }

    /// <summary>
    /// Builds the overlay hidden, its widgets' triangles made for this screen: each <see cref="Play"/> shows it and
    /// its close hides it again, so a video after the first makes no widgets and grows no lists.
    /// </summary>
    public static AdOverlay Prepare(string title, string endText = "奖励已获得")
    {
        var overlay = Build(title, endText, closesWhenOver: false);
        overlay._kept = true;
        // Each text it will show laid out once: the end and "关闭", then the countdown at its widest.
        overlay._countdown!.text = endText;
        overlay._closeLabel!.text = "关闭";
        Graphic.PrewarmAll(overlay.gameObject);
        overlay._closeLabel.text = SkipText;
        overlay._countdown.SetText("", 88, " 秒");
        overlay._countdown.Prewarm();
        overlay.gameObject.SetActive(false);
        return overlay;
    }

    private static AdOverlay Build(string title, string endText, bool closesWhenOver)
    {
        var root = OverlayBuilder.NewCanvas("DesktopHost " + title);
        OverlayBuilder.FullPanel(root, "Backdrop", new Color(0.08f, 0.08f, 0.1f, 1f));
        var frame = OverlayBuilder.Panel(root, "Video", new Vector2(0, 60), new Vector2(660, 420), new Color(0.16f, 0.2f, 0.3f, 1f), 24f);
        OverlayBuilder.Label(frame.rectTransform, "Title", title, new Vector2(0, 40), new Vector2(620, 120), 52);
        var tag = OverlayBuilder.Panel(frame.rectTransform, "Tag", new Vector2(-275, 180), new Vector2(80, 40), new Color(0f, 0f, 0f, 0.45f), 8f);
        OverlayBuilder.Label(tag.rectTransform, "Text", "广告", Vector2.Zero, new Vector2(80, 40), 24);
        var track = OverlayBuilder.Panel(frame.rectTransform, "Track", new Vector2(0, -170), new Vector2(600, 12), new Color(1f, 1f, 1f, 0.2f), 6f);
        var progress = OverlayBuilder.Panel(track.rectTransform, "Progress", Vector2.Zero, new Vector2(600, 12), new Color(1f, 0.78f, 0.2f, 1f), 6f);
        progress.type = Image.Type.Filled;
        progress.fillMethod = Image.FillMethod.Horizontal;
        progress.fillAmount = 0f;
        var countdown = OverlayBuilder.Label(root, "Countdown", "", new Vector2(0, -260), new Vector2(640, 80), 40);
        var overlay = root.gameObject.AddComponent<AdOverlay>();
        var (button, label) = OverlayBuilder.Button(root, "Close", SkipText, new Vector2(250, 580), new Vector2(180, 72),
            SkipColor, overlay.OnClose);
        overlay._progress = progress;
        overlay._countdown = countdown;
        overlay._closeLabel = label;
        overlay._closeImage = button.GetComponent<Image>();
        overlay._endText = endText;
        overlay._closesWhenOver = closesWhenOver;
        overlay.CloseButton = button;
        return overlay;
    }

    /// <summary>Shows the overlay (again) with its countdown from <paramref name="seconds"/>.</summary>
    public void Play(float seconds, Action<bool> done)
    {
        _seconds = seconds;
        _remaining = seconds;
        _done = done;
        _shownSecond = -1;
        if (_closeLabel != null)
        {
            _closeLabel.text = SkipText;
            _closeLabel.color = Color.white;
        }
        if (_closeImage != null)
            _closeImage.color = SkipColor;
        ShowRemaining();
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (_remaining > 0f)
        {
            _remaining -= Time.unscaledDeltaTime;
            ShowRemaining();
        }
        if (_closesWhenOver && CountdownOver)
            OnClose();
    }

    private void ShowRemaining()
    {
        if (_countdown == null || _closeLabel == null || _progress == null)
            return;
        _progress.fillAmount = _seconds > 0f ? Mathf.Clamp01(1f - _remaining / _seconds) : 1f;
        if (_remaining > 0f)
        {
            var second = Mathf.CeilToInt(_remaining);
            if (second != _shownSecond)
            {
                _shownSecond = second;
                _countdown.SetText("", second, " 秒");
            }
            return;
        }
        _countdown.text = _endText;
        _closeLabel.text = "关闭";
        // The player is done watching: the way back to the game must not look like the grey skip.
        if (_closeImage != null)
            _closeImage.color = CloseReady;
        _closeLabel.color = new Color(0.25f, 0.16f, 0.02f, 1f);
    }

    private void OnClose()
    {
        var done = _done;
        if (done == null)
            return;
        _done = null;
        if (_kept)
            gameObject.SetActive(false);
        else
            Destroy(gameObject);
        done(CountdownOver);
    }
}
