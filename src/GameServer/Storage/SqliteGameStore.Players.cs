using System.Globalization;
using GameServer.OperatorConsole.Data;
using Microsoft.Data.Sqlite;

namespace GameServer.Storage;

public sealed partial class SqliteGameStore
{
    private const string PlayerColumns = "id, sdk_user_id, COALESCE(wx_open_id, ''), coins, max_score, last_login_at, blocked";

    public Task<IReadOnlyList<PlayerRow>> SearchPlayersAsync(string query, int offset, int limit, CancellationToken ct) =>
        ReadAsync<IReadOnlyList<PlayerRow>>(session =>
        {
            query = query.Trim();
            SqliteCommand command;
            if (query.Length == 0)
            {
                command = session.Command($"SELECT {PlayerColumns} FROM accounts ORDER BY id DESC LIMIT $limit OFFSET $offset",
                    ("$limit", limit), ("$offset", offset));
            }
            else
            {
                var uid = long.TryParse(query, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
                var prefix = query.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal)
                    .Replace("_", "\\_", StringComparison.Ordinal) + "%";
                command = session.Command($"""
                    SELECT {PlayerColumns} FROM accounts
                    WHERE id = $uid OR sdk_user_id LIKE $prefix ESCAPE '\' OR wx_open_id LIKE $prefix ESCAPE '\'
                    ORDER BY id = $uid DESC, sdk_user_id = $q DESC, wx_open_id = $q DESC, id DESC LIMIT $limit OFFSET $offset
                    """, ("$uid", uid), ("$prefix", prefix), ("$q", query), ("$limit", limit), ("$offset", offset));
            }
            using var reader = command.ExecuteReader();
            var rows = new List<PlayerRow>();
            while (reader.Read())
            {
                rows.Add(PlayerFrom(reader, 0));
            }
            return rows;
        }, ct);

    public Task<PlayerDetail?> GetPlayerAsync(long accountId, CancellationToken ct) => ReadAsync(session =>
    {
        PlayerRow row;
        long createdAt, ecpm;
        int videoNum;
        string[] devices = new string[7];
        using (var reader = session.Command($"""
            SELECT {PlayerColumns}, created_at, video_num, ecpm_sum, device_uuid, client_code, channel, oaid, imei, android_id, mac
            FROM accounts WHERE id = $id
            """, ("$id", accountId)).ExecuteReader())
        {
            if (!reader.Read())
            {
                return null;
            }
            row = PlayerFrom(reader, 0);
            (createdAt, videoNum, ecpm) = (reader.GetInt64(7), reader.GetInt32(8), reader.GetInt64(9));
            for (var i = 0; i < devices.Length; i++)
            {
                devices[i] = reader.GetString(10 + i);
            }
        }
        long coinsIn, coinsOut;
        using (var reader = session.Command("""
            SELECT COALESCE(SUM(CASE WHEN delta > 0 THEN delta END), 0), COALESCE(SUM(CASE WHEN delta < 0 THEN -delta END), 0)
            FROM coin_ledger WHERE account_id = $id
            """, ("$id", accountId)).ExecuteReader())
        {
            reader.Read();
            (coinsIn, coinsOut) = (reader.GetInt64(0), reader.GetInt64(1));
        }
        return new PlayerDetail(row, createdAt, videoNum, ecpm, devices[0], devices[1], devices[2], devices[3], devices[4], devices[5],
            devices[6], ReadCashCounts(session, accountId), coinsIn, coinsOut);
    }, ct);

    public Task<IReadOnlyList<LedgerEntry>> GetLedgerAsync(long accountId, int offset, int limit, CancellationToken ct) =>
        ReadAsync<IReadOnlyList<LedgerEntry>>(session =>
        {
            using var reader = session.Command("""
                SELECT id, at, cause, delta, balance, ref FROM coin_ledger WHERE account_id = $id ORDER BY id DESC LIMIT $limit OFFSET $offset
                """, ("$id", accountId), ("$limit", limit), ("$offset", offset)).ExecuteReader();
            var list = new List<LedgerEntry>();
            while (reader.Read())
            {
                list.Add(new LedgerEntry(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt32(4), reader.GetString(5)));
            }
            return list;
        }, ct);

    public Task<bool> SetBlockedAsync(long accountId, bool blocked, AuditEntry audit, CancellationToken ct) => WriteAsync(session =>
    {
        var exists = session.Command("SELECT blocked FROM accounts WHERE id = $id", ("$id", accountId)).ExecuteScalar();
        if (exists is null)
        {
            return false;
        }
        if (Convert.ToInt64(exists, CultureInfo.InvariantCulture) != (blocked ? 1 : 0))
        {
            session.Command("UPDATE accounts SET blocked = $b WHERE id = $id", ("$id", accountId), ("$b", blocked ? 1 : 0)).ExecuteNonQuery();
            Audit(session, audit);
        }
        return true;
    }, ct);

    public Task<AdjustOutcome> AdjustCoinsAsync(long accountId, int delta, string reason, AuditEntry audit, CancellationToken ct) =>
        WriteAsync(session =>
        {
            var before = session.Command("SELECT coins FROM accounts WHERE id = $id", ("$id", accountId)).ExecuteScalar();
            if (before is null)
            {
                return new AdjustOutcome(false, null);
            }
            var after = Convert.ToInt64(before, CultureInfo.InvariantCulture) + delta;
            if (after is < 0 or > MaxCoins || delta == 0)
            {
                return new AdjustOutcome(true, null);
            }
            session.Command("UPDATE accounts SET coins = $coins WHERE id = $id", ("$id", accountId), ("$coins", after)).ExecuteNonQuery();
            Book(session, accountId, LedgerCause.Adjustment, new Payout(delta, (int)after), audit.At, reason);
            Audit(session, audit with
            {
                Before = before.ToString() ?? "",
                After = after.ToString(CultureInfo.InvariantCulture),
            });
            return new AdjustOutcome(true, (int)after);
        }, ct);

    private static PlayerRow PlayerFrom(SqliteDataReader reader, int at) =>
        new(reader.GetInt64(at), reader.GetString(at + 1), reader.GetString(at + 2), reader.GetInt32(at + 3), reader.GetInt32(at + 4),
            reader.GetInt64(at + 5), reader.GetInt64(at + 6) != 0);
}
