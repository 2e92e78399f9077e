using System.Collections;
using Engine;
using Engine.Timing;
using PondHop.Host;

namespace SubSystem.Network;

public partial class ChannelManager
{
    /// <summary>
    /// Plays a rewarded video for placement tag <paramref name="pos"/>. The game's time stops until the host
    /// reports the result; before the host is ready the video counts as watched at once.
    /// </summary>
    public static void callRewardAds(string pos, Action<adsRewardRet> rewardCallback)
    {
        ScreenFadeHook.CallShowConst(0.3f, true);
        // A second request while one is pending must not save the stopped time scale: the game would stay stopped.
        if (_rewardCallback == null)
            _ads_pre_timescale = Time.timeScale;
        Time.timeScale = 0f;
        _rewardCallback = rewardCallback;
        if (!_jni_ready)
        {
            endRewardAds(adsRewardRet.iSuccess);
            return;
        }
        // A host that cannot be reached would never report and leave the game stopped.
        if (!callHost("recieveRewardAds", pos))
            endRewardAds(adsRewardRet.iShowError);
    }

    /// <summary>Shows the splash advertisement; before the host is ready it ends at once with End.</summary>
    public static void showSplashAd(Action<adsSplashRet> splashCallback)
    {
        _splashCallback = splashCallback;
        if (!_jni_ready)
        {
            splashCallback(adsSplashRet.End);
            return;
        }
        if (!callHost("callShowSplash", ""))
            splashCallback(adsSplashRet.Close);
    }

    private static void endRewardAds(adsRewardRet ret)
    {
        if (_rewardCallback == null)
            return;
        ScreenFadeHook.CallShowConst(0f, false);
        Time.timeScale = _ads_pre_timescale;
        _ads_pre_timescale = 1f;
        var callback = _rewardCallback;
        _rewardCallback = null;
        callback(ret);
        if (ret != adsRewardRet.iSuccess)
            return;
        var user = netConfigBase.getConfig<ncUserInfo>();
        if (user != null)
            user.plusAdTimes();
        else
            Debug.LogWarning("video watched before login: not counted");
        var bridge = _instance;
        if (bridge == null)
        {
            Debug.LogWarning("no bridge object: the watched video is not reported");
            return;
        }
        bridge.StartCoroutine(reportWatchedVideo());
        bridge.StartCoroutine(checkDmpAfterVideo());
    }

    private static IEnumerator reportWatchedVideo()
    {
        yield return new WaitForSecondsRealtime(0.1f);
        var user = netConfigBase.getConfig<ncUserInfo>();
        callReportAdsEvent(new adsEventParam { adTimes = user?.AdTimes ?? 0, ecpmSum = user?.EcpmSum ?? 0 });
    }

    private static IEnumerator checkDmpAfterVideo()
    {
        yield return new WaitForSecondsRealtime(0.2f);
        netConfigBase.getConfig<netDMPCfg>()?.checkDmpActive();
    }
}
