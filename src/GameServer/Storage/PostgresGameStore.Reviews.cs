/*
 * Lists withdrawals from cash_log and carries out their review. Paying and rejecting each run in
 * one transaction with their audit entry, and both act only if the entry's state still allows it.
 * When it does not, ReviewedAsync reads the entry again to tell the caller why. Rejecting also
 * undoes the withdrawal's effects: it returns the coins, lowers the tier's use count and books the
 * refund in the ledger.
 */
using System.Globalization;
using GameServer.OperatorConsole.Data;
using Npgsql;

namespace GameServer.Storage;

public sealed partial class PostgresGameStore
{
    /// <summary>
    /// WithdrawalFrom reads these twelve by position, 0 to 11, so both must change together.
    /// </summary>
    private const string WithdrawalColumns =
        "id, account_id, tier_id, money, coins, wx_open_id, created_at, status, paid_at, payout_ref, reject_reason, reviewed_by";

    public Task<IReadOnlyList<WithdrawalRow>> ListWithdrawalsAsync(WithdrawalQuery query, CancellationToken ct) =>
        ReadAsync<IReadOnlyList<WithdrawalRow>>(async session =>
        {
            // The ORDER BY is one of three fixed texts: nothing of the request reaches the SQL but parameters.
            var order = query.Sort switch
            {
                WithdrawalSort.Money => "coins",
                WithdrawalSort.Account => "account_id",
                _ => "id",
            };
            // The direction also applies to the id that breaks ties. Without that tie-break, rows
            // with equal coins could change places between two pages and be shown twice or missed.
            var direction = query.Descending ? "DESC" : "ASC";
            // A missing filter is sent as -1, which makes its "< 0" test true and lets every row
            // through. Status 0 is a real filter value and is not treated as missing.
            await using var command = session.Command($"""
                SELECT {WithdrawalColumns} FROM cash_log
                WHERE (@status < 0 OR status = @status) AND (@account < 0 OR account_id = @account)
                ORDER BY {order} {direction}, id {direction} LIMIT @limit OFFSET @offset
                """, ("status", query.Status ?? -1), ("account", query.AccountId ?? -1L), ("limit", query.Limit), ("offset", query.Offset));
            await using var reader = await command.ExecuteReaderAsync(ct);
            var rows = new List<WithdrawalRow>();
            while (await reader.ReadAsync(ct))
            {
                rows.Add(WithdrawalFrom(reader));
            }
            return rows;
        }, ct);

    /// <summary>
    /// Uses the same filter as ListWithdrawalsAsync; the two must stay alike for the total to fit
    /// the pages.
    /// </summary>
    public Task<long> CountWithdrawalsAsync(int? status, long? accountId, CancellationToken ct) => ReadAsync(async session =>
        (long)(await session.ScalarAsync("""
            SELECT COUNT(*) FROM cash_log WHERE (@status < 0 OR status = @status) AND (@account < 0 OR account_id = @account)
            """, ct, ("status", status ?? -1), ("account", accountId ?? -1L)))!, ct);

    public Task<WithdrawalRow?> GetWithdrawalAsync(long id, CancellationToken ct) => ReadAsync(session => ReadWithdrawalAsync(session, id, ct), ct);

    /// <summary>
    /// The reference and reviewer are written only if MarkPaidAsync reports a payment, so a second
    /// call cannot overwrite those of the first. The row returned is read after the update and
    /// already shows them.
    /// </summary>
    public Task<ReviewOutcome> PayWithdrawalAsync(long id, string payoutReference, string operatorName, long now, AuditEntry audit, CancellationToken ct) =>
        InTransactionAsync(async session =>
        {
            // The game's own payment step, then what the console keeps of it, in the same transaction.
            var paid = await MarkPaidAsync(session, id, now, ct);
            if (paid)
            {
                await session.ExecuteAsync("UPDATE cash_log SET payout_ref = @ref, reviewed_by = @op, reviewed_at = @now WHERE id = @id", ct,
                    ("id", id), ("ref", payoutReference), ("op", operatorName), ("now", now));
                await AuditAsync(session, audit, ct);
            }
            return await ReviewedAsync(session, id, paid, ct);
        }, ct);

