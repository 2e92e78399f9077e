using System.Security.Cryptography;
using System.Text;

namespace GameServer.Tests.Regression;

/// <summary>
/// Whatever is wrong with the text under a pair that unwraps, the answer is, to the byte, the one of a key that does
/// not unwrap: whoever forges ciphertexts from a captured request learns nothing of its plaintext.
/// </summary>
public sealed class UniformRefusalTests(UniformRefusalTests.Factory server) : IClassFixture<UniformRefusalTests.Factory>
{
    private const string Key = "0123456789abcdef";
    private const string Iv = "fedcba9876543210";

    /// <summary>The server, and one wrap of (<see cref="Key"/>, <see cref="Iv"/>) that every forged text goes with.</summary>
    public sealed class Factory : ServerFactory
    {
        private string? _wrapped;

        public string WrappedPair => _wrapped ??= NewClient().Wrap(Key, Iv);
    }

    public static TheoryData<string, Func<string>> Forgeries => new()
    {
        { "no padding at all", () => Blocks([.. "{\"qpOpenId\":\"a\"}"u8]) },
        { "padding byte 0", () => Blocks([.. "{\"qpOpenId\":\"a\""u8, 0x00]) },
        { "padding bytes that disagree", () => Blocks([.. "{\"qpOpenId\":\""u8, 0x01, 0x03, 0x03]) },
        { "padding above a block", () => Blocks([.. "{\"qpOpenId\":\"a\"}"u8[..15], .. Enumerable.Repeat((byte)17, 17)]) },
        { "a garbled block before right padding", () => Blocks([.. Garbage(16), .. "{\"qpOpenId\":\"a\""u8, 0x01]) },
        { "right padding, not JSON", () => Sealed("hello"u8) },
        { "right padding, random bytes", () => Sealed(Garbage(40)) },
        { "a JSON array", () => Sealed("[\"qpOpenId\"]"u8) },
        { "a number member", () => Sealed("{\"qpOpenId\":12345}"u8) },
        { "a nested member", () => Sealed("{\"qpOpenId\":{\"a\":\"b\"}}"u8) },
        { "a member twice", () => Sealed("{\"qpOpenId\":\"a\",\"qpOpenId\":\"b\"}"u8) },
        { "text after the object", () => Sealed("{\"qpOpenId\":\"a\"} {}"u8) },
        { "more members than allowed", () => Sealed(Encoding.UTF8.GetBytes(EnvelopeClient.RequestText(Enumerable.Range(0, 40).Select(i => ($"m{i}", "v"))))) },
        { "invalid UTF-8 in a value", () => Sealed([.. "{\"qpOpenId\":\""u8, 0xC3, 0x28, .. "\"}"u8]) },
        { "overlong UTF-8", () => Sealed([.. "{\"qpOpenId\":\""u8, 0xC0, 0xAF, .. "\"}"u8]) },
        { "UTF-8 of a lone surrogate", () => Sealed([.. "{\"qpOpenId\":\""u8, 0xED, 0xA0, 0x80, .. "\"}"u8]) },
        { "invalid UTF-8 in a name", () => Sealed([.. "{\""u8, 0xFF, .. "\":\"a\"}"u8]) },
        { "an escaped lone surrogate", () => Sealed("{\"qpOpenId\":\"\\ud800\"}"u8) },
        { "not base64", () => "!!!!" },
        { "not whole blocks", () => Convert.ToBase64String(Garbage(15)) },
    };

    /// <summary>Found 2026-12-25: a text under a pair that unwraps was answered by what was wrong with it (a wrong padding as a bad envelope, right padding over no JSON object as bad members).</summary>
    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task ForgedText_UnderAPairThatUnwraps_IsAnsweredAsAKeyThatDoesNot(string why, Func<string> encryptData)
    {
        var notUnwrapping = await AnswerAsync("User/login", Convert.ToBase64String(RandomNumberGenerator.GetBytes(256)), Sealed("{}"u8));
        Assert.StartsWith("400\n", notUnwrapping);
        Assert.Contains($"{{\"code\":{AnswerCodes.BadEnvelope},", notUnwrapping);

        var forged = await AnswerAsync("User/login", server.WrappedPair, encryptData());

        Assert.True(forged == notUnwrapping, $"{why}:\n{forged}\nbut a key that does not unwrap gets:\n{notUnwrapping}");
    }

    /// <summary>Found with the padding oracle on 2026-12-25: a wrapped pair text that is no pair must fail as a key that does not unwrap.</summary>
    [Theory]
    [InlineData("{\"\\ud800\":\"0123456789abcdef\",\"iv\":\"0123456789abcdef\"}")]
    [InlineData("{\"key\":\"0123456789abcdef\",\"\\udc00\":\"0123456789abcdef\"}")]
    [InlineData("{\"key\":\"0123456789abcdef\",\"iv\":\"0123456789abcde\\u0066\"}")]
    [InlineData("{\"key\":\"0123456789abcdef\"}")]
    [InlineData("[\"0123456789abcdef\",\"0123456789abcdef\"]")]
    public async Task BrokenPairText_UnderAGoodWrap_IsAnsweredAsAKeyThatDoesNot(string pairText)
    {
        var notUnwrapping = await AnswerAsync("User/login", Convert.ToBase64String(RandomNumberGenerator.GetBytes(256)), Sealed("{}"u8));

        var broken = await AnswerAsync("User/login", server.NewClient().WrapText(pairText), Sealed("{}"u8));

        Assert.True(broken == notUnwrapping, $"{pairText}:\n{broken}\nbut a key that does not unwrap gets:\n{notUnwrapping}");
    }

