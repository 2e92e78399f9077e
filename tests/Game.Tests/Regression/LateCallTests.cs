using Game.Tests.network.support;
using PondHop.Network;
using SubSystem.Network;
using Response = Game.Tests.network.support.LoopbackHttpServer.Response;

namespace Game.Tests.Regression;

/// <summary>The network tests' base: a test that ends leaves nothing on the wire for the next one.</summary>
public sealed class LateCallTests
{
    /// <summary>Found 2026-12-23: a network test ending with its login still on the wire let it reach the shared server during the next test, which counted it.</summary>
    [Fact]
    public void NetTestBase_EndingWithACallOnTheWire_WaitsForItsAnswer()
    {
        using var server = new LoopbackHttpServer(r => Response.Text(TestServerKey.Success(r.Body, "{}")));
        var ended = new EndsWithACallOnTheWire(server.BaseUrl);

        ended.Dispose();

        // What the next test meets: nothing on the wire, the call served while its own test lasted.
        Assert.Equal(0, webSession.inFlight);
        Assert.Single(server.Received);
    }

    // A test that starts a call and ends at once, without waiting for it.
    private sealed class EndsWithACallOnTheWire : NetTestBase
    {
        public EndsWithACallOnTheWire(string site)
        {
            webSession.webSite = site;
            LogIn();
            ServerImplBase.createImplement("User/getToken", "redBagToken", "平台大红包获取token")
                .prepareSession(webContentType.Form).setRetCallabck((_, _) => { }).runImplement();
        }
    }
}