    public Task<ReviewOutcome> RejectWithdrawalAsync(long id, string reason, string operatorName, long now, AuditEntry audit, CancellationToken ct) =>
        InTransactionAsync(async session =>
        {
            // The entry's row lock decides between reviews at once; the account's lock then orders the refund with
            // the account's other coin changes, so the ledger's balance after it is the account's.
            var changed = await session.ExecuteAsync("""
                UPDATE cash_log SET status = @rejected, reject_reason = @reason, reviewed_by = @op, reviewed_at = @now
                WHERE id = @id AND status = @review
                """, ct, ("id", id), ("rejected", WithdrawalRow.Rejected), ("reason", reason), ("op", operatorName), ("now", now),
                ("review", WithdrawalPlan.UnderReview));
            // No row changed: the id is unknown or the entry is no longer under review. Nothing is
            // refunded then, which keeps a repeated rejection from paying back twice.
            if (changed == 0)
            {
                return await ReviewedAsync(session, id, false, ct);
            }
            // Read after the update in the same transaction, so the row shows the rejection and is
            // sure to exist.
            var row = (await ReadWithdrawalAsync(session, id, ct))!;
            // The balance before the refund has to be read under the lock, as the booked amount is
            // worked out from it. The account must exist: .Value throws without one.
            var before = (await LockAccountAsync(session, row.AccountId, ct))!.Value.Coins;
            // The sum is made as bigint so that it cannot overflow, then cut to MaxCoins. If the
            // limit were 1,000, a balance of 950 with a refund of 100 would end at 1,000.
            var balance = (int)(await session.ScalarAsync("UPDATE accounts SET coins = LEAST(coins::bigint + @coins, @max) WHERE id = @id RETURNING coins",
                ct, ("id", row.AccountId), ("coins", (long)row.Coins), ("max", MaxCoins)))!;
            // Gives back one use of the tier; "times > 0" keeps the count from going negative.
            await session.ExecuteAsync("UPDATE cash_counts SET times = times - 1 WHERE account_id = @id AND tier_id = @tier AND times > 0", ct,
                ("id", row.AccountId), ("tier", row.TierId));
            // Must follow the decrement: a count of 1 has just become 0 and its row goes, while a
            // count of 3 is now 2 and stays.
            await session.ExecuteAsync("DELETE FROM cash_counts WHERE account_id = @id AND tier_id = @tier AND times = 0", ct,
                ("id", row.AccountId), ("tier", row.TierId));
            // Books the coins really added, not the withdrawal's amount: in the case of 950 and
            // 1,000 that is 50, so the ledger still adds up to the balance. The withdrawal's id is
            // the reference.
            await BookAsync(session, row.AccountId, LedgerCause.Refund, new Payout(balance - before, balance), now,
                id.ToString(CultureInfo.InvariantCulture), ct);
            await AuditAsync(session, audit, ct);
            return new ReviewOutcome(ReviewStatus.Done, row);
        }, ct);

    private static async Task<ReviewOutcome> ReviewedAsync(PostgresSession session, long id, bool done, CancellationToken ct)
    {
        var row = await ReadWithdrawalAsync(session, id, ct);
        // A finished review is Done whatever the row says. Otherwise the stored status explains
        // the refusal; it is null only when there is no row.
        var status = done ? ReviewStatus.Done : row?.Status switch
        {
            null => ReviewStatus.NotFound,
            WithdrawalRow.Paid => ReviewStatus.AlreadyPaid,
            WithdrawalRow.Rejected => ReviewStatus.AlreadyRejected,
            _ => ReviewStatus.NotFound,
        };
        return new ReviewOutcome(status, row);
    }

    /// <summary>
    /// Takes the caller's session, so inside a transaction it sees that transaction's own
    /// uncommitted changes.
    /// </summary>
    private static async Task<WithdrawalRow?> ReadWithdrawalAsync(PostgresSession session, long id, CancellationToken ct)
    {
        await using var command = session.Command($"SELECT {WithdrawalColumns} FROM cash_log WHERE id = @id", ("id", id));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? WithdrawalFrom(reader) : null;
    }

    private static WithdrawalRow WithdrawalFrom(NpgsqlDataReader r) =>
        new(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetString(3), r.GetInt32(4), r.GetString(5), r.GetInt64(6), r.GetInt32(7),
            r.GetInt64(8), r.GetString(9), r.GetString(10), r.GetString(11));
}
