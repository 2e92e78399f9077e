using Npgsql;

namespace GameServer.Storage;

public sealed partial class PostgresGameStore
{
    /// <summary>Every this many inserts of one store, one of them removes expired keys.</summary>
    private const int InsertsPerSweep = 8;

    /// <summary>Expired keys removed by one sweep at most: more than the inserts between sweeps add, so the table keeps up.</summary>
    private const int ExpiredKeysPerSweep = 8 * InsertsPerSweep;

    private int _keyInserts;

    public Task<bool> IsKeyServedAsync(byte[] keyHash, long now, CancellationToken ct) => ReadAsync(async session =>
        await session.ScalarAsync("SELECT 1 FROM served_keys WHERE key_hash = @hash AND expires_at > @now",
            ct, ("hash", keyHash), ("now", now)) is not null, ct);

    public Task<bool> MarkKeyServedAsync(byte[] keyHash, long expiresAt, long now, CancellationToken ct)
    {
        // An expired row of the same key may still be there; it counts as gone. Of two copies of one key at once,
        // on any instances, the second insert waits for the first's commit and then changes nothing.
        var insert = BatchCommand("""
            INSERT INTO served_keys (key_hash, expires_at) VALUES (@hash, @expires)
            ON CONFLICT (key_hash) DO UPDATE SET expires_at = excluded.expires_at WHERE served_keys.expires_at <= @now
            """, ("hash", keyHash), ("expires", expiresAt), ("now", now));
        // The sweep only now and then: PostgreSQL planned it anew on most calls (a custom plan looked cheaper than
        // the generic one), which cost more than the rest of the call.
        NpgsqlBatchCommand[] commands = Interlocked.Increment(ref _keyInserts) % InsertsPerSweep == 1
            ? [BatchCommand($"""
                DELETE FROM served_keys WHERE key_hash IN
                    (SELECT key_hash FROM served_keys WHERE expires_at <= @now ORDER BY expires_at LIMIT {ExpiredKeysPerSweep} FOR UPDATE SKIP LOCKED)
                """, ("now", now)), insert]
            : [insert];
        return InBatchAsync(commands, async (_, reader) =>
        {
            while (await reader.NextResultAsync(ct))
            {
            }
            return insert.RecordsAffected == 1;
        }, ct);
    }

    public Task UnmarkKeyServedAsync(byte[] keyHash, long expiresAt, CancellationToken ct) => ReadAsync(session =>
        session.ExecuteAsync("DELETE FROM served_keys WHERE key_hash = @hash AND expires_at = @expires", ct,
            ("hash", keyHash), ("expires", expiresAt)), ct);
}
