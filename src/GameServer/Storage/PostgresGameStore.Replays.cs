namespace GameServer.Storage;

public sealed partial class PostgresGameStore
{
    /// <summary>Expired keys removed by one insert at most: more than each insert adds, so the table keeps up.</summary>
    private const int ExpiredKeysPerInsert = 8;

    public Task<bool> IsKeyServedAsync(byte[] keyHash, long now, CancellationToken ct) => ReadAsync(async session =>
        await session.ScalarAsync("SELECT 1 FROM served_keys WHERE key_hash = @hash AND expires_at > @now",
            ct, ("hash", keyHash), ("now", now)) is not null, ct);

    public Task<bool> MarkKeyServedAsync(byte[] keyHash, long expiresAt, long now, CancellationToken ct) => InBatchAsync(
        [
            BatchCommand("""
                DELETE FROM served_keys WHERE key_hash IN
                    (SELECT key_hash FROM served_keys WHERE expires_at <= @now ORDER BY expires_at LIMIT @limit FOR UPDATE SKIP LOCKED)
                """, ("now", now), ("limit", ExpiredKeysPerInsert)),
            // An expired row of the same key may still be there; it counts as gone. Of two copies of one key at
            // once, on any instances, the second insert waits for the first's commit and then changes nothing.
            BatchCommand("""
                INSERT INTO served_keys (key_hash, expires_at) VALUES (@hash, @expires)
                ON CONFLICT (key_hash) DO UPDATE SET expires_at = excluded.expires_at WHERE served_keys.expires_at <= @now
                """, ("hash", keyHash), ("expires", expiresAt), ("now", now)),
        ],
        async (batch, reader) =>
        {
            while (await reader.NextResultAsync(ct))
            {
            }
            return batch.BatchCommands[1].RecordsAffected == 1;
        }, ct);
}
