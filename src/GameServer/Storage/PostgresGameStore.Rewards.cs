namespace GameServer.Storage;

public sealed partial class PostgresGameStore
{
    public Task<Payout?> GrantNormalRewardAsync(long accountId, int coins, long day, int dailyLimit, CancellationToken ct) => InBatchAsync(
        [
            // The lock first, in the same transaction: the balance it reads is the one the update starts from.
            BatchCommand("SELECT coins FROM accounts WHERE id = @id FOR UPDATE", ("id", accountId)),
            // SET expressions read the row as it was, so the day switch and the count work in one statement. Its
            // parts share one snapshot: "old" is the balance before the update, and the ledger entry is written
            // by the same statement, so no coin change is left unbooked.
            BatchCommand($"""
                WITH old AS (SELECT coins FROM accounts WHERE id = @id),
                changed AS (
                    UPDATE accounts SET
                        coins = LEAST(coins::bigint + @coins, @max),
                        normal_reward_count = CASE WHEN normal_reward_day = @day THEN normal_reward_count + 1 ELSE 1 END,
                        normal_reward_day = @day
                    WHERE id = @id AND (normal_reward_day <> @day OR normal_reward_count < @limit)
                    RETURNING coins),
                booked AS (
                    INSERT INTO coin_ledger (account_id, at, cause, delta, balance, ref)
                    SELECT @id, @at, '{LedgerCause.RedBag}', changed.coins - old.coins, changed.coins, '' FROM changed, old
                    WHERE changed.coins <> old.coins)
                SELECT coins FROM changed
                """, ("id", accountId), ("coins", (long)coins), ("max", MaxCoins), ("day", day), ("limit", dailyLimit), ("at", Now())),
        ],
        async (_, reader) =>
        {
            if (!await reader.ReadAsync(ct))
            {
                return (Payout?)null;
            }
            var before = reader.GetInt32(0);
            await reader.NextResultAsync(ct);
            return await reader.ReadAsync(ct) ? new Payout(reader.GetInt32(0) - before, reader.GetInt32(0)) : null;
        }, ct);

    public Task SaveVideoTokenAsync(long accountId, VideoTokenKind kind, byte[] tokenHash, long issuedAt, long expiresAt, CancellationToken ct) =>
        InTransactionAsync(session => session.ExecuteAsync("""
            INSERT INTO video_tokens (account_id, kind, token_hash, issued_at, expires_at)
            VALUES (@id, @kind, @hash, @issued, @expires)
            ON CONFLICT (account_id, kind) DO UPDATE SET
                token_hash = excluded.token_hash, issued_at = excluded.issued_at, expires_at = excluded.expires_at
            """, ct, ("id", accountId), ("kind", (int)kind), ("hash", tokenHash), ("issued", issuedAt), ("expires", expiresAt)), ct);

    public Task<RedeemResult> RedeemVideoTokenAsync(long accountId, VideoTokenKind kind, byte[] tokenHash, int coins, long now, long minAge, CancellationToken ct) =>
        InTransactionAsync(async session =>
        {
            // The account's lock first: two redeems of one token, on any instances, then see the token one after
            // the other, and the second finds it spent.
            if (await LockAccountAsync(session, accountId, ct) is not { } account)
            {
                return new RedeemResult(RedeemStatus.Invalid, default);
            }
            long issuedAt, expiresAt;
            await using (var command = session.Command(
                "SELECT issued_at, expires_at FROM video_tokens WHERE account_id = @id AND kind = @kind AND token_hash = @hash",
                ("id", accountId), ("kind", (int)kind), ("hash", tokenHash)))
            await using (var reader = await command.ExecuteReaderAsync(ct))
            {
                if (!await reader.ReadAsync(ct))
                {
                    return new RedeemResult(RedeemStatus.Invalid, default);
                }
                (issuedAt, expiresAt) = (reader.GetInt64(0), reader.GetInt64(1));
            }
            if (now >= expiresAt)
            {
                return new RedeemResult(RedeemStatus.Invalid, default);
            }
            if (now - issuedAt < minAge)
            {
                return new RedeemResult(RedeemStatus.TooEarly, default);
            }
            await session.ExecuteAsync("DELETE FROM video_tokens WHERE account_id = @id AND kind = @kind", ct, ("id", accountId), ("kind", (int)kind));
            var after = (int)(await session.ScalarAsync(
                "UPDATE accounts SET coins = LEAST(coins::bigint + @coins, @max), video_num = video_num + 1 WHERE id = @id RETURNING coins",
                ct, ("id", accountId), ("coins", (long)coins), ("max", MaxCoins)))!;
            var payout = new Payout(after - account.Coins, after);
            await BookAsync(session, accountId, kind == VideoTokenKind.Turntable ? LedgerCause.Turntable : LedgerCause.VideoRedBag,
                payout, now, "", ct);
            return new RedeemResult(RedeemStatus.Paid, payout);
        }, ct);
}
