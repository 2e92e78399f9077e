using Game.Tests.network;
using Game.Tests.network.support;
using PondHop.Network;
using SubSystem.Network;

namespace Game.Tests.Regression;

/// <summary>
/// Server answers holding an unpaired surrogate, raw or escaped: JSON can carry one, but it is no text. Answers read
/// off the wire come as UTF-8 and cannot hold a raw one; a caller's own text can, so those are made here (theory
/// data would come through with the surrogate replaced).
/// </summary>
public sealed class UnpairedSurrogateAnswerTests : NetTestBase
{
    /// <summary>Found by the answer fuzz on 2026-12-25: parseReturn threw ArgumentException out of the call instead of failing it.</summary>
    [Fact]
    public void ParseReturn_BodyWithAnUnpairedSurrogate_Fails()
    {
        var post = EnvelopeTests.Prepared("turnTable");

        Assert.Equal(webRet.failed, post.parseReturn("{\"code\":1,\"data\":\"\uD800AAAA\"}"));
        Assert.Equal("", post.retData);
    }

    /// <summary>Found by the answer fuzz on 2026-12-25: a record read such a text and threw InvalidOperationException instead of refusing the data.</summary>
    [Theory]
    [InlineData("ncUserInfo")]
    [InlineData("ncGloabalCfg")]
    [InlineData("nctWithDrawalCfg")]
    public void Record_DataWithAnUnpairedSurrogate_IsNotJson(string record)
    {
        var e = Assert.Throws<ServerDataException>(() => MalformedAnswerTests.Build(record, "{\"a\":\"\uD800\"}"));

        Assert.Contains("not JSON", e.Message);
    }

    /// <summary>Found by the answer fuzz on 2026-12-25: dynamicDataParse threw InvalidOperationException on an escaped one in a value or beside a member looked up.</summary>
    [Theory]
    [InlineData("""{"gold":"\ud800"}""")]
    [InlineData("""{"gold":1,"\udc00":2}""")]
    public void DynamicDataParse_TextsThatAreNoUnicode_Throw(string data) =>
        Assert.Throws<ServerDataException>(() => new dynamicDataParse(data).getInt("gold"));
}
