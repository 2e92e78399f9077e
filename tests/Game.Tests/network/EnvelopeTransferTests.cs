using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine.Hosting;
using Game.Tests.network.support;
using PondHop.Tests.Shared;
using SubSystem.Network;
using Response = Game.Tests.network.support.LoopbackHttpServer.Response;

namespace Game.Tests.network;

/// <summary>One exchange over real loopback HTTP: each ends with exactly one result, on the main thread.</summary>
public sealed class EnvelopeTransferTests : NetTestBase
{
    private readonly List<(webRet ret, bool mainThread)> _results = new();

    [Fact]
    public void Transfer_Success_PostsTheFormWithItsContentTypeAndReadsTheAnswer()
    {
        using var server = new LoopbackHttpServer(r => Response.Text(TestServerKey.Success(r.Body, "{\"score_max\":20}")));
        var session = run(server, "User/levelUp", webContentType.Form);

        Assert.Equal([(webRet.success, true)], _results);
        Assert.Equal("{\"score_max\":20}", session.getData);
        var request = Assert.Single(server.Received);
        Assert.Equal("/User/levelUp", request.Path);
        Assert.Equal("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        Assert.StartsWith("key=", request.Body);
    }

    [Fact]
    public void Transfer_JsonContentType_ChangesTheHeaderOnly()
    {
        using var server = new LoopbackHttpServer(r => Response.Text(TestServerKey.Success(r.Body, "{}")));
        run(server, "User/cash", webContentType.Json);

        var request = Assert.Single(server.Received);
        Assert.Equal("application/json", request.Headers["Content-Type"]);
        Assert.StartsWith("key=", request.Body);
        Assert.Equal([(webRet.success, true)], _results);
    }

    public static TheoryData<string, int, string?> FailedTransfers => new()
    {
        // An error status is not read, even when its body is a valid refusal.
        { "status 500", 500, "{\"code\":0,\"msg\":\"服务器繁忙\"}" },
        { "status 404", 404, "" },
        { "closed without answer", 200, null },
        { "not json", 200, "<html>oops</html>" },
        { "huge", 200, "{\"code\":1,\"data\":\"" + new string('A', webSession.MaxAnswerBytes + 10) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(FailedTransfers))]
    public void Transfer_FailedOrBrokenAnswer_IsOneFailedResultWithoutMessage(string what, int status, string? body)
    {
        using var server = new LoopbackHttpServer(_ => body == null ? new Response(status, null) : Response.Text(body, status));
        var session = run(server, "User/reward", webContentType.Form);

        Assert.True(_results.SequenceEqual([(webRet.failed, true)]), what);
        Assert.Equal(AnswerCodes.Success, session.RetCode);
        Assert.Equal("", session.ErrorInfo);
        assertNothingSecretLogged(session);
    }

    [Fact]
    public void Transfer_UntrustedCertificate_FailsTheExchange()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        using var selfSigned = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        using var certificate = X509CertificateLoader.LoadPkcs12(selfSigned.Export(X509ContentType.Pkcs12), null);
        using var server = new LoopbackHttpServer(r => Response.Text(TestServerKey.Success(r.Body, "{}")), certificate);
        Assert.StartsWith("https://", server.BaseUrl);

        run(server, "User/login", webContentType.Form);

        Assert.Equal([(webRet.failed, true)], _results);
        Assert.Empty(server.Received);
        Assert.Contains("SSL", AllLog);
    }

    [Fact]
    public void Transfer_NoServerListening_IsOneFailedResult()
    {
        string url;
        using (var gone = new LoopbackHttpServer(_ => Response.Text("")))
            url = gone.BaseUrl;
        webSession.webSite = url;

        var session = start("User/login");
        Assert.True(Pump(() => _results.Count > 0));
        Host.RunFrames(3);

        Assert.Equal([(webRet.failed, true)], _results);
    }

    [Theory]
    [InlineData("http://example.com/")]
    [InlineData("http://10.0.0.1:5080/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("")]
    public void Transfer_PlainHttpBeyondLoopback_IsRefusedBeforeAnythingIsSent(string site)
    {
        webSession.webSite = site;

        start("User/login");
        Assert.Empty(_results);
        Host.RunFrames(2);

        Assert.Equal([(webRet.failed, true)], _results);
        Assert.Contains(Logged, l => l.type == Engine.LogType.Error && l.message.Contains("not sent"));
    }

    [Theory]
    [InlineData("https://game.example.com/", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("http://[::1]:5080/", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://192.168.1.2/", false)]
    public void CheckAddress_OnlyHttpsOrLoopbackHttp_IsAccepted(string site, bool accepted)
    {
        Assert.Equal(accepted, webSession.checkAddress(site + "User/login", out _, out var refusal));
        Assert.Equal(accepted, refusal == "");
    }

    [Fact]
    public void Session_StartedAgain_RunsOnce()
    {
        using var server = new LoopbackHttpServer(r => Response.Text(TestServerKey.Success(r.Body, "{}")));
        webSession.webSite = server.BaseUrl;
        var session = start("User/cashLog");
        session.startSession();
        Assert.True(Pump(() => _results.Count > 0));
        Host.RunFrames(5);

        Assert.Single(_results);
        Assert.Single(server.Received);
    }

    private void assertNothingSecretLogged(webSession session)
    {
        var log = AllLog;
        var pair = EncryptDecipherTool.keys[session.post_data.methodId];
        Assert.DoesNotContain(pair["key"], log);
        Assert.DoesNotContain(pair["iv"], log);
        Assert.DoesNotContain("\"uid\"", log);
        Assert.DoesNotContain(session.post_data.encryptData, log);
    }

    private webSession run(LoopbackHttpServer server, string path, webContentType ct)
    {
        webSession.webSite = server.BaseUrl;
        var session = start(path, ct);
        Assert.True(Pump(() => _results.Count > 0));
        Host.RunFrames(3);
        return session;
    }

    private webSession start(string path, webContentType ct = webContentType.Form)
    {
        var post = new webSecretDataPost(path[(path.IndexOf('/') + 1)..]);
        post.addPostItem("uid", "1");
        var session = new webSession(path, post.prepare(), ct);
        session.OnWebRet = (ret, _) => _results.Add((ret, MainThread.IsMainThread));
        session.startSession();
        return session;
    }
}
