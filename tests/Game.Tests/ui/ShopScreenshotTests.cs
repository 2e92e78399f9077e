using System.Numerics;
using CoreFramework;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using Game.Tests.network.support;
using Game.Tests.persistence;
using PondHop.Core;
using PondHop.Scenes;
using PondHop.Tests.Shared;
using SubSystem.Network;
using UIFramework;
using Xunit.Abstractions;

namespace Game.Tests.ui;

/// <summary>
/// The skin shop and the lucky turntable drawn in a real window on frames of exactly 1/60 s: the shop with its
/// icons, locks, progress and marks, and the wheel idle, mid-spin and stopped on the drawn prize; each saved as a
/// PNG (test output folder "screens-shots") and checked for its colours.
/// </summary>
public sealed class ShopScreenshotTests(ITestOutputHelper output) : IDisposable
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
    public void Window_ShopAndWheel_ShowTheirMarksAndStopOnThePrize() => TestThread.Run(() =>
    {
        _host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Audio = false, VSync = false, FixedFrameSeconds = 1.0 / 60 });
        ProcessState.Reset();
        _progress = new GameProgressScope();
        Directory.CreateDirectory(ShotFolder);
        Engine.Random.InitState(7);
        RSAAlgorithm.importPemPublicKey(TestServerKey.PublicPem);
        OfflineConfigTables.RegisterAll(OfflineConfigTables.DefaultTablesJson());
        netConfigBase.rigisterConfig(new ncUserInfo("{\"loginToken\":\"t\",\"uid\":\"42\",\"wxOpenId\":\"\",\"gold\":1280,\"maxScore\":12,\"videoNum\":0,\"ecpmSum\":0,\"cashTimes\":{}}"));
        var manager = ScreenTemplates.UiManagerObject().GetComponent<uiManager>()!;
        GameScene.Register();
        SceneManager.LoadScene(GameScene.SceneName);
        _host.RunFrames(1);
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        _host.RunFrames(30);

        // One skin half way, one unlocked and ready, the rest locked.
        var skins = AnimalCreator.Instance!.Animals;
        skins.Single(a => a.key == "Frog").unlockProgress = 1;
        skins.Single(a => a.key == "Duck").unlocked = true;
        manager.showShop();
        _host.RunFrames(60);
        var shop = manager.canvas_shop!;
        Assert.True(shop.Showing);
        var shot = Shoot("shop");
        var items = shop.gridView!._lsItems;
        var chick = items.Single(i => i._data!.key == "Chick");
        var frog = items.Single(i => i._data!.key == "Frog");
        var duck = items.Single(i => i._data!.key == "Duck");
        Assert.Equal("视频1/2", frog.desc!.text);
        ExpectColour(shot, chick.imgUsing!, ScreenStyle.Ribbon, "in-use tag", 0.08f);
        ExpectColour(shot, duck.imgUse!, ScreenStyle.Go, "use tag", 0.08f);
        // The padlock's body over the locked skin's icon.
        ExpectColour(shot, frog.imgUnlock!.transform.Find("Body")!, ScreenStyle.Gold, "padlock", 0.2f);

        // The new-skin screen comes over the shop, as the last video of a skin opens it.
        _eventManager.postEvent(eventType.GET_ANIMAL_SKIN, frog._data);
        _host.RunFrames(60);
        shot = Shoot("shop-new-skin");
        ExpectColour(shot, manager.canvas_rewardshow!.btnClose!, ScreenStyle.Go, "new-skin screen's button");
        manager.canvas_rewardshow.onCloseClick();
        _host.RunFrames(60);
        Assert.True(frog.imgUse!.gameObject.activeSelf);
        shop.onCloseClick();
        _host.RunFrames(60);

        manager.canvas_turntable!.show(null);
        _host.RunFrames(60);
        var wheel = manager.canvas_turntable;
        Assert.Equal(8, wheel.slotCount);
        shot = Shoot("wheel-idle");
        ExpectColour(shot, wheel.btnLottery!, ScreenStyle.Gold, "draw button");
        var prize = netConfigBase.getConfig<ncTurntableCfg>()!.Items[5];
        // As a paid draw leaves them (no server here: the spin starts as the draw's answer starts it).
        wheel.btnLottery!.interactable = false;
        wheel.btnClose!.interactable = false;
        wheel.startSpin(prize.id);
        _host.RunFrames(90);
        Assert.True(wheel._rotating);
        Shoot("wheel-spinning");
        // The last frames of the spin: the wheel has come to rest on the prize.
        for (var i = 0; i < 600 && wheel._rot_time < wheel.duration - 4f / 60f; i++)
            _host.RunFrames(1);
        Assert.True(wheel._rotating);
        Assert.Same(prize, wheel._reward_items[wheel.SlotUnderPointer]._data);
        Shoot("wheel-stopped");
        _host.RunFrames(60);
        Assert.False(wheel.gameObject.activeSelf);
    });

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
        return texture;
    }

    private static void ExpectColour(Texture2D shot, Component widget, Engine.Color expected, string what, float across = 0.12f)
    {
        var corners = new Vector3[4];
        ((RectTransform)widget.transform).GetWorldCorners(corners);
        var x = (int)(corners[0].X + (corners[2].X - corners[0].X) * across);
        var y = (int)((corners[0].Y + corners[2].Y) * 0.5f);
        var pixel = shot.GetPixel(x, y);
        var distance = MathF.Abs(pixel.r - expected.r) + MathF.Abs(pixel.g - expected.g) + MathF.Abs(pixel.b - expected.b);
        Assert.True(distance < 0.25f, $"{what} at ({x},{y}) is {pixel}, expected {expected}; corners {corners[0]} {corners[2]}");
    }
}
