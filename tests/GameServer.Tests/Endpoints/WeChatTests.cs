namespace GameServer.Tests.Endpoints;

public sealed class WeChatTests(ServerFactory server) : IClassFixture<ServerFactory>
{
    [Fact]
    public async Task Bind_WithAValidCode_BindsTheAccount()
    {
        var client = await LoggedInAsync();
        var data = (await Bind(client, server.WeChatCode("alice"))).EnsureOk().Data;

        Assert.False(data.GetProperty("repeat").GetBoolean());
        var openId = data.GetProperty("wxOpenId").GetString();
        Assert.Equal(GameServer.Accounts.WeChatCodes.OpenIdFor("alice"), openId);
        Assert.Equal(openId, (await client.LoginAsync(client.SdkUserId)).Data.GetProperty("wxOpenId").GetString());

        // Binding the same WeChat account again is no change.
        Assert.False((await Bind(client, server.WeChatCode("alice"))).EnsureOk().Data.GetProperty("repeat").GetBoolean());
    }

    [Fact]
    public async Task SecondAccount_GetsRepeat_AndCanTakeTheBindingOver()
    {
        var first = await LoggedInAsync();
        var second = await LoggedInAsync();
        (await Bind(first, server.WeChatCode("bob"))).EnsureOk();

        var repeat = (await Bind(second, server.WeChatCode("bob"))).EnsureOk().Data;
        Assert.True(repeat.GetProperty("repeat").GetBoolean());
        var openId = repeat.GetProperty("wxOpenId").GetString()!;
        Assert.Equal("", (await second.LoginAsync(second.SdkUserId)).Data.GetProperty("wxOpenId").GetString());

        (await second.CallAsync("User/replaceOpenId", "replaceOpenId", ("wxOpenId", openId))).EnsureOk();
        Assert.Equal(openId, (await second.LoginAsync(second.SdkUserId)).Data.GetProperty("wxOpenId").GetString());
        Assert.Equal("", (await first.LoginAsync(first.SdkUserId)).Data.GetProperty("wxOpenId").GetString());

        // The offer is spent once taken.
        (await second.CallAsync("User/replaceOpenId", "replaceOpenId", ("wxOpenId", openId))).EnsureRefused(AnswerCodes.NoRebindPending);
    }

    [Fact]
    public async Task Replace_WithoutProvingTheWeChatAccount_IsRefused()
    {
        var owner = await LoggedInAsync();
        var thief = await LoggedInAsync();
        var openId = (await Bind(owner, server.WeChatCode("carol"))).EnsureOk().Data.GetProperty("wxOpenId").GetString()!;

        (await thief.CallAsync("User/replaceOpenId", "replaceOpenId", ("wxOpenId", openId))).EnsureRefused(AnswerCodes.NoRebindPending);
        Assert.Equal(openId, (await owner.LoginAsync(owner.SdkUserId)).Data.GetProperty("wxOpenId").GetString());
    }

    [Fact]
    public async Task Replace_AfterTheRebindWindow_IsRefused()
    {
        var owner = await LoggedInAsync();
        var other = await LoggedInAsync();
        (await Bind(owner, server.WeChatCode("dave"))).EnsureOk();
        var openId = (await Bind(other, server.WeChatCode("dave"))).EnsureOk().Data.GetProperty("wxOpenId").GetString()!;

        server.Clock.Advance(TimeSpan.FromMinutes(11));
        await other.LoginAsync(other.SdkUserId);
        (await other.CallAsync("User/replaceOpenId", "replaceOpenId", ("wxOpenId", openId))).EnsureRefused(AnswerCodes.NoRebindPending);
    }

    [Fact]
    public async Task AccountBoundToOneWeChat_CannotBindAnother()
    {
        var client = await LoggedInAsync();
        (await Bind(client, server.WeChatCode("erin"))).EnsureOk();
        (await Bind(client, server.WeChatCode("frank"))).EnsureRefused(AnswerCodes.WeChatBoundElsewhere);
    }

    public static TheoryData<string, Func<ServerFactory, string>> BadCodes => new()
    {
        { "signed with another secret", s => s.WeChatCode("grace", secret: "some-other-secret-of-enough-length") },
        { "older than its lifetime", s => s.WeChatCode("grace", age: TimeSpan.FromMinutes(6)) },
        { "issued in the future", s => s.WeChatCode("grace", age: TimeSpan.FromMinutes(-2)) },
        { "seed changed after signing", s => s.WeChatCode("grace").Replace("wx1.grace.", "wx1.mallory.") },
        { "signature cut", s => s.WeChatCode("grace")[..^2] },
        { "empty", _ => "" },
        { "not a code", _ => "wx-code-from-somewhere" },
        { "SQL", _ => "wx1.a'--.1.b.c" },
        { "very long", _ => new string('w', 5000) },
    };

    [Theory]
    [MemberData(nameof(BadCodes))]
    public async Task Bind_WithABadCode_IsRefused(string why, Func<ServerFactory, string> code)
    {
        var client = await LoggedInAsync();
        var answer = await Bind(client, code(server));
        Assert.True(answer.Code == AnswerCodes.WeChatCodeInvalid, why + ": " + answer.Body);
        answer.EnsureRefused(AnswerCodes.WeChatCodeInvalid);
        Assert.Equal("", (await client.LoginAsync(client.SdkUserId)).Data.GetProperty("wxOpenId").GetString());
    }

    [Fact]
    public async Task Code_IsAcceptedOnce()
    {
        var first = await LoggedInAsync();
        var second = await LoggedInAsync();
        var code = server.WeChatCode("heidi");
        (await Bind(first, code)).EnsureOk();
        (await Bind(second, code)).EnsureRefused(AnswerCodes.WeChatCodeInvalid);
    }

    private async Task<EnvelopeClient> LoggedInAsync()
    {
        var client = server.NewClient();
        (await client.LoginAsync()).EnsureOk();
        return client;
    }

    private static Task<Answer> Bind(EnvelopeClient client, string code) => client.CallAsync("User/wechatBind", "bindWX", ("code", code));
}
