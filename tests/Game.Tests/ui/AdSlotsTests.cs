/*
 * Shows and closes the screens against a recording activity in place of the real host, then checks
 * the slot commands they sent, where the slots lie and how the reward video button reacts. The
 * constructor installs the activity, creates the bridge and reports it ready before a test body
 * runs. From there commands are read back from the activity, and the host's answers are played in
 * through the bridge's callback. The table of screens and commands serves both the show-and-close
 * test and the check of which canvases have a slot.
 */
using Engine;
using Engine.Scene;
using Engine.UI;
using Game.Tests.host;
using PondHop.Host;
using PondHop.Scenes;
using SubSystem.Network;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>The ad slot of each screen: the host commands its show and close send (none without a slot), where the slot lies, and the "ads_01" video button.</summary>
public sealed class AdSlotsTests : ScreensTest
{
    private readonly RecordingActivity _activity = new();
    private readonly ChannelManager _bridge;

    /// <summary>
    /// The activity is in place before the bridge exists, and the bridge gets one frame before the
    /// ready message reaches it.
    /// </summary>
    public AdSlotsTests()
    {
        HostChannel.CurrentActivity = _activity;
        _bridge = new GameObject(nameof(ChannelManager)).AddComponent<ChannelManager>();
        host.RunFrames(1);
        _bridge.onJNICallabck("JNI_Ready");
    }

    /// <summary>
    /// Inactive objects are searched too, since a screen may be hidden before it is shown. Single
    /// fails on a missing name as well as on a duplicate.
    /// </summary>
    private uiCanvasBase Canvas(string name) =>
        manager.GetComponentsInChildren<uiCanvasBase>(true).Single(c => c.gameObject.name == name);

    /// <summary>
    /// Filtered afresh on each read, so a list taken earlier does not grow with later commands.
    /// </summary>
    private List<(string cmd, string param)> SlotCommands =>
        _activity.Commands.Where(c => c.cmd is "ad_banner" or "ad_native").ToList();

