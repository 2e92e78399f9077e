using System.Text.Json.Nodes;

namespace GameServer.Tests.Hosting;

/// <summary>
/// An instance killed (SIGKILL) while its players' red bags and withdrawals are being written: whatever it had
/// open is rolled back by the database, every account's coins still add up, and the balancer sends the next calls
/// to the instance left.
/// </summary>
public sealed class InstanceKillTests(InstanceKillTests.TwoInstances instances) : IClassFixture<InstanceKillTests.TwoInstances>
{
    private const int Players = 6;

    /// <summary>Calls per player at most before the kill stops them: a bound on the loop, not a budget.</summary>
    private const int CallsPerPlayer = 400;

    [Fact]
    public async Task InstanceKilledMidWrite_LeavesEveryLedgerWhole_AndTheBalancerServesOn()
    {
        var players = new EnvelopeClient[Players];
        for (var i = 0; i < Players; i++)
        {
            players[i] = instances.Client(1);
            (await players[i].LoginAsync()).EnsureOk();
            (await players[i].CallAsync("User/wechatBind", "wechatBind", ("code", instances.WeChatCode($"kill-{i}-{Guid.NewGuid():N}"[..30])))).EnsureOk();
        }
        var served = 0;
        var loads = players.Select(player => Task.Run(async () =>
        {
            for (var call = 0; call < CallsPerPlayer; call++)
            {
                try
                {
                    var answer = call % 2 == 0
                        ? await player.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))
                        : await player.CallAsync("User/cash", "cash", ("id", "1"));
                    Assert.Equal(AnswerCodes.Success, answer.Code);
                    Interlocked.Increment(ref served);
                }
                catch (HttpRequestException)
                {
                    return;
                }
            }
        })).ToArray();

        // Killed once the players are well into their calls, with every one of them waiting on an answer.
        while (Volatile.Read(ref served) < Players * 10 && !loads.All(l => l.IsCompleted))
        {
            await Task.Delay(5);
        }
        await instances.Servers[1].DisposeAsync();
        await Task.WhenAll(loads);

        Assert.True(served < Players * CallsPerPlayer, "the instance was killed after the players had finished");
        foreach (var player in players)
        {
            await AssertLedgerWholeAsync(player);
        }
        // The balancer finds the killed instance refusing connections and hands every call to the one left.
        foreach (var player in players)
        {
            var again = instances.SamePlayer(player, -1);
            for (var i = 0; i < 4; i++)
            {
                (await again.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureOk();
            }
            await AssertLedgerWholeAsync(player);
        }
    }

    // Every red bag pays 1000 and every withdrawal costs 1000; the account started with none.
    private async Task AssertLedgerWholeAsync(EnvelopeClient player)
    {
        var id = ("id", (object)long.Parse(player.Uid, System.Globalization.CultureInfo.InvariantCulture));
        var coins = await instances.ScalarAsync("SELECT coins FROM accounts WHERE id = @id", id);
        var bags = await instances.ScalarAsync("SELECT normal_reward_count FROM accounts WHERE id = @id", id);
        var cashed = await instances.ScalarAsync("SELECT COALESCE(SUM(coins), 0) FROM cash_log WHERE account_id = @id", id);
        var entries = await instances.ScalarAsync("SELECT COUNT(*) FROM cash_log WHERE account_id = @id", id);
        var counted = await instances.ScalarAsync("SELECT COALESCE(SUM(times), 0) FROM cash_counts WHERE account_id = @id", id);

        Assert.True(coins == 1000 * bags - cashed, $"account {player.Uid}: {coins} coins, {bags} red bags, {cashed} withdrawn");
        Assert.Equal(entries, counted);
        Assert.Equal(1000 * entries, cashed);
    }

    /// <summary>Two instances and the balancer; the withdrawal tier 1 may be cashed many times, at no best score.</summary>
    public sealed class TwoInstances : ServerInstances
    {
        protected override int Count => 2;

        protected override IEnumerable<string> Settings => ["--GameServer:NormalRewardDailyLimit=100000"];

        protected override JsonObject Tables()
        {
            var tables = base.Tables();
            var tier = tables["cash"]!["item"]![0]!;
            tier["cashTimes"] = CallsPerPlayer;
            tier["conditionType"] = new JsonArray([.. Enumerable.Range(0, CallsPerPlayer).Select(_ => (JsonNode?)1)]);
            tier["condition"] = new JsonArray([.. Enumerable.Range(0, CallsPerPlayer).Select(_ => (JsonNode?)0)]);
            return tables;
        }
    }
}
