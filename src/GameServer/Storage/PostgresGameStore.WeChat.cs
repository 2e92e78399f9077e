/*
 * Guards the one-time use of WeChat nonces and ties WeChat open ids to accounts. An open id
 * belongs to one account at most, which a unique key enforces. When BindWeChatAsync finds the id
 * on another account, it stores an offer that expires; ReplaceWeChatAsync needs that offer to move
 * the id over, and uses it up.
 */
namespace GameServer.Storage;

public sealed partial class PostgresGameStore
{
    /// <summary>
    /// True for the first use of a nonce, false while an earlier use is still stored. Expired rows
    /// are cleared first, so a nonce counts as unused again after its row is gone.
    /// </summary>
    public Task<bool> UseWeChatCodeAsync(string nonce, long expiresAt, long now, CancellationToken ct) =>
        InTransactionAsync(async session =>
        {
            // Instances clearing the same expired codes at once skip each other's rows rather than wait for them.
            await session.ExecuteAsync("""
                DELETE FROM wechat_codes WHERE nonce IN
                    (SELECT nonce FROM wechat_codes WHERE expires_at <= @now FOR UPDATE SKIP LOCKED)
                """, ct, ("now", now));
            // Of two uses of one nonce at once the second waits for the first's commit and then finds it there.
            return await session.ExecuteAsync(
                "INSERT INTO wechat_codes (nonce, expires_at) VALUES (@nonce, @expires) ON CONFLICT (nonce) DO NOTHING",
                ct, ("nonce", nonce), ("expires", expiresAt)) == 1;
        }, ct);

    public Task<BindOutcome> BindWeChatAsync(long accountId, string openId, long rebindExpiresAt, long now, CancellationToken ct) =>
        InTransactionAsync(async session =>
        {
            // An unbound account reads as "", so the length test below tells whether it has an
            // open id.
            var mine = (await LockAccountAsync(session, accountId, ct))?.WxOpenId ?? "";
            if (mine == openId)
            {
                return BindOutcome.AlreadyBound;
            }
            if (mine.Length > 0)
            {
                return BindOutcome.AccountHasOther;
            }
            // This account holds no open id at this point, so an owner found here is another
            // account. The offer is kept one per account, and a later one replaces the earlier.
            if (await session.ScalarAsync("SELECT id FROM accounts WHERE wx_open_id = @wx", ct, ("wx", openId)) is not null)
            {
                await session.ExecuteAsync("""
                    INSERT INTO wechat_rebinds (account_id, open_id, expires_at) VALUES (@id, @wx, @expires)
                    ON CONFLICT (account_id) DO UPDATE SET open_id = excluded.open_id, expires_at = excluded.expires_at
                    """, ct, ("id", accountId), ("wx", openId), ("expires", rebindExpiresAt));
                return BindOutcome.OwnedByOther;
            }
            // Two accounts binding one free open id at once: the unique key lets one through, and the other runs
            // again and finds it taken.
            await session.ExecuteAsync("UPDATE accounts SET wx_open_id = @wx WHERE id = @id", ct, ("id", accountId), ("wx", openId));
            return BindOutcome.Bound;
        }, ct, retryOnUniqueViolation: true);

    public Task<bool> ReplaceWeChatAsync(long accountId, string openId, long now, CancellationToken ct) =>
        InTransactionAsync(async session =>
        {
            var mine = (await LockAccountAsync(session, accountId, ct))?.WxOpenId ?? "";
            // Checks the offer and removes it in one statement, so one offer cannot serve two
            // calls. An expired offer or one for another open id gives null.
            var offered = await session.ScalarAsync(
                "DELETE FROM wechat_rebinds WHERE account_id = @id AND open_id = @wx AND expires_at > @now RETURNING account_id",
                ct, ("id", accountId), ("wx", openId), ("now", now));
            // An account already bound to a different open id is refused; one that holds this same
            // id may pass.
            if (offered is null || (mine.Length > 0 && mine != openId))
            {
                return false;
            }
            // The former owner must lose the id before the next update sets it here, or the unique
            // key would refuse that update.
            await session.ExecuteAsync("UPDATE accounts SET wx_open_id = NULL WHERE wx_open_id = @wx AND id <> @id",
                ct, ("id", accountId), ("wx", openId));
            await session.ExecuteAsync("UPDATE accounts SET wx_open_id = @wx WHERE id = @id", ct, ("id", accountId), ("wx", openId));
            return true;
        }, ct, retryOnUniqueViolation: true);
}
