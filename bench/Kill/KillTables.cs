using System.Globalization;
using System.Text.Json.Nodes;
using GameServer;

namespace Bench.Kill;

/// <summary>One withdrawal tier as the run's tables define it, and what its log entry must read.</summary>
internal sealed record KillTier(int Id, int Cost, decimal CashNum, int Audit, int Times, int Score)
{
    public string Money => CashNum.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The status of its log entry: paid at once without audit, else under review.</summary>
    public int LogStatus => Audit == 0 ? 1 : 0;
}

/// <summary>
/// The tables the server-kill run serves: the shipped ones, with a withdrawal chain that lasts the whole run (the
/// shipped chain is used up after a few cashes): a first tier paid at once, then one under review that can be cashed
/// thousands of times. The red-bag rows are the shipped ones, read here for the amounts a payout may have.
/// </summary>
internal sealed class KillTables
{
    private readonly (int Id, int ScoreRange, (int Min, int Max) Coins, (int Min, int Max) Video)[] _rewards;

    private KillTables(JsonNode shipped)
    {
        _rewards = [.. shipped["reward"]!.AsArray().Select(r => (
            (int)r!["id"]!, (int)r["score_range"]!,
            ((int)r["coins"]!["min"]!, (int)r["coins"]!["max"]!),
            ((int)r["video_coins"]!["min"]!, (int)r["video_coins"]!["max"]!)))];
        RewardIds = [.. _rewards.Select(r => r.Id)];
    }

    public IReadOnlyList<KillTier> Tiers { get; } =
    [
        new(1, 300, 0.3m, Audit: 0, Times: 1, Score: 10),
        new(2, 1000, 1m, Audit: 1, Times: 20_000, Score: 10),
    ];

    public IReadOnlyList<int> RewardIds { get; }

    public KillTier Tier(int id) => Tiers.Single(t => t.Id == id);

    public (int Min, int Max) NormalCoins(int rewardId) => _rewards.Single(r => r.Id == rewardId).Coins;

    /// <summary>The big red bag's range: the first row whose score range reaches the best score, else the last.</summary>
    public (int Min, int Max) VideoCoins(int maxScore) =>
        (_rewards.FirstOrDefault(r => r.ScoreRange >= maxScore) is { Id: > 0 } row ? row : _rewards[^1]).Video;

    /// <summary>Writes the run's tables to <paramref name="path"/>.</summary>
    public static KillTables Write(string path)
    {
        using var stream = typeof(GameServerApp).Assembly.GetManifestResourceStream("GameServer.Tables.tables.json")
            ?? throw new InvalidOperationException("the server's shipped tables are not in its assembly");
        var shipped = JsonNode.Parse(stream)!;
        var tables = new KillTables(shipped);
        var items = new JsonArray();
        foreach (var tier in tables.Tiers)
        {
            items.Add(new JsonObject
            {
                ["id"] = tier.Id,
                ["cashNum"] = tier.CashNum,
                ["cashNeed"] = tier.Cost,
                ["audit"] = tier.Audit,
                ["conditionType"] = new JsonArray([.. Enumerable.Range(0, tier.Times).Select(_ => (JsonNode?)1)]),
                ["condition"] = new JsonArray([.. Enumerable.Range(0, tier.Times).Select(_ => (JsonNode?)tier.Score)]),
                ["ad"] = 0,
                ["cashTimes"] = tier.Times,
            });
        }
        shipped["cash"]!["item"] = items;
        File.WriteAllText(path, shipped.ToJsonString());
        return tables;
    }
}
