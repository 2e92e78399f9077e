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
    private static readonly Color CloseReady = new(1f, 0.78f, 0.2f, 1f);

    private float _seconds;
    private float _remaining;
    private Action<bool>? _done;
    private Image? _progress;
    private Text? _countdown;
    private Text? _closeLabel;
    private Image? _closeImage;
    private string _endText = "";
    private bool _closesWhenOver;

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
        var (button, label) = OverlayBuilder.Button(root, "Close", "跳过", new Vector2(250, 580), new Vector2(180, 72),
            new Color(0.3f, 0.3f, 0.32f, 0.9f), overlay.OnClose);
        overlay._seconds = seconds;
        overlay._progress = progress;
        overlay._remaining = seconds;
        overlay._done = done;
        overlay._countdown = countdown;
        overlay._closeLabel = label;
        overlay._closeImage = button.GetComponent<Image>();
        overlay._endText = endText;
        overlay._closesWhenOver = closesWhenOver;
        overlay.CloseButton = button;
        overlay.ShowRemaining();
        return overlay;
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
        Destroy(gameObject);
        done(CountdownOver);
    }
}
