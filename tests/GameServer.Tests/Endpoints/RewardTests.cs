using System.Globalization;
using GameServer.Tables;

namespace GameServer.Tests.Endpoints;

public sealed class RewardTests(FixedEconomyFactory server) : IClassFixture<FixedEconomyFactory>
{
    private static readonly TimeSpan AfterVideo = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task NormalRedBag_PaysItsRow_AndAnswersTheBalance()
    {
        var client = await LoggedInAsync();
        var first = (await client.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureOk().Data;
        JsonShape.Integer(first, "reward");
        JsonShape.Integer(first, "gold");
        Assert.Equal(1000, first.GetProperty("reward").GetInt32());
        Assert.Equal(1000, first.GetProperty("gold").GetInt32());

        var second = (await client.CallAsync("User/reward", "reward", ("token", ""), ("id", "2"))).EnsureOk();
        Assert.Equal(1001, second.Gold);
    }

    [Theory]
    [InlineData("99", AnswerCodes.UnknownReward)]
    [InlineData("abc", AnswerCodes.BadMembers)]
    [InlineData("1.5", AnswerCodes.BadMembers)]
    [InlineData("", AnswerCodes.BadMembers)]
    [InlineData("1; UPDATE accounts SET coins = 99999", AnswerCodes.BadMembers)]
    public async Task NormalRedBag_WithAnUnfitId_IsRefused(string id, int code)
    {
        var client = await LoggedInAsync();
        (await client.CallAsync("User/reward", "reward", ("token", ""), ("id", id))).EnsureRefused(code);
        Assert.Equal(0, await GoldAsync(client));
    }

    [Fact]
    public async Task RewardWithoutTokenOrId_IsRefused()
    {
        var client = await LoggedInAsync();
        (await client.CallAsync("User/reward", "reward", ("token", ""))).EnsureRefused(AnswerCodes.BadMembers);
        (await client.CallAsync("User/reward", "reward")).EnsureRefused(AnswerCodes.BadMembers);
        Assert.Equal(0, await GoldAsync(client));
    }

    [Fact]
    public async Task BigRedBag_PaysOncePerToken()
    {
        var client = await LoggedInAsync();
        var token = (await client.CallAsync("User/getToken", "redBagToken")).EnsureOk().Data.GetProperty("token").GetString()!;
        server.Clock.Advance(AfterVideo);

        var paid = (await client.CallAsync("User/reward", "reward", ("token", token))).EnsureOk().Data;
        Assert.Equal(2000, paid.GetProperty("reward").GetInt32());
        Assert.Equal(2000, paid.GetProperty("gold").GetInt32());

        (await client.CallAsync("User/reward", "reward", ("token", token))).EnsureRefused(AnswerCodes.TokenInvalid);
        Assert.Equal(2000, await GoldAsync(client));
    }

    [Fact]
    public async Task VideoToken_RedeemedBeforeAVideoCouldEnd_IsRefusedAndKept()
    {
        var client = await LoggedInAsync();
        var token = await TokenAsync(client, "User/getToken", "redBagToken");

        (await client.CallAsync("User/reward", "reward", ("token", token))).EnsureRefused(AnswerCodes.VideoNotFinished);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        (await client.CallAsync("User/reward", "reward", ("token", token))).EnsureOk();
    }

    public static TheoryData<string, Func<EnvelopeClient, EnvelopeClient, Task<string>>> UnfitTokens => new()
    {
        { "never issued", (_, _) => Task.FromResult("bm90LWEtdG9rZW4tYXQtYWxsLWF0LWFsbA") },
        { "issued to another account", (_, other) => TokenAsync(other, "User/getToken", "redBagToken") },
        { "issued for the turntable", (me, _) => TokenAsync(me, "User/getLuckyDrawToken", "turnTableToken") },
        { "replaced by a newer one", async (me, _) =>
            {
                var old = await TokenAsync(me, "User/getToken", "redBagToken");
                await TokenAsync(me, "User/getToken", "redBagToken");
                return old;
            }
        },
        { "quotes and SQL", (_, _) => Task.FromResult("x' OR '1'='1") },
    };

    [Theory]
    [MemberData(nameof(UnfitTokens))]
    public async Task BigRedBag_WithAnUnfitToken_IsRefused(string why, Func<EnvelopeClient, EnvelopeClient, Task<string>> token)
    {
        var me = await LoggedInAsync();
        var other = await LoggedInAsync();
        var text = await token(me, other);
        server.Clock.Advance(AfterVideo);

        var answer = await me.CallAsync("User/reward", "reward", ("token", text));
        Assert.True(answer.Code == AnswerCodes.TokenInvalid, why + ": " + answer.Body);
        Assert.Equal(0, await GoldAsync(me));
        Assert.Equal(0, await GoldAsync(other));
    }

    [Fact]
    public async Task ExpiredVideoToken_IsRefused()
    {
        var client = await LoggedInAsync();
        var token = await TokenAsync(client, "User/getToken", "redBagToken");
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        (await client.CallAsync("User/reward", "reward", ("token", token))).EnsureRefused(AnswerCodes.TokenInvalid);
    }

    [Fact]
    public async Task LuckyDraw_PaysATablePrize_Once_AndCountsTheVideos()
    {
        var client = await LoggedInAsync();
        var redBag = await TokenAsync(client, "User/getToken", "redBagToken");
        var turntable = await TokenAsync(client, "User/getLuckyDrawToken", "turnTableToken");
        server.Clock.Advance(AfterVideo);

        (await client.CallAsync("User/luckyDraw", "turnTable", ("token", redBag))).EnsureRefused(AnswerCodes.TokenInvalid);
        var prize = (await client.CallAsync("User/luckyDraw", "turnTable", ("token", turntable))).EnsureOk().Data;
        Assert.Equal(300, prize.GetProperty("reward").GetInt32());
        Assert.Equal(300, prize.GetProperty("gold").GetInt32());
        Assert.InRange(int.Parse(prize.GetProperty("id").GetString()!, CultureInfo.InvariantCulture), 1, 8);
        (await client.CallAsync("User/luckyDraw", "turnTable", ("token", turntable))).EnsureRefused(AnswerCodes.TokenInvalid);
        (await client.CallAsync("User/luckyDraw", "turnTable", ("token", ""))).EnsureRefused(AnswerCodes.BadMembers);

        (await client.CallAsync("User/reward", "reward", ("token", redBag))).EnsureOk();
        var login = (await client.LoginAsync(client.SdkUserId)).Data;
        Assert.Equal(2, login.GetProperty("videoNum").GetInt32());
        Assert.Equal(2300, login.GetProperty("gold").GetInt32());
    }

    [Fact]
    public async Task OneTokenRedeemedManyTimesAtOnce_PaysOnce()
    {
        var client = await LoggedInAsync();
        var token = await TokenAsync(client, "User/getToken", "redBagToken");
        server.Clock.Advance(AfterVideo);

        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => client.CallAsync("User/reward", "reward", ("token", token))));

