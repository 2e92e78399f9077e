using Game.Tests.network.support;
using PondHop.Network;
using PondHop.Tests.Shared;
using SubSystem.Network;
using Response = Game.Tests.network.support.LoopbackHttpServer.Response;

namespace Game.Tests.network;

/// <summary>The call objects against a loopback server that answers what each test needs.</summary>
public sealed class CallsTests : NetTestBase
{
    private readonly List<(webRet ret, ServerImplBase? call)> _results = new();
    private readonly List<string> _shown = new();
    private Func<LoopbackHttpServer.Request, Response> _answer = r => Response.Text(TestServerKey.Success(r.Body, "{}"));
    private readonly LoopbackHttpServer _server;

    public CallsTests()
    {
        _server = new LoopbackHttpServer(r => _answer(r));
        webSession.webSite = _server.BaseUrl;
        ServerMessageHook.ShowErrorInfo = _shown.Add;
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ScoreUpload_AfterLogin_SendsCredentialsThenItsMembers()
    {
        LogIn("1001", "tok-1");
        _answer = r => Response.Text(TestServerKey.Success(r.Body, "{\"score_max\":15}"));

        ServerImplBase.createImplement("User/levelUp", "postScore", "上传分数")
            .appendData("score", "15").appendData("relive", "0").appendData("type", "1")
            .prepareSession(webContentType.Form).setRetCallabck(record).runImplement();
        Assert.True(Pump(() => _results.Count > 0));

        var request = Assert.Single(_server.Received);
        Assert.Equal("/User/levelUp", request.Path);
        Assert.Equal([("uid", "1001"), ("loginToken", "tok-1"), ("score", "15"), ("relive", "0"), ("type", "1")],
            TestServerKey.Members(TestServerKey.Open(request.Body).requestText));
        Assert.Equal(webRet.success, _results[0].ret);
        Assert.Equal("{\"score_max\":15}", _results[0].call!.Session!.getData);
    }

    [Fact]
    public void DynamicCall_Answered_LeavesTheRegistryAndTheNextIsANewObject()
    {
        LogIn();
        var first = ServerImplBase.createImplement("User/getToken", "redBagToken", "平台大红包获取token");
        Assert.Same(first, ServerImplBase._dict_active_impl["redBagToken"]);
        first.prepareSession(webContentType.Form).setRetCallabck((ret, call) =>
        {
            record(ret, call);
            // Still readable from inside the callback, and afterwards.
            Assert.Equal("{\"token\":\"t\"}", call!.Session!.getData);
        });
        _answer = r => Response.Text(TestServerKey.Success(r.Body, "{\"token\":\"t\"}"));
        first.runImplement();
        Assert.True(Pump(() => _results.Count > 0));

        Assert.False(ServerImplBase._dict_active_impl.ContainsKey("redBagToken"));
        Assert.Equal("{\"token\":\"t\"}", first.Session!.getData);
        Assert.NotSame(first, ServerImplBase.createImplement("User/getToken", "redBagToken", "平台大红包获取token"));
    }

    [Fact]
    public void DynamicCall_Refused_ShowsTheMessageOnceThenFails()
    {
        LogIn();
        _answer = _ => Response.Text($"{{\"code\":{AnswerCodes.NotEnoughCoins},\"msg\":\"红包币不足\"}}");

        ServerImplBase.createImplement("User/cash", "cash", "提现申请").appendData("id", "1")
            .prepareSession(webContentType.Form).setRetCallabck(record).runImplement();
        Assert.True(Pump(() => _results.Count > 0));
        Host.RunFrames(3);

        Assert.Equal(["红包币不足"], _shown);
        Assert.Equal(webRet.failed, Assert.Single(_results).ret);
        Assert.Equal(AnswerCodes.NotEnoughCoins, _results[0].call!.Session!.RetCode);
    }

    [Fact]
    public void Call_TransportFailure_ShowsNothing()
    {
        LogIn();
        _answer = _ => Response.Text("{\"code\":0,\"msg\":\"x\"}", 500);

        ServerImplBase.createImplement("User/cashLog", "cashLog", "提现日志")
            .prepareSession(webContentType.Form).setRetCallabck(record).runImplement();
        Assert.True(Pump(() => _results.Count > 0));

        Assert.Empty(_shown);
        Assert.Equal(webRet.failed, _results[0].ret);
    }

    [Fact]
    public void SecondRequest_WhileOneOfItsNameRuns_IsRefusedAndEachCallerGetsOneResult()
    {
        LogIn();
        var gate = new ManualResetEventSlim();
        _answer = r =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            return Response.Text(TestServerKey.Success(r.Body, "{\"token\":\"a\"}"));
        };
        var firstResults = new List<webRet>();
        var secondResults = new List<webRet>();

        ServerImplBase.createImplement("User/getLuckyDrawToken", "turnTableToken", "转盘抽奖获取token")
            .prepareSession(webContentType.Form).setRetCallabck((ret, _) => firstResults.Add(ret)).runImplement();
        ServerImplBase.createImplement("User/getLuckyDrawToken", "turnTableToken", "转盘抽奖获取token")
            .prepareSession(webContentType.Form).setRetCallabck((ret, _) => secondResults.Add(ret)).runImplement();
        Assert.True(Pump(() => secondResults.Count > 0));
        gate.Set();
        Assert.True(Pump(() => firstResults.Count > 0));
        Host.RunFrames(3);

        Assert.Equal([webRet.success], firstResults);
        Assert.Equal([webRet.failed], secondResults);
        Assert.Single(_server.Received);
    }

