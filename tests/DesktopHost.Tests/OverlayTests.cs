using System.Numerics;
using DesktopHost.Overlays;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using PondHop.Tests.Shared;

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

    [Fact]
    public void RewardedVideo_ShownAgain_ReusesItsOverlay_AndAllocatesNothing()
    {
        using var scene = new OverlayScene();
        var presenter = new OverlayPresenter(new DesktopHostSettings { RewardedSeconds = 0.05f }, () => { });
        var ui = scene.Host.GetOrAddModule<UIModule>();
        var outcomes = new List<RewardedOutcome>(64);
        Action<RewardedOutcome> done = outcomes.Add;
        presenter.PlayRewarded("ads_relive", done);
        var overlay = Engine.Scene.Object.FindObjectOfType<AdOverlay>()!;
        var close = overlay.CloseButton!;
        // One video as the window sees it: shown and drawn through its countdown, closed, drawn without it.
        void Video()
        {
            scene.Host.RunFrames(5);
            ui.BuildDrawList();
            close.onClick.Invoke();
            scene.Host.RunFrames(1);
            ui.BuildDrawList();
            presenter.PlayRewarded("ads_relive", done);
        }
        Video();
        Video();

        SteadyFrames.AssertARoundAllocatesNothing(Video);

        Assert.Same(overlay, Engine.Scene.Object.FindObjectOfType<AdOverlay>());
        Assert.All(outcomes, o => Assert.Equal(RewardedOutcome.Watched, o));
    }

    [Fact]
    public void RewardedVideo_PreloadedWhenTheGameAsks_WaitsHidden_AndTheFirstVideoShowsIt()
    {
        using var scene = new OverlayScene();
        var settings = new DesktopHostSettings { RewardedSeconds = 5f };
        using var f = new ActivityFixture(settings, new OverlayPresenter(settings, () => { }));
        f.Announce();

        f.Command("preLoadRewardAds");
        var preloaded = Engine.Scene.Object.FindObjectOfType<AdOverlay>(includeInactive: true);
        Assert.NotNull(preloaded);
        Assert.False(preloaded.gameObject.activeSelf);
        Assert.Contains("preLoadRewardAds", f.LogText, StringComparison.Ordinal);

        f.Activity.Call("recieveRewardAds", "ads_relive");
        Assert.Same(preloaded, Engine.Scene.Object.FindObjectOfType<AdOverlay>());
        Assert.Equal("跳过", preloaded.CloseButton!.GetComponentInChildren<Text>()!.text);
        scene.Host.RunFrames(320);
        scene.Click(preloaded.CloseButton!);

        Assert.Equal([("Bridge", "onJNICallabck", "rewardAds_success")], f.Answers);
        Assert.False(preloaded.gameObject.activeSelf);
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
    [Fact]
    public void SlotPlaceholders_LieInTheBottomZonesTheGameKeepsClearOfButtons()
    {
        using var scene = new OverlayScene();
        var presenter = new OverlayPresenter(new DesktopHostSettings(), () => { });
        presenter.SetSlot(AdSlotKind.Banner, true);
        presenter.SetSlot(AdSlotKind.Native, true);
        scene.Host.RunFrames(1);

        // The game's screens keep these zones of the 750 x 1334 design free (its ad slot layout says the same).
        var banner = WorldRect(GameObject.Find("Banner")!.transform);
        Assert.Equal((0f, 110f, 750f), (banner.yMin, banner.yMax, banner.width));
        var native = WorldRect(GameObject.Find("Native")!.transform);
        Assert.Equal((40f, 260f, 640f), (native.yMin, native.yMax, native.width));
    }

    [Fact]
    public void SlotPlaceholders_SayTheyAreAnAdsPlace_InTextThatReadsOnItsCard()
    {
        using var scene = new OverlayScene();
        var presenter = new OverlayPresenter(new DesktopHostSettings(), () => { });
        presenter.SetSlot(AdSlotKind.Banner, true);
        presenter.SetSlot(AdSlotKind.Native, true);
        scene.Host.RunFrames(1);

        foreach (var name in new[] { "Banner", "Native" })
        {
            var slot = GameObject.Find(name)!;
            var texts = slot.GetComponentsInChildren<Text>();
            Assert.Contains(texts, t => t.text == "广告");
            Assert.Contains(texts, t => t.text.Contains("广告位", StringComparison.Ordinal));
            foreach (var text in texts)
            {
                // What the text is drawn on: its nearest image up the tree, not the text itself.
                var under = text.transform.parent!.GetComponent<Image>()!;
                var behind = under.name == name ? AdSlotPlaceholders.Card : under.color;
                Assert.True(text.fontSize >= 24, $"{name}/{text.name} is too small to read");
                Assert.True(Contrast(text.color, behind) >= 4.5, $"{name}/{text.name}: contrast {Contrast(text.color, behind):0.0}");
            }
        }
    }

    private static Engine.Rect WorldRect(Engine.Scene.Transform t)
    {
        var corners = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        return Engine.Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    // The contrast ratio of two colours as the web's accessibility guidelines define it.
    private static double Contrast(Engine.Color a, Engine.Color b)
    {
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Engine.Color c) => 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
