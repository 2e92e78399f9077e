/*
 * Posts the events that make the screen manager open its reward screens and checks what the
 * screens take from the payload. One test opens and closes the new-skin screen, the other sends
 * wrong payloads before a real bag to the red bag trigger.
 */
using CoreFramework;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>The new-skin screen opened by the screen manager for a skin earned.</summary>
public sealed class RewardShowTests : ScreensTest
{
    [Fact]
    public void NewSkinScreen_Closed_UnlocksTheSkinAndRefreshesTheShopOnce()
    {
        var refreshes = Listen(eventType.SHOP_REFRESH);
        var skin = Spawner.Animals.Single(a => a.key == "Frog");
        Assert.False(skin.unlocked);
        var screen = manager.canvas_rewardshow!;

        _eventManager.postEvent(eventType.GET_ANIMAL_SKIN, skin);
        SettleAnimation();
        Assert.True(screen.Showing);
        Assert.Equal(skin.name, screen.skinname!.text);
        Assert.Same(CoreFramework.SpriteContainer.GetSprite(skin.iconName), screen.icon!.sprite);
        Assert.NotNull(screen.icon.sprite);

        // The position is taken once, while the screen is open, so the second click hits the same
        // spot during closing. The single refresh below shows that it has no further effect.
        var at = CentreOf(screen.btnClose!);
        host.Click(at);
        host.RunFrames(2);
        host.Click(at);
        host.RunFrames(2);
        SettleAnimation();

        Assert.True(skin.unlocked);
        // Exactly one refresh, posted with a null payload.
        Assert.Equal([null], refreshes);
        Assert.False(screen.gameObject.activeSelf);
    }

    [Fact]
    public void RedBagTrigger_WithABag_OpensTheRedBagScreenAndOtherPayloadsNothing()
    {
        // Payloads of the wrong type, a string and a number, must be ignored without opening
        // either screen.
        _eventManager.postEvent(eventType.LPCOINST_TRIGGER, "not a bag");
        _eventManager.postEvent(eventType.GET_ANIMAL_SKIN, 3);
        host.RunFrames(1);
        Assert.False(manager.canvas_redbag!.gameObject.activeSelf);
        Assert.False(manager.canvas_rewardshow!.gameObject.activeSelf);

        var bag = new Engine.Scene.GameObject("bag").AddComponent<lpCoins>();
        _eventManager.postEvent(eventType.LPCOINST_TRIGGER, bag);
        Assert.True(manager.canvas_redbag.Showing);
        Assert.Same(bag, manager.canvas_redbag._lp);
        Assert.Equal(bag.transform.position, manager.canvas_redbag._poster!.pos);
        // The ignored trigger came first, so a count of 1 shows that only the opening with a real
        // bag is recorded.
        Assert.Equal(1, _gameProgress.GetInt("td_redbag_open_times", 0));
    }
}
