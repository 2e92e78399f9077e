using System.Globalization;
using System.Numerics;
using DesktopHost;
using DesktopHost.Overlays;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using Game.Tests.network.support;
using Game.Tests.persistence;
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
public sealed class WithdrawalScreenshotTests(CheapCashServer server, ITestOutputHelper output) : IClassFixture<CheapCashServer>, IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "withdrawal-shots");

    private readonly string _hostFolder = Directory.CreateTempSubdirectory("pondhop-shots-host-").FullName;
    private readonly Vector3[] _corners = new Vector3[4];
    private WindowHost? _host;
    private GameProgressScope? _progress;
    private HostEventLog? _hostLog;

    /// <summary>The game's view of the desktop host, as the program wires it.</summary>
    private sealed class Channel(DesktopHostActivity activity) : IHostActivity
    {
        public void Invoke(string methodName, params string[] args) => activity.Call(methodName, args);
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        if (_host is { } host)
        {
            TestThread.Run(() =>
            {
                for (var i = 0; i < 600 && webSession.inFlight > 0; i++)
                {
                    host.RunFrames(1);
                    Thread.Sleep(1);
                }
                host.Dispose();
            });
        }
        ProcessState.Reset();
        _progress?.Dispose();
        _hostLog?.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_hostFolder, recursive: true);
    }

    [WindowFact]
    public void Window_TutorialConsentLogAndReadyTier_ShowTheirColours() => TestThread.Run(() =>
    {
        _host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Audio = false, VSync = false, FixedFrameSeconds = 1.0 / 60 });
        ProcessState.Reset();
        _progress = new GameProgressScope();
        Directory.CreateDirectory(ShotFolder);
        var settings = new DesktopHostSettings { WeChatCodeSecret = ReferenceServer.WeChatSecret };
        _hostLog = new HostEventLog(_hostFolder);
        var activity = new DesktopHostActivity(settings, HostIdentity.LoadOrCreate(_hostFolder), _hostLog,
            new OverlayPresenter(settings, () => { }), HostChannel.SendMessage);
        HostChannel.CurrentActivity = new Channel(activity);

        StartupScene.Register(server.BaseUrl, RSAAlgorithm.importPemPublicKey(server.PublicKeyPem), fastStart: true);
        SceneManager.LoadScene(StartupScene.SceneName);
        _gameProgress.qpsdk_openid = "sdk-shots-" + Guid.NewGuid().ToString("N")[..8];
        _host.RunFrames(1);
        Until(() => uiCanvas_Loading.Instance is { startReady: true }, "start button");
        Tap(uiCanvas_Loading.Instance!._btnStart!);
        Until(() => PadCreator.Instance?.LastPad is { padIndex: 1 } && AnimalCreator.Instance?.currentAnimal?.ActiveControl?.LastPad != null, "pad 1");
        var manager = uiManager.Instance!;
        var screen = manager.canvas_withdrawal!;
        var hud = virtualCurrencyManager.Instance!.btnWithdrawal!;

        Earn(600);
        Until(() => manager._cash_tutorail!.gameObject.activeSelf, "tutorial");
        _host.RunFrames(30);
        var shot = Shoot("tutorial-finger");
        ExpectColour(shot, hud, ScreenStyle.Gold, "the withdrawal button above the dim");

        Tap(hud);
        Until(() => screen.Showing && ReferenceEquals(manager._cash_tutorail!.Target, screen.btnCash), "tutorial on the cash button");
        _host.RunFrames(20);
        Tap(screen.btnCash!);
        Until(() => Engine.Scene.Object.FindObjectOfType<WeChatConsentOverlay>() != null, "WeChat consent");
        _host.RunFrames(10);
        var consent = Engine.Scene.Object.FindObjectOfType<WeChatConsentOverlay>()!;
        shot = Shoot("wechat-consent");
        ExpectColour(shot, consent.ConfirmButton!, new Engine.Color(0.03f, 0.76f, 0.38f, 1f), "agree button");
        Tap(consent.ConfirmButton!);

        var log = manager.canvas_withdrawlog!;
        Until(() => log.Showing && webSession.inFlight == 0, "log");
        _host.RunFrames(60);
        var row = Assert.Single(log.gridView!.Rows);
        Assert.Equal(("0.30元", "发放成功>"), (row.cashNum!.text, row.status!.text));
        shot = Shoot("withdrawal-log");
        ExpectColour(shot, row, Engine.Color.white, "the row's card", 0.03f);

        Tap(log.btnClose!);
        _host.RunFrames(60);
        // The second tier is ready now: 300 coins left, and the first tier cashed.
        Tap(screen.gridView!.items[1].btn!);
        _host.RunFrames(10);
        Assert.True(screen.stPanel_canCash!.activeSelf && screen.btnCash!.interactable);
        shot = Shoot("withdrawal-ready");
        ExpectColour(shot, screen.btnCash, WithdrawalScreenTemplates.CashRed, "cash button");
        ExpectColour(shot, screen.gridView.items[1], ScreenStyle.Ribbon, "the selected tier", 0.06f);
    });

    private void Earn(int coins)
    {
        while (netConfigBase.CoinsCount < coins)
        {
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
        for (var i = 0; i < 60 * 60; i++)
        {
            if (condition())
                return;
            _host!.RunFrames(1);
            Thread.Sleep(1);
        }
        Assert.Fail("never came: " + what);
    }

    private void Tap(Button button) => ButtonTaps.Tap(_host!, () => _host!.RunFrames(1), button, _corners);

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

    private void ExpectColour(Texture2D shot, Component widget, Engine.Color expected, string what, float across = 0.12f)
    {
        ((RectTransform)widget.transform).GetWorldCorners(_corners);
        var x = (int)(_corners[0].X + (_corners[2].X - _corners[0].X) * across);
        var y = (int)((_corners[0].Y + _corners[2].Y) * 0.5f);
        var pixel = shot.GetPixel(x, y);
        var distance = MathF.Abs(pixel.r - expected.r) + MathF.Abs(pixel.g - expected.g) + MathF.Abs(pixel.b - expected.b);
        Assert.True(distance < 0.25f, $"{what} at ({x},{y}) is {pixel}, expected {expected}");
    }
}
