using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace GameServer.Tests.Envelope;

public sealed class EnvelopeTests(ServerFactory server) : IClassFixture<ServerFactory>
{
    [Fact]
    public async Task Answer_IsEncryptedUnderTheRequestsPair_AndStartsWithItsCode()
    {
        var client = server.NewClient();
        var answer = (await client.LoginAsync()).EnsureOk();

        Assert.StartsWith("{\"code\":1,", answer.Body);
        var other = server.NewClient();
        var (key, iv) = other.Pair("login");
        var data = System.Text.Json.JsonDocument.Parse(answer.Body).RootElement.GetProperty("data").GetString()!;
        Assert.NotNull(answer.DataText);
        // A wrong key mostly fails on the padding, but one try in a few hundred ends in bytes that pass it: then the
        // text must still not be the answer's.
        Assert.NotEqual(answer.DataText, DecryptOrNull(key, iv, data));
    }

    private static string? DecryptOrNull(string key, string iv, string data)
    {
        try
        {
            return EnvelopeClient.Decrypt(key, iv, data);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    [Fact]
    public async Task SameCallName_KeepsItsPair_AcrossRequests()
    {
        var client = server.NewClient();
        await client.LoginAsync();
        var first = (await client.GetConfigAsync("score", "score")).EnsureOk();
        var second = (await client.GetConfigAsync("score", "score")).EnsureOk();
        Assert.Equal(first.DataText, second.DataText);
    }

    [Fact]
    public async Task JsonContentTypeHeader_StillCarriesTheForm()
    {
        var client = server.NewClient();
        await client.LoginAsync();
        var text = EnvelopeClient.RequestText([("uid", client.Uid), ("loginToken", client.LoginToken), ("name", "global")]);
        (await client.PostTextAsync("User/getConfig", "global", text, "application/json")).EnsureOk();
    }

    public static TheoryData<string, Func<EnvelopeClient, HttpContent>> BrokenBodies => new()
    {
        { "empty body", _ => new StringContent("") },
        { "plain text", _ => new StringContent("hello") },
        { "a JSON body", _ => new StringContent("{\"key\":\"a\",\"encryptData\":\"b\"}") },
        { "only key", c => Form(("key", c.Wrap(Hex16, Hex16))) },
        { "only encryptData", _ => Form(("encryptData", EnvelopeClient.Encrypt(Hex16, Hex16, "{}"))) },
        { "key twice", c => Form(("key", c.Wrap(Hex16, Hex16)), ("key", c.Wrap(Hex16, Hex16)), ("encryptData", EnvelopeClient.Encrypt(Hex16, Hex16, "{}"))) },
        { "key not base64", _ => Form(("key", "***"), ("encryptData", EnvelopeClient.Encrypt(Hex16, Hex16, "{}"))) },
        { "key under another RSA key", _ => Form(("key", WrapWithStrangeKey()), ("encryptData", EnvelopeClient.Encrypt(Hex16, Hex16, "{}"))) },
        { "random bytes as key", _ => Form(("key", Convert.ToBase64String(RandomNumberGenerator.GetBytes(256))), ("encryptData", "AAAA")) },
        { "pair with capitals", c => Form(("key", c.Wrap("ABCDEF0123456789", Hex16)), ("encryptData", EnvelopeClient.Encrypt("ABCDEF0123456789", Hex16, "{}"))) },
        { "short pair", c => Form(("key", c.Wrap("0123", Hex16)), ("encryptData", "AAAA")) },
        { "encryptData not base64", c => Form(("key", c.Wrap(Hex16, Hex16)), ("encryptData", "!!!")) },
        { "encryptData under another pair", c => Form(("key", c.Wrap(Hex16, Hex16)), ("encryptData", EnvelopeClient.Encrypt("fedcba9876543210", Hex16, "{\"qpOpenId\":\"x\"}"))) },
        { "data not JSON", c => Sealed(c, "not json") },
        { "data an array", c => Sealed(c, "[\"qpOpenId\"]") },
        { "a number member", c => Sealed(c, "{\"qpOpenId\":12345}") },
        { "a nested member", c => Sealed(c, "{\"qpOpenId\":{\"a\":\"b\"}}") },
        { "a member twice", c => Sealed(c, "{\"qpOpenId\":\"a\",\"qpOpenId\":\"b\"}") },
        { "text after the object", c => Sealed(c, "{\"qpOpenId\":\"a\"} {}") },
    };

    [Theory]
    [MemberData(nameof(BrokenBodies))]
    public async Task BrokenEnvelope_IsRefused_AndTheServerGoesOn(string why, Func<EnvelopeClient, HttpContent> body)
    {
        var client = server.NewClient();
        var answer = await client.PostRawAsync("User/login", body(client));

        Assert.True(answer.IsRefusal, why);
        Assert.True(answer.Status is HttpStatusCode.BadRequest or HttpStatusCode.OK, why);
        answer.EnsureRefused(answer.Code);
        Assert.DoesNotContain("Exception", answer.Body);
        (await server.NewClient().LoginAsync()).EnsureOk();
    }

    [Fact]
    public async Task BodyAboveTheCap_Gets413()
    {
        var client = server.NewClient();
        var huge = new string('a', 40_000);
        var answer = await client.PostRawAsync("User/login", Form(("key", huge), ("encryptData", huge)));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.Status);
        (await client.LoginAsync()).EnsureOk();
    }

    [Fact]
    public async Task OtherPathsAndMethods_GetHttpErrors()
    {
        var http = server.CreateClient();
        Assert.Equal(HttpStatusCode.NotFound, (await http.PostAsync("User/setGameData", new StringContent(""))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("server_private.pem")).StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await http.GetAsync("User/login")).StatusCode);
    }

    private const string Hex16 = "0123456789abcdef";

    private static FormUrlEncodedContent Form(params (string Name, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));

    private static FormUrlEncodedContent Sealed(EnvelopeClient client, string text) =>
        Form(("key", client.Wrap(Hex16, Hex16)), ("encryptData", EnvelopeClient.Encrypt(Hex16, Hex16, text)));

    private static string WrapWithStrangeKey()
    {
        using var strange = RSA.Create(2048);
        return Convert.ToBase64String(strange.Encrypt(Encoding.UTF8.GetBytes($"{{\"key\":\"{Hex16}\",\"iv\":\"{Hex16}\"}}"), RSAEncryptionPadding.Pkcs1));
    }
}
