/*
 * Plays the skin shop on a running game through real button presses: opening it, asking for reward
 * videos, ending them with a chosen outcome, picking skins and closing. Each test calls StartGame
 * first, because the static lookups read live singletons and search again at each use. Requested
 * videos are read back from the recorded Activity calls, and EndVideo supplies the answer. The
 * checks follow the unlock progress of a skin, the saved key of the current skin, and
 * Time.timeScale, which is 0 while the shop is open and returns to its earlier value on closing.
 */
using CoreFramework;
using Engine;
using Engine.Timing;
using Engine.UI;
using Game.Tests.network.support;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>The skin shop from the HUD's button: videos up to the new-skin screen, choosing a skin, the time scale it restores.</summary>
public sealed class ShopScreenTests : RewardFlowTest, IClassFixture<ReferenceServer>
{
    public ShopScreenTests(ReferenceServer server) : base(server)
    {
    }

    private static uiManager Manager => uiManager.Instance!;

    private static uiCanvas_Shop Shop => Manager.canvas_shop!;

    private static uiCanvas_Hud Hud => Engine.Scene.Object.FindObjectOfType<uiCanvas_Hud>()!;

    /// <summary>
    /// Finds the widget showing a skin, where Skin finds the data behind it. The null-conditional
    /// skips grid items that hold no data, and Single throws if the key is missing or shown twice.
    /// </summary>
    private static uiAnimalItem Item(string key) => Shop.gridView!._lsItems.Single(i => i._data?.key == key);

    private static AnimalInfo Skin(string key) => AnimalCreator.Instance!.Animals.Single(a => a.key == key);

    /// <summary>
    /// Lists the first argument of each video request in call order, so its length is also the
    /// number of videos asked for so far.
    /// </summary>
    private List<string> VideoTags() => Activity.Calls.Where(c => c.method == "recieveRewardAds").Select(c => c.args[0]).ToList();

    /// <summary>
    /// The second of host time lets the opening finish; it has to be host time, as the open shop
    /// holds the game's time scale at 0.
    /// </summary>
    private void OpenShop()
    {
        Press(Hud.btnShop!);
        Host.Advance(1.0);
        Assert.True(Shop.Showing, "shop open");
    }

    /// <summary>
    /// Checks the object's active flag rather than Showing, which the mid-flight test sees go false
    /// right after the press. Passing therefore means the closing has ended as well.
    /// </summary>
    private void CloseShop()
    {
        Press(Shop.btnClose!);
        Host.Advance(1.0);
        Assert.False(Shop.gameObject.activeSelf);
    }

    /// <summary>
    /// Takes Frog through its whole path: 0/2, 1/2 after the first video, the new-skin screen after
    /// the second, unlocked when that screen closes, in use after one more press, and swapped in
    /// the game once the shop closes.
    /// </summary>
    [Fact]
    public void LockedSkin_VideosUpToItsCount_OpenTheNewSkinScreen_ClosingItUnlocks_ChoosingItSwapsTheAnimal_AndSurvivesARestart()
    {
        StartGame("sdk-shop-unlock", hostReady: true);
        var changes = new List<object?>();
        // The list records each post by appending its argument, so a post without a payload shows
        // up as a null entry, not as nothing.
        _eventManager.attachEvent(changes, eventType.ANIMAL_CHANGE, changes.Add);
        OpenShop();
        Assert.Equal(0f, Time.timeScale);
        // Compares the keys in order, so the shop must list the skins in the same sequence as
        // AnimalCreator; inactive grid items are left out.
        Assert.Equal(AnimalCreator.Instance!.Animals.Select(a => a.key), Shop.gridView!._lsItems.Where(i => i.gameObject.activeSelf).Select(i => i._data!.key));
        var frog = Item("Frog");
        var need = Skin("Frog").config!.unlockNum;
        Assert.Equal(2, need);
        Assert.True(frog.imgUnlock!.gameObject.activeSelf);
        Assert.Equal("视频0/2", frog.desc!.text);
        Assert.Same(SpriteContainer.GetSprite("ai_Frog"), frog.Icon!.sprite);
        // Without this check the comparison above would also pass if both sprites were null.
        Assert.NotNull(frog.Icon.sprite);
        Assert.True(Item("Chick").imgUsing!.gameObject.activeSelf);

        // An impatient double tap asks for one video; the second call of the handler too.
        DoubleTap(frog.button!);
        // Calling the handler directly goes past the pointer and whatever covers the button, so
        // the handler itself has to turn down a second request while a video is pending.
        frog.onButtonClick();
        Assert.Equal(["ads_skin"], VideoTags());
        EndVideo("rewardAds_success");
        Host.RunFrames(2);
        Assert.Equal("视频1/2", frog.desc.text);
        Assert.True(frog.imgUnlock.gameObject.activeSelf);
        Assert.False(uiFrame_BlackFade.Instance!.gameObject.activeSelf);
        Assert.False(Manager.canvas_rewardshow!.Showing);

        Press(frog.button!);
        EndVideo("rewardAds_success");
        Host.Advance(1.0);
        Assert.True(Manager.canvas_rewardshow.Showing);
        // Both videos are counted by now, yet the skin stays locked until the new-skin screen is
        // closed.
        Assert.False(Skin("Frog").unlocked);
        Assert.Equal(Skin("Frog").name, Manager.canvas_rewardshow.skinname!.text);
        Press(Manager.canvas_rewardshow.btnClose!);
        Host.Advance(1.0);
        Assert.True(Skin("Frog").unlocked);
        Assert.False(frog.imgUnlock.gameObject.activeSelf);
        Assert.True(frog.imgUse!.gameObject.activeSelf);
        Assert.Equal(2, VideoTags().Count);

        Press(frog.button!);
        Assert.True(frog.imgUsing!.gameObject.activeSelf);
        Assert.False(Item("Chick").imgUsing!.gameObject.activeSelf);
        Assert.True(Item("Chick").imgUse!.gameObject.activeSelf);
        // Choosing a skin moves the in-use mark at once, but ANIMAL_CHANGE waits for the shop to
        // close and is then posted a single time.
        Assert.Empty(changes);
        CloseShop();
        Assert.Equal([null], changes);
        Assert.Equal(1f, Time.timeScale);
        Host.Advance(0.3);
        Assert.Equal("Frog", AnimalCreator.Instance.currentAnimal!.key);
        Assert.Equal("Frog", AnimalCreator.Instance.currentAnimal.ActiveControl!.gameObject.name);

        // What the next start reads: the keys on disk.
        Assert.True(_gameProgress.Save());
        // Each default below differs from the expected value, so a key missing from the file fails
        // the check instead of passing by accident.
        var file = Progress.ReadFile();
        Assert.Equal("Frog", file.GetString(AnimalInfo.CurrentAnimalKey, ""));
        Assert.True(file.GetBool("_animal_Frog", false));
        Assert.Equal(2, file.GetInt("_animal_Frog_pg", 0));
        Assert.Equal(1, file.GetInt("td_open_shop_times", 0));
    }

