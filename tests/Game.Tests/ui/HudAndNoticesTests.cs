/*
 * Checks the small always-present UI pieces by posting score events or calling the static hooks,
 * then reading text, colour, scale and active state from the widgets. The widgets hang under the
 * inherited manager, and the inherited host moves time on, so an animation is only seen after
 * frames have been run. Several tests repeat a call while its first effect is still showing, to
 * fix whether the repeat is ignored, reuses an object or takes over.
 */
using CoreFramework;
using Engine;
using Engine.Timing;
using PondHop.Host;
using PondHop.Network;
using PondHop.Scenes;
using PondHop.Tests.Shared;
using SubSystem.Network;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>The HUD's score line, the floating score pool, the overlay, the server message banner and the network error screen.</summary>
public sealed class HudAndNoticesTests : ScreensTest
{
    private uiCanvas_Hud Hud => manager.GetComponentInChildren<uiCanvas_Hud>()!;

    /// <summary>
    /// The best score of 3 lies below the 5 that the record test sets and is the value the
    /// best-score label shows first.
    /// </summary>
    public HudAndNoticesTests() : base(maxScore: 3)
    {
    }

    [Fact]
    public void Score_StreakLanding_PulsesAndAnOrdinaryOneOnlyRewritesIt()
    {
        SetScore(2);
        // The event's flag tells a streak landing from an ordinary one; false must rewrite the
        // text without starting a pulse.
        _eventManager.postEvent(eventType.SCORE_UPDATE, false);
        Assert.Equal("分数:2", Hud.padIndex!.text);
        // Ten frames give a wrongly started pulse time to change the scale, so the exact
        // comparison with One means something.
        host.RunFrames(10);
        Assert.Equal(System.Numerics.Vector3.One, Hud.padIndex.transform.localScale);

        SetScore(6);
        _eventManager.postEvent(eventType.SCORE_UPDATE, true);
        // Fifteen frames land inside the pulse, while the text is still enlarged; a longer wait
        // would find it back at its normal size.
        host.RunFrames(15);
        Assert.Equal("分数:6", Hud.padIndex.text);
        Assert.True(Hud.padIndex.transform.localScale.X > 1.1f);
        host.Advance(1);
        Assert.Equal(1f, Hud.padIndex.transform.localScale.X, 3);
    }

    [Fact]
    public void Score_RecordRun_TurnsYellowAndCountsTheBestUpUntilRestart()
    {
        var best = manager.GetComponentInChildren<uiMaxScoreItem>()!;
        _eventManager.postEvent(eventType.MAXSCORE_UPDATE);
        Assert.Equal("3", best.textmaxScore!.text);

        SetScore(5);
        _eventManager.postEvent(eventType.NEW_MAXSCORE_UPDATE);
        Assert.Equal(uiCanvas_Hud.RecordYellow, Hud.padIndex!.color);
        Assert.True(Hud.scoreEff!.activeSelf);
        // The best-score label follows the running score from 3 to 5 during the run itself.
        Assert.Equal("5", best.textmaxScore.text);

        _eventManager.postEvent(eventType.RESTART_GAME);
        Assert.Equal(Color.white, Hud.padIndex.color);
        Assert.False(Hud.scoreEff.activeSelf);
    }

    [Fact]
    public void BestScore_CountingUpEveryFrame_IsShownWithoutAllocating()
    {
        var best = manager.GetComponentInChildren<uiMaxScoreItem>()!;
        // The value changes on each frame, so the label has to build new text each time and cannot
        // pass by skipping an unchanged number.
        var next = 100;
        void Frame()
        {
            best.maxScore = next++;
            host.RunFrames(1);
        }
        // These warm-up frames let first-use allocations happen before the measured rounds.
        for (var i = 0; i < 30; i++)
            Frame();

        SteadyFrames.AssertARoundAllocatesNothing(Frame);
        // Frame raises next after assigning it, so the last value shown is one less.
        Assert.Equal((next - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), best.textmaxScore!.text);
    }

    [Fact]
    public void FloatingTexts_ElevenScoreGains_ReuseTheFirstAndStayUpWhileFrozen()
    {
        for (var i = 1; i <= 11; i++)
            _eventManager.postEvent(eventType.SCORE_ADD, i);
        // Ten texts make up the pool: gains 1 to 10 fill slots 0 to 9, gain 11 wraps to slot 0,
        // and the index then points at slot 1.
        Assert.Equal(1, manager._flat_score_index);
        Assert.Equal("+11", manager._ls_flat_score[0].textMesh!.text);
        Assert.All(manager._ls_flat_score, t => Assert.True(t.gameObject.activeSelf));

        Time.timeScale = 0f;
        // Two seconds is longer than a text stays up, as the 1.1 s below shows, so the texts
        // survive only because they run on scaled time.
        host.Advance(2);
        Assert.True(manager._ls_flat_score[5].gameObject.activeSelf);
        Time.timeScale = 1f;
        host.Advance(1.1);
        Assert.All(manager._ls_flat_score, t => Assert.False(t.gameObject.activeSelf));
    }

