using System.Globalization;
using GameServer.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace GameServer.Tests.Endpoints;

/// <summary>With <see cref="TestTables.FixedEconomy"/>: a red bag pays 1000; tier 1 costs 1000 (3 times, at best scores 0, 10, 10), tier 2 costs 2000 (once at 30), tier 3 costs 500 (once at 0).</summary>
public sealed class WithdrawalTests(FixedEconomyFactory server) : IClassFixture<FixedEconomyFactory>
{
    [Fact]
    public async Task Cash_DeductsTheCost_CountsTheTier_AndLogsIt()
    {
        var client = await PlayerAsync(coins: 1500, bound: true);

        var cash = (await Cash(client, 1)).EnsureOk().Data;
        JsonShape.Integer(cash, "gold");
        Assert.Equal(500, cash.GetProperty("gold").GetInt32());

        var log = (await client.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data;
        var entry = Assert.Single(log.EnumerateArray());
        JsonShape.Integer(entry, "id");
        JsonShape.String(entry, "money");
        JsonShape.Integer(entry, "time");
        JsonShape.Integer(entry, "status");
        JsonShape.Integer(entry, "payTime");
        Assert.Equal("0.10", entry.GetProperty("money").GetString());
        Assert.Equal(1, entry.GetProperty("status").GetInt32());
        Assert.Equal(server.Clock.GetUtcNow().ToUnixTimeSeconds(), entry.GetProperty("time").GetInt64());

        var login = (await client.LoginAsync(client.SdkUserId)).Data;
        Assert.Equal(500, login.GetProperty("gold").GetInt32());
        Assert.Equal(1, login.GetProperty("cashTimes").GetProperty("1").GetInt32());
    }

    [Fact]
    public async Task ReviewedTier_IsLoggedUnderReview_WithoutPayTime()
    {
        var client = await PlayerAsync(coins: 5000, bound: true, score: 30);
        for (var i = 0; i < 3; i++)
        {
            (await Cash(client, 1)).EnsureOk();
        }
        Assert.Equal(0, (await Cash(client, 2)).EnsureOk().Gold);

        var newest = (await client.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data[0];
        Assert.Equal("1.50", newest.GetProperty("money").GetString());
        Assert.Equal(0, newest.GetProperty("status").GetInt32());
        Assert.Equal(0, newest.GetProperty("payTime").GetInt64());
    }

    [Fact]
    public async Task ReviewedTier_MarkedPaidByTheStore_ShowsItsPayTime_Once()
    {
        var client = await PlayerAsync(coins: 5000, bound: true, score: 30);
        for (var i = 0; i < 3; i++)
        {
            (await Cash(client, 1)).EnsureOk();
        }
        (await Cash(client, 2)).EnsureOk();
        var log = (await client.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data;
        var reviewed = log[0].GetProperty("id").GetInt64();
        var paidAtOnce = log[1].GetProperty("id").GetInt64();
        var store = server.Services.GetRequiredService<IGameStore>();
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        var now = server.Clock.GetUtcNow();

        Assert.True(await store.MarkWithdrawalPaidAsync(reviewed, now.ToUnixTimeMilliseconds(), default));
        Assert.False(await store.MarkWithdrawalPaidAsync(reviewed, now.ToUnixTimeMilliseconds() + 5000, default));
        Assert.False(await store.MarkWithdrawalPaidAsync(paidAtOnce, now.ToUnixTimeMilliseconds(), default));
        Assert.False(await store.MarkWithdrawalPaidAsync(reviewed + 1000, now.ToUnixTimeMilliseconds(), default));

        var after = (await client.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data;
        Assert.Equal((1, now.ToUnixTimeSeconds()), (after[0].GetProperty("status").GetInt32(), after[0].GetProperty("payTime").GetInt64()));
        Assert.Equal(log[1].GetProperty("payTime").GetInt64(), after[1].GetProperty("payTime").GetInt64());
        Assert.Equal(0, (await client.LoginAsync(client.SdkUserId)).Data.GetProperty("gold").GetInt32());
    }

    public static TheoryData<string, int, int, bool, int, string, int> Refused => new()
    {
        // why, coins, best score, bound, tier cashed first (0: none), tier asked, code
        { "not bound to WeChat", 5000, 50, false, 0, "1", AnswerCodes.WeChatNotBound },
        { "out of the chain", 5000, 50, true, 0, "2", AnswerCodes.NeedPreviousTier },
        { "third tier before the second", 5000, 50, true, 0, "3", AnswerCodes.NeedPreviousTier },
        { "above the coins", 999, 50, true, 0, "1", AnswerCodes.NotEnoughCoins },
        { "best score below the next cash's threshold", 5000, 0, true, 1, "1", AnswerCodes.ScoreTooLow },
        { "unknown tier", 5000, 50, true, 0, "99", AnswerCodes.UnknownTier },
        { "id not decimal", 5000, 50, true, 0, "1 OR 1=1", AnswerCodes.BadMembers },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Cash_OutsideTheRules_IsRefused_AndChangesNothing(string why, int coins, int score, bool bound, int cashedFirst, string tier, int code)
    {
        var client = await PlayerAsync(coins, bound, score);
        var expectedGold = coins;
        var expectedEntries = 0;
        if (cashedFirst > 0)
        {
            expectedGold = (await Cash(client, cashedFirst)).EnsureOk().Gold;
            expectedEntries = 1;
        }

        var answer = await client.CallAsync("User/cash", "cash", ("id", tier));

        Assert.True(answer.Code == code, why + ": " + answer.Body);
        answer.EnsureRefused(code);
        Assert.Equal(expectedEntries, (await client.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data.GetArrayLength());
        Assert.Equal(expectedGold, (await client.LoginAsync(client.SdkUserId)).Data.GetProperty("gold").GetInt32());
    }

    [Fact]
    public async Task TierCashedItsTimes_IsUsedUp()
    {
        var client = await PlayerAsync(coins: 4000, bound: true, score: 10);
        for (var i = 0; i < 3; i++)
        {
            (await Cash(client, 1)).EnsureOk();
        }
        (await Cash(client, 1)).EnsureRefused(AnswerCodes.TierUsedUp);
        Assert.Equal(1000, (await client.LoginAsync(client.SdkUserId)).Data.GetProperty("gold").GetInt32());
    }

    [Fact]
    public async Task SimultaneousWithdrawalsOfTheLastCoins_ExactlyOneSucceeds()
    {
        var client = await PlayerAsync(coins: 1000, bound: true, score: 10);

        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Cash(client, 1)));

        Assert.Single(answers, a => a.Code == AnswerCodes.Success);
        Assert.All(answers.Where(a => a.Code != AnswerCodes.Success), a => a.EnsureRefused(AnswerCodes.NotEnoughCoins));
        Assert.Single((await client.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data.EnumerateArray());
        var login = (await client.LoginAsync(client.SdkUserId)).Data;
        Assert.Equal(0, login.GetProperty("gold").GetInt32());
        Assert.Equal(1, login.GetProperty("cashTimes").GetProperty("1").GetInt32());
    }

    [Fact]
    public async Task CashLog_ShowsOnlyTheAccountsOwnEntries()
    {
        var mine = await PlayerAsync(coins: 1000, bound: true);
        var theirs = await PlayerAsync(coins: 1000, bound: true);
        (await Cash(theirs, 1)).EnsureOk();

        Assert.Equal(0, (await mine.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data.GetArrayLength());
        Assert.Equal(1, (await theirs.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data.GetArrayLength());
    }

    private static Task<Answer> Cash(EnvelopeClient client, int tier) => client.CallAsync("User/cash", "cash", ("id", tier.ToString(CultureInfo.InvariantCulture)));

    /// <summary>A new player holding exactly <paramref name="coins"/>, paid in red bags of 1000, 100 and 1.</summary>
    private async Task<EnvelopeClient> PlayerAsync(int coins, bool bound, int score = 0)
    {
        var client = server.NewClient();
        (await client.LoginAsync()).EnsureOk();
        for (var gold = 0; gold < coins;)
        {
            var id = (coins - gold) switch { >= 1000 => "1", >= 100 => "3", _ => "2" };
            gold = (await client.CallAsync("User/reward", "reward", ("token", ""), ("id", id))).EnsureOk().Gold;
        }
        if (score > 0)
        {
            (await client.CallAsync("User/levelUp", "postScore", ("score", score.ToString(CultureInfo.InvariantCulture)), ("relive", "0"), ("type", "2"))).EnsureOk();
        }
        if (bound)
        {
            var bind = (await client.CallAsync("User/wechatBind", "bindWX", ("code", server.WeChatCode("player" + Guid.NewGuid().ToString("N"))))).EnsureOk();
            Assert.False(bind.Data.GetProperty("repeat").GetBoolean());
        }
        return client;
    }
}