    /// <summary>
    /// The saved key follows each press, Chick, Duck, then Chick again, but the skin at closing
    /// equals the one at opening, so no ANIMAL_CHANGE is posted. Duck is unlocked directly, which
    /// is why no video is requested either.
    /// </summary>
    [Fact]
    public void ChoosingAnotherSkinAndTheFirstAgain_PostsNoChange_AndPressingTheSkinInUseOnlyClicks()
    {
        StartGame("sdk-shop-back");
        Skin("Duck").unlocked = true;
        var changes = new List<object?>();
        _eventManager.attachEvent(changes, eventType.ANIMAL_CHANGE, changes.Add);
        OpenShop();
        Press(Item("Chick").button!);
        Assert.Equal("Chick", _gameProgress.GetString(AnimalInfo.CurrentAnimalKey, ""));
        Press(Item("Duck").button!);
        Assert.Equal("Duck", _gameProgress.GetString(AnimalInfo.CurrentAnimalKey, ""));
        Press(Item("Chick").button!);
        CloseShop();
        Assert.Empty(changes);
        Assert.Empty(VideoTags());
    }

    /// <summary>
    /// The three outcomes must end alike: progress stays at 0 of 3, the black fade goes away and
    /// the shop remains open over a frozen game.
    /// </summary>
    [Theory]
    [InlineData("rewardAds_fail")]
    [InlineData("rewardAds_loadErr")]
    [InlineData("rewardAds_showErr")]
    public void VideoNotWatched_ChangesNothing_AndTheNextPressAsksAgain(string outcome)
    {
        StartGame("sdk-shop-video", hostReady: true);
        var earned = new List<object?>();
        _eventManager.attachEvent(earned, eventType.GET_ANIMAL_SKIN, earned.Add);
        OpenShop();
        var duck = Item("Duck");
        Press(duck.button!);
        Assert.True(uiFrame_BlackFade.Instance!.gameObject.activeSelf);
        EndVideo(outcome);
        Host.RunFrames(2);

        Assert.Equal(0, Skin("Duck").unlockProgress);
        Assert.Equal("视频0/3", duck.desc!.text);
        Assert.False(uiFrame_BlackFade.Instance.gameObject.activeSelf);
        Assert.Empty(earned);
        Assert.Equal(0f, Time.timeScale);
        // A second request shows that the failed video released the block on asking again; its
        // success then counts as the first step of progress.
        Press(duck.button!);
        Assert.Equal(2, VideoTags().Count);
        EndVideo("rewardAds_success");
        Host.RunFrames(2);
        Assert.Equal(1, Skin("Duck").unlockProgress);
    }

