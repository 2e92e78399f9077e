using System.Globalization;
namespace GameServer.Storage;

public sealed partial class SqliteGameStore
{
    public Task<int?> WithdrawAsync(long accountId, Func<WithdrawalSnapshot, WithdrawalPlan?> plan, long now, CancellationToken ct) =>
        WriteAsync<int?>(session =>
        {
            int coins, maxScore;
            string wx;
            using (var reader = session.Command(
                "SELECT coins, max_score, COALESCE(wx_open_id, '') FROM accounts WHERE id = $id", ("$id", accountId)).ExecuteReader())
            {
                if (!reader.Read())
                {
                    return null;
                }
                (coins, maxScore, wx) = (reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2));
            }
            var counts = ReadCashCounts(session, accountId).ToDictionary(c => c.TierId, c => c.Times);
            var approved = plan(new WithdrawalSnapshot(coins, maxScore, wx, counts));
            if (approved is null)
            {
                return null;
            }

            var balance = session.Command(
                "UPDATE accounts SET coins = coins - $cost WHERE id = $id AND coins >= $cost RETURNING coins",
                ("$id", accountId), ("$cost", approved.Cost)).ExecuteScalar()
                ?? throw new InvalidOperationException("a withdrawal plan spent more coins than the account holds");
            session.Command("""
                INSERT INTO cash_counts (account_id, tier_id, times) VALUES ($id, $tier, 1)
                ON CONFLICT (account_id, tier_id) DO UPDATE SET times = times + 1
                """, ("$id", accountId), ("$tier", approved.TierId)).ExecuteNonQuery();
            var seconds = now / 1000;
            session.Command("""
                INSERT INTO cash_log (account_id, tier_id, money, coins, wx_open_id, created_at, status, paid_at)
                VALUES ($id, $tier, $money, $cost, $wx, $time, $status, $paid)
                """,
                ("$id", accountId), ("$tier", approved.TierId), ("$money", approved.Money), ("$cost", approved.Cost),
                ("$wx", approved.WxOpenId), ("$time", seconds), ("$status", approved.Status),
                ("$paid", approved.Status == WithdrawalPlan.Paid ? seconds : 0L)).ExecuteNonQuery();
            var after = Convert.ToInt32(balance, CultureInfo.InvariantCulture);
            var entry = Convert.ToInt64(session.Command("SELECT last_insert_rowid()").ExecuteScalar(), CultureInfo.InvariantCulture);
            Book(session, accountId, LedgerCause.Withdrawal, new Payout(-approved.Cost, after), now,
                entry.ToString(CultureInfo.InvariantCulture));
            return after;
        }, ct, keep: balance => balance is not null);

    public Task<bool> MarkWithdrawalPaidAsync(long withdrawalId, long now, CancellationToken ct) =>
        WriteAsync(session => MarkPaid(session, withdrawalId, now), ct);

    // One statement decides, so of two payments (or a payment and a rejection) of one entry one changes it.
    private static bool MarkPaid(SqliteSession session, long withdrawalId, long now) => session.Command(
        "UPDATE cash_log SET status = $paid, paid_at = $time WHERE id = $id AND status = $review",
        ("$id", withdrawalId), ("$paid", WithdrawalPlan.Paid), ("$review", WithdrawalPlan.UnderReview),
        ("$time", now / 1000)).ExecuteNonQuery() == 1;

    public Task<IReadOnlyList<CashLogEntry>> GetCashLogAsync(long accountId, int limit, CancellationToken ct) =>
        ReadAsync<IReadOnlyList<CashLogEntry>>(session =>
        {
            using var reader = session.Command("""
                SELECT id, tier_id, money, created_at, status, paid_at FROM cash_log
                WHERE account_id = $id ORDER BY id DESC LIMIT $limit
                """, ("$id", accountId), ("$limit", limit)).ExecuteReader();
            var entries = new List<CashLogEntry>();
            while (reader.Read())
            {
                entries.Add(new CashLogEntry(reader.GetInt64(0), reader.GetInt32(1), reader.GetString(2),
                    reader.GetInt64(3), reader.GetInt32(4), reader.GetInt64(5)));
            }
            return entries;
        }, ct);
}
