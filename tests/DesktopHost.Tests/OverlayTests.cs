using System.Numerics;
using DesktopHost.Overlays;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;

namespace DesktopHost.Tests;

public class OverlayTests
{
    [Theory]
    [InlineData(30, false)]  // half a second into a 3 s countdown
    [InlineData(175, false)] // just before its end
    [InlineData(185, true)]
    public void AdOverlay_ClosedBeforeTheCountdownEnds_CountsAsClosedEarly(int framesBeforeClose, bool seen)
    {
        using var scene = new OverlayScene();
        var results = new List<bool>();
        var overlay = AdOverlay.Show("ad", 3f, results.Add);
        scene.Host.RunFrames(framesBeforeClose);

        scene.Click(overlay.CloseButton!);

        Assert.Equal([seen], results);
        Assert.True(overlay == null); // the whole overlay went away
    }

    [Fact]
    public void AdOverlay_CountsDownInRealTime_WhileTheGameIsStopped_ThenOffersClose()
    {
        using var scene = new OverlayScene();
        Time.timeScale = 0f;
        var overlay = AdOverlay.Show("ad", 2f, _ => { });
        var label = overlay.CloseButton!.GetComponentInChildren<Text>()!;
        Assert.Equal("跳过", label.text);

        scene.Host.RunFrames(125);

        Assert.True(overlay.CountdownOver);
        Assert.Equal("关闭", label.text);
    }

    [Fact]
    public void AdOverlay_TakesThePress_SoTheGameBeneathGetsNone()
    {
        using var scene = new OverlayScene();
        var gameCanvas = new GameObject("Game", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var gameButtonObject = new GameObject("GameButton", typeof(RectTransform));
        gameButtonObject.transform.SetParent(gameCanvas.transform, false);
        ((RectTransform)gameButtonObject.transform).sizeDelta = new Vector2(750, 1334);
        gameButtonObject.AddComponent<Image>();
        var gameClicks = 0;
        gameButtonObject.AddComponent<Button>().onClick.AddListener(() => gameClicks++);
        var results = new List<bool>();
        var overlay = AdOverlay.Show("ad", 1f, results.Add);
        scene.Host.RunFrames(1);

        scene.Click(overlay.CloseButton!);

        Assert.Equal(0, gameClicks);
        Assert.Equal([false], results);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WeChatConsent_AnswersTheButtonPressed_Once(bool confirm)
    {
        using var scene = new OverlayScene();
        var results = new List<bool>();
        var overlay = WeChatConsentOverlay.Show(results.Add);
        var other = confirm ? overlay.CancelButton! : overlay.ConfirmButton!;
        scene.Host.RunFrames(1);

        scene.Click(confirm ? overlay.ConfirmButton! : overlay.CancelButton!);
        scene.Host.Click(OverlayScene.CentreOf(other));
        scene.Host.RunFrames(2);

        Assert.Equal([confirm], results);
    }

    [Theory]
    [InlineData(30, "rewardAds_fail")]
    [InlineData(320, "rewardAds_success")]
    public void WindowedRewardedVideo_ReportsTheOverlaysOutcome(int framesBeforeClose, string text)
    {
        using var scene = new OverlayScene();
        var settings = new DesktopHostSettings { RewardedSeconds = 5f };
        using var f = new ActivityFixture(settings, new OverlayPresenter(settings, () => { }));
        f.Announce();

        f.Activity.Call("recieveRewardAds", "ads_skin");
        scene.Host.RunFrames(framesBeforeClose);
        Assert.Empty(f.Answers);
        scene.Click(Engine.Scene.Object.FindObjectOfType<AdOverlay>()!.CloseButton!);

        Assert.Equal([("Bridge", "onJNICallabck", text)], f.Answers);
    }

    [Theory]
    [InlineData(30, true, "splashAds_close_fail")]
    // Over after its countdown, as a phone's splash is, without waiting for a press.
    [InlineData(200, false, "splashAds_close_ok")]
    public void WindowedSplash_ReportsTheOverlaysOutcome(int frames, bool pressClose, string text)
    {
        using var scene = new OverlayScene();
        var settings = new DesktopHostSettings { SplashSeconds = 3f };
        using var f = new ActivityFixture(settings, new OverlayPresenter(settings, () => { }));
        f.Announce();

        f.Activity.Call("callShowSplash", "");
        scene.Host.RunFrames(frames);
        if (pressClose)
            scene.Click(Engine.Scene.Object.FindObjectOfType<AdOverlay>()!.CloseButton!);

        Assert.Equal([("Bridge", "onJNICallabck", text)], f.Answers);
        Assert.Null(Engine.Scene.Object.FindObjectOfType<AdOverlay>());
    }

    [Fact]
    public void SlotPlaceholders_FollowTheCommands_AndAPressIsAnAdClick()
    {
        using var scene = new OverlayScene();
        var clicks = 0;
        var presenter = new OverlayPresenter(new DesktopHostSettings(), () => clicks++);

        presenter.SetSlot(AdSlotKind.Banner, true);
        presenter.SetSlot(AdSlotKind.Native, true);
        presenter.SetSlot(AdSlotKind.Native, false);
        scene.Host.RunFrames(1);
        var banner = GameObject.Find("Banner")!;
        Assert.Null(GameObject.Find("Native"));

        scene.Click(banner.GetComponent<Button>()!);

        Assert.Equal(1, clicks);
    }
}
