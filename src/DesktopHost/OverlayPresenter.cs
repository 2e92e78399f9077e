using DesktopHost.Overlays;

namespace DesktopHost;

/// <summary>The host in the window: videos and the splash as full-window overlays, the WeChat consent, the ad slots.</summary>
public sealed class OverlayPresenter : IHostPresenter
{
    private const string RewardedTitle = "激励视频广告";

    private readonly DesktopHostSettings _settings;
    private readonly Action _onAdClick;
    private AdSlotPlaceholders? _slots;
    private AdOverlay? _rewarded;
    private Action<RewardedOutcome>? _rewardedDone;
    private readonly Action<bool> _rewardedClosed;

    /// <param name="onAdClick">Runs when the player presses an ad slot.</param>
    public OverlayPresenter(DesktopHostSettings settings, Action onAdClick)
    {
        _settings = settings;
        _onAdClick = onAdClick;
        _rewardedClosed = OnRewardedClosed;
    }

    public void PlayRewarded(string placement, Action<RewardedOutcome> done)
    {
        _rewardedDone = done;
        Rewarded().Play(_settings.RewardedSeconds, _rewardedClosed);
    }

    public void PreloadRewarded() => Rewarded();

    // One overlay for every video, made at the game's preload (or the first video) and hidden between videos.
    private AdOverlay Rewarded()
    {
        if (_rewarded == null || _rewarded.IsDestroyed)
            _rewarded = AdOverlay.Prepare(RewardedTitle);
        return _rewarded;
    }

    private void OnRewardedClosed(bool seen)
    {
        var done = _rewardedDone;
        _rewardedDone = null;
        done?.Invoke(seen ? RewardedOutcome.Watched : RewardedOutcome.Closed);
    }

    public void ShowSplash(Action<bool> done) => AdOverlay.Show("开屏广告", _settings.SplashSeconds, done, endText: "广告已结束", closesWhenOver: true);

    public void AskWeChatConsent(Action<bool> done) => WeChatConsentOverlay.Show(done);

    public void SetSlot(AdSlotKind kind, bool show)
    {
        // Made on first use: a hidden slot costs nothing until the game asks for one.
        _slots ??= new AdSlotPlaceholders(_onAdClick);
        _slots.Set(kind, show);
    }
}
