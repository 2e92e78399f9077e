using System.Globalization;
using CoreFramework;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using PondHop.Ui;
using SubSystem.Network;
using UIFramework;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace PondHop.Autoplay;

/// <summary>
/// The built-in player's hands on the course's rewards. A red bag's screen takes the press the jumps need, so every
/// bag is answered: the normal way, or with <c>economy</c> every other one by video (the first one doubled). With
/// <c>economy</c> it also keeps its planned misses off pads that carry a prop, counts what it took, and at the end
/// waits for the last reward's coins and reads the counter. Buttons are tapped at their centres through the host's
/// pointer input, as a player taps them.
/// </summary>
public sealed class EconomyAutoplay : IDisposable
{
    // Patience, in frames, for a button, and for a red bag's calls and video to end.
    public const int ButtonPatienceFrames = 60 * 10;
    public const int AnswerPatienceFrames = 60 * 60;

    private readonly GameHost _host;
    private readonly Action _frame;
    private readonly double _frameLength;
    private readonly bool _economy;
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly Stopwatch _wall = new();
    private int _grants;

    /// <param name="frame">Runs one host frame (the jumping player's own timed frame).</param>
    /// <param name="frameLength">The real time a frame of the host stands for.</param>
    public EconomyAutoplay(GameHost host, Action frame, double frameLength, bool economy)
    {
        _host = host;
        _frame = frame;
        _frameLength = frameLength;
        _economy = economy;
        _eventManager.attachEvent(this, eventType.REDBAG_GET, _ => _grants++);
        _eventManager.attachEvent(this, eventType.LPPADGIFT_GET, _ => Gifts++);
        _eventManager.attachEvent(this, eventType.ANIMAL_CHANGE, p =>
        {
            if (p is lpAminalSkin)
                SkinProps++;
        });
    }

    /// <summary>Red bag screens answered.</summary>
    public int RedBags { get; private set; }

    /// <summary>Bags opened by video whose big reward was granted.</summary>
    public int RedBagsDoubled { get; private set; }

    public int Gifts { get; private set; }

    public int SkinProps { get; private set; }

    /// <summary>Red bag presses and pad Gifts that ended without a grant.</summary>
    public static int Failures => (uiManager.Instance?.canvas_redbag?.failures ?? 0) + (levelPropsManager.Instance?.giftsFailed ?? 0);

    public void Dispose()
    {
        _eventManager.dettachEvent(this, eventType.REDBAG_GET);
        _eventManager.dettachEvent(this, eventType.LPPADGIFT_GET);
        _eventManager.dettachEvent(this, eventType.ANIMAL_CHANGE);
    }

    /// <summary>For the jumping player: a planned miss never goes past a pad that carries a prop.</summary>
    public static bool MayMissAt(PadControl pad) => pad.padProps == null;

    /// <summary>
    /// For the jumping player: the frame belonged to a reward, from its screen to the counter's last pulse (its screen
    /// is up, its burst runs, its coins still fly, the counter pulses or shows "+N").
    /// </summary>
    public static bool RewardFrame() =>
        uiManager.Instance?.canvas_redbag is { } screen && screen.gameObject.activeInHierarchy
        || levelPropsManager.Instance is { burstsRunning: > 0 }
        || counterBusy();

    // Coins land a second after their launch, after the burst has ended; each pulses the counter.
    private static bool counterBusy()
    {
        var counter = virtualCurrencyManager.Instance?.Coins?.config?.uiInstance;
        if (counter == null)
            return false;
        if (counter.sumText is { } sum && sum.gameObject.activeSelf
            || counter.icon is { } icon && Engine.Tweening.Tweens.IsTweening(icon.transform))
            return true;
        foreach (var coin in counter.ls_uiFly)
        {
            if (coin.gameObject.activeSelf)
                return true;
        }
        return false;
    }

    /// <summary>Answers the common popup with OK when one is up, then the red bag screen when it is up, and runs frames until it has closed.</summary>
    public void AnswerScreens()
    {
        AnswerPopup();
        var screen = uiManager.Instance?.canvas_redbag;
        if (screen is not { Showing: true })
            return;
        RedBags++;
        var grantsBefore = _grants;
        var doubled = _economy && RedBags % 2 == 1;
        if (doubled && screen.btnDouble != null && WaitPressable(screen.btnDouble))
        {
            Click(screen.btnDouble);
            AwaitAnswer(screen);
            if (_grants > grantsBefore)
            {
                RedBagsDoubled++;
                return;
            }
            if (!screen.Showing)
                return;
            // The token or the video failed: the screen offers both again.
        }
        if (screen.btnNormal == null || !WaitPressable(screen.btnNormal))
        {
            Debug.LogWarning("autoplay: the red bag screen's normal button never came");
            return;
        }
        Click(screen.btnNormal);
        AwaitAnswer(screen);
    }

    // A popup (a confirm before a request) stands over every screen: the player agrees to it.
    private void AnswerPopup()
    {
        if (!uiFrame_CommonPopup.IsShowing || uiFrame_CommonPopup.Instance?._btn_ok is not { } ok || !WaitPressable(ok))
            return;
        Click(ok);
    }

    /// <summary>
    /// Runs frames until the last reward has landed (no red bag screen, no coins flying, no call on the wire), then
    /// writes the counts and the counter as it reads into <paramref name="summary"/>.
    /// </summary>
    public void Report(AutoplaySummary summary)
    {
        for (var i = 0; i < AnswerPatienceFrames && _host.IsRunning && (RewardFrame() || webSession.inFlight > 0); i++)
        {
            _frame();
            // The answers come over the network in real time; the frames need not race ahead of them.
            Thread.Sleep(1);
        }
        summary.RedBags = RedBags;
        summary.RedBagsDoubled = RedBagsDoubled;
        summary.Gifts = Gifts;
        summary.SkinProps = SkinProps;
        summary.Coins = Counter();
        summary.NoticesShown = NoticeCounters.NoticesShown;
        summary.PopupsAnswered = NoticeCounters.PopupsAnswered;
    }

    // The number on the coin counter; the count behind it when the counter shows no number; none once the scene is
    // gone (a run ended from outside), rather than a 0 the player never saw.
    private static int? Counter()
    {
        var coins = virtualCurrencyManager.Instance?.Coins;
        var text = coins?.config?.uiInstance?.number?.text;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : coins?.Number;
    }

    // From the press until the screen has closed or offers its buttons again. The frames keep pace with the wall
    // clock: the server counts a video token's age in real time, and a headless frame passes far quicker.
    private void AwaitAnswer(uiCanvas_Redbag screen)
    {
        _wall.Restart();
        for (var i = 1; i <= AnswerPatienceFrames && _host.IsRunning; i++)
        {
            if (!screen.gameObject.activeInHierarchy)
                return;
            if (screen.Showing && screen.btnDouble is { interactable: true } && !ButtonTaps.OverlayUp)
                return;
            _frame();
            var ahead = i * _frameLength - _wall.Elapsed.TotalSeconds;
            if (ahead > 0)
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        Debug.LogWarning("autoplay: the red bag screen did not close");
    }

    // Frames until the button can be pressed.
    private bool WaitPressable(Button button)
    {
        for (var i = 0; i < ButtonPatienceFrames && _host.IsRunning; i++)
        {
            if (ButtonTaps.IsPressable(button))
                return true;
            _frame();
        }
        return false;
    }

    private void Click(Button button) => ButtonTaps.Tap(_host, _frame, button, _corners);
}
