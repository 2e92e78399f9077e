using System.Text.Json;

namespace GameServer.Tests.Endpoints;

public sealed class LoginTests(ServerFactory server) : IClassFixture<ServerFactory>
{
    [Fact]
    public async Task FirstLogin_MakesAnAccount_WithEveryMemberTheClientReads()
    {
        var data = (await server.NewClient().LoginAsync()).EnsureOk().Data;

        JsonShape.String(data, "loginToken");
        JsonShape.String(data, "uid");
        Assert.True(long.TryParse(data.GetProperty("uid").GetString(), out _));
        Assert.Equal("", data.GetProperty("wxOpenId").GetString());
        foreach (var member in new[] { "gold", "maxScore", "videoNum", "ecpmSum" })
        {
            JsonShape.Integer(data, member);
            Assert.Equal(0, data.GetProperty(member).GetInt32());
        }
        Assert.Equal(JsonValueKind.Object, data.GetProperty("cashTimes").ValueKind);
    }

    [Fact]
    public async Task LoginAgain_KeepsTheAccount_AndReplacesTheToken()
    {
        var first = server.NewClient();
        await first.LoginAsync();
        var oldToken = first.LoginToken;
        (await first.CallAsync("User/levelUp", "postScore", ("score", "12"), ("relive", "0"), ("type", "1"))).EnsureOk();

        var second = server.NewClient();
        var again = (await second.LoginAsync(first.SdkUserId)).EnsureOk().Data;

        Assert.Equal(first.Uid, second.Uid);
        Assert.NotEqual(oldToken, second.LoginToken);
        Assert.Equal(12, again.GetProperty("maxScore").GetInt32());
        (await first.CallAsync("User/getToken", "redBagToken")).EnsureRefused(AnswerCodes.LoginExpired);
        (await second.CallAsync("User/getToken", "redBagToken")).EnsureOk();
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("two words")]
    [InlineData("quote\"inside")]
    [InlineData("x' OR '1'='1")]
    [InlineData("名字")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public async Task RefusedSdkUserId_GetsSdkUserRefused(string sdkUserId)
    {
        (await server.NewClient().LoginAsync(sdkUserId)).EnsureRefused(AnswerCodes.SdkUserRefused);
    }

    [Fact]
    public async Task MissingSdkUserId_GetsSdkUserRefused()
    {
        (await server.NewClient().PostAsync("User/login", "login", [("clientCode", "1.0")])).EnsureRefused(AnswerCodes.SdkUserRefused);
    }

    public static TheoryData<string, Func<EnvelopeClient, EnvelopeClient, (string, string)[]>> ForgedCredentials => new()
    {
        { "a made-up token", (me, _) => [("uid", me.Uid), ("loginToken", "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")] },
        { "my token with another uid", (me, other) => [("uid", other.Uid), ("loginToken", me.LoginToken)] },
        { "another's token with my uid", (me, other) => [("uid", me.Uid), ("loginToken", other.LoginToken)] },
        { "no token", (me, _) => [("uid", me.Uid)] },
        { "no uid", (me, _) => [("loginToken", me.LoginToken)] },
        { "uid not decimal", (me, _) => [("uid", me.Uid + "x"), ("loginToken", me.LoginToken)] },
        { "uid with SQL", (me, _) => [("uid", me.Uid + " OR 1=1"), ("loginToken", me.LoginToken)] },
        { "unknown uid", (me, _) => [("uid", "999999999"), ("loginToken", me.LoginToken)] },
        { "token of 10000 characters", (me, _) => [("uid", me.Uid), ("loginToken", new string('A', 10_000))] },
    };

    [Theory]
    [MemberData(nameof(ForgedCredentials))]
    public async Task ForgedCredentials_AreRefused_AndChangeNothing(string why, Func<EnvelopeClient, EnvelopeClient, (string, string)[]> credentials)
    {
        var me = server.NewClient();
        var other = server.NewClient();
        await me.LoginAsync();
        await other.LoginAsync();

        var answer = await me.PostAsync("User/levelUp", "postScore", [.. credentials(me, other), ("score", "500"), ("relive", "0"), ("type", "1")]);

        Assert.True(answer.Code == AnswerCodes.LoginExpired, why + ": " + answer.Body);
        answer.EnsureRefused(AnswerCodes.LoginExpired);
        Assert.Equal(0, (await server.NewClient().LoginAsync(me.SdkUserId)).Data.GetProperty("maxScore").GetInt32());
        Assert.Equal(0, (await server.NewClient().LoginAsync(other.SdkUserId)).Data.GetProperty("maxScore").GetInt32());
    }

    [Fact]
    public async Task ExpiredToken_IsRefused_UntilTheNextLogin()
    {
        var client = server.NewClient();
        await client.LoginAsync();
        server.Clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));

        (await client.CallAsync("User/getToken", "redBagToken")).EnsureRefused(AnswerCodes.LoginExpired);
        await client.LoginAsync(client.SdkUserId);
        (await client.CallAsync("User/getToken", "redBagToken")).EnsureOk();
    }

    [Theory]
    [InlineData("clientCode", "'; DROP TABLE accounts; --")]
    [InlineData("channel", "\"},{\"uid\":\"1")]
    [InlineData("oaid", "Robert'); DELETE FROM cash_log;--")]
    public async Task HostileMemberTexts_AreStoredAsText(string member, string value)
    {
        var client = server.NewClient();
        (await client.LoginAsync(null, (member, value))).EnsureOk();
        (await client.LoginAsync(client.SdkUserId)).EnsureOk();
        (await client.CallAsync("User/updateUUID", "uuid", ("uuid", value))).EnsureOk();
    }

    [Theory]
    [InlineData("clientCode", 65)]
    [InlineData("oaid", 129)]
    [InlineData("mac", 5000)]
    public async Task OverlongMemberTexts_AreRefused(string member, int length)
    {
        var client = server.NewClient();
        var answer = await client.LoginAsync(null, (member, new string('x', length)));
        answer.EnsureRefused(AnswerCodes.BadMembers);
    }

    [Fact]
    public async Task ControlCharacters_AreRefused()
    {
        (await server.NewClient().LoginAsync(null, ("channel", "a\u0000b"))).EnsureRefused(AnswerCodes.BadMembers);
    }
}
