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
/// waits for the last reward's coins and reads the counter; whenever a withdrawal tier is ready it withdraws it (the
/// WeChat login's consent taken the first time) and reads the log. With or without <c>economy</c>, a withdrawal
/// tutorial's finger is followed, as its dim layer leaves nothing else to press. Buttons are tapped at their
/// centres through the host's pointer input, as a player taps them.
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
        _eventManager.attachEvent(this, eventType.RESTART_GAME, _ => _runEnded = true);
    }

    // A run ended since the last jump: with the economy the next jump first visits the wheel and the shop.
    private bool _runEnded;

    /// <summary>Skins unlocked in the shop (their new-skin screen closed).</summary>
    public int SkinsUnlocked { get; private set; }

    /// <summary>Red bag screens answered.</summary>
    public int RedBags { get; private set; }

    /// <summary>Bags opened by video whose big reward was granted.</summary>
    public int RedBagsDoubled { get; private set; }

    public int Gifts { get; private set; }

    public int SkinProps { get; private set; }

    /// <summary>Withdrawals the server granted.</summary>
    public static int Withdrawals => uiManager.Instance?.canvas_withdrawal?.withdrawals ?? 0;

    /// <summary>Rows on the withdrawal log the last time it opened; none before it opened.</summary>
    public int? WithdrawalLogRows { get; private set; }

    /// <summary>Red bag presses, pad Gifts, turntable draws and withdrawal requests that ended without a grant.</summary>
    public static int Failures => (uiManager.Instance?.canvas_redbag?.failures ?? 0) + (levelPropsManager.Instance?.giftsFailed ?? 0)
        + (uiManager.Instance?.canvas_turntable?.failures ?? 0) + (uiManager.Instance?.canvas_withdrawal?.failures ?? 0);

    public void Dispose()
    {
        _eventManager.dettachEvent(this, eventType.REDBAG_GET);
        _eventManager.dettachEvent(this, eventType.LPPADGIFT_GET);
        _eventManager.dettachEvent(this, eventType.ANIMAL_CHANGE);
        _eventManager.dettachEvent(this, eventType.RESTART_GAME);
    }

    /// <summary>For the jumping player: a planned miss never goes past a pad that carries a prop.</summary>
    public static bool MayMissAt(PadControl pad) => pad.padProps == null;

    /// <summary>
    /// For the jumping player: the frame belonged to a reward, from its screen to the counter's last pulse (its screen
    /// is up, its burst runs, its coins still fly, the counter pulses or shows "+N").
    /// </summary>
    public static bool RewardFrame() =>
        uiManager.Instance?.canvas_redbag is { } screen && screen.gameObject.activeInHierarchy
        || uiManager.Instance?.canvas_turntable is { } wheel && wheel.gameObject.activeInHierarchy
        || uiManager.Instance is { WithdrawalScreensUp: true }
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

    /// <summary>
    /// Answers the red bag screen when it is up, and runs frames until it has closed; then withdraws when a tier is
    /// ready (with the economy) or the tutorial points at the withdrawal.
    /// </summary>
    public void AnswerScreens()
    {
        AnswerRedbag();
        if (uiManager.Instance?._cash_tutorail is { } tutorial && tutorial.gameObject.activeSelf || _economy && TierReady())
            Withdraw();
        if (!_economy || !_runEnded)
            return;
        _runEnded = false;
        SpinTurntable();
        ShopForNextSkin();
    }

    private void AnswerRedbag()
    {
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
        var wheel = uiManager.Instance?.canvas_turntable;
        summary.TurntableSpins = wheel?.spins ?? 0;
        summary.TurntableCoins = wheel?.coinsWon ?? 0;
        summary.SkinsUnlocked = SkinsUnlocked;
        summary.SkinInUse = AnimalCreator.Instance?.Animals.FirstOrDefault(a => a.active)?.key;
        summary.Withdrawals = Withdrawals;
        summary.WithdrawalLogRows = WithdrawalLogRows ?? 0;
    }

    /// <summary>
    /// Opens the turntable from the HUD and draws once: token, video, draw, the spin to its end and the close. A
    /// refused call or video puts the wheel back to idle; the player then leaves it.
    /// </summary>
    public void SpinTurntable()
    {
        var hud = Object.FindObjectOfType<uiCanvas_Hud>();
        var wheel = uiManager.Instance?.canvas_turntable;
        if (hud?.btnTurnTable == null || wheel?.btnLottery == null || !WaitNoModal() || !WaitPressable(hud.btnTurnTable))
            return;
        Click(hud.btnTurnTable);
        if (!WaitPressable(wheel.btnLottery))
        {
            Debug.LogWarning("autoplay: the turntable's draw button never came");
            leave(wheel.btnClose, wheel);
            return;
        }
        var spinsBefore = wheel.spins;
        Click(wheel.btnLottery);
        AwaitPaced(() => !wheel.gameObject.activeInHierarchy
                         || wheel.Showing && wheel.btnLottery.interactable && !ButtonTaps.OverlayUp, "the turntable's draw");
        if (wheel.spins == spinsBefore)
            leave(wheel.btnClose, wheel);
    }

    /// <summary>
    /// Opens the shop from the HUD and watches videos for the first locked skin the server offers until its
    /// new-skin screen comes; closes that screen (the skin unlocks), chooses the skin and closes the shop.
    /// </summary>
    public void ShopForNextSkin()
    {
        var manager = uiManager.Instance;
        var hud = Object.FindObjectOfType<uiCanvas_Hud>();
        var shop = manager?.canvas_shop;
        if (manager == null || hud?.btnShop == null || shop?.btnClose == null || !WaitNoModal() || !WaitPressable(hud.btnShop))
            return;
        Click(hud.btnShop);
        if (!WaitPressable(shop.btnClose))
            return;
        var item = shop.gridView?._lsItems.FirstOrDefault(i => i._data is { unlocked: false, config: not null });
        var skin = item?._data;
        if (item?.button != null && skin != null)
        {
            // The skin's remaining videos, and a few more for the ones that fail.
            var left = Math.Max(1, skin.config!.unlockNum - skin.unlockProgress) + 3;
            for (var i = 0; i < left && !skin.unlocked && _host.IsRunning; i++)
            {
                if (!WaitPressable(item.button))
                    break;
                Click(item.button);
                AwaitPaced(() => !ButtonTaps.OverlayUp && shop.gridView is { videoPending: false }, "the skin's video");
                if (manager.canvas_rewardshow is { btnClose: { } take } reward && WaitShowing(reward))
                {
                    if (WaitPressable(take))
                        Click(take);
                    AwaitPaced(() => !reward.gameObject.activeInHierarchy, "the new-skin screen's close");
                }
            }
            if (skin.unlocked)
            {
                SkinsUnlocked++;
                if (WaitPressable(item.button))
                    Click(item.button);
            }
        }
        leave(shop.btnClose, shop);
    }

    // The screen's close button, and frames until the screen has gone.
    private void leave(Button? close, uiCanvasBase screen)
    {
        if (close != null && screen.Showing && WaitPressable(close))
            Click(close);
        for (var i = 0; i < ButtonPatienceFrames && screen.gameObject.activeInHierarchy && _host.IsRunning; i++)
            _frame();
    }

    // The screen that ended the run may still be closing (its backdrop over the HUD): the HUD's buttons open
    // nothing until it has gone.
    private bool WaitNoModal()
    {
        for (var i = 0; i < ButtonPatienceFrames && _host.IsRunning; i++)
        {
            if (uiManager.Instance is not { } manager
                || !manager.ModalUp() && !isUp(manager.canvas_gameover) && !isUp(manager.cavas_newrecord))
                return true;
            _frame();
        }
        return false;
    }

    // A tier the screen would offer now: the counter shows its coins and no reward is on its way.
    private static bool TierReady()
    {
        if (RewardFrame() || netConfigBase.getConfig<nctWithDrawalCfg>() is not { } table)
            return false;
        foreach (var tier in table.items)
        {
            if (tier.CheckStatus().CurStatus == CashState.canCash)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Opens the withdrawal screen from the HUD, cashes the first ready tier (or the one the tutorial's finger is
    /// on), takes the rebinding when the server offers it, reads the log that opens, and closes the screens.
    /// </summary>
    private void Withdraw()
    {
        var manager = uiManager.Instance;
        var screen = manager?.canvas_withdrawal;
        var hud = virtualCurrencyManager.Instance?.btnWithdrawal;
        if (manager == null || screen == null || hud == null || !WaitPressable(hud))
            return;
        Click(hud);
        if (screen.btnClose == null || screen.btnCash == null || !WaitPressable(screen.btnClose))
        {
            Debug.LogWarning("autoplay: the withdrawal screen did not open");
            return;
        }
        var tutorialOnCash = ReferenceEquals(manager._cash_tutorail?.Target, screen.btnCash);
        if (!tutorialOnCash)
        {
            var ready = screen.gridView?.items.Find(i => i.Data?.CheckStatus().CurStatus == CashState.canCash);
            if (ready?.btn != null && !ReferenceEquals(ready, screen._cur_select_item) && WaitPressable(ready.btn))
                Click(ready.btn);
        }
        if (WaitPressable(screen.btnCash))
        {
            var before = (screen.withdrawals, screen.failures);
            Click(screen.btnCash);
            AwaitCash(screen, before);
        }
        if (screen.canvas_replace is { Showing: true } replace && replace.btnOK != null && WaitPressable(replace.btnOK))
        {
            Click(replace.btnOK);
            AwaitPaced(() => !replace.gameObject.activeInHierarchy && !ButtonTaps.OverlayUp, "the rebinding");
        }
        if (manager.canvas_withdrawlog is { Showing: true } log && log.btnClose != null && WaitPressable(log.btnClose))
        {
            WithdrawalLogRows = log.gridView?.Rows.Count ?? 0;
            Click(log.btnClose);
            AwaitPaced(() => !log.gameObject.activeInHierarchy, "the withdrawal log's close");
        }
        if (screen.Showing && WaitPressable(screen.btnClose))
            Click(screen.btnClose);
        AwaitPaced(() => !manager.WithdrawalScreensUp, "the withdrawal screens' close");
    }

    // From the cash press until its log is up, the rebinding is offered, or the request has ended without a grant.
    private void AwaitCash(uiCanvas_Withdrawal screen, (int withdrawals, int failures) before)
    {
        var log = uiManager.Instance?.canvas_withdrawlog;
        AwaitPaced(() => screen.canvas_replace is { Showing: true }
            || screen.failures > before.failures
            || screen.withdrawals > before.withdrawals && log is { Showing: true } && !screen.Busy, "the cash request");
    }

    private static bool isUp(uiCanvasBase? screen) => screen != null && screen.gameObject.activeInHierarchy;

    // A few frames for a screen to come up, without waiting for the ones that do not.
    private bool WaitShowing(uiCanvasBase screen)
    {
        for (var i = 0; i < 5 && !screen.Showing; i++)
            _frame();
        return screen.Showing;
    }

    // Frames until done, at the wall clock's pace (a video token's age is real time on the server).
    private void AwaitPaced(Func<bool> done, string what)
    {
        _wall.Restart();
        for (var i = 1; i <= AnswerPatienceFrames && _host.IsRunning; i++)
        {
            if (done())
                return;
            _frame();
            var ahead = i * _frameLength - _wall.Elapsed.TotalSeconds;
            if (ahead > 0)
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        Debug.LogWarning("autoplay: " + what + " did not end");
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