    [Fact]
    public void OpenedMidFlight_TheShopFreezes_AndClosingRestoresTheFlightsTimeScale()
    {
        StartGame("sdk-shop-flight");
        var animal = AnimalCreator.Instance!.currentAnimal!.ActiveControl!;
        var middle = new System.Numerics.Vector2(Host.ScreenSize.Width * 0.5f, Host.ScreenSize.Height * 0.5f);
        // Holding the pointer for 20 frames charges the jump and the release launches it.
        Host.PointerDown(middle);
        Host.RunFrames(20);
        Host.PointerUp(middle);
        Assert.True(Pump(() => animal.jumping, 60), "launch");
        Host.RunFrames(2);
        var flight = Time.timeScale;
        // If the flight ran at the normal scale, restoring the flight's value could not be told
        // from simply setting 1.
        Assert.NotEqual(1f, flight);
        var height = animal.transform.position.Y;

        // A direct call leaves no frames between reading the height and opening the shop, so the
        // exact comparison of heights below can hold.
        Manager.showShop();
        Host.Advance(1.0);
        Assert.True(Shop.Showing);
        Assert.Equal(flight, Shop.lastTimeScale);
        Assert.Equal(0f, Time.timeScale);
        Host.Advance(1.0);
        Assert.Equal(height, animal.transform.position.Y);
        Press(Shop.btnClose!);
        Assert.False(Shop.Showing);
        Assert.Equal(flight, Time.timeScale);
        Assert.True(animal.jumping);
    }

    /// <summary>
    /// After the swap the game must reach one of two ends within 600 frames: Rabbit at rest with
    /// input enabled, meaning a squared speed under 1e-4 or a speed under 0.01, or a posted
    /// GAME_FAILED. Either is accepted, as the landing depends on the flight.
    /// </summary>
    [Fact]
    public void ASkinChosenMidFlight_SwapsTheAnimal_AndTheGameGoesOn()
    {
        StartGame("sdk-shop-swap-flight");
        // Errors() reads the logged lines, so logging is turned on to make an empty result mean
        // something.
        Debug.logEnabled = true;
        Skin("Rabbit").unlocked = true;
        var failed = Listen(eventType.GAME_FAILED);
        var animal = AnimalCreator.Instance!.currentAnimal!.ActiveControl!;
        var middle = new System.Numerics.Vector2(Host.ScreenSize.Width * 0.5f, Host.ScreenSize.Height * 0.5f);
        Host.PointerDown(middle);
        Host.RunFrames(20);
        Host.PointerUp(middle);
        Assert.True(Pump(() => animal.jumping, 60), "launch");
        Host.RunFrames(2);

        Manager.showShop();
        Host.Advance(1.0);
        Press(Item("Rabbit").button!);
        Press(Shop.btnClose!);
        // The new animal lands or falls; either way the game answers within a few seconds.
        Assert.True(Pump(() => AnimalCreator.Instance.currentAnimal is { key: "Rabbit", ActiveControl: { inputEnabled: true, failed: false, body: { } b } }
                               && b.velocity.LengthSquared() < 1e-4f && !b.isKinematic
                               || failed.Count > 0, 60 * 10), "the game went on");
        Host.RunFrames(30);
        Assert.Equal("Rabbit", AnimalCreator.Instance.currentAnimal!.key);
        Assert.Empty(Errors());
        // A failure leaves the game frozen at 0, whereas a landing leaves it running at 1.
        Assert.Equal(failed.Count > 0 ? 0f : 1f, Time.timeScale);
    }

    /// <summary>
    /// Records only what is posted after this call, so attach it before the action under test; the
    /// returned list keeps growing as events arrive.
    /// </summary>
    private static List<object?> Listen(eventType e)
    {
        var seen = new List<object?>();
        _eventManager.attachEvent(seen, e, seen.Add);
        return seen;
    }

    private List<string> Errors() => Logged.Where(l => l.type == LogType.Error || l.type == LogType.Exception).Select(l => l.message).ToList();

    [Fact]
    public void ASkinTheServersTableLacks_IsShownNotOffered_AndItsPressAsksForNoVideo()
    {
        StartGame("sdk-shop-lacking");
        Debug.logEnabled = true;
        var pig = Skin("Pig");
        // Cleared before the shop opens, so the item is filled from a skin that has no server
        // entry.
        pig.config = null;
        OpenShop();
        Assert.Equal(uiAnimalItem.NotOfferedText, Item("Pig").desc!.text);
        Assert.True(Item("Pig").imgUnlock!.gameObject.activeSelf);
        Press(Item("Pig").button!);
        Assert.Empty(VideoTags());
        Assert.False(uiFrame_BlackFade.Instance!.gameObject.activeSelf);
        Assert.Equal(0, pig.unlockProgress);
        Assert.Contains(Logged, l => l.message.Contains("Pig is not in the server's skin table", StringComparison.Ordinal));
    }
}
