namespace GameServer.Storage;

public sealed partial class PostgresGameStore
{
    public Task<AccountView> LoginAsync(LoginRequest login, CancellationToken ct) => InBatchAsync(
        [
            // Device ids the client could not read arrive empty; they do not erase what an earlier login told. Two
            // first logins of one user at once make one account: the second waits for the first and updates it.
            BatchCommand("""
                INSERT INTO accounts (sdk_user_id, created_at, last_login_at, token_hash, token_expires_at,
                                      client_code, channel, oaid, imei, android_id, mac)
                VALUES (@sdk, @now, @now, @hash, @expires, @client, @channel, @oaid, @imei, @android, @mac)
                ON CONFLICT (sdk_user_id) DO UPDATE SET
                    last_login_at = excluded.last_login_at,
                    token_hash = excluded.token_hash,
                    token_expires_at = excluded.token_expires_at,
                    client_code = excluded.client_code,
                    channel = excluded.channel,
                    oaid = CASE WHEN excluded.oaid <> '' THEN excluded.oaid ELSE accounts.oaid END,
                    imei = CASE WHEN excluded.imei <> '' THEN excluded.imei ELSE accounts.imei END,
                    android_id = CASE WHEN excluded.android_id <> '' THEN excluded.android_id ELSE accounts.android_id END,
                    mac = CASE WHEN excluded.mac <> '' THEN excluded.mac ELSE accounts.mac END
                RETURNING id, coins, max_score, video_num, ecpm_sum, COALESCE(wx_open_id, ''), blocked
                """,
                ("sdk", login.SdkUserId), ("now", login.Now), ("hash", login.TokenHash), ("expires", login.TokenExpiresAt),
                ("client", login.ClientCode), ("channel", login.Channel), ("oaid", login.Oaid), ("imei", login.Imei),
                ("android", login.AndroidId), ("mac", login.Mac)),
            // In the same round trip and transaction, after the upsert has locked the account's row: the counts
            // that go with the coins it returned.
            BatchCommand("""
                SELECT tier_id, times FROM cash_counts
                WHERE account_id = (SELECT id FROM accounts WHERE sdk_user_id = @sdk) ORDER BY tier_id
                """, ("sdk", login.SdkUserId)),
        ],
        async (_, reader) =>
        {
            await reader.ReadAsync(ct);
            var (id, coins, maxScore, videoNum, ecpm, wx, blocked) = (reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2),
                reader.GetInt32(3), reader.GetInt64(4), reader.GetString(5), reader.GetBoolean(6));
            await reader.NextResultAsync(ct);
            var counts = new List<CashCount>();
            while (await reader.ReadAsync(ct))
            {
                counts.Add(new CashCount(reader.GetInt32(0), reader.GetInt32(1)));
            }
            return new AccountView(id, coins, maxScore, videoNum, ecpm, wx, counts, blocked);
        }, ct);

    public Task<AccountCredentials?> FindCredentialsAsync(long accountId, CancellationToken ct) => ReadAsync(async session =>
    {
        await using var command = session.Command(
            "SELECT token_hash, token_expires_at, coins, max_score, blocked FROM accounts WHERE id = @id", ("id", accountId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct)
            ? new AccountCredentials(accountId, (byte[])reader.GetValue(0), reader.GetInt64(1), reader.GetInt32(2), reader.GetInt32(3),
                reader.GetBoolean(4))
            : null;
    }, ct);

    public Task<int> RaiseMaxScoreAsync(long accountId, int score, CancellationToken ct) => InTransactionAsync(async session =>
        await session.ScalarAsync("UPDATE accounts SET max_score = GREATEST(max_score, @score) WHERE id = @id RETURNING max_score",
            ct, ("id", accountId), ("score", score)) is int best ? best : 0, ct);

    public Task SetDeviceIdAsync(long accountId, string uuid, CancellationToken ct) => InTransactionAsync(session =>
        session.ExecuteAsync("UPDATE accounts SET device_uuid = @uuid WHERE id = @id", ct, ("id", accountId), ("uuid", uuid)), ct);

    private static async Task<List<CashCount>> ReadCashCountsAsync(PostgresSession session, long accountId, CancellationToken ct)
    {
        await using var command = session.Command(
            "SELECT tier_id, times FROM cash_counts WHERE account_id = @id ORDER BY tier_id", ("id", accountId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var counts = new List<CashCount>();
        while (await reader.ReadAsync(ct))
        {
            counts.Add(new CashCount(reader.GetInt32(0), reader.GetInt32(1)));
        }
        return counts;
    }
}
