using CoreFramework;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;
using Game.Tests.network.support;
using PondHop.Network;
using PondHop.Tests.Shared;
using SubSystem.Network;
using Response = Game.Tests.network.support.LoopbackHttpServer.Response;

namespace Game.Tests.network;

/// <summary>The start-up sequence against the reference server over loopback HTTP.</summary>
public sealed class ServerManagerTests : NetTestBase, IClassFixture<ReferenceServer>
{
    private static readonly string[] ConfigNames =
        ["global", "function", "difficulty", "score", "animal", "turntable", "reward", "cash", "dmp"];

    private static readonly Type[] StepTypes =
    [
        typeof(siConfigGlobal), typeof(siPadPropsRuleSet), typeof(siDiffcultSet), typeof(siScoreSet), typeof(siAnimalSkinSet),
        typeof(siTurnTableSet), typeof(siNormalRegBagSet), typeof(siGetWithdrawalSet), typeof(siNetDMPSet),
    ];

    private readonly ReferenceServer _server;
    private readonly List<(webRet ret, ServerImplBase? call)> _failures = new();
    private readonly List<string> _hostCalls = new();
    private int _initComplete;

    public ServerManagerTests(ReferenceServer server)
    {
        _server = server;
        _server.Clear();
        ServerCommuManager.onInitSessionFail += (ret, call) => _failures.Add((ret, call));
        _eventManager.attachEvent(this, eventType.SERVER_INIT_COMPLETE, _ => _initComplete++);
        BridgeHooks.ReqUUID = () => _hostCalls.Add("int_sdk_uuid");
    }

    public override void Dispose()
    {
        _eventManager.dettachEvent(this, eventType.SERVER_INIT_COMPLETE);
        base.Dispose();
    }

    [Fact]
    public void StartUp_WithAStoredSdkId_LogsInThenFetchesTheNineTablesInOrder()
    {
        _gameProgress.qpsdk_openid = "sdk-startup-1";
        BridgeHooks.SdkLogin = _ => _hostCalls.Add("sdklogin");

        startManager();
        Assert.True(Pump(() => _initComplete > 0));
        Host.RunFrames(5);

        var requests = _server.Snapshot();
        Assert.Equal(["User/login", .. Enumerable.Repeat("User/getConfig", 9)], requests.Select(r => r.Path));
        Assert.Equal(("qpOpenId", "sdk-startup-1"), requests[0].Members[0]);
        Assert.Equal(["qpOpenId", "clientCode", "channel", "oaid", "imei", "androidId", "mac"], requests[0].Members.Select(m => m.name));
        Assert.Equal(ConfigNames, requests.Skip(1).Select(r => r.Members[1].value));
        Assert.All(requests.Skip(1), r => Assert.Equal(["uid", "name", "loginToken"], r.Members.Select(m => m.name)));
        Assert.Equal(1, _initComplete);
        Assert.Equal(["int_sdk_uuid"], _hostCalls);
        Assert.Empty(_failures);

        Assert.True(netConfigBase.LoginComplete);
        Assert.NotEmpty(_gameProgress.qpsrv_uid);
        Assert.NotNull(netConfigBase.getConfig<ncGloabalCfg>());
        Assert.NotEmpty(netConfigBase.getConfig<ncDifficultSet>()!.dataList);
        Assert.NotNull(netConfigBase.getConfig<ncScoreRule>());
        Assert.NotEmpty(netConfigBase.getConfig<ncAminalSkin>()!.configs);
        Assert.NotNull(netConfigBase.getConfig<ncTurntableCfg>());
        Assert.NotNull(netConfigBase.getConfig<ncPadPropsRuleConfig>());
        Assert.NotNull(netConfigBase.getConfig<ncNormalRegbagCfg>());
        Assert.NotEmpty(netConfigBase.getConfig<nctWithDrawalCfg>()!.items);
        Assert.NotEmpty(netConfigBase.getConfig<netDMPCfg>()!.Items);
        assertNoSecretsLogged();
    }

    [Fact]
    public void StartUp_WithoutAnSdkId_WaitsForTheHostsSdkLogin()
    {
        Action? loginDone = null;
        BridgeHooks.SdkLogin = done =>
        {
            _hostCalls.Add("sdklogin");
            loginDone = done;
        };

        startManager();
        Host.RunFrames(30);
        Assert.Equal(["sdklogin"], _hostCalls);
        Assert.Empty(_server.Snapshot());

        _gameProgress.qpsdk_openid = "sdk-startup-2";
        loginDone!();
        Assert.True(Pump(() => _initComplete > 0));
        Assert.Equal("sdk-startup-2", _server.Snapshot()[0].Members[0].value);
    }