    [Fact]
    public void CallNeverRun_ANewOneOfItsName_TakesItsPlaceWithACleanRequest()
    {
        LogIn("5", "tok-5");
        var abandoned = ServerImplBase.createImplement("User/cash", "cash", "提现申请").appendData("id", "3");

        var next = ServerImplBase.createImplement("User/cash", "cash", "提现申请");
        next.appendData("id", "4").prepareSession(webContentType.Form).setRetCallabck(record).runImplement();
        Assert.True(Pump(() => _results.Count > 0));

        Assert.NotSame(abandoned, next);
        Assert.Equal([("uid", "5"), ("loginToken", "tok-5"), ("id", "4")],
            TestServerKey.Members(TestServerKey.Open(Assert.Single(_server.Received).Body).requestText));
    }

    [Fact]
    public void ConfigurationCall_Answered_SendsUidNameTokenAndRegistersItsRecord()
    {
        LogIn("7", "tok-7");
        _answer = r => Response.Text(TestServerKey.Success(r.Body,
            "[{\"section\":10,\"minLengthWidth\":2.6,\"minHeight\":0.5,\"maxLengthWidth\":3.2,\"maxHeight\":0.8,\"minSpace\":1,\"maxSpace\":2,\"heightDifference\":0.1}]"));

        new siDiffcultSet("User/getConfig", "diffcult", "获取难度配置").StartRun(record);
        Assert.True(Pump(() => _results.Count > 0));

        var request = Assert.Single(_server.Received);
        Assert.Equal("/User/getConfig", request.Path);
        Assert.Equal([("uid", "7"), ("name", "difficulty"), ("loginToken", "tok-7")],
            TestServerKey.Members(TestServerKey.Open(request.Body).requestText));
        Assert.True(EncryptDecipherTool.keys.ContainsKey("diffcult"));
        Assert.Equal(webRet.success, _results[0].ret);
        Assert.Single(netConfigBase.getConfig<ncDifficultSet>()!.dataList);
    }

    [Theory]
    [InlineData("{\"code\":0,\"msg\":\"配置不存在\"}")]
    [InlineData("data that is no table")]
    public void ConfigurationCall_Failed_ShowsNothingAndRegistersNothing(string answer)
    {
        LogIn();
        _answer = r => answer.StartsWith('{') ? Response.Text(answer) : Response.Text(TestServerKey.Success(r.Body, "{\"section\":"));

        new siDiffcultSet("User/getConfig", "diffcult", "获取难度配置").StartRun(record);
        Assert.True(Pump(() => _results.Count > 0));

        Assert.Equal(webRet.failed, Assert.Single(_results).ret);
        Assert.Empty(_shown);
        Assert.Null(netConfigBase.getConfig<ncDifficultSet>());
    }

    private void record(webRet ret, ServerImplBase? call) => _results.Add((ret, call));
}
