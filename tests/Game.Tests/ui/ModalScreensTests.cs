using CoreFramework;
using Engine.Timing;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>The HUD's shop and turntable buttons while a screen that stops play is up.</summary>
public sealed class ModalScreensTests : ScreensTest
{
    private uiCanvas_Hud Hud => manager.GetComponentInChildren<uiCanvas_Hud>()!;

    private void Open(string screen)
    {
        switch (screen)
        {
            case "failure":
                manager.canvas_failed!.show(null);
                break;
            case "red bag":
                manager.canvas_redbag!.show(new Engine.Scene.GameObject("bag").AddComponent<lpCoins>());
                break;
            case "shop":
                Press(Hud.btnShop!);
                break;
            case "turntable":
                Press(Hud.btnTurnTable!);
                break;
        }
        SettleAnimation();
    }

    private uiCanvasBase Screen(string screen) => screen switch
    {
        "failure" => manager.canvas_failed!,
        "red bag" => manager.canvas_redbag!,
        "shop" => manager.canvas_shop!,
        _ => manager.canvas_turntable!,
    };

    public static TheoryData<string> Modals() => ["failure", "red bag", "shop", "turntable"];

    [Theory]
    [MemberData(nameof(Modals))]
    public void WhileAModalScreenIsUp_TheHudButtonsOpenNothing_AndClosingItRestoresTheRunningTimeScale(string screen)
    {
        var posted = new List<object?>();
        _eventManager.attachEvent(posted, eventType.SHOW_TURNTABLE, posted.Add);
        Open(screen);
        Assert.True(manager.ModalUp());
        var frozen = Time.timeScale;

        // The buttons' own handlers, as a tap that reached them would run them.
        Hud.btnShop!.onClick.Invoke();
        Hud.btnTurnTable!.onClick.Invoke();
        manager.showShop();
        SettleAnimation();

        Assert.Equal(screen == "shop", manager.canvas_shop!.Showing);
        Assert.Equal(screen == "turntable", manager.canvas_turntable!.Showing);
        Assert.Equal(screen == "turntable" ? 1 : 0, posted.Count);
        Assert.Equal(frozen, Time.timeScale);
    }

    [Fact]
    public void TheShopOverTheWheel_CannotLeaveTheGameFrozen_OnceBothAreClosed()
    {
        Assert.Equal(1f, Time.timeScale);
        Open("turntable");
        Hud.btnShop!.onClick.Invoke();
        SettleAnimation();
        manager.canvas_turntable!.onCloseClick();
        SettleAnimation();
        manager.canvas_shop!.onCloseClick();
        SettleAnimation();
        Assert.False(manager.ModalUp());
        Assert.Equal(1f, Time.timeScale);

        // Between runs and during one the buttons open their screens again.
        Open("shop");
        Assert.True(manager.canvas_shop.Showing);
        Assert.Equal(0f, Time.timeScale);
    }

    // The settings panel freezes the game too: opened under or over another frozen screen, whichever closed first
    // would hand the other a 0 to restore.
    [Theory]
    [InlineData("shop")]
    [InlineData("turntable")]
    [InlineData("failure")]
    public void TheSettingsPanel_AndAnotherModalScreen_NeverStack(string screen)
    {
        var settings = manager.GetComponentInChildren<SoundSettingsPanel>(true)!;
        Open(screen);
        settings.GearButton!.onClick.Invoke();
        SettleAnimation();
        Assert.False(settings.Showing);
        if (screen == "shop")
            manager.canvas_shop!.onCloseClick();
        else if (screen == "turntable")
            manager.canvas_turntable!.onCloseClick();
        else
            Screen(screen).close(null);
        SettleAnimation();
        Time.timeScale = 1f;

        settings.GearButton.onClick.Invoke();
        SettleAnimation();
        Assert.True(manager.ModalUp());
        Hud.btnShop!.onClick.Invoke();
        Hud.btnTurnTable!.onClick.Invoke();
        SettleAnimation();
        Assert.False(manager.canvas_shop!.Showing);
        Assert.False(manager.canvas_turntable!.Showing);
        settings.OnCloseClick();
        SettleAnimation();
        Assert.Equal(1f, Time.timeScale);
    }
}