    [Fact]
    public void Login_IdentityRefused_ForgetsTheIdsAndLogsInAgainAfterTheHostsSdkLogin()
    {
        // The reference server refuses a malformed SDK user id (AnswerCodes.SdkUserRefused).
        _gameProgress.qpsdk_openid = "not a valid id!";
        _gameProgress.qpsrv_uid = "old-uid";
        _gameProgress.qpsrv_login_token = "old-token";
        BridgeHooks.SdkLogin = done =>
        {
            _hostCalls.Add("sdklogin");
            Assert.Equal("", _gameProgress.qpsrv_uid);
            Assert.Equal("", _gameProgress.qpsrv_login_token);
            _gameProgress.qpsdk_openid = "sdk-fresh-3";
            MainThread.Post(done);
        };

        startManager();
        Assert.True(Pump(() => _initComplete > 0));

        Assert.Equal(["sdklogin", "int_sdk_uuid"], _hostCalls);
        Assert.Empty(_failures);
        var logins = _server.Snapshot().Where(r => r.Path == "User/login").Select(r => r.Members[0].value);
        Assert.Equal(["not a valid id!", "sdk-fresh-3"], logins);
    }

    [Fact]
    public void NewLogin_AfterAnIdentityRefusal_WaitsATenthOfASecondOfRealTime()
    {
        _gameProgress.qpsdk_openid = "bad id";
        var asked = -1.0;
        BridgeHooks.SdkLogin = _ => asked = Host.Clock.RealtimeExact;
        double answered = -1;

        startManager();
        Assert.True(Pump(() =>
        {
            if (answered < 0 && _server.Snapshot().Count > 0 && _gameProgress.qpsdk_openid == "")
                answered = Host.Clock.RealtimeExact;
            return asked >= 0;
        }));

        Assert.InRange(asked - answered, 0.1 - Host.FrameLength, 0.1 + 2 * Host.FrameLength);
        Assert.Empty(_failures);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void StartUp_FailingConfigurationStep_RaisesTheFailureAndStopsTheSequence(int failingStep)
    {
        _gameProgress.qpsdk_openid = "sdk-failing-" + failingStep;
        _server.Override = seen => seen.Path == "User/getConfig" && seen.Members[1].value == ConfigNames[failingStep - 1]
            ? Response.Text($"{{\"code\":{AnswerCodes.UnknownConfig},\"msg\":\"配置不存在\"}}")
            : null;
        var shown = new List<string>();
        ServerMessageHook.ShowErrorInfo = shown.Add;

        startManager();
        Assert.True(Pump(() => _failures.Count > 0));
        Host.RunFrames(60);

        var (ret, call) = Assert.Single(_failures);
        Assert.Equal(webRet.failed, ret);
        Assert.Equal(StepTypes[failingStep - 1], call!.GetType());
        Assert.Equal(AnswerCodes.UnknownConfig, call.Session!.RetCode);
        Assert.Equal(failingStep + 1, _server.Snapshot().Count);
        Assert.Equal(0, _initComplete);
        Assert.Empty(_hostCalls);
        Assert.Empty(shown);
    }

    [Theory]
    [InlineData("transport", 500)]
    [InlineData("refused", 200)]
    public void StartUp_FailedLogin_RaisesTheFailureWithTheLoginCall(string what, int status)
    {
        _gameProgress.qpsdk_openid = "sdk-login-fails";
        _server.Override = _ => Response.Text($"{{\"code\":{AnswerCodes.BadEnvelope},\"msg\":\"请求无效\"}}", status);

        startManager();
        Assert.True(Pump(() => _failures.Count > 0), what);
        Host.RunFrames(30);

        Assert.IsType<siLogin>(Assert.Single(_failures).call);
        Assert.Single(_server.Snapshot());
    }

    [Fact]
    public void StartUp_Offline_RaisesTheFailureAtOnceAndEveryTenSecondsOfGameTime()
    {
        _gameProgress.qpsdk_openid = "sdk-offline";
        _server.Override = _ => new Response(200, null);
        Application.internetReachability = NetworkReachability.NotReachable;

        startManager();
        Host.RunFrames(1);
        var offline = () => _failures.Count(f => f.call == null);
        Assert.Equal(1, offline());

        Host.Advance(9.9);
        Assert.Equal(1, offline());
        Host.Advance(0.2);
        Assert.Equal(2, offline());

        Time.timeScale = 0;
        Host.Advance(30);
        Assert.Equal(2, offline());
        Time.timeScale = 1;
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Host.Advance(20);
        Assert.Equal(2, offline());
    }

    private void startManager()
    {
        ServerCommuManager.serverURL = _server.BaseUrl;
        var go = new GameObject(nameof(ServerCommuManager));
        go.SetActive(false);
        var manager = go.AddComponent<ServerCommuManager>();
        manager.pemPublicKey = _server.PublicKeyPem;
        manager.genPublicKey();
        go.SetActive(true);
    }

    private void assertNoSecretsLogged()
    {
        var log = AllLog;
        Assert.DoesNotContain(_gameProgress.qpsrv_login_token, log);
        foreach (var pair in EncryptDecipherTool.keys.Values)
        {
            Assert.DoesNotContain(pair["key"], log);
            Assert.DoesNotContain(pair["iv"], log);
        }
        Assert.DoesNotContain("{\"", log);
    }
}
