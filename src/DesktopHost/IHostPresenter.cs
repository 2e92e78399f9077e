namespace DesktopHost;

/// <summary>
/// What the player sees of the host: videos, the splash, the WeChat consent and the ad slots. Called on the main
/// thread; each callback runs once, at once (headless) or when the player closes the overlay (window).
/// </summary>
public interface IHostPresenter
{
    void PlayRewarded(string placement, Action<RewardedOutcome> done);

    /// <summary><paramref name="done"/> gets true when the splash ran to its end, false when it was closed early.</summary>
    void ShowSplash(Action<bool> done);

    /// <summary><paramref name="done"/> gets true when the player agreed to log in with WeChat.</summary>
    void AskWeChatConsent(Action<bool> done);

    void SetSlot(AdSlotKind kind, bool show);

    /// <summary>The game asked for a rewarded video to be made ready ("preLoadRewardAds"); a presenter may build it now.</summary>
    void PreloadRewarded()
    {
    }
}
