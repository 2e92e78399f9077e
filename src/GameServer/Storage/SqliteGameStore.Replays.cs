/*
 * Remembers hashes of served keys until they expire, so that a key can be claimed only once in
 * that time. MarkKeyServedAsync claims a key and clears a few expired rows in the same write,
 * IsKeyServedAsync asks without claiming, and UnmarkKeyServedAsync gives a claim back. Expiry and
 * now are compared directly, so callers must pass both in one unit.
 */
namespace GameServer.Storage;

public sealed partial class SqliteGameStore
{
    /// <summary>Expired keys removed by one insert at most: more than each insert adds, so the table keeps up.</summary>
    private const int ExpiredKeysPerInsert = 8;

    private const string ServedKeysSchema = """
        CREATE TABLE served_keys (
            key_hash BLOB PRIMARY KEY,
            expires_at INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX served_keys_by_expiry ON served_keys (expires_at);
        """;

    public Task<bool> IsKeyServedAsync(byte[] keyHash, long now, CancellationToken ct) => ReadAsync(session =>
        session.Command("SELECT 1 FROM served_keys WHERE key_hash = $hash AND expires_at > $now",
            ("$hash", keyHash), ("$now", now)).ExecuteScalar() is not null, ct);

    /// <summary>
    /// True when the key was free. A new row, or an expired one taken over, counts as one changed
    /// row; a live one fails the WHERE and changes none. With a stored expiry of 100, a call at 99
    /// gives false and one at 100 gives true.
    /// </summary>
    public Task<bool> MarkKeyServedAsync(byte[] keyHash, long expiresAt, long now, CancellationToken ct) =>
        WriteAsync(session =>
        {
            session.Command("""
                DELETE FROM served_keys WHERE key_hash IN
                    (SELECT key_hash FROM served_keys WHERE expires_at <= $now ORDER BY expires_at LIMIT $limit)
                """, ("$now", now), ("$limit", ExpiredKeysPerInsert)).ExecuteNonQuery();
            // An expired row of the same key may still be there; it counts as gone.
            return session.Command("""
                INSERT INTO served_keys (key_hash, expires_at) VALUES ($hash, $expires)
                ON CONFLICT (key_hash) DO UPDATE SET expires_at = excluded.expires_at WHERE served_keys.expires_at <= $now
                """, ("$hash", keyHash), ("$expires", expiresAt), ("$now", now)).ExecuteNonQuery() == 1;
        }, ct);

    /// <summary>
    /// Matching the expiry as well spares a later claim: if the row has been taken over with
    /// another expiry since, nothing is deleted.
    /// </summary>
    public Task UnmarkKeyServedAsync(byte[] keyHash, long expiresAt, CancellationToken ct) => WriteAsync(session =>
        session.Command("DELETE FROM served_keys WHERE key_hash = $hash AND expires_at = $expires",
            ("$hash", keyHash), ("$expires", expiresAt)).ExecuteNonQuery(), ct);
}
