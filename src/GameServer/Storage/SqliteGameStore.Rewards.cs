/*
 * Credits coins for rewards, either counted per day or paid for a one-time video token, and books
 * each credit in the coin ledger. A token is first stored by SaveVideoTokenAsync and later spent
 * by RedeemVideoTokenAsync. Both paying methods read the balance, raise it up to MaxCoins and let
 * PayoutFrom work out the difference. This has to stay in one write, as the difference is right
 * only if nothing else changes the balance in between.
 */
using System.Globalization;
namespace GameServer.Storage;

public sealed partial class SqliteGameStore
{
    /// <summary>
    /// Null means that no coins were given: the day's limit is reached or the account does not
    /// exist. With a limit of 3, a count of 2 on the same day becomes 3 and the next call gets
    /// null; the first call on another day sets the count to 1.
    /// </summary>
    public Task<Payout?> GrantNormalRewardAsync(long accountId, int coins, long day, int dailyLimit, CancellationToken ct) =>
        WriteAsync<Payout?>(session =>
        {
            var before = CoinsOf(session, accountId);
            // SET expressions read the row as it was, so the day switch and the count work in one statement.
            var balance = session.Command("""
                UPDATE accounts SET
                    coins = MIN(coins + $coins, $max),
                    normal_reward_count = CASE WHEN normal_reward_day = $day THEN normal_reward_count + 1 ELSE 1 END,
                    normal_reward_day = $day
                WHERE id = $id AND (normal_reward_day <> $day OR normal_reward_count < $limit)
                RETURNING coins
                """,
                ("$id", accountId), ("$coins", coins), ("$max", MaxCoins), ("$day", day), ("$limit", dailyLimit)).ExecuteScalar();
            if (balance is null)
            {
                return null;
            }
            var payout = PayoutFrom(before, balance);
            Book(session, accountId, LedgerCause.RedBag, payout, Now(), "");
            return payout;
        }, ct);

    /// <summary>
    /// The table holds one token per account and kind, so a new one replaces the earlier, whose
    /// hash then no longer matches.
    /// </summary>
    public Task SaveVideoTokenAsync(long accountId, VideoTokenKind kind, byte[] tokenHash, long issuedAt, long expiresAt, CancellationToken ct) =>
        WriteAsync(session => session.Command("""
            INSERT INTO video_tokens (account_id, kind, token_hash, issued_at, expires_at)
            VALUES ($id, $kind, $hash, $issued, $expires)
            ON CONFLICT (account_id, kind) DO UPDATE SET
                token_hash = excluded.token_hash, issued_at = excluded.issued_at, expires_at = excluded.expires_at
            """,
            ("$id", accountId), ("$kind", (int)kind), ("$hash", tokenHash), ("$issued", issuedAt), ("$expires", expiresAt)).ExecuteNonQuery(), ct);

    public Task<RedeemResult> RedeemVideoTokenAsync(long accountId, VideoTokenKind kind, byte[] tokenHash, int coins, long now, long minAge, CancellationToken ct) =>
        WriteAsync(session =>
        {
            long issuedAt, expiresAt;
            using (var reader = session.Command(
                "SELECT issued_at, expires_at FROM video_tokens WHERE account_id = $id AND kind = $kind AND token_hash = $hash",
                ("$id", accountId), ("$kind", (int)kind), ("$hash", tokenHash)).ExecuteReader())
            {
                if (!reader.Read())
                {
                    return new RedeemResult(RedeemStatus.Invalid, default);
                }
                (issuedAt, expiresAt) = (reader.GetInt64(0), reader.GetInt64(1));
            }
            // A token is already expired at expiresAt itself. This check comes before the age
            // check, so an expired token gives Invalid, never TooEarly.
            if (now >= expiresAt)
            {
                return new RedeemResult(RedeemStatus.Invalid, default);
            }
            // The token is kept, so the same one can be tried again. Issued at 1000 with a minimum
            // age of 15, it is refused at 1014 and old enough at 1015.
            if (now - issuedAt < minAge)
            {
                return new RedeemResult(RedeemStatus.TooEarly, default);
            }
            // Deleted in the same write as the credit, so a token pays once. Account and kind are
            // enough here, since the hash was matched above.
            session.Command("DELETE FROM video_tokens WHERE account_id = $id AND kind = $kind", ("$id", accountId), ("$kind", (int)kind)).ExecuteNonQuery();
            var before = CoinsOf(session, accountId);
            var balance = session.Command(
                "UPDATE accounts SET coins = MIN(coins + $coins, $max), video_num = video_num + 1 WHERE id = $id RETURNING coins",
                ("$id", accountId), ("$coins", coins), ("$max", MaxCoins)).ExecuteScalar();
            var payout = PayoutFrom(before, balance!);
            Book(session, accountId, kind == VideoTokenKind.Turntable ? LedgerCause.Turntable : LedgerCause.VideoRedBag, payout, now, "");
            return new RedeemResult(RedeemStatus.Paid, payout);
        }, ct);

    /// <summary>
    /// An account that does not exist gives 0, as Convert.ToInt32 turns null into 0.
    /// </summary>
    private static int CoinsOf(SqliteSession session, long accountId) =>
        Convert.ToInt32(session.Command("SELECT coins FROM accounts WHERE id = $id", ("$id", accountId)).ExecuteScalar(), CultureInfo.InvariantCulture);

    /// <summary>What an update that stops at the cap added, from the balance read before it in the same write.</summary>
    private static Payout PayoutFrom(int before, object balance)
    {
        // If the cap were 1000, a reward of 50 on a balance of 990 would leave 1000 and a payout
        // of 10.
        var after = Convert.ToInt32(balance, CultureInfo.InvariantCulture);
        return new Payout(after - before, after);
    }
}
