/*
 * Plays one new account through a whole cash-out in a real window: earn coins, follow the
 * tutorial, confirm, consent, read the log, then find the second tier ready. The steps form one
 * chain, each relying on the coins and the screen the last one left. Until and Tap advance the
 * window's frames, which is also what lets server answers reach the game. Earn skips play and asks
 * the server for rewards directly. Screenshots are taken only after a few extra frames, so that
 * animations have moved on.
 */
using System.Globalization;
using System.Numerics;
using DesktopHost;
using DesktopHost.Overlays;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Game.Tests.network.support;
using PondHop.Core;
using PondHop.Host;
using PondHop.Network;
using PondHop.Scenes;
using PondHop.Tests.Shared;
using PondHop.Ui;
using SubSystem.Network;
using UIFramework;
using Xunit.Abstractions;

namespace Game.Tests.ui;

/// <summary>
/// The withdrawal drawn in a real window against the reference server, with the desktop host's own WeChat consent:
/// the tutorial's finger on the HUD, the consent overlay, the log with its row, and the screen with a ready tier;
/// each saved as a PNG (test output folder "withdrawal-shots") and checked for a colour of its own.
/// </summary>
public sealed class WithdrawalScreenshotTests(CheapCashServer server, ITestOutputHelper output)
    : WindowShots("withdrawal-shots", output), IClassFixture<CheapCashServer>
{
    private readonly string _hostFolder = Directory.CreateTempSubdirectory("pondhop-shots-host-").FullName;
    /// <summary>
    /// Scratch space that Tap hands to ButtonTaps on every call, so it need not be allocated each
    /// time.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];
    private HostEventLog? _hostLog;

    /// <summary>The game's view of the desktop host, as the program wires it.</summary>
    private sealed class Channel(DesktopHostActivity activity) : IHostActivity
    {
        public void Invoke(string methodName, params string[] args) => activity.Call(methodName, args);
    }

    // The calls still on their way are answered before the window goes.
    protected override void CloseWindow(WindowHost host)
    {
        // Gives up after 600 frames and closes anyway, so a call that never returns cannot hang
        // the test. The sleep leaves the pending calls some real time to finish.
        for (var i = 0; i < 600 && webSession.inFlight > 0; i++)
        {
            host.RunFrames(1);
            Thread.Sleep(1);
        }
        base.CloseWindow(host);
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (!disposing)
            return;
        // The log and the pooled SQLite connections are let go before the delete, because an open
        // file can keep the folder from being removed.
        _hostLog?.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_hostFolder, recursive: true);
    }

    [WindowFact]
    public void Window_TutorialConsentLogAndReadyTier_ShowTheirColours() => TestThread.Run(() =>
    {
        // With a fixed step, frame counts are game time whatever the machine's speed: 30 frames
        // are half a second, 60 are one second.
        var host = OpenWindow(fixedFrameSeconds: 1.0 / 60);
        // The host gets the same secret as the reference server, so that the login codes made on
        // one side are accepted on the other.
        var settings = new DesktopHostSettings { WeChatCodeSecret = ReferenceServer.WeChatSecret };
        _hostLog = new HostEventLog(_hostFolder);
        var activity = new DesktopHostActivity(settings, HostIdentity.LoadOrCreate(_hostFolder), _hostLog,
            new OverlayPresenter(settings, () => { }), HostChannel.SendMessage);
        // CurrentActivity is static and is set before the scene loads, so the game finds the host
        // from its first call on.
        HostChannel.CurrentActivity = new Channel(activity);

        StartupScene.Register(server.BaseUrl, RSAAlgorithm.importPemPublicKey(server.PublicKeyPem), fastStart: true);
        SceneManager.LoadScene(StartupScene.SceneName);
        // A random id makes a new account on the server, with no coins or withdrawals from another
        // run. It is set before the first frame is run.
        _gameProgress.qpsdk_openid = "sdk-shots-" + Guid.NewGuid().ToString("N")[..8];
        host.RunFrames(1);
        Until(() => uiCanvas_Loading.Instance is { startReady: true }, "start button");
        Tap(uiCanvas_Loading.Instance!._btnStart!);
        // The null-conditional chain matters here: these singletons may not exist yet in the first
        // frames after the tap.
        Until(() => PadCreator.Instance?.LastPad is { padIndex: 1 } && AnimalCreator.Instance?.currentAnimal?.ActiveControl?.LastPad != null, "pad 1");
        var manager = uiManager.Instance!;
        var screen = manager.canvas_withdrawal!;
        var hud = virtualCurrencyManager.Instance!.btnWithdrawal!;

        // The sum has to cover both tiers used below: what the first cash-out leaves must still
        // make the second tier ready at the end.
        Earn(600);
        Until(() => manager._cash_tutorail!.gameObject.activeSelf, "tutorial");
        host.RunFrames(30);
        var shot = Shoot("tutorial-finger");
        ExpectColour(shot, hud, ScreenStyle.Gold, "the withdrawal button above the dim");

        Tap(hud);
        // Showing alone is not enough. The tutorial must also have moved its target from the HUD
        // button to the cash button before that button is tapped.
        Until(() => screen.Showing && ReferenceEquals(manager._cash_tutorail!.Target, screen.btnCash), "tutorial on the cash button");
        host.RunFrames(20);
        Tap(screen.btnCash!);
        // The confirm of the amount, then the WeChat login.
        Until(() => uiFrame_CommonPopup.IsShowing, "the withdrawal's confirm");
        host.RunFrames(20);
        shot = Shoot("withdrawal-confirm");
        ExpectColour(shot, uiFrame_CommonPopup.Instance!._btn_ok!, ScreenStyle.Go, "the confirm's OK");
        Tap(uiFrame_CommonPopup.Instance!._btn_ok!);
        Until(() => Engine.Scene.Object.FindObjectOfType<WeChatConsentOverlay>() != null, "WeChat consent");
        host.RunFrames(10);
        var consent = Engine.Scene.Object.FindObjectOfType<WeChatConsentOverlay>()!;
        shot = Shoot("wechat-consent");
        ExpectColour(shot, consent.ConfirmButton!, new Engine.Color(0.03f, 0.76f, 0.38f, 1f), "agree button");
        Tap(consent.ConfirmButton!);

        var log = manager.canvas_withdrawlog!;
        // The row depends on the server's answer, so the wait is for the screen and for the last
        // call in flight.
        Until(() => log.Showing && webSession.inFlight == 0, "log");
        host.RunFrames(60);
        // Exactly one row is right because the account is new and has cashed once.
        var row = Assert.Single(log.gridView!.Rows);
        Assert.Equal(("0.30元", "发放成功>"), (row.cashNum!.text, row.status!.text));
        shot = Shoot("withdrawal-log");
        ExpectColour(shot, row, Engine.Color.white, "the row's card", 0.03f);

        Tap(log.btnClose!);
        // One second of game time for the log to leave before a tier on the screen behind it is
        // tapped.
        host.RunFrames(60);
        // The second tier is ready now: 300 coins left, and the first tier cashed.
        Tap(screen.gridView!.items[1].btn!);
        host.RunFrames(10);
        // The notice of the submitted withdrawal has gone from over the tiers.
        Until(() => uiFrame_NotifyCenter.Instance!._ls_items.TrueForAll(n => !n.gameObject.activeSelf), "the withdrawal's notice gone");
        Assert.True(screen.stPanel_canCash!.activeSelf && screen.btnCash!.interactable);
        shot = Shoot("withdrawal-ready");
        ExpectColour(shot, screen.btnCash, WithdrawalScreenTemplates.CashRed, "cash button");
        ExpectColour(shot, screen.gridView.items[1], ScreenStyle.Ribbon, "the selected tier", 0.06f);
    });

    private void Earn(int coins)
    {
        // Asks for one reward per pass. The loop ends only because the coin total is updated from
        // each answer at the bottom; the last reward may carry it past the requested amount.
        while (netConfigBase.CoinsCount < coins)
        {
            // Null means no answer yet. The callback fills it in while Until runs frames, and only
            // then is it compared with success.
            webRet? result = null;
            var id = netConfigBase.getConfig<ncNormalRegbagCfg>()!.getRewardID(0).ToString(CultureInfo.InvariantCulture);
            var call = ServerImplBase.createImplement("User/reward", "reward", "普通红包").appendData("token", "").appendData("id", id);
            call.prepareSession(webContentType.Form).setRetCallabck((ret, _) => result = ret).runImplement();
            Until(() => result != null, "reward");
            Assert.Equal(webRet.success, result);
            netConfigBase.checkRetCoinsValue(new dynamicDataParse(call.Session!.getData));
        }
    }

    private void Until(Func<bool> condition, string what)
    {
        // At most 3600 frames, a minute of game time at the fixed step. The condition is tested
        // before each frame, so one that already holds costs nothing, and a timeout fails with the
        // name of what was awaited.
        for (var i = 0; i < 60 * 60; i++)
        {
            if (condition())
                return;
            Host.RunFrames(1);
            Thread.Sleep(1);
        }
        Assert.Fail("never came: " + what);
    }

    private void Tap(Button button) => ButtonTaps.Tap(Host, () => Host.RunFrames(1), button, _corners);
}
