using System.Globalization;
namespace GameServer.Storage;

public sealed partial class SqliteGameStore
{
    public Task<AccountView> LoginAsync(LoginRequest login, CancellationToken ct) => WriteAsync(session =>
    {
        // Device ids the client could not read arrive empty; they do not erase what an earlier login told.
        var upsert = session.Command("""
            INSERT INTO accounts (sdk_user_id, created_at, last_login_at, token_hash, token_expires_at,
                                  client_code, channel, oaid, imei, android_id, mac)
            VALUES ($sdk, $now, $now, $hash, $expires, $client, $channel, $oaid, $imei, $android, $mac)
            ON CONFLICT (sdk_user_id) DO UPDATE SET
                last_login_at = excluded.last_login_at,
                token_hash = excluded.token_hash,
                token_expires_at = excluded.token_expires_at,
                client_code = excluded.client_code,
                channel = excluded.channel,
                oaid = CASE WHEN excluded.oaid <> '' THEN excluded.oaid ELSE oaid END,
                imei = CASE WHEN excluded.imei <> '' THEN excluded.imei ELSE imei END,
                android_id = CASE WHEN excluded.android_id <> '' THEN excluded.android_id ELSE android_id END,
                mac = CASE WHEN excluded.mac <> '' THEN excluded.mac ELSE mac END
            RETURNING id, coins, max_score, video_num, ecpm_sum, COALESCE(wx_open_id, ''), blocked
            """,
            ("$sdk", login.SdkUserId), ("$now", login.Now), ("$hash", login.TokenHash), ("$expires", login.TokenExpiresAt),
            ("$client", login.ClientCode), ("$channel", login.Channel), ("$oaid", login.Oaid), ("$imei", login.Imei),
            ("$android", login.AndroidId), ("$mac", login.Mac));
        long id;
        int coins, maxScore, videoNum;
        long ecpm;
        string wx;
        bool blocked;
        using (var reader = upsert.ExecuteReader())
        {
            reader.Read();
            (id, coins, maxScore, videoNum, ecpm, wx, blocked) = (reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2),
                reader.GetInt32(3), reader.GetInt64(4), reader.GetString(5), reader.GetInt64(6) != 0);
        }
        return new AccountView(id, coins, maxScore, videoNum, ecpm, wx, ReadCashCounts(session, id), blocked);
    }, ct);

    public Task<AccountCredentials?> FindCredentialsAsync(long accountId, CancellationToken ct) => ReadAsync(session =>
    {
        using var reader = session.Command(
            "SELECT token_hash, token_expires_at, coins, max_score, blocked FROM accounts WHERE id = $id", ("$id", accountId)).ExecuteReader();
        return reader.Read()
            ? new AccountCredentials(accountId, (byte[])reader.GetValue(0), reader.GetInt64(1), reader.GetInt32(2), reader.GetInt32(3),
                reader.GetInt64(4) != 0)
            : null;
    }, ct);

    public Task<int> RaiseMaxScoreAsync(long accountId, int score, CancellationToken ct) => WriteAsync(session =>
        Convert.ToInt32(session.Command(
            "UPDATE accounts SET max_score = MAX(max_score, $score) WHERE id = $id RETURNING max_score",
            ("$id", accountId), ("$score", score)).ExecuteScalar(), CultureInfo.InvariantCulture), ct);

    public Task SetDeviceIdAsync(long accountId, string uuid, CancellationToken ct) => WriteAsync(session =>
        session.Command("UPDATE accounts SET device_uuid = $uuid WHERE id = $id", ("$id", accountId), ("$uuid", uuid)).ExecuteNonQuery(), ct);

    private static List<CashCount> ReadCashCounts(SqliteSession session, long accountId)
    {
        using var reader = session.Command(
            "SELECT tier_id, times FROM cash_counts WHERE account_id = $id ORDER BY tier_id", ("$id", accountId)).ExecuteReader();
        var counts = new List<CashCount>();
        while (reader.Read())
        {
            counts.Add(new CashCount(reader.GetInt32(0), reader.GetInt32(1)));
        }
        return counts;
    }
}
