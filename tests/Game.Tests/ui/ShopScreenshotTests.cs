using CoreFramework;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Game.Tests.network.support;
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
public sealed class ShopScreenshotTests(ITestOutputHelper output) : WindowShots("screens-shots", output)
{
    [WindowFact]
    public void Window_ShopAndWheel_ShowTheirMarksAndStopOnThePrize() => TestThread.Run(() =>
    {
        var host = OpenWindow(fixedFrameSeconds: 1.0 / 60);
        Engine.Random.InitState(7);
        RSAAlgorithm.importPemPublicKey(TestServerKey.PublicPem);
        var manager = OfflineGame().GetComponent<uiManager>()!;
        SceneManager.LoadScene(GameScene.SceneName);
        host.RunFrames(1);
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        host.RunFrames(30);

        // One skin half way, one unlocked and ready, the rest locked.
        var skins = AnimalCreator.Instance!.Animals;
        skins.Single(a => a.key == "Frog").unlockProgress = 1;
        skins.Single(a => a.key == "Duck").unlocked = true;
        manager.showShop();
        host.RunFrames(60);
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
        host.RunFrames(60);
        shot = Shoot("shop-new-skin");
        ExpectColour(shot, manager.canvas_rewardshow!.btnClose!, ScreenStyle.Go, "new-skin screen's button");
        manager.canvas_rewardshow.onCloseClick();
        host.RunFrames(60);
        Assert.True(frog.imgUse!.gameObject.activeSelf);
        shop.onCloseClick();
        host.RunFrames(60);

        manager.canvas_turntable!.show(null);
        host.RunFrames(60);
        var wheel = manager.canvas_turntable;
        Assert.Equal(8, wheel.slotCount);
        shot = Shoot("wheel-idle");
        ExpectColour(shot, wheel.btnLottery!, ScreenStyle.Gold, "draw button");
        var prize = netConfigBase.getConfig<ncTurntableCfg>()!.Items[5];
        // As a paid draw leaves them (no server here: the spin starts as the draw's answer starts it).
        wheel.btnLottery!.interactable = false;
        wheel.btnClose!.interactable = false;
        wheel.startSpin(prize.id);
        host.RunFrames(90);
        Assert.True(wheel._rotating);
        Shoot("wheel-spinning");
        // The last frames of the spin: the wheel has come to rest on the prize.
        for (var i = 0; i < 600 && wheel._rot_time < wheel.duration - 4f / 60f; i++)
            host.RunFrames(1);
        Assert.True(wheel._rotating);
        Assert.Same(prize, wheel._reward_items[wheel.SlotUnderPointer]._data);
        Shoot("wheel-stopped");
        host.RunFrames(60);
        Assert.False(wheel.gameObject.activeSelf);
    });
}
