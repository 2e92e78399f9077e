/*
 * Drives the failed screen's revive button through the real host bridge, with a recording activity
 * standing in for the host. The constructor connects the two and reports the host ready, so a
 * requested video stays pending until the test sends its outcome to the bridge. The test then
 * fails one video and completes a second, checking countdown, fade, time scale and revive count
 * after each.
 */
using CoreFramework;
using Engine;
using Engine.Scene;
using Engine.Timing;
using Game.Tests.host;
using PondHop.Host;
using SubSystem.Network;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>The revive through the host bridge with a host that plays the video and reports its outcome.</summary>
public sealed class ReviveVideoTests : ScreensTest
{
    private readonly RecordingActivity _activity = new();
    private readonly ChannelManager _bridge;

    public ReviveVideoTests()
    {
        HostChannel.CurrentActivity = _activity;
        _bridge = new GameObject(nameof(ChannelManager)).AddComponent<ChannelManager>();
        Debug.logEnabled = true;
        host.RunFrames(1);
        _bridge.onJNICallabck("JNI_Ready");
    }

    /// <summary>
    /// Counts only videos requested with the revive tag; the method name is tested first, so
    /// arguments of other calls are not read.
    /// </summary>
    private int VideoRequests => _activity.Calls.Count(c => c.method == "recieveRewardAds" && c.args[0] == uiCanvas_Failed.ReliveAdTag);

    [Fact]
    public void ReviveVideo_Failed_LeavesTheScreenUpWithItsCountdownAndASecondTryRevives()
    {
        var continued = Listen(eventType.CONTINUE_GAME);
        SetScore(5);
        _eventManager.postEvent(eventType.GAME_FAILED);
        SettleAnimation();

        Press(Failed.btnContinue!);
        Assert.Equal(1, VideoRequests);
        Assert.False(Failed.btnContinue!.interactable);
        Assert.True(uiFrame_BlackFade.Instance!.gameObject.activeSelf);
        Assert.True(Failed.countdownPaused);
        var left = Failed._left_time;
        // The countdown must hold still for these 2 s because it is paused, not because time is
        // frozen: after the failure below it runs on although Time.timeScale is still 0.
        host.Advance(2);
        Assert.Equal(left, Failed._left_time);
        Assert.Equal(0f, Time.timeScale);

        _bridge.onJNICallabck("rewardAds_fail");
        Assert.True(Failed.Showing);
        Assert.True(Failed.btnContinue.interactable);
        Assert.False(Failed.countdownPaused);
        Assert.False(uiFrame_BlackFade.Instance.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        host.RunFrames(5);
        Assert.True(Failed._left_time < left);
        Assert.Empty(continued);

        Press(Failed.btnContinue);
        Assert.Equal(2, VideoRequests);
        _bridge.onJNICallabck("rewardAds_success");
        SettleAnimation();
        Assert.Single(continued);
        Assert.False(Failed.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // Two presses but one completed video give one revive, whereas the analytics count follows
        // the presses.
        Assert.Equal(1, Score.ReliveCount);
        // Each press counts in the analytics counter "relive_click_times".
        Assert.Equal(2, _activity.Calls.Count(c => c.method == "recieveAnalysis" && c.args[0] == "td_relive_click_times"));
    }
}