    /// <summary>Found with the padding oracle on 2026-12-25, the control of the forgeries: their pair serves a right text.</summary>
    [Fact]
    public async Task ThePairOfTheForgeries_IsServedWithARightText()
    {
        var text = EnvelopeClient.RequestText([("qpOpenId", "forger-check"), ("clientCode", "1"), ("channel", ""), ("oaid", ""), ("imei", ""), ("androidId", ""), ("mac", "")]);
        // A wrap of its own: a served key would answer every later forgery as a replay.
        var answer = await AnswerAsync("User/login", server.NewClient().Wrap(Key, Iv), Sealed(Encoding.UTF8.GetBytes(text)));
        Assert.StartsWith("200\n", answer);
        Assert.Contains("{\"code\":1,", answer);
    }

    /// <summary>
    /// Found 2026-12-25: a forgery with right padding was answered unlike the rest, which gave a captured call's text
    /// away byte by byte. The attack of a padding oracle on the last byte of one block of a captured call (inside its login token): 256
    /// forgeries "R || C" that vary the last byte of R. Exactly the guess that makes the padding right would answer
    /// unlike the rest, and give the byte away; here every guess must answer alike.
    /// </summary>
    [Fact]
    public async Task PaddingOracleAttack_OnACapturedCall_LearnsNothing()
    {
        var victim = server.NewClient();
        (await victim.LoginAsync()).EnsureOk();
        var text = EnvelopeClient.RequestText([("uid", victim.Uid), ("loginToken", victim.LoginToken), ("score", "12"), ("relive", "0"), ("type", "1")]);
        // Captured on its way and kept from the server, so its key was never served.
        var (key, encryptData) = victim.Seal("postScore", text);
        var cipher = Convert.FromBase64String(encryptData);
        const int target = 2;
        var tokenAt = text.IndexOf(victim.LoginToken, StringComparison.Ordinal);
        Assert.InRange(target * 16 + 15, tokenAt, tokenAt + victim.LoginToken.Length - 1);
        var block = cipher[(target * 16)..((target + 1) * 16)];
        var before = cipher[((target - 1) * 16)..(target * 16)];

        var (pairKey, pairIv) = victim.Pair("postScore");
        var forger = Garbage(16);
        var byAnswer = new Dictionary<string, List<int>>();
        var rightPadding = 0;
        for (var guess = 0; guess < 256; guess++)
        {
            forger[15] = (byte)guess;
            byte[] forged = [.. forger, .. block];
            rightPadding += HasRightPadding(pairKey, pairIv, forged) ? 1 : 0;
            var answer = await AnswerAsync("User/levelUp", key, Convert.ToBase64String(forged));
            if (!byAnswer.TryGetValue(answer, out var guesses))
            {
                byAnswer[answer] = guesses = [];
            }
            guesses.Add(guess);
        }

        Assert.True(rightPadding > 0, "no forgery had right padding: the attack was not tried");
        // The attacker's reading: the guess answered apart had padding 01, so the block's byte is guess ^ 1 ^ the byte before.
        var odd = byAnswer.Values.MinBy(g => g.Count)![0];
        Assert.True(byAnswer.Count == 1,
            $"{byAnswer.Count} kinds of answer; the attacker reads '{(char)(odd ^ 0x01 ^ before[15])}' where the text holds '{text[target * 16 + 15]}'");
    }

    /// <summary>Status, the headers that matter and the body, as one text to compare.</summary>
    private async Task<string> AnswerAsync(string path, string key, string encryptData)
    {
        using var http = server.CreateClient();
        using var response = await http.PostAsync(path, new FormUrlEncodedContent([new("key", key), new("encryptData", encryptData)]));
        var headers = response.Headers.Concat(response.Content.Headers)
            .Where(h => h.Key != "Date")
            .OrderBy(h => h.Key, StringComparer.Ordinal)
            .Select(h => $"{h.Key}: {string.Join(",", h.Value)}");
        return $"{(int)response.StatusCode}\n{string.Join("\n", headers)}\n{await response.Content.ReadAsStringAsync()}";
    }

    private static string Sealed(ReadOnlySpan<byte> plain) => Convert.ToBase64String(EnvelopeClient.EncryptBytes(Key, Iv, plain.ToArray()));

    /// <summary>Whole blocks encrypted as they stand: the test writes the padding (or none).</summary>
    private static string Blocks(byte[] blocks) => Convert.ToBase64String(EnvelopeClient.EncryptBytes(Key, Iv, blocks, PaddingMode.None));

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }

    private static bool HasRightPadding(string key, string iv, byte[] cipher)
    {
        var plain = EnvelopeClient.DecryptBytes(key, iv, cipher);
        var pad = plain[^1];
        return pad is >= 1 and <= 16 && plain[^pad..].All(b => b == pad);
    }
}
