/*
 * Serves the console's work on players: search, detail, coin ledger, blocking and coin adjustment.
 * The queries read through ReadAsync and turn account rows into PlayerRow with PlayerFrom. The two
 * changes lock the account row first and decide from what they read under that lock, so changes to
 * one account at the same time are ordered. An adjustment writes the balance, the ledger entry and
 * the audit entry in one transaction.
 */
using System.Globalization;
using GameServer.OperatorConsole.Data;
using Npgsql;

namespace GameServer.Storage;

public sealed partial class PostgresGameStore
{
    /// <summary>
    /// Seven columns at positions 0 to 6, read by PlayerFrom. GetPlayerAsync appends its own from
    /// position 7, so a column added here shifts those positions too. COALESCE is needed because
    /// GetString throws on the NULL of an unbound account.
    /// </summary>
    private const string PlayerColumns = "id, sdk_user_id, COALESCE(wx_open_id, ''), coins, max_score, last_login_at, blocked";

    /// <summary>
    /// An empty query lists the newest accounts. Otherwise an exact id match comes first, then an
    /// exact sdk_user_id, then an exact open id, then the remaining prefix matches by newest id;
    /// true sorts before false under DESC.
    /// </summary>
    public Task<IReadOnlyList<PlayerRow>> SearchPlayersAsync(string query, int offset, int limit, CancellationToken ct) =>
        ReadAsync<IReadOnlyList<PlayerRow>>(async session =>
        {
            query = query.Trim();
            NpgsqlCommand command;
            if (query.Length == 0)
            {
                command = session.Command($"SELECT {PlayerColumns} FROM accounts ORDER BY id DESC LIMIT @limit OFFSET @offset",
                    ("limit", limit), ("offset", offset));
            }
            else
            {
                // NumberStyles.None takes digits only: "42" gives 42, while "-5", "+5" or a number
                // too large for long gives -1, and the text columns are left to find a match.
                var uid = long.TryParse(query, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
                // Makes the typed text literal for LIKE, so "a_b" becomes "a\_b%". The backslash
                // must be doubled first; done last, it would also double the ones just put before
                // % and _, and these would be wildcards again.
                var prefix = query.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal)
                    .Replace("_", "\\_", StringComparison.Ordinal) + "%";
                // An unbound account's open id is NULL: compared through COALESCE, so it sorts as "no match".
                command = session.Command($"""
                    SELECT {PlayerColumns} FROM accounts
                    WHERE id = @uid OR sdk_user_id LIKE @prefix ESCAPE '\' OR wx_open_id LIKE @prefix ESCAPE '\'
                    ORDER BY id = @uid DESC, sdk_user_id = @q DESC, COALESCE(wx_open_id, '') = @q DESC, id DESC LIMIT @limit OFFSET @offset
                    """, ("uid", uid), ("prefix", prefix), ("q", query), ("limit", limit), ("offset", offset));
            }
            // Both branches leave their command undisposed, so it is disposed here, after its
            // reader.
            await using (command)
            {
                await using var reader = await command.ExecuteReaderAsync(ct);
                var rows = new List<PlayerRow>();
                while (await reader.ReadAsync(ct))
                {
                    rows.Add(PlayerFrom(reader));
                }
                return rows;
            }
        }, ct);

