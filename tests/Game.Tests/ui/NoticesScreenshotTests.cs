using System.Numerics;
using CoreFramework;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using PondHop.Core;
using PondHop.Scenes;
using PondHop.Tests.Shared;
using SubSystem.Network;
using UIFramework;
using Xunit.Abstractions;

namespace Game.Tests.ui;

/// <summary>
/// The popup, a centre notice, a top notice and the sound settings drawn in a real window over the game scene,
/// each saved as a PNG (in the test output folder "notices-shots") and checked for its key widgets' colours.
/// </summary>
public sealed class NoticesScreenshotTests(ITestOutputHelper output) : WindowShots("notices-shots", output)
{
    [WindowFact]
    public void Notices_InAWindow_DrawTheirPanelsAndTexts() => TestThread.Run(() =>
    {
        var host = OpenWindow();
        var ui = OfflineGame(gold: 3000);
        GameSounds.CreateSoundManager();
        SceneManager.LoadScene(GameScene.SceneName);
        host.RunFrames(30);

        uiFrame_CommonPopup.showPopupDlg("提现确认", "", "确定提现 0.3 元到微信吗？", () => { }, () => { }, () => { });
        RunFor(0.3);
        var shot = Shoot("popup");
        var popup = uiFrame_CommonPopup.Instance!;
        ExpectColour(shot, popup._btn_ok!, ScreenStyle.Go, "OK button");
        ExpectColour(shot, popup._btn_cancel!, ScreenStyle.Quiet, "cancel button");
        popup._btn_ok!.GetComponent<EventTriggerListener>()!.OnPointerClick(null!);

        uiFrame_NotifyCenter.show("提现申请已提交，请等待审核", "", Engine.Color.white, 3f, null);
        RunFor(0.6);
        shot = Shoot("centre-notice");
        ExpectDarkerThanAbove(shot, uiFrame_NotifyCenter.Instance!._ls_items[0], "centre notice");

        _eventManager.postEvent(eventType.NEW_MAXSCORE_UPDATE);
        RunFor(0.6);
        shot = Shoot("top-notice");
        var top = uiFrame_NotifyTop.Instance!._ls_items[0];
        Assert.Equal(GameNotices.RecordTitle, top._title!.text);
        ExpectDarkerThanAbove(shot, top, "top notice");

        RunFor(3.5);
        var settings = ui.GetComponentInChildren<SoundSettingsPanel>(true)!;
        settings.OnGearClick();
        RunFor(0.5);
        settings.OnMusicClick();
        RunFor(0.2);
        shot = Shoot("settings");
        ExpectColour(shot, settings.SoundSwitch!.Track!, ToggleSwitch.OnColor, "sound switch (on)");
        // The knob has gone left: the grey shows on the right.
        ExpectColour(shot, settings.MusicSwitch!.Track!, ToggleSwitch.OffColor, "music switch (off)", across: 0.9f);
    });

    [WindowFact]
    public void AdSlots_InAWindow_LieUnderTheScreensButtons() => TestThread.Run(() =>
    {
        var host = OpenWindow();
        var manager = OfflineGame(gold: 3000).GetComponent<uiManager>()!;
        SceneManager.LoadScene(GameScene.SceneName);
        host.RunFrames(30);
        // The host's slots as the desktop host shows them on the screens' commands.
        var slots = new DesktopHost.Overlays.AdSlotPlaceholders(() => { });

        var redbag = manager.canvas_redbag!;
        ((uiCanvasBase)redbag).show(null);
        slots.Set(DesktopHost.AdSlotKind.Banner, true);
        RunFor(3.2);
        var shot = Shoot("redbag-banner");
        ExpectColour(shot, redbag.btnNormal!, ScreenStyle.Quiet, "claim button over the banner");
        ExpectColour(shot, redbag.btnDouble!, ScreenStyle.Gold, "video offer");
        ((uiCanvasBase)redbag).close(null);
        slots.Set(DesktopHost.AdSlotKind.Banner, false);

        var over = manager.canvas_gameover!;
        over.show(null);
        slots.Set(DesktopHost.AdSlotKind.Native, true);
        RunFor(1.0);
        shot = Shoot("gameover-native");
        ExpectColour(shot, over.btnRestart!, ScreenStyle.Go, "restart button over the native ad");
    });

    // A notice's dark backdrop shows over the brighter view: a pixel inside its left edge is darker than one above it.
    private static void ExpectDarkerThanAbove(Texture2D shot, Component widget, string what)
    {
        var corners = new Vector3[4];
        ((RectTransform)widget.transform).GetWorldCorners(corners);
        var x = (int)(corners[0].X + (corners[2].X - corners[0].X) * 0.05f);
        var inside = shot.GetPixel(x, (int)((corners[0].Y + corners[2].Y) * 0.5f));
        var above = shot.GetPixel(x, (int)corners[2].Y + 12);
        Assert.True(inside.r + inside.g + inside.b < above.r + above.g + above.b - 0.3f, $"{what}: {inside} inside, {above} above");
    }
}
