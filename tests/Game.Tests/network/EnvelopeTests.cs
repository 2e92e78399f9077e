using System.Text.Json;
using System.Web;
using Game.Tests.network.support;
using PondHop.Tests.Shared;
using SubSystem.Network;

namespace Game.Tests.network;

public sealed class EnvelopeTests : NetTestBase
{
    [Fact]
    public void RequestText_Members_KeepTheirOrderAndEveryValueIsAString()
    {
        var post = new webSecretDataPost("postScore");
        post.addPostItem("uid", "1001");
        post.addPostItem("loginToken", "a+b/c=");
        post.addPostItem("score", "15");

        var (_, _, _, text) = TestServerKey.Open(post.prepare().PostForm);

        Assert.Equal("{\"uid\":\"1001\",\"loginToken\":\"a+b/c=\",\"score\":\"15\"}", text);
    }

    [Theory]
    [InlineData("say \"hi\"")]
    [InlineData("back\\slash")]
    [InlineData("line\nbreak\ttab\r\u0001\u001f")]
    [InlineData("红包-é")]
    public void RequestText_ValuesThatNeedEscaping_StayValidJson(string value)
    {
        var post = new webSecretDataPost("bindWX");
        post.addPostItem("code", value);
        post.addPostItem("we\"ird", "x");

        var (_, _, _, text) = TestServerKey.Open(post.prepare().PostForm);

        Assert.Equal([("code", value), ("we\"ird", "x")], TestServerKey.Members(text));
    }

    [Fact]
    public void RequestText_NoMembers_IsAnEmptyObjectAndPrepareEmptiesTheList()
    {
        var post = new webSecretDataPost("cashLog");
        Assert.Equal("{}", TestServerKey.Open(post.prepare().PostForm).requestText);

        post.addPostItem("uid", "1");
        post.prepare();
        post.addPostItem("uid", "2");
        Assert.Equal("{\"uid\":\"2\"}", TestServerKey.Open(post.prepare().PostForm).requestText);
    }

    [Fact]
    public void AddPostItem_SameNameTwice_Throws()
    {
        var post = new webSecretDataPost("cash");
        post.addPostItem("id", "1");
        Assert.Throws<ArgumentException>(() => post.addPostItem("id", "2"));
    }

    [Fact]
    public void PostForm_Prepared_IsKeyThenEncryptDataPercentEncoded()
    {
        var post = new webSecretDataPost("login");
        post.addPostItem("qpOpenId", "sdk-1");
        var form = post.prepare().PostForm;

        Assert.Matches("^key=[A-Za-z0-9%]+&encryptData=[A-Za-z0-9%]+$", form);
        Assert.DoesNotContain('+', form);
        Assert.DoesNotContain('/', form);
        Assert.Contains("%3D", form);
        var fields = HttpUtility.ParseQueryString(form);
        Assert.Equal(post.key, fields["key"]);
        Assert.Equal(post.encryptData, fields["encryptData"]);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("\uFEFF", "")]
    [InlineData("notice: stray output\n", "\n<!-- trailer -->")]
    public void ParseReturn_SuccessAmongStrayText_IsFoundAndDeciphered(string before, string after)
    {
        var post = Prepared("score");
        var answer = TestServerKey.Success(post.PostForm, "[{\"point_ini\":2}]");

        Assert.Equal(webRet.success, post.parseReturn(before + answer + after));
        Assert.Equal("[{\"point_ini\":2}]", post.retData);
        Assert.Equal(AnswerCodes.Success, post.retCode);
        Assert.Equal("", post.ErrorRet);
    }

    [Theory]
    [InlineData("{\"code\":0,\"msg\":\"请求参数有误\"}", 0, "请求参数有误")]
    [InlineData("{\"code\":10008,\"msg\":\"账号信息无效\"}", AnswerCodes.SdkUserRefused, "账号信息无效")]
    [InlineData("{\"code\":10002}", AnswerCodes.LoginExpired, "")]
    [InlineData("{\"code\":5,\"msg\":7}", 5, "")]
    public void ParseReturn_AnotherCode_FailsWithItsMessage(string body, int code, string message)
    {
        var post = Prepared("postScore");

        Assert.Equal(webRet.failed, post.parseReturn(body));
        Assert.Equal(code, post.retCode);
        Assert.Equal(message, post.ErrorRet);
        Assert.Equal("", post.retData);
    }

    public static TheoryData<string> HostileAnswers => new()
    {
        "",
        "<html>502 Bad Gateway</html>",
        "{ \"code\":1,\"data\":\"AAAA\"}",
        "{\"code\":1,\"data\":\"AAAA\"",
        "{\"codec\":1}",
        "{\"code\":\"1\",\"data\":\"AAAA\"}",
        "{\"code\":1.5}",
        "{\"code\":99999999999}",
        "{\"code\":1}",
        "{\"code\":1,\"data\":17}",
        "{\"code\":1,\"data\":{\"reward\":1}}",
        "{\"code\":1,\"data\":null}",
        "{\"code\":1,\"data\":\"not base64!\"}",
        "{\"code\":1,\"data\":\"AAAAAAAAAAAAAAAAAAAAAA==\"}",
        "{\"code\":1,\"data\":\"" + new string('A', 4000) + "\"} }",
        // Texts that are no Unicode: an unpaired surrogate escaped in a member or a name.
        "{\"code\":10008,\"msg\":\"\\ud800\"}",
        "{\"code\":1,\"data\":\"AAAA\\udc00\"}",
        "{\"code\":1,\"data\":\"AAAAAAAAAAAAAAAAAAAAAA==\",\"\\ud800\":0}",
    };

    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public void ParseReturn_BrokenAnswer_FailsWithoutAMessageOrData(string body)
    {
        var post = Prepared("turnTable");

        Assert.Equal(webRet.failed, post.parseReturn(body));
        Assert.Equal("", post.ErrorRet);
        Assert.Equal("", post.retData);
    }

    [Fact]
    public void ParseReturn_AnswerUnderAnotherCallsPair_NeverGivesThatCallsText()
    {
        var other = Prepared("login");
        var post = Prepared("turnTable");

        var ret = post.parseReturn(TestServerKey.Success(other.PostForm, "{\"reward\":5}"));

        // CBC has no integrity check: about one wrong key in 256 leaves a valid padding over garbage, so the
        // exchange may even succeed; what must never happen is the other call's text coming out.
        Assert.True(ret == webRet.failed || post.retData != "{\"reward\":5}", post.retData);
    }

    /// <summary>A call's envelope made ready to send, with its pair.</summary>
    internal static webSecretDataPost Prepared(string method)
    {
        var post = new webSecretDataPost(method);
        post.addPostItem("uid", "1");
        return post.prepare();
    }
}