    [Fact]
    public void Overlay_HiddenAfterManyShows_KeepsItsAlphaAndOneHideUndoesThem()
    {
        var fade = uiFrame_BlackFade.Instance!;
        // Shows are not counted: two of them are undone by a single hide.
        uiFrame_BlackFade.showConst(0.8f, true);
        uiFrame_BlackFade.showConst(0.8f, true);
        Assert.True(fade.gameObject.activeSelf);
        uiFrame_BlackFade.showConst(0.3f, false);
        Assert.False(fade.gameObject.activeSelf);
        // The 0.3 passed with the hide is ignored, and the group keeps the 0.8 of the last show.
        Assert.Equal(0.8f, fade._group!.alpha);
        // The host bridge dims through the same overlay.
        ScreenFadeHook.CallShowConst(0.3f, true);
        Assert.True(fade.gameObject.activeSelf);
        Assert.Equal(0.3f, fade._group.alpha);
    }

    [Fact]
    public void ServerMessage_WhileOneIsUp_IsDropped()
    {
        var banner = uiFrameServError.Instance!;
        ServerMessageHook.Show("登录已过期");
        host.Advance(1);
        // This message arrives one second into the first one's display and is dropped, not queued,
        // so the banner's text stays the same.
        ServerMessageHook.Show("第二条消息");
        Assert.Equal("登录已过期", banner.text!.text);
        Assert.True(banner.gameObject.activeSelf);

        // The first message has now been up for 3.2 s in all. Once it has gone and running is
        // false, the next message is accepted.
        host.Advance(2.2);
        Assert.False(banner.gameObject.activeSelf);
        Assert.False(uiFrameServError.running);
        ServerMessageHook.Show("第三条消息");
        Assert.Equal("第三条消息", banner.text.text);
    }

    [Fact]
    public void StartUpFailures_OpenTheNetworkErrorScreenOnce_AndItsButtonQuits()
    {
        var netError = manager.canvas_neterror!;
        manager.OnInitNetFail(webRet.failed, null);
        SettleAnimation();
        Assert.True(netError.Showing);
        // The scale is read after the pop has settled, so a reopened screen would differ from it
        // after one frame.
        var shownAt = netError.btnClose!.transform.localScale;
        manager.OnInitNetFail(webRet.failed, null);
        host.RunFrames(1);
        // Not reopened: no new pop animation starts from the small start state.
        Assert.Equal(shownAt, netError.btnClose.transform.localScale);

        // Checked before the click so that the quit request can only come from the button.
        Assert.False(host.QuitRequested);
        Press(netError.btnClose);
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void ShopButton_Disabled_GreysItsFaceAndLabelAndEnablingRestoresThem()
    {
        var shop = Hud.btnShop!;
        var face = shop.transform.Find("Face")!.GetComponent<Engine.UI.Image>()!;
        var label = shop.transform.Find("Face/Label")!.GetComponent<Engine.UI.Text>()!;
        // The colours are kept before disabling, so the restore is compared with what the button
        // really had.
        var faceColour = face.color;
        var labelColour = label.color;

        Hud.disableShopButton(true);
        Assert.False(shop.interactable);
        Assert.Equal(uiBtnBindView.Gray, face.color);
        Assert.Equal(uiBtnBindView.Gray, label.color);

        Hud.disableShopButton(false);
        Assert.True(shop.interactable);
        Assert.Equal(faceColour, face.color);
        Assert.Equal(labelColour, label.color);
    }

    [Fact]
    public void EventTriggerListener_Get_IsOnePerObjectAndForwardsTheClickWithItsObject()
    {
        var rt = Widgets.Node("Tappable", Hud.transform, new System.Numerics.Vector2(0f, -300f), new System.Numerics.Vector2(200f, 120f));
        // The image makes the 200 by 120 node a raycast target, which the click needs in order to
        // hit it.
        Widgets.Image(rt, Color.white, raycast: true);
        var target = rt.gameObject;
        var listener = EventTriggerListener.Get(target);
        Assert.Same(listener, EventTriggerListener.Get(target));
        var clicked = new List<Engine.Scene.GameObject>();
        listener.onClick = clicked.Add;
        var downs = new List<Engine.Scene.GameObject>();
        listener.onDown = downs.Add;
        host.RunFrames(1);
        host.Click(CentreOf(rt));
        host.RunFrames(2);
        // Comparing whole lists also proves that each callback ran exactly once.
        Assert.Equal([target], clicked);
        Assert.Equal([target], downs);
    }
}
