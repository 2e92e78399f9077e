using System.Globalization;
using CoreFramework;
using Game.Tests.network.support;
using GameServer.Accounts;
using PondHop.Network;
using SubSystem.Network;

namespace Game.Tests.network;

/// <summary>Every dynamic call of the game against the reference server, reading the answer members the game reads.</summary>
public sealed class DynamicCallsTests : NetTestBase, IClassFixture<ReferenceServer>
{
    private readonly ReferenceServer _server;

    public DynamicCallsTests(ReferenceServer server)
    {
        _server = server;
        _server.Clear();
    }

    [Fact]
    public void DynamicCalls_AgainstTheReferenceServer_AnswerWithTheMembersTheGameReads()
    {
        startUp("sdk-dynamic-a");
        var regbag = netConfigBase.getConfig<ncNormalRegbagCfg>()!;
        var withdrawal = netConfigBase.getConfig<nctWithDrawalCfg>()!;

        var score = call("User/levelUp", "postScore", "上传分数", ("score", "15"), ("relive", "1"), ("type", "1"));
        Assert.Equal(15, score.getInt("score_max"));
        netConfigBase.checkRetMaxScore(score);
        Assert.Equal(15, netConfigBase.MaxScore);

        var bigToken = call("User/getToken", "redBagToken", "平台大红包获取token").getString("token");
        Assert.NotEmpty(bigToken);
        var big = call("User/reward", "reward", "平台大红包", ("token", bigToken));
        Assert.True(big.getInt("reward") > 0);
        netConfigBase.checkRetCoinsValue(big);
        Assert.Equal(big.getInt("gold"), netConfigBase.CoinsCount);

        var drawToken = call("User/getLuckyDrawToken", "turnTableToken", "转盘抽奖获取token").getString("token");
        var draw = call("User/luckyDraw", "turnTable", "转盘抽奖", ("token", drawToken));
        Assert.True(draw.getInt("reward") > 0);
        Assert.Equal(netConfigBase.CoinsCount + draw.getInt("reward"), draw.getInt("gold"));
        netConfigBase.checkRetCoinsValue(draw);

        call("User/cashLog", "cashLog", "提现日志");
        Assert.Equal("[]", _lastData);

        // Normal red bags until the first withdrawal tier is affordable.
        while (netConfigBase.CoinsCount < withdrawal.firstCashCost)
        {
            var normal = call("User/reward", "reward", "普通红包", ("token", ""), ("id", regbag.getRewardID(15).ToString(CultureInfo.InvariantCulture)));
            Assert.True(normal.getInt("reward") > 0);
            netConfigBase.checkRetCoinsValue(normal);
        }

        var bind = call("User/wechatBind", "bindWX", "微信绑定", ("code", weChatCode("player-a")));
        Assert.False(bind.getBool("repeat"));

        var coinsBefore = netConfigBase.CoinsCount;
        var cash = call("User/cash", "cash", "提现申请", ("id", withdrawal.items[0].id.ToString(CultureInfo.InvariantCulture)));
        Assert.Equal(coinsBefore - withdrawal.firstCashCost, cash.getInt("gold"));

        call("User/cashLog", "cashLog", "提现日志");
        withdrawal.parsLogData(_lastData);
        Assert.Single(withdrawal.logItems);

        call("User/updateUUID", "uuid", "绑定uuid", ("uuid", "device-0123"));

        // A second account asking for the same WeChat account hears "repeat" and may take the binding over.
        _gameProgress.qpsdk_openid = "sdk-dynamic-b";
        login();
        var repeat = call("User/wechatBind", "bindWX", "微信绑定", ("code", weChatCode("player-a")));
        Assert.True(repeat.getBool("repeat"));
        Assert.Equal(WeChatCodes.OpenIdFor("player-a"), repeat.getString("wxOpenId"));
        call("User/replaceOpenId", "replaceOpenId", "重新绑定Wx", ("wxOpenId", repeat.getString("wxOpenId")));

        Assert.Empty(ServerImplBase._dict_active_impl);
        Assert.DoesNotContain(_gameProgress.qpsrv_login_token, AllLog);
    }

    [Fact]
    public void DynamicCall_StaleLoginToken_IsRefusedWithAMessageForThePlayer()
    {
        startUp("sdk-dynamic-c");
        var shown = new List<string>();
        ServerMessageHook.ShowErrorInfo = shown.Add;
        _gameProgress.qpsrv_login_token = "stale";

        var results = new List<webRet>();
        ServerImplBase.createImplement("User/getToken", "redBagToken", "平台大红包获取token")
            .prepareSession(webContentType.Form).setRetCallabck((ret, _) => results.Add(ret)).runImplement();
        Assert.True(Pump(() => results.Count > 0));

        Assert.Equal([webRet.failed], results);
        Assert.Single(shown);
    }

    private string _lastData = "";

    private dynamicDataParse call(string folder, string name, string desc, params (string key, string value)[] members)
    {
        var impl = ServerImplBase.createImplement(folder, name, desc);
        foreach (var (key, value) in members)
            impl.appendData(key, value);
        webRet? result = null;
        impl.prepareSession(webContentType.Form).setRetCallabck((ret, _) => result = ret).runImplement();
        Assert.True(Pump(() => result != null), folder);
        Assert.True(result == webRet.success, $"{folder}: {impl.Session!.RetCode} {impl.Session.ErrorInfo}");
        _lastData = impl.Session!.getData;
        return new dynamicDataParse(_lastData);
    }

    private void startUp(string sdkId)
    {
        _gameProgress.qpsdk_openid = sdkId;
        var complete = 0;
        _eventManager.attachEvent(this, eventType.SERVER_INIT_COMPLETE, _ => complete++);
        try
        {
            ServerCommuManager.serverURL = _server.BaseUrl;
            var go = new Engine.Scene.GameObject(nameof(ServerCommuManager));
            go.SetActive(false);
            go.AddComponent<ServerCommuManager>().rsaPublicKey = RSAAlgorithm.importPemPublicKey(_server.PublicKeyPem);
            go.SetActive(true);
            Assert.True(Pump(() => complete > 0));
        }
        finally
        {
            _eventManager.dettachEvent(this, eventType.SERVER_INIT_COMPLETE);
        }
    }

    private void login()
    {
        webRet? result = null;
        new siLogin("User/login", "login", "登录接口").StartRun((ret, _) => result = ret);
        Assert.True(Pump(() => result != null));
        Assert.Equal(webRet.success, result);
    }

    private static string weChatCode(string seed) =>
        WeChatCodes.Create(ReferenceServer.WeChatSecret, seed, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), "nonce-" + Guid.NewGuid().ToString("N"));
}
