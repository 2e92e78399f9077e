using PondHop.Network;
using SubSystem.Network;

namespace Game.Tests.network;

public class WithdrawalTests : RecordTestBase
{
    // A: one cash, score 50, 100 coins. B: one cash, score 100, 200 coins.
    private const string ChainOfTwo = """
        {"item":[
          {"id":1,"cashNum":0.3,"cashNeed":100,"audit":0,"conditionType":[1],"condition":[50],"ad":0,"cashTimes":1},
          {"id":2,"cashNum":1,"cashNeed":200,"audit":0,"conditionType":[1],"condition":[100],"ad":0,"cashTimes":1}],
         "freeCash":0}
        """;

    private const string TwoCashTier = """
        {"item":[{"id":5,"cashNum":2,"cashNeed":100,"audit":0,"conditionType":[],"condition":[100,500],"ad":null,"cashTimes":2}],
         "freeCash":3}
        """;

    [Theory]
    [InlineData(0, 10_000, 10_000, CashState.canCash, CashState.needCashPrev)]
    [InlineData(1, 10_000, 10_000, CashState.CashOver, CashState.canCash)]
    [InlineData(1, 100, 200, CashState.CashOver, CashState.canCash)]
    [InlineData(1, 99, 10_000, CashState.CashOver, CashState.inProgress)]
    [InlineData(1, 10_000, 199, CashState.CashOver, CashState.inProgress)]
    public void TierChain_NextTierWaitsForThePrevious_ThenNeedsScoreAndCoins(
        int cashesOfA, int maxScore, int coins, CashState stateA, CashState stateB)
    {
        Login(maxScore, coins);
        var tiers = new nctWithDrawalCfg(ChainOfTwo).items;

        for (var i = 0; i < cashesOfA; i++)
            tiers[0].plusCashedTimes();

        Assert.Equal((stateA, stateB), (tiers[0].CheckStatus().CurStatus, tiers[1].CheckStatus().CurStatus));
    }

    [Fact]
    public void TierOfTwoCashes_UsesTheThresholdOfItsNextCash()
    {
        Login(maxScore: 300, coins: 1_000);
        var tier = new nctWithDrawalCfg(TwoCashTier).items[0];
        var states = new List<CashState> { tier.CheckStatus().CurStatus };

        tier.plusCashedTimes();
        states.Add(tier.CheckStatus().CurStatus);
        netConfigBase.UpdateMaxScore(500);
        states.Add(tier.CheckStatus().CurStatus);
        tier.plusCashedTimes();
        tier.plusCashedTimes();
        states.Add(tier.CheckStatus().CurStatus);

        Assert.Equal([CashState.canCash, CashState.inProgress, CashState.canCash, CashState.CashOver], states);
        Assert.Equal((2, 100), (tier.CashedTimes, tier.curConditionValue));
    }

    [Fact]
    public void PastWithdrawals_AreCappedAtTheTierLimit_UnknownTiersIgnored()
    {
        RegisterUser(NetworkFixtures.With("login", "cashTimes", """{"5":5,"9":1}"""));

        var table = new nctWithDrawalCfg(TwoCashTier);

        Assert.Equal((2, 3), (table.items[0].CashedTimes, table.freeCash));
    }

    [Fact]
    public void ArrayData_GivesUnchainedTiersWithoutPastWithdrawals()
    {
        RegisterUser(NetworkFixtures.With("login", "cashTimes", """{"1":1}"""));
        var tiers = new nctWithDrawalCfg(NetworkFixtures.Member("cash", "item")).items;

        Assert.Equal(6, tiers.Count);
        Assert.Equal(0, tiers[0].CashedTimes);
        Assert.NotEqual(CashState.needCashPrev, tiers[1].CheckStatus().CurStatus);
    }

    [Fact]
    public void FixtureTable_FirstTierGivesTheTutorialTargets()
    {
        var table = new nctWithDrawalCfg(NetworkFixtures.Read("cash"));

        Assert.Equal((3000, 10, 0.3f), (table.firstCashCost, table.firstCashScore, table.items[0].CashNum));
    }

    [Theory]
    [InlineData("[]", new int[0])]
    [InlineData("", new int[0])]
    [InlineData("{\"id\":7}", new int[0])]
    [InlineData("cashLog", new[] { 7, 9 })]
    public void ParsLogData_ReplacesTheLogWithTheEntriesInServerOrder(string data, int[] ids)
    {
        var table = new nctWithDrawalCfg(NetworkFixtures.Read("cash"));
        table.parsLogData(NetworkFixtures.Read("cashLog"));

        table.parsLogData(data == "cashLog" ? NetworkFixtures.Read("cashLog") : data);

        Assert.Equal(ids, table.logItems.Select(e => e.id));
    }

    [Fact]
    public void ParsLogData_ReadsEveryMember()
    {
        var table = new nctWithDrawalCfg("");

        table.parsLogData(NetworkFixtures.Read("cashLog"));

        var first = table.logItems[0];
        Assert.Equal((7, "0.3", 1735689600L, 1, 1735693200L), (first.id, first.cashNum, first.postTime, first.staus, first.payTime));
    }

    [Theory]
    [InlineData("""[{"id":1,"money":"1","time":1,"status":0}]""", "\"payTime\" is missing")]
    [InlineData("""[{"id":1,"money":1,"time":1,"status":0,"payTime":0}]""", "\"money\" must be a string")]
    [InlineData("[", "not JSON")]
    public void ParsLogData_MalformedData_ThrowsAndLeavesTheLogEmpty(string data, string message)
    {
        var table = new nctWithDrawalCfg("");
        table.parsLogData(NetworkFixtures.Read("cashLog"));

        var e = Assert.Throws<ServerDataException>(() => table.parsLogData(data));

        Assert.Contains(message, e.Message);
        Assert.Empty(table.logItems);
    }

    private static void Login(int maxScore, int coins) =>
        RegisterUser(NetworkFixtures.Edit("login", o =>
        {
            o["maxScore"] = maxScore;
            o["gold"] = coins;
            o["cashTimes"] = new System.Text.Json.Nodes.JsonArray();
        }));
}
