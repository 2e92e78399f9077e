/*
 * Serves the operators' review of withdrawals in cash_log: paged lists with a matching count,
 * single rows, and the two decisions, pay and reject. Each decision runs in one write together
 * with its audit entry. One that does not go through adds no audit entry and reports through
 * Reviewed how the row stands, so a second operator deciding the same row learns the first
 * outcome. A rejection also gives the coins and the tier's use back to the account.
 */
using System.Globalization;
using GameServer.OperatorConsole.Data;
using Microsoft.Data.Sqlite;

namespace GameServer.Storage;

public sealed partial class SqliteGameStore
{
    /// <summary>
    /// WithdrawalFrom reads these by position, so a column added or moved here must be added or
    /// moved there too.
    /// </summary>
    private const string WithdrawalColumns =
        "id, account_id, tier_id, money, coins, wx_open_id, created_at, status, paid_at, payout_ref, reject_reason, reviewed_by";

    /// <summary>
    /// A null filter is sent as -1, which the SQL takes as no filter. CountWithdrawalsAsync uses
    /// the same conditions, so its total fits these pages; a change to one must be made in both.
    /// </summary>
    public Task<IReadOnlyList<WithdrawalRow>> ListWithdrawalsAsync(WithdrawalQuery query, CancellationToken ct) =>
        ReadAsync<IReadOnlyList<WithdrawalRow>>(session =>
        {
            // The ORDER BY is one of three fixed texts: nothing of the request reaches the SQL but parameters.
            var order = query.Sort switch
            {
                WithdrawalSort.Money => "coins",
                WithdrawalSort.Account => "account_id",
                _ => "id",
            };
            var direction = query.Descending ? "DESC" : "ASC";
            // The id breaks ties: rows with equal coins or the same account would otherwise have
            // no fixed order, and one could show up on two pages or on none. Sorting by money goes
            // by coins, since money is stored as text, where "10" comes before "9".
            using var reader = session.Command($"""
                SELECT {WithdrawalColumns} FROM cash_log
                WHERE ($status < 0 OR status = $status) AND ($account < 0 OR account_id = $account)
                ORDER BY {order} {direction}, id {direction} LIMIT $limit OFFSET $offset
                """, ("$status", query.Status ?? -1), ("$account", query.AccountId ?? -1), ("$limit", query.Limit), ("$offset", query.Offset))
                .ExecuteReader();
            var rows = new List<WithdrawalRow>();
            while (reader.Read())
            {
                rows.Add(WithdrawalFrom(reader));
            }
            return rows;
        }, ct);

    public Task<long> CountWithdrawalsAsync(int? status, long? accountId, CancellationToken ct) => ReadAsync(session =>
        Convert.ToInt64(session.Command("""
            SELECT COUNT(*) FROM cash_log WHERE ($status < 0 OR status = $status) AND ($account < 0 OR account_id = $account)
            """, ("$status", status ?? -1), ("$account", accountId ?? -1)).ExecuteScalar(), CultureInfo.InvariantCulture), ct);

    public Task<WithdrawalRow?> GetWithdrawalAsync(long id, CancellationToken ct) => ReadAsync(session => ReadWithdrawal(session, id), ct);

    public Task<ReviewOutcome> PayWithdrawalAsync(long id, string payoutReference, string operatorName, long now, AuditEntry audit, CancellationToken ct) =>
        WriteAsync(session =>
        {
            // The game's own payment step, then what the console keeps of it, in the same transaction.
            var paid = MarkPaid(session, id, now);
            // When MarkPaid reports false, neither the payout reference nor the audit entry is
            // written, and Reviewed takes the outcome from the row's own status.
            if (paid)
            {
                session.Command("UPDATE cash_log SET payout_ref = $ref, reviewed_by = $op, reviewed_at = $now WHERE id = $id",
                    ("$id", id), ("$ref", payoutReference), ("$op", operatorName), ("$now", now)).ExecuteNonQuery();
                Audit(session, audit);
            }
            return Reviewed(session, id, paid);
        }, ct);

    public Task<ReviewOutcome> RejectWithdrawalAsync(long id, string reason, string operatorName, long now, AuditEntry audit, CancellationToken ct) =>
        WriteAsync(session =>
        {
            // The status condition makes the refund happen once: a second rejection, or one after
            // payment, changes no row and returns before any coins move.
            var changed = session.Command("""
                UPDATE cash_log SET status = $rejected, reject_reason = $reason, reviewed_by = $op, reviewed_at = $now
                WHERE id = $id AND status = $review
                """, ("$id", id), ("$rejected", WithdrawalRow.Rejected), ("$reason", reason), ("$op", operatorName), ("$now", now),
                ("$review", WithdrawalPlan.UnderReview)).ExecuteNonQuery();
            if (changed == 0)
            {
                return Reviewed(session, id, false);
            }
            // Read after the update, so the row handed back to the caller already shows the
            // rejection.
            var row = ReadWithdrawal(session, id)!;
            // Must be read before the refund, which stops at the cap: the ledger gets what was
            // really added. A balance 30 below MaxCoins with 100 coins to return books 30.
            var before = CoinsOf(session, row.AccountId);
            var balance = session.Command("UPDATE accounts SET coins = MIN(coins + $coins, $max) WHERE id = $id RETURNING coins",
                ("$id", row.AccountId), ("$coins", row.Coins), ("$max", MaxCoins)).ExecuteScalar()!;
            // Gives the tier's use back. The condition on times keeps the count from going below
            // zero, and an account without a row for the tier is left without one.
            session.Command("UPDATE cash_counts SET times = times - 1 WHERE account_id = $id AND tier_id = $tier AND times > 0",
                ("$id", row.AccountId), ("$tier", row.TierId)).ExecuteNonQuery();
            // Runs after the decrement, so a count that went from 1 to 0 leaves no row behind.
            session.Command("DELETE FROM cash_counts WHERE account_id = $id AND tier_id = $tier AND times = 0",
                ("$id", row.AccountId), ("$tier", row.TierId)).ExecuteNonQuery();
            Book(session, row.AccountId, LedgerCause.Refund, PayoutFrom(before, balance), now, id.ToString(CultureInfo.InvariantCulture));
            Audit(session, audit);
            return new ReviewOutcome(ReviewStatus.Done, row);
        }, ct);

    /// <summary>
    /// Without done, the outcome comes from the row as it now stands. A row that is neither paid
    /// nor rejected gives NotFound but is still returned with it.
    /// </summary>
    private static ReviewOutcome Reviewed(SqliteSession session, long id, bool done)
    {
        var row = ReadWithdrawal(session, id);
        var status = done ? ReviewStatus.Done : row?.Status switch
        {
            null => ReviewStatus.NotFound,
            WithdrawalRow.Paid => ReviewStatus.AlreadyPaid,
            WithdrawalRow.Rejected => ReviewStatus.AlreadyRejected,
            _ => ReviewStatus.NotFound,
        };
        return new ReviewOutcome(status, row);
    }

    private static WithdrawalRow? ReadWithdrawal(SqliteSession session, long id)
    {
        using var reader = session.Command($"SELECT {WithdrawalColumns} FROM cash_log WHERE id = $id", ("$id", id)).ExecuteReader();
        return reader.Read() ? WithdrawalFrom(reader) : null;
    }

    private static WithdrawalRow WithdrawalFrom(SqliteDataReader r) =>
        new(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetString(3), r.GetInt32(4), r.GetString(5), r.GetInt64(6), r.GetInt32(7),
            r.GetInt64(8), r.GetString(9), r.GetString(10), r.GetString(11));
}
