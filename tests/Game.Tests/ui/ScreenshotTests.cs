/*
 * Takes one offline game through its screens in a single ordered run, from the loading pages and
 * progress bar to the HUD, failure, game-over, new-record and network-error screens, with a shot
 * of each. The steps share one window and one scene, so the failure, game-over and new-record
 * screens are each closed before the next is raised. Posted events open most screens, while score
 * and used revives are written into ScoreManager by reflection to decide which screen a failure
 * leads to.
 */
using System.Reflection;
using CoreFramework;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using PondHop.Core;
using PondHop.Network;
using PondHop.Scenes;
using PondHop.Tests.Shared;
using SubSystem.Network;
using UIFramework;
using Xunit.Abstractions;

namespace Game.Tests.ui;

/// <summary>
/// The screens drawn in a real window: the loading screen, the HUD in play, the failure screen and the game-over
/// screen, each saved as a PNG (in the test output folder "screens-shots") and checked for its key widgets' colours.
/// </summary>
public sealed class ScreenshotTests(ITestOutputHelper output) : WindowShots("screens-shots", output)
{
    [WindowFact]
    public void Screens_InAWindow_DrawTheirKeyWidgets() => TestThread.Run(() =>
    {
        var host = OpenWindow();
        var ui = OfflineGame();
        var manager = ui.GetComponent<uiManager>()!;
        var loading = LoadingTemplates.LoadingScreen(ui.transform, 1.5f);
        host.RunFrames(1);
        loading.LoadGame();
        host.RunFrames(2);
        Shoot("loading-page1");
        RunUntil(() => loading.cur_preLoad_index == 1);
        RunFor(0.2);
        Shoot("loading-page2");
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        var bar = loading._img_progress!;
        // The bar has to be visible and wider than 100 units before the shot, since its colour can
        // only be sampled where it has been filled.
        RunUntil(() => bar.gameObject.activeInHierarchy && bar.rectTransform.sizeDelta.X > 100f);
        var shot = Shoot("loading-bar");
        ExpectColour(shot, bar, ScreenStyle.Gold, "progress bar");
        // The text needs digits, a point and exactly one decimal, so 加载中37.5% matches and 加载中37%
        // does not.
        Assert.Matches(@"^加载中\d+\.\d%$", loading._text_info!.text);
        RunUntil(() => loading.startReady);

        shot = Shoot("loading");
        ExpectColour(shot, loading._btnStart!, ScreenStyle.Go, "start button");

        loading.onStartGameClick();
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        SetScore(8);
        // Writing the field by reflection raises no event, so the score updates are posted by hand
        // for the HUD.
        _eventManager.postEvent(eventType.SCORE_UPDATE, false);
        _eventManager.postEvent(eventType.MAXSCORE_UPDATE);
        host.RunFrames(30);
        shot = Shoot("hud");
        var counter = virtualCurrencyManager.Instance!.Coins!.config!.uiInstance!;
        ExpectColour(shot, counter.icon!, ScreenStyle.Gold, "coin icon");
        Assert.Equal("1280", counter.number!.text);
        var hud = manager.GetComponentInChildren<uiCanvas_Hud>()!;
        ExpectColour(shot, hud.btnTurnTable!, ScreenStyle.Ribbon, "turntable button");

        _eventManager.postEvent(eventType.GAME_FAILED);
        // The give-up button shows 2 s after the screen is up.
        RunFor(2.8);
        shot = Shoot("failed");
        var failed = manager.canvas_failed!;
        ExpectColour(shot, failed.btnContinue!, ScreenStyle.Go, "revive button");
        ExpectColour(shot, failed.btnRetry!, ScreenStyle.Quiet, "give-up button");
        Assert.Equal("得分:8", failed.score!.text);

        failed.close(null);
        Time.timeScale = 1f;
        // With the revives used up to the limit, the same GAME_FAILED event now leads to the
        // game-over screen instead of the failure screen with its revive button.
        SetRevivesUsed(ScoreManager.Instance!.ReliveLimit);
        RunFor(0.5);
        _eventManager.postEvent(eventType.GAME_FAILED);
        RunFor(1.0);
        shot = Shoot("gameover");
        var over = manager.canvas_gameover!;
        ExpectColour(shot, over.btnRestart!, ScreenStyle.Go, "restart button");
        Assert.Equal("8", over.curScore!.text);

        over.close(null);
        // The revives stay used up; only the score going from 8 to 30 turns the next failure into
        // a new record.
        SetScore(30);
        _eventManager.postEvent(eventType.GAME_FAILED);
        RunFor(1.0);
        shot = Shoot("newrecord");
        ExpectColour(shot, manager.cavas_newrecord!.btnRestart!, ScreenStyle.Go, "new-record restart button");
        manager.cavas_newrecord.close(null);

        manager.OnInitNetFail(webRet.failed, null);
        ServerMessageHook.Show("服务器繁忙，请稍后再试");
        RunFor(1.0);
        shot = Shoot("neterror");
        ExpectColour(shot, manager.canvas_neterror!.btnClose!, ScreenStyle.Danger, "quit button");
    });

    /// <summary>
    /// Finds the private field by its name as a string, so renaming it compiles but throws here on
    /// the null lookup.
    /// </summary>
    private static void SetScore(int score) =>
        typeof(ScoreManager).GetField("_cur_score", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(ScoreManager.Instance, score);

    private static void SetRevivesUsed(int used) =>
        typeof(ScoreManager).GetField("_relive_count", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(ScoreManager.Instance, used);

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no frame. After at
    /// most 1200 frames it is evaluated once more for the assert, which lets a condition met on the
    /// very last frame pass; it should therefore have no side effects.
    /// </summary>
    private void RunUntil(Func<bool> condition, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
            Host.RunFrames(1);
        Assert.True(condition());
    }
}