    /// <summary>
    /// A null command marks a screen without a slot. A canvas that gains or loses a slot needs its
    /// row changed here, or the slot zone test fails too.
    /// </summary>
    public static TheoryData<string, string?> Slots => new()
    {
        { nameof(uiCanvas_Failed), "ad_banner" },
        { nameof(uiCanvas_Redbag), "ad_banner" },
        { nameof(uiCanvas_Shop), "ad_banner" },
        { nameof(uiCanvas_TurnTable), "ad_banner" },
        { nameof(uiCanvas_Withdrawal), "ad_banner" },
        { nameof(uiCanvas_GameOver), "ad_native" },
        { nameof(uiCanvas_NewRecord), "ad_native" },
        { nameof(uiCanvas_RewardShow), "ad_native" },
        { "uiCanvas_Hud", null },
        { nameof(uiCanvas_NetError), null },
        { nameof(SoundSettingsPanel), null },
        { nameof(uiCanvas_WithDrawalLog), null },
        { nameof(uiCanvas_ReplaceWX), null },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Screen_ShownAndClosed_SendsItsSlotShownThenHidden_OrNothingWithoutOne(string screen, string? command)
    {
        var canvas = Canvas(screen);
        // Commands sent before this point are skipped, so only this screen's show and close are
        // compared.
        var before = SlotCommands.Count;

        canvas.show(null);
        SettleAnimation();
        var shown = SlotCommands.Skip(before).ToList();
        canvas.close(null);
        SettleAnimation();
        var all = SlotCommands.Skip(before).ToList();

        if (command == null)
        {
            Assert.Equal(adWidgtType.NULL, canvas.adWidgt);
            Assert.Empty(all);
            Assert.Null(canvas.GetComponentInChildren<uiAdWidgt>(true));
            return;
        }
        // Position and size are expected as zeros in both commands; joined to its start, the text
        // reads {"show":true,"posLeftTopX":0 and so on.
        const string numbers = ",\"posLeftTopX\":0,\"posLeftTopY\":0,\"width\":0,\"height\":0}";
        Assert.Equal([(command, "{\"show\":true" + numbers)], shown);
        // Comparing the whole list also fixes the order and rules out a repeated show or hide.
        Assert.Equal([(command, "{\"show\":true" + numbers), (command, "{\"show\":false" + numbers)], all);
    }

    [Fact]
    public void LoadingScreen_IsNoCanvasWithASlot_AndSendsNoSlotCommandWhileItLoads()
    {
        var loading = LoadingTemplates.LoadingScreen(null, 0.1f);
        loading.LoadGame();
        host.Advance(1);
        Assert.IsNotAssignableFrom<uiCanvasBase>(loading);
        Assert.Empty(SlotCommands);
    }

    [Fact]
    public void SlotZones_OnEveryScreenWithASlot_LieClearOfItsButtonsAndUnderTheServerMessage()
    {
        var withSlot = manager.GetComponentsInChildren<uiCanvasBase>(true).Where(c => c.adWidgt != adWidgtType.NULL).ToList();
        // Both sides are sorted, so the order of the canvases in the hierarchy does not matter.
        Assert.Equal(Slots.Where(row => row[1] != null).Select(row => (string)row[0]).Order(), withSlot.Select(c => c.name).Order());
        var banner = uiFrameServError.Instance!;
        // Laid out as a frame draws them.
        foreach (var canvas in withSlot)
            canvas.gameObject.SetActive(true);
        banner.gameObject.SetActive(true);
        host.RunFrames(1);
        var message = WorldRect(banner.transform.Find("Bar")!);
        foreach (var canvas in withSlot)
        {
            var widget = canvas.GetComponentInChildren<uiAdWidgt>(true);
            Assert.NotNull(widget);
            Assert.Equal(canvas.adWidgt, widget.adType);
            var zone = WorldRect(widget.transform);
            var (centre, size) = AdSlotLayout.Zone(widget.adType);
            // The layout gives a centre, so the lower edge is half the height below it: a zone
            // centred at 100 and 60 high would start at 70.
            Assert.Equal(centre.Y - size.Y / 2, zone.yMin, 1);
            Assert.Equal(size.X, zone.width, 1);
            // Inactive buttons count as well, so one that appears only in some states must also
            // keep clear of the slot.
            foreach (var button in canvas.GetComponentsInChildren<Button>(true))
                Assert.False(zone.Overlaps(WorldRect(button.transform)), $"{canvas.name}: {button.name} lies in the {widget.adType} slot");
            // Y grows upwards: the message's lower edge may touch the slot's top but not go below
            // it.
            Assert.True(message.yMin >= zone.yMax, "the server message lies in the slot of " + canvas.name);
        }
    }

    [Theory]
    [InlineData(adWidgtType.Banner, "Banner")]
    [InlineData(adWidgtType.Native, "Native")]
    public void SlotZones_AreWhereTheDesktopHostDrawsItsPlaceholders(adWidgtType kind, string placeholder)
    {
        var slots = new DesktopHost.Overlays.AdSlotPlaceholders(() => { });
        slots.Set(kind == adWidgtType.Banner ? DesktopHost.AdSlotKind.Banner : DesktopHost.AdSlotKind.Native, true);
        var canvas = manager.GetComponentsInChildren<uiCanvasBase>(true).First(c => c.adWidgt == kind);
        canvas.gameObject.SetActive(true);
        host.RunFrames(1);

        var drawn = WorldRect(GameObject.Find(placeholder)!.transform);
        var kept = WorldRect(canvas.GetComponentInChildren<uiAdWidgt>()!.transform);

        // The edges are compared exactly, without a tolerance, so both sides must come to the same
        // rectangle.
        Assert.Equal((kept.xMin, kept.yMin, kept.xMax, kept.yMax), (drawn.xMin, drawn.yMin, drawn.xMax, drawn.yMax));
    }

    [Fact]
    public void RedbagVideoButton_TwoQuickPresses_AskForOneVideo_AndAFailedOneReenablesItAndSaysSo()
    {
        var redbag = manager.canvas_redbag!;
        ((uiCanvasBase)redbag).show(null);
        SettleAnimation();
        var video = redbag.GetComponentInChildren<uiAdsCoinsButton>()!;
        Assert.Equal(uiCoinsAdsBtnPos.RedBag, video.pos);

        host.Click(CentreOf(video.adsButton!));
        // The frame lets the first press take effect, so the second meets a button that must
        // already refuse it.
        host.RunFrames(1);
        host.Click(CentreOf(video.adsButton!));
        host.RunFrames(2);

        Assert.Single(_activity.Calls, c => c.method == "recieveRewardAds");
        Assert.Equal(["ads_01"], _activity.Calls.Single(c => c.method == "recieveRewardAds").args);
        Assert.False(video.adsButton!.interactable);

        // The host reports a failed load, which must release the button and put up a notice.
        _bridge.onJNICallabck("rewardAds_loadErr");
        host.RunFrames(1);

        Assert.True(video.adsButton.interactable);
        // Only a visible notice counts; a hidden entry holding the same text does not satisfy the
        // check.
        Assert.Contains(uiFrame_NotifyCenter.Instance!._ls_items, i => i.gameObject.activeSelf && i._title!.text == VideoButtonNotice.NotWatched);

        // This press relies on the failure having enabled the button again, and the success
        // message then answers this second request.
        Press(video.adsButton);
        _bridge.onJNICallabck("rewardAds_success");
        host.RunFrames(1);
        Assert.Contains(uiFrame_NotifyCenter.Instance._ls_items, i => i.gameObject.activeSelf && i._title!.text == VideoButtonNotice.Watched);
    }

    private static Rect WorldRect(Transform t)
    {
        var corners = new System.Numerics.Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        // Corner 0 is taken as the lower left and corner 2 as the upper right, which holds for
        // rectangles that are not rotated or mirrored.
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }
}