        Assert.Single(answers, a => a.Code == AnswerCodes.Success);
        Assert.Equal(2000, await GoldAsync(client));
    }

    public static TheoryData<string, int, string, int, int> AtTheCoinCap => new()
    {
        // why, balance before, payout (red bag 1000, big red bag 2000, turntable 300), reward answered, gold answered
        { "red bag well below the cap", int.MaxValue - 1001, "redBag", 1000, int.MaxValue - 1 },
        { "red bag that just reaches the cap", int.MaxValue - 1000, "redBag", 1000, int.MaxValue },
        { "red bag one coin below the cap", int.MaxValue - 1, "redBag", 1, int.MaxValue },
        { "red bag at the cap", int.MaxValue, "redBag", 0, int.MaxValue },
        { "big red bag one coin below the cap", int.MaxValue - 1, "bigRedBag", 1, int.MaxValue },
        { "turntable at the cap", int.MaxValue, "turntable", 0, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(AtTheCoinCap))]
    public async Task Payout_NearTheCoinCap_AnswersWhatWasAdded(string why, int before, string payout, int reward, int gold)
    {
        var client = await LoggedInAsync();
        server.SetCoins(client.Uid, before);
        Answer answer;
        if (payout == "redBag")
        {
            answer = await client.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"));
        }
        else
        {
            var (tokenPath, tokenMethod, path, method) = payout == "bigRedBag"
                ? ("User/getToken", "redBagToken", "User/reward", "reward")
                : ("User/getLuckyDrawToken", "turnTableToken", "User/luckyDraw", "turnTable");
            var token = await TokenAsync(client, tokenPath, tokenMethod);
            server.Clock.Advance(AfterVideo);
            answer = await client.CallAsync(path, method, ("token", token));
        }

        var data = answer.EnsureOk().Data;
        Assert.True(reward == data.GetProperty("reward").GetInt32(), $"{why}: {answer.DataText}");
        Assert.Equal(gold, data.GetProperty("gold").GetInt32());
        Assert.Equal(gold, server.Account(client.Uid).Coins);
    }

    [Fact]
    public void DefaultTables_PayTheBigRedBagByTheBestScore()
    {
        var tables = GameTables.Load(null);
        Assert.Same(tables.RedBags[0], tables.RedBagForScore(0));
        Assert.Same(tables.RedBags[^1], tables.RedBagForScore(int.MaxValue));
    }

    private async Task<EnvelopeClient> LoggedInAsync()
    {
        var client = server.NewClient();
        (await client.LoginAsync()).EnsureOk();
        return client;
    }

    private static async Task<string> TokenAsync(EnvelopeClient client, string path, string method) =>
        (await client.CallAsync(path, method)).EnsureOk().Data.GetProperty("token").GetString()!;

    private static async Task<int> GoldAsync(EnvelopeClient client) =>
        (await client.LoginAsync(client.SdkUserId)).EnsureOk().Data.GetProperty("gold").GetInt32();
}
