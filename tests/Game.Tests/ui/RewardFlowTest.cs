using CoreFramework;
using Engine;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using Game.Tests.host;
using Game.Tests.network.support;
using Microsoft.Data.Sqlite;
using PondHop.Host;
using PondHop.Network;
using PondHop.Scenes;
using PondHop.Tests.Shared;
using PondHop.Ui;
using SubSystem.Network;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>
/// The whole game against the reference server, logged in under an account of its own and playing, with the course
/// props and the red bag screen as the first scene brings them; and ways to put a prop on the course and take it.
/// </summary>
public abstract class RewardFlowTest : NetTestBase
{
    protected ReferenceServer Server { get; }
    protected RecordingActivity Activity { get; } = new();
    private string _sdkId = "";

    protected RewardFlowTest(ReferenceServer server)
    {
        Server = server;
        Server.Clear();
        ResetScreens();
    }

    public override void Dispose()
    {
        ResetScreens();
        HostChannel.CurrentActivity = null;
        Debug.logEnabled = true;
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        base.Dispose();
        SqliteConnection.ClearAllPools();
        GC.SuppressFinalize(this);
    }

    private static void ResetScreens()
    {
        Time.timeScale = 1f;
        _eventManager.dictData.Clear();
        ObjectPoolManager._objectPool.Clear();
        SingletonSpwaner.ResetSpawnDone();
        ChannelManager.resetStatics();
        uiManager.resetInstance();
        uiCanvas_Loading.resetStatics();
        ScoreUpload.ResetCount();
        uiFrameServError.resetRunning();
        ScreenFadeHook.ShowConst = null;
    }

    protected static uiCanvas_Redbag Redbag => uiManager.Instance!.canvas_redbag!;

    protected static levelPropsManager Props => levelPropsManager.Instance!;

    protected static vcCoins Coins => virtualCurrencyManager.Instance!.Coins!;

    protected static string CounterText => Coins.config!.uiInstance!.number!.text;

    /// <summary>Messages the server message banner was asked to show.</summary>
    protected List<string> Banner { get; } = [];

    /// <summary>
    /// Starts the first scene against the server under a new account, presses start and runs until the animal
    /// stands on the start pad with pad 1 risen beside it. With <paramref name="hostReady"/> the host activity is
    /// ready, so a rewarded video waits for its outcome (<see cref="EndVideo"/>); otherwise a video counts as watched at once.
    /// </summary>
    protected void StartGame(string sdkId, bool hostReady = false)
    {
        _sdkId = sdkId + "-" + Guid.NewGuid().ToString("N")[..8];
        HostChannel.CurrentActivity = Activity;
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        StartupScene.Register(Server.BaseUrl, RSAAlgorithm.importPemPublicKey(Server.PublicKeyPem), fastStart: true);
        SceneManager.LoadScene(StartupScene.SceneName);
        _gameProgress.qpsdk_openid = _sdkId;
        Host.RunFrames(1);
        Assert.True(Pump(() => uiCanvas_Loading.Instance!.startReady), "start button: " + AllLog);
        Press(uiCanvas_Loading.Instance!._btnStart!);
        ServerMessageHook.ShowErrorInfo = Banner.Add;
        if (hostReady)
            Bridge.onJNICallabck("JNI_Ready");
        Assert.True(Pump(() => PadCreator.Instance!.LastPad is { padIndex: 1 } pad && pad.padProps == null && !Engine.Tweening.Tweens.IsTweening(pad.transform)
            && AnimalCreator.Instance!.currentAnimal!.ActiveControl!.LastPad != null), "pad 1");
        Server.Clear();
    }

    /// <summary>The SDK user id of the account the game plays under.</summary>
    protected string SdkId => _sdkId;

