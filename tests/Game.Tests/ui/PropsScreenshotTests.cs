using System.Numerics;
using System.Text.Json.Nodes;
using CoreFramework;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Game.Tests.network.support;
using PondHop.Autoplay;
using PondHop.Core;
using PondHop.Scenes;
using PondHop.Tests.Shared;
using SubSystem.Network;
using UIFramework;
using Xunit.Abstractions;

namespace Game.Tests.ui;

/// <summary>
/// The course props and the red bag screen drawn in a real window, played by the built-in player on frames of
/// exactly 1/60 s: a red bag, a gift and a skin prop standing on the next pad, the red bag screen with both buttons,
/// and a reward's coins flying to the counter; each saved as a PNG (test output folder "screens-shots") and checked
/// for its colours.
/// </summary>
public sealed class PropsScreenshotTests(ITestOutputHelper output) : WindowShots("screens-shots", output)
{
    private AutoPlayer? _player;

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            _player?.Dispose();
        base.Dispose(disposing);
    }

    [WindowFact]
    public void Window_PropsRedBagScreenAndFlyingCoins_ShowTheirColours() => TestThread.Run(() =>
    {
        var host = OpenWindow(fixedFrameSeconds: 1.0 / 60);
        Engine.Random.InitState(7);
        RSAAlgorithm.importPemPublicKey(TestServerKey.PublicPem);

        // Pad 2 a red bag, 3 a gift, 4 a red bag, 5 a skin.
        var tables = JsonNode.Parse(OfflineConfigTables.DefaultTablesJson())!.AsObject();
        tables["function"] = JsonNode.Parse("[{\"redbag_space\":2,\"redbagcoin_times\":3,\"animal_space\":5}]");
        var manager = OfflineGame(tablesJson: tables.ToJsonString()).GetComponent<uiManager>()!;
        SceneManager.LoadScene(GameScene.SceneName);
        host.RunFrames(1);
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        _player = new AutoPlayer(host, () => host.RunFrames(1), 1.0 / 60);
        var camera = Camera.main!;

        Assert.Equal(JumpOutcome.Landed, _player.Jump(miss: false));
        var bag = Assert.IsType<lpCoins>(RisenNext().padProps);
        RunFrames(20);
        var shot = Shoot("prop-redbag");
        ExpectWorldColour(shot, camera, bag.transform.position + new Vector3(0f, 0.2f, 0f), Engine.Color.FromHex("#EE2B32"), "red bag");

        Assert.Equal(JumpOutcome.Landed, _player.Jump(miss: false));
        var screen = manager.canvas_redbag!;
        Assert.True(screen.Showing);
        RunFrames(60 * 3);
        shot = Shoot("redbag-screen");
        ExpectColour(shot, screen.btnDouble!, ScreenStyle.Gold, "double button");
        ExpectColour(shot, screen.btnNormal!, ScreenStyle.Quiet, "normal button");
        // Without a server the claim fails and the screen closes.
        screen.onNormalClick();
        RunFrames(60);
        Assert.False(screen.gameObject.activeSelf);

        // A grant as the screen makes it: the sync paused, the balance taken, the poster posted.
        var coins = virtualCurrencyManager.Instance!.Coins!;
        coins.PauseSync(true);
        netConfigBase.checkRetCoinsValue(new dynamicDataParse("{\"reward\":35,\"gold\":1315}"));
        _eventManager.postEvent(eventType.REDBAG_GET, new redbagPoster { value = 35 });
        // Well on their way: the first coins have flown most of their second.
        RunFrames(48);
        var counter = coins.config!.uiInstance!;
        var flying = counter.ls_uiFly.Where(f => f.gameObject.activeSelf).ToList();
        Assert.True(flying.Count >= 8, flying.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        shot = Shoot("coins-flying");
        // The coin's middle is its light gold face.
        ExpectColour(shot, flying[^1], Engine.Color.FromHex("#FFE58A"), "a flying coin", 0.5f);
        Assert.Equal("1280", counter.number!.text);
        RunFrames(24);
        Assert.True(counter.sumText!.gameObject.activeSelf);
        Shoot("coins-sum");
        RunFrames(60 * 2);
        Assert.Equal("1315", counter.number.text);

        var gift = Assert.IsType<lpPadGift>(RisenNext().padProps);
        shot = Shoot("prop-gift");
        // On the box's side that faces the camera, clear of the ribbons: the box's colour of this time.
        ExpectWorldColour(shot, camera, gift.transform.position + new Vector3(-0.46f, -0.05f, -0.25f), gift.meshTarget!.sharedMaterial!.color, "gift box");

        Assert.Equal(JumpOutcome.Landed, _player.Jump(miss: false));
        RisenNext();
        Assert.Equal(JumpOutcome.Landed, _player.Jump(miss: false));
        RunFrames(60 * 3);
        screen.onNormalClick();
        RunFrames(60);
        var skin = Assert.IsType<lpAminalSkin>(RisenNext().padProps);
        RunFrames(10);
        Shoot("prop-skin");
        Assert.NotNull(skin.Data);
    });

    private PadControl RisenNext()
    {
        Assert.True(_player!.WaitUntilReady());
        return AnimalCreator.Instance!.currentAnimal!.ActiveControl!.nextPad!;
    }

    private void RunFrames(int frames) => Host.RunFrames(frames);

    // The pixel where the camera sees a world point has the expected colour in light or in shade: the two compare
    // once each is scaled to its brightest channel.
    private static void ExpectWorldColour(Texture2D shot, Camera camera, Vector3 world, Engine.Color expected, string what)
    {
        var screen = camera.WorldToScreenPoint(world);
        var pixel = shot.GetPixel((int)screen.X, (int)screen.Y);
        static (float, float, float) hue(Engine.Color c)
        {
            var top = MathF.Max(1e-3f, MathF.Max(c.r, MathF.Max(c.g, c.b)));
            return (c.r / top, c.g / top, c.b / top);
        }
        var (pr, pg, pb) = hue(pixel);
        var (er, eg, eb) = hue(expected);
        var distance = MathF.Abs(pr - er) + MathF.Abs(pg - eg) + MathF.Abs(pb - eb);
        Assert.True(distance < 0.3f, $"{what} at ({(int)screen.X},{(int)screen.Y}) is {pixel}, expected a shade of {expected}");
    }
}