    /// <summary>
    /// Gives null for an unknown account. coinsIn sums the positive deltas and coinsOut the negated
    /// negative ones: +50, -20 and +5 give 55 and 20, and an empty ledger gives 0 and 0.
    /// </summary>
    public Task<PlayerDetail?> GetPlayerAsync(long accountId, CancellationToken ct) => ReadAsync(async session =>
    {
        PlayerRow row;
        long createdAt, ecpm, coinsIn, coinsOut;
        int videoNum;
        var devices = new string[7];
        // The ledger's sums in the same statement as the balance: one snapshot, so in - out = balance as shown.
        await using (var command = session.Command($"""
            SELECT {PlayerColumns}, created_at, video_num, ecpm_sum, device_uuid, client_code, channel, oaid, imei, android_id, mac,
                (SELECT COALESCE(SUM(delta) FILTER (WHERE delta > 0), 0)::bigint FROM coin_ledger WHERE account_id = @id),
                (SELECT COALESCE(-SUM(delta) FILTER (WHERE delta < 0), 0)::bigint FROM coin_ledger WHERE account_id = @id)
            FROM accounts WHERE id = @id
            """, ("id", accountId)))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            if (!await reader.ReadAsync(ct))
            {
                return null;
            }
            row = PlayerFrom(reader);
            (createdAt, videoNum, ecpm) = (reader.GetInt64(7), reader.GetInt32(8), reader.GetInt64(9));
            for (var i = 0; i < devices.Length; i++)
            {
                // Positions 10 to 16 hold the seven texts from device_uuid to mac, in the order
                // PlayerDetail is given them; the two sums follow at 17 and 18.
                devices[i] = reader.GetString(10 + i);
            }
            (coinsIn, coinsOut) = (reader.GetInt64(17), reader.GetInt64(18));
        }
        // The cash counts are read only after the reader above is disposed, as a Npgsql connection
        // cannot run another command while a reader is open.
        return new PlayerDetail(row, createdAt, videoNum, ecpm, devices[0], devices[1], devices[2], devices[3], devices[4], devices[5],
            devices[6], await ReadCashCountsAsync(session, accountId, ct), coinsIn, coinsOut);
    }, ct);

    public Task<IReadOnlyList<LedgerEntry>> GetLedgerAsync(long accountId, int offset, int limit, CancellationToken ct) =>
        ReadAsync<IReadOnlyList<LedgerEntry>>(async session =>
        {
            await using var command = session.Command("""
                SELECT id, at, cause, delta, balance, ref FROM coin_ledger WHERE account_id = @id ORDER BY id DESC LIMIT @limit OFFSET @offset
                """, ("id", accountId), ("limit", limit), ("offset", offset));
            await using var reader = await command.ExecuteReaderAsync(ct);
            var list = new List<LedgerEntry>();
            while (await reader.ReadAsync(ct))
            {
                list.Add(new LedgerEntry(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt32(4), reader.GetString(5)));
            }
            return list;
        }, ct);

    /// <summary>
    /// False means that there is no such account. An account already in the wanted state gives
    /// true, without an update or an audit entry.
    /// </summary>
    public Task<bool> SetBlockedAsync(long accountId, bool blocked, AuditEntry audit, CancellationToken ct) => InTransactionAsync(async session =>
    {
        // Under the account's lock, so two operators (un)blocking at once leave one audit entry per real change.
        if (await session.ScalarAsync("SELECT blocked FROM accounts WHERE id = @id FOR UPDATE", ct, ("id", accountId)) is not bool was)
        {
            return false;
        }
        if (was != blocked)
        {
            await session.ExecuteAsync("UPDATE accounts SET blocked = @b WHERE id = @id", ct, ("id", accountId), ("b", blocked));
            await AuditAsync(session, audit, ct);
        }
        return true;
    }, ct);

    /// <summary>
    /// Three outcomes: (false, null) for no account, (true, null) for a refused change, and (true,
    /// balance) once it is applied.
    /// </summary>
    public Task<AdjustOutcome> AdjustCoinsAsync(long accountId, int delta, string reason, AuditEntry audit, CancellationToken ct) =>
        InTransactionAsync(async session =>
        {
            if (await LockAccountAsync(session, accountId, ct) is not { } account)
            {
                return new AdjustOutcome(false, null);
            }
            // Added as long, since two int values can overflow: 2,000,000,000 + 2,000,000,000
            // would wrap to a negative number.
            var after = (long)account.Coins + delta;
            // A result outside 0 to MaxCoins is refused whole, not cut to the limit as a refund
            // is. A delta of 0 is refused as well, so it leaves no empty ledger entry.
            if (after is < 0 or > MaxCoins || delta == 0)
            {
                return new AdjustOutcome(true, null);
            }
            await session.ExecuteAsync("UPDATE accounts SET coins = @coins WHERE id = @id", ct, ("id", accountId), ("coins", (int)after));
            await BookAsync(session, accountId, LedgerCause.Adjustment, new Payout(delta, (int)after), audit.At, reason, ct);
            // Before and After come from the balance read under the lock and replace whatever the
            // caller put there.
            await AuditAsync(session, audit with
            {
                Before = account.Coins.ToString(CultureInfo.InvariantCulture),
                After = after.ToString(CultureInfo.InvariantCulture),
            }, ct);
            return new AdjustOutcome(true, (int)after);
        }, ct);

    private static PlayerRow PlayerFrom(NpgsqlDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt32(4),
            reader.GetInt64(5), reader.GetBoolean(6));
}
