namespace GameServer.Tests.Regression;

/// <summary>
/// A captured body sent again is refused: the wrapped key of a served request is not served twice while a login
/// token lives. With <see cref="TestTables.FixedEconomy"/>: red bag 1 pays 1000, tier 1 costs 1000 (a second time at a best score of 10).
/// </summary>
public sealed class ReplayTests(FixedEconomyFactory server) : IClassFixture<FixedEconomyFactory>
{
    /// <summary>Found 2026-12-25: a captured body sent again was served again: a reward paid, a tier cashed, a login made twice.</summary>
    [Theory]
    [InlineData("User/reward")]
    [InlineData("User/cash")]
    [InlineData("User/login")]
    public async Task SecondCopyOfABody_IsRefused_AndChangesNothing(string path)
    {
        var client = await PlayerWithCoinsAsync(2000);
        var (method, text) = path switch
        {
            "User/reward" => ("reward", CallText(client, ("token", ""), ("id", "1"))),
            "User/cash" => ("cash", CallText(client, ("id", "1"))),
            _ => ("login", LoginText(client.SdkUserId)),
        };
        var (key, encryptData) = client.Seal(method, text);

        (await client.PostSealedAsync(path, method, key, encryptData)).EnsureOk();
        var served = server.Account(client.Uid);
        var again = await client.PostSealedAsync(path, method, key, encryptData);

        again.EnsureRefused(AnswerCodes.Replayed);
        Assert.Equal(served, server.Account(client.Uid));
    }

    /// <summary>Found with the replays on 2026-12-25: copies of one captured body sent at once were each served.</summary>
    [Fact]
    public async Task CopiesSentAtOnce_AreServedOnce()
    {
        var client = await PlayerWithCoinsAsync(0);
        var (key, encryptData) = client.Seal("reward", CallText(client, ("token", ""), ("id", "1")));

        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => client.PostSealedAsync("User/reward", "reward", key, encryptData)));

        Assert.Single(answers, a => a.Code == AnswerCodes.Success);
        Assert.All(answers.Where(a => a.Code != AnswerCodes.Success), a => a.EnsureRefused(AnswerCodes.Replayed));
        Assert.Equal(1000, server.Account(client.Uid).Coins);
    }

    /// <summary>Found with the replays on 2026-12-25: a served key came back with another text or another spelling of its base64 and was served; now no answer tells texts apart.</summary>
    [Fact]
    public async Task ServedKey_IsRefusedWhateverComesWithIt()
    {
        var client = await PlayerWithCoinsAsync(0);
        var (key, encryptData) = client.Seal("reward", CallText(client, ("token", ""), ("id", "1")));
        (await client.PostSealedAsync("User/reward", "reward", key, encryptData)).EnsureOk();
        var (_, otherText) = client.Seal("reward", CallText(client, ("token", ""), ("id", "3")));

        (string Key, string EncryptData)[] copies =
        [
            (key, otherText),
            (key, "AAAAAAAAAAAAAAAAAAAAAA=="),
            (key, "not base64"),
            (key.Insert(40, " ").Insert(200, "\n"), encryptData),
        ];
        var answers = new List<Answer>();
        foreach (var (copyKey, copyData) in copies)
        {
            answers.Add((await client.PostSealedAsync("User/reward", "reward", copyKey, copyData)).EnsureRefused(AnswerCodes.Replayed));
        }

        Assert.Single(answers.Select(a => (a.Status, a.Body)).Distinct());
        Assert.Equal(1000, server.Account(client.Uid).Coins);
    }

    /// <summary>Found with the replays on 2026-12-25: the guard must not spend the key of an envelope it refused, or a client's retry would count as a replay.</summary>
    [Fact]
    public async Task KeyOfARefusedEnvelope_IsNotSpent()
    {
        var client = await PlayerWithCoinsAsync(0);
        var (pairKey, pairIv) = client.Pair("reward");
        var key = client.Wrap(pairKey, pairIv);

        (await client.PostSealedAsync("User/reward", "reward", key, "not base64")).EnsureRefused(AnswerCodes.BadEnvelope);
        (await client.PostSealedAsync("User/reward", "reward", key,
            EnvelopeClient.Encrypt(pairKey, pairIv, CallText(client, ("token", ""), ("id", "1"))))).EnsureOk();
    }

    private async Task<EnvelopeClient> PlayerWithCoinsAsync(int coins)
    {
        var client = server.NewClient();
        (await client.LoginAsync()).EnsureOk();
        for (var gold = 0; gold < coins;)
        {
            gold = (await client.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureOk().Gold;
        }
        // Tier 1 may be cashed again at a best score of 10: a served second copy would withdraw twice.
        (await client.CallAsync("User/levelUp", "postScore", ("score", "10"), ("relive", "0"), ("type", "1"))).EnsureOk();
        (await client.CallAsync("User/wechatBind", "bindWX", ("code", server.WeChatCode("replay" + Guid.NewGuid().ToString("N"))))).EnsureOk();
        return client;
    }

    private static string CallText(EnvelopeClient client, params (string Name, string Value)[] members) =>
        EnvelopeClient.RequestText([("uid", client.Uid), ("loginToken", client.LoginToken), .. members]);

    private static string LoginText(string sdkUserId) =>
        EnvelopeClient.RequestText([("qpOpenId", sdkUserId), ("clientCode", "1.0.0"), ("channel", "desktop"), ("oaid", ""), ("imei", ""), ("androidId", ""), ("mac", "")]);
}