    /// <summary>Logs the game in again under a new account, as a player on a second phone would be.</summary>
    protected void SwitchAccount(string sdkId)
    {
        _sdkId = sdkId + "-" + Guid.NewGuid().ToString("N")[..8];
        _gameProgress.qpsdk_openid = _sdkId;
        webRet? result = null;
        new siLogin("User/login", "login", "登录接口").StartRun((ret, _) => result = ret);
        Assert.True(Pump(() => result != null) && result == webRet.success, "login of " + _sdkId);
        Coins.Sync();
    }

    protected static ChannelManager Bridge => Engine.Scene.Object.FindObjectOfType<ChannelManager>()!;

    /// <summary>The host reports the pending video's outcome ("rewardAds_success", "rewardAds_fail", ...).</summary>
    protected static void EndVideo(string outcome) => Bridge.onJNICallabck(outcome);

    /// <summary>
    /// Puts the prop that pad <paramref name="index"/> takes on the newest pad (once it has risen, and in place of
    /// the prop it carries), then lands on it: the prop is collected.
    /// </summary>
    protected levelPropsBase TakePropOfPad(int index)
    {
        var course = PadCreator.Instance!;
        Assert.True(Pump(() => !Engine.Tweening.Tweens.IsTweening(course.LastPad!.transform)), "pad risen");
        var pad = course.LastPad!;
        if (pad.padProps is { } carried)
        {
            carried.resetProps();
            carried.gameObject.SetActive(false);
            pad.padProps = null;
        }
        pad.padIndex = index;
        _eventManager.postEvent(eventType.iNextPadGen, pad);
        var prop = pad.padProps;
        Assert.NotNull(prop);
        _eventManager.postEvent(eventType.iPadLanded, pad);
        Host.RunFrames(1);
        return prop!;
    }

    /// <summary>Takes a red bag and runs until its screen is up and its normal button shows.</summary>
    protected lpCoins OpenRedbag(bool waitForNormal = true)
    {
        var bag = Assert.IsType<lpCoins>(TakePropOfPad(5));
        Assert.True(Redbag.Showing);
        if (waitForNormal)
            Host.Advance(uiCanvas_Redbag.NormalDelaySeconds + 0.2);
        return bag;
    }

    protected void Press(Button button)
    {
        Assert.True(button.isActiveAndEnabled, button.name + " is not on screen");
        Host.Click(ScreensTest.CentreOfWidget(button));
        Host.RunFrames(2);
    }

    /// <summary>Two taps in a row, as an impatient player's.</summary>
    protected void DoubleTap(Button button)
    {
        var at = ScreensTest.CentreOfWidget(button);
        Host.Click(at);
        Host.RunFrames(2);
        Host.Click(at);
        Host.RunFrames(2);
    }

    /// <summary>Runs until no reward is on its way: the screen closed, no coins flying, no call on the wire.</summary>
    protected void Settle()
    {
        Assert.True(Pump(() => !Redbag.gameObject.activeInHierarchy && Props.burstsRunning == 0 && webSession.inFlight == 0
            && !PondHop.Network.ServerCallTurns.IsRunning("reward")), "settle");
        Host.RunFrames(2);
    }

    protected List<ReferenceServer.Seen> Calls(string path) => Server.Snapshot().Where(r => r.Path == path).ToList();

    /// <summary>The account's coins in the server's own database.</summary>
    protected int ServerCoins()
    {
        using var connection = ServerDatabase.OpenReadOnly(Server.DataDir);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT coins FROM accounts WHERE sdk_user_id = $id";
        command.Parameters.AddWithValue("$id", _sdkId);
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The counter shows the server's balance and follows it again.</summary>
    protected void AssertCounterIsTheServers()
    {
        var coins = ServerCoins();
        Assert.True(Coins.sync);
        Assert.Equal(coins, netConfigBase.CoinsCount);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), CounterText);
    }

    protected static bool Parked(GameObject go) =>
        !go.activeSelf && System.Numerics.Vector3.Distance(go.transform.position, _gVariables.POOL_DEACTIVE_POS) < 0.01f;
}
