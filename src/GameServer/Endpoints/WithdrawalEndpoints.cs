using GameServer.Economy;
using GameServer.Envelope;
using GameServer.Operations;
using GameServer.Storage;
using GameServer.Tables;
using Microsoft.Extensions.Options;

namespace GameServer.Endpoints;

/// <summary>"User/cash" and "User/cashLog": withdrawals along the tier chain, checked and booked in one transaction.</summary>
public static class WithdrawalEndpoints
{
    public static async Task<CallResult> Cash(
        CallMembers members, Player player, IGameStore store, GameTables tables, TimeProvider clock, GameMetrics metrics, CancellationToken ct)
    {
        var tierIndex = tables.IndexOfTier(members.Number("id", int.MinValue, int.MaxValue));
        if (tierIndex < 0)
        {
            return Refusals.UnknownTier;
        }
        Refusal? refusal = null;
        WithdrawalPlan? approved = null;
        var gold = await store.WithdrawAsync(player.Id, account =>
        {
            approved = WithdrawalRules.Decide(tables.Cash.Items, tierIndex, account, out var why);
            refusal = why;
            return approved;
        }, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        if (gold is not { } balance)
        {
            metrics.Withdrawal("refused");
            return refusal ?? Refusals.Internal;
        }
        metrics.Withdrawal(approved?.Status == WithdrawalPlan.Paid ? "paid" : "under_review");
        return CallResult.Ok(new GoldAnswer(balance));
    }

    public static async Task<CallResult> CashLog(Player player, IGameStore store, IOptions<GameServerOptions> options, CancellationToken ct)
    {
        var entries = await store.GetCashLogAsync(player.Id, options.Value.CashLogLimit, ct);
        return CallResult.Ok(entries.Select(e => new CashLogItem(e.Id, e.Money, e.Time, e.Status, e.PayTime)).ToArray());
    }
}
