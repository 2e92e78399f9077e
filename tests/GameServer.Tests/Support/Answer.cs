using System.Net;
using System.Text.Json;

namespace GameServer.Tests.Support;

/// <summary>One answer: HTTP status, the body as sent, its code and message, and the decrypted data text.</summary>
public sealed record Answer(HttpStatusCode Status, string Body, int Code, string? Msg, string? DataText)
{
    public JsonElement Data => JsonDocument.Parse(DataText ?? throw new InvalidOperationException($"no data: {Body}")).RootElement;

    /// <summary>The answer is a refusal as the client sees one: a code other than 1, or an HTTP error.</summary>
    public bool IsRefusal => Code != AnswerCodes.Success || (int)Status >= 400;

    public int Gold => Data.GetProperty("gold").GetInt32();

    public Answer EnsureOk()
    {
        Assert.True(Code == AnswerCodes.Success && Status == HttpStatusCode.OK, $"expected success, got HTTP {(int)Status}: {Body}");
        return this;
    }

    /// <summary>A refusal with the given code and a Chinese message for the player.</summary>
    public Answer EnsureRefused(int code)
    {
        Assert.True(Code == code, $"expected code {code}, got HTTP {(int)Status}: {Body}");
        Assert.False(string.IsNullOrWhiteSpace(Msg));
        Assert.Contains(Msg!, c => c is >= '\u4e00' and <= '\u9fff');
        return this;
    }
}
