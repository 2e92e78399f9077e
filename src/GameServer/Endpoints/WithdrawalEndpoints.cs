using GameServer.Economy;
using GameServer.Envelope;
using GameServer.Storage;
using GameServer.Tables;
using Microsoft.Extensions.Options;

namespace GameServer.Endpoints;

/// <summary>"User/cash" and "User/cashLog": withdrawals along the tier chain, checked and booked in one transaction.</summary>
public static class WithdrawalEndpoints
{
    public static async Task<CallResult> Cash(
        CallMembers members, Player player, IGameStore store, GameTables tables, TimeProvider clock, CancellationToken ct)
    {
        var tierIndex = tables.IndexOfTier(members.Number("id", int.MinValue, int.MaxValue));
        if (tierIndex < 0)
        {
            return Refusals.UnknownTier;
        }
        Refusal? refusal = null;
        var gold = await store.WithdrawAsync(player.Id, account =>
        {
            var plan = WithdrawalRules.Decide(tables.Cash.Items, tierIndex, account, out var why);
            refusal = why;
            return plan;
        }, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        return gold is { } balance ? CallResult.Ok(new GoldAnswer(balance)) : refusal ?? Refusals.Internal;
    }

    public static async Task<CallResult> CashLog(Player player, IGameStore store, IOptions<GameServerOptions> options, CancellationToken ct)
    {
        var entries = await store.GetCashLogAsync(player.Id, options.Value.CashLogLimit, ct);
        return CallResult.Ok(entries.Select(e => new CashLogItem(e.Id, e.Money, e.Time, e.Status, e.PayTime)).ToArray());
    }
}
