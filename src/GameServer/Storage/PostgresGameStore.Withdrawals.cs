using System.Globalization;

namespace GameServer.Storage;

public sealed partial class PostgresGameStore
{
    public Task<int?> WithdrawAsync(long accountId, Func<WithdrawalSnapshot, WithdrawalPlan?> plan, long now, CancellationToken ct) =>
        InTransactionAsync<int?>(async session =>
        {
            // Coins, best score, binding and cash counts are read under the account's lock, so the plan's checks
            // hold until the deduction commits: of withdrawals of the last coins at once, on any instances, one pays.
            if (await LockAccountAsync(session, accountId, ct) is not { } account)
            {
                return null;
            }
            var counts = (await ReadCashCountsAsync(session, accountId, ct)).ToDictionary(c => c.TierId, c => c.Times);
            var approved = plan(new WithdrawalSnapshot(account.Coins, account.MaxScore, account.WxOpenId, counts));
            if (approved is null)
            {
                return null;
            }

            var balance = await session.ScalarAsync(
                "UPDATE accounts SET coins = coins - @cost WHERE id = @id AND coins >= @cost RETURNING coins",
                ct, ("id", accountId), ("cost", approved.Cost))
                ?? throw new InvalidOperationException("a withdrawal plan spent more coins than the account holds");
            await session.ExecuteAsync("""
                INSERT INTO cash_counts (account_id, tier_id, times) VALUES (@id, @tier, 1)
                ON CONFLICT (account_id, tier_id) DO UPDATE SET times = cash_counts.times + 1
                """, ct, ("id", accountId), ("tier", approved.TierId));
            var seconds = now / 1000;
            var entry = (long)(await session.ScalarAsync("""
                INSERT INTO cash_log (account_id, tier_id, money, coins, wx_open_id, created_at, status, paid_at)
                VALUES (@id, @tier, @money, @cost, @wx, @time, @status, @paid)
                RETURNING id
                """, ct,
                ("id", accountId), ("tier", approved.TierId), ("money", approved.Money), ("cost", approved.Cost),
                ("wx", approved.WxOpenId), ("time", seconds), ("status", approved.Status),
                ("paid", approved.Status == WithdrawalPlan.Paid ? seconds : 0L)))!;
            await BookAsync(session, accountId, LedgerCause.Withdrawal, new Payout(-approved.Cost, (int)balance), now,
                entry.ToString(CultureInfo.InvariantCulture), ct);
            return (int)balance;
        }, ct, keep: balance => balance is not null);

    public Task<bool> MarkWithdrawalPaidAsync(long withdrawalId, long now, CancellationToken ct) =>
        InTransactionAsync(session => MarkPaidAsync(session, withdrawalId, now, ct), ct);

    // One statement decides: of two payments (or a payment and a rejection) of one entry, the second waits for the
    // first's row lock, then finds the status changed and changes nothing.
    private static async Task<bool> MarkPaidAsync(PostgresSession session, long withdrawalId, long now, CancellationToken ct) =>
        await session.ExecuteAsync(
            "UPDATE cash_log SET status = @paid, paid_at = @time WHERE id = @id AND status = @review", ct,
            ("id", withdrawalId), ("paid", WithdrawalPlan.Paid), ("review", WithdrawalPlan.UnderReview),
            ("time", now / 1000)) == 1;

    public Task<IReadOnlyList<CashLogEntry>> GetCashLogAsync(long accountId, int limit, CancellationToken ct) =>
        ReadAsync<IReadOnlyList<CashLogEntry>>(async session =>
        {
            await using var command = session.Command("""
                SELECT id, tier_id, money, created_at, status, paid_at FROM cash_log
                WHERE account_id = @id ORDER BY id DESC LIMIT @limit
                """, ("id", accountId), ("limit", limit));
            await using var reader = await command.ExecuteReaderAsync(ct);
            var entries = new List<CashLogEntry>();
            while (await reader.ReadAsync(ct))
            {
                entries.Add(new CashLogEntry(reader.GetInt64(0), reader.GetInt32(1), reader.GetString(2),
                    reader.GetInt64(3), reader.GetInt32(4), reader.GetInt64(5)));
            }
            return entries;
        }, ct);
}
