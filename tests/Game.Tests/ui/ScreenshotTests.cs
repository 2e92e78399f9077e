using System.Numerics;
using System.Reflection;
using CoreFramework;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using Game.Tests.persistence;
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
public sealed class ScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "screens-shots");

    private WindowHost? _host;
    private GameProgressScope? _progress;

    public void Dispose()
    {
        Time.timeScale = 1f;
        if (_host is { } host)
            TestThread.Run(host.Dispose);
        ProcessState.Reset();
        _progress?.Dispose();
    }

    [WindowFact]
    public void Screens_InAWindow_DrawTheirKeyWidgets() => TestThread.Run(() =>
    {
        _host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Audio = false, VSync = false });
        ProcessState.Reset();
        _progress = new GameProgressScope();
        Directory.CreateDirectory(ShotFolder);

        OfflineConfigTables.RegisterAll(OfflineConfigTables.DefaultTablesJson());
        netConfigBase.rigisterConfig(new ncUserInfo("{\"loginToken\":\"t\",\"uid\":\"42\",\"wxOpenId\":\"\",\"gold\":1280,\"maxScore\":12,\"videoNum\":0,\"ecpmSum\":0,\"cashTimes\":{}}"));
        GameScene.Register();
        var ui = ScreenTemplates.UiManagerObject();
        var manager = ui.GetComponent<uiManager>()!;
        var loading = LoadingTemplates.LoadingScreen(ui.transform, 1.5f);
        _host.RunFrames(1);
        loading.LoadGame();
        _host.RunFrames(2);
        Shoot("loading-page1");
        RunUntil(() => loading.cur_preLoad_index == 1);
        RunFor(0.2);
        Shoot("loading-page2");
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        var bar = loading._img_progress!;
        RunUntil(() => bar.gameObject.activeInHierarchy && bar.rectTransform.sizeDelta.X > 100f);
        var shot = Shoot("loading-bar");
        ExpectColour(shot, bar, ScreenStyle.Gold, "progress bar");
        Assert.Matches(@"^加载中\d+\.\d%$", loading._text_info!.text);
        RunUntil(() => loading.startReady);

        shot = Shoot("loading");
        ExpectColour(shot, loading._btnStart!, ScreenStyle.Go, "start button");

        loading.onStartGameClick();
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        SetScore(8);
        _eventManager.postEvent(eventType.SCORE_UPDATE, false);
        _eventManager.postEvent(eventType.MAXSCORE_UPDATE);
        _host.RunFrames(30);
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
        SetRevivesUsed(ScoreManager.Instance!.ReliveLimit);
        RunFor(0.5);
        _eventManager.postEvent(eventType.GAME_FAILED);
        RunFor(1.0);
        shot = Shoot("gameover");
        var over = manager.canvas_gameover!;
        ExpectColour(shot, over.btnRestart!, ScreenStyle.Go, "restart button");
        Assert.Equal("8", over.curScore!.text);

        over.close(null);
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

    private static void SetScore(int score) =>
        typeof(ScoreManager).GetField("_cur_score", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(ScoreManager.Instance, score);

    private static void SetRevivesUsed(int used) =>
        typeof(ScoreManager).GetField("_relive_count", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(ScoreManager.Instance, used);

    private void RunUntil(Func<bool> condition, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
            _host!.RunFrames(1);
        Assert.True(condition());
    }

    private void RunFor(double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
            _host!.RunFrames(1);
    }

    private Texture2D Shoot(string name)
    {
        var path = Path.Combine(ShotFolder, name + ".png");
        File.Delete(path);
        _host!.RequestScreenshot(path);
        _host.RunFrames(2);
        Assert.True(File.Exists(path), "no screenshot " + path);
        output.WriteLine("screenshot " + path);
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(File.ReadAllBytes(path)));
        Assert.Equal((Width, Height), (texture.width, texture.height));
        return texture;
    }

    // A pixel a little inside the widget's left edge, clear of its label, has the widget's colour.
    private static void ExpectColour(Texture2D shot, Component widget, Engine.Color expected, string what)
    {
        var corners = new Vector3[4];
        ((RectTransform)widget.transform).GetWorldCorners(corners);
        var x = (int)(corners[0].X + (corners[2].X - corners[0].X) * 0.12f);
        var y = (int)((corners[0].Y + corners[2].Y) * 0.5f);
        // The texture's rows count from the bottom, as screen points do.
        var pixel = shot.GetPixel(x, y);
        var distance = MathF.Abs(pixel.r - expected.r) + MathF.Abs(pixel.g - expected.g) + MathF.Abs(pixel.b - expected.b);
        Assert.True(distance < 0.25f, $"{what} at ({x},{y}) is {pixel}, expected {expected}");
    }
}
