/*
 * Stores the console's operators and its audit log. Reads run through ReadAsync, and each change
 * runs through InTransactionAsync. A change hands its AuditEntry to AuditAsync on the same
 * session, so the change and its entry stand or fall together. Sign-in state lives in failed_count
 * and locked_until: failures raise the count or set a lock, a successful sign-in clears the count,
 * and an unlock clears both.
 */
using GameServer.OperatorConsole;
using GameServer.OperatorConsole.Data;
using Npgsql;

namespace GameServer.Storage;

public sealed partial class PostgresGameStore : IConsoleStore
{
    /// <summary>
    /// OperatorFrom reads these by position, so a change of order or a new column here must be
    /// matched there.
    /// </summary>
    private const string OperatorColumns = "id, name, role, password_hash, failed_count, locked_until, created_at";

    public Task<long> CountOperatorsAsync(CancellationToken ct) => ReadAsync(async session =>
        (long)(await session.ScalarAsync("SELECT COUNT(*) FROM operators", ct))!, ct);

    /// <summary>
    /// Gives false when the name is taken: the conflict clause then inserts nothing, the affected
    /// count is 0 and no audit entry is written.
    /// </summary>
    public Task<bool> AddOperatorAsync(string name, string role, string passwordHash, AuditEntry audit, CancellationToken ct) =>
        InTransactionAsync(async session =>
        {
            // created_at takes the audit entry's time, so the row and its entry carry the same
            // moment.
            var added = await session.ExecuteAsync("""
                INSERT INTO operators (name, role, password_hash, created_at) VALUES (@name, @role, @hash, @at)
                ON CONFLICT (name) DO NOTHING
                """, ct, ("name", name), ("role", role), ("hash", passwordHash), ("at", audit.At)) == 1;
            if (added)
            {
                await AuditAsync(session, audit, ct);
            }
            return added;
        }, ct);

    public Task<OperatorRecord?> FindOperatorAsync(string name, CancellationToken ct) => ReadAsync(async session =>
    {
        await using var command = session.Command($"SELECT {OperatorColumns} FROM operators WHERE name = @name", ("name", name));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? OperatorFrom(reader) : null;
    }, ct);

    public Task<IReadOnlyList<OperatorRecord>> ListOperatorsAsync(CancellationToken ct) => ReadAsync<IReadOnlyList<OperatorRecord>>(async session =>
    {
        await using var command = session.Command($"SELECT {OperatorColumns} FROM operators ORDER BY name");
        await using var reader = await command.ExecuteReaderAsync(ct);
        var list = new List<OperatorRecord>();
        while (await reader.ReadAsync(ct))
        {
            list.Add(OperatorFrom(reader));
        }
        return list;
    }, ct);

    /// <summary>
    /// Returns the lock's end if this failure set the lock, otherwise 0. With maxFailures 5, a
    /// stored count of 3 becomes 4 and leaves locked_until alone; a count of 4 reaches 5, so
    /// locked_until becomes lockedUntil and the count goes back to 0.
    /// </summary>
    public Task<long> RecordSignInFailureAsync(long operatorId, int maxFailures, long lockedUntil, AuditEntry audit, CancellationToken ct) =>
        InTransactionAsync(async session =>
        {
            // The count starts again once a lock is set, so the next lock needs as many failures again. The update
            // takes the operator's row lock: failures on several instances at once are counted one after another.
            var until = await session.ScalarAsync("""
                UPDATE operators SET
                    locked_until = CASE WHEN failed_count + 1 >= @max THEN @until ELSE locked_until END,
                    failed_count = CASE WHEN failed_count + 1 >= @max THEN 0 ELSE failed_count + 1 END
                WHERE id = @id RETURNING locked_until
                """, ct, ("id", operatorId), ("max", maxFailures), ("until", lockedUntil)) as long? ?? 0L;
            // RETURNING gives locked_until after the update, so equality with lockedUntil is what
            // marks a new lock and changes the audited action. An older lock's different end time,
            // or the 0 for an unknown id, keeps the caller's entry as it is.
            await AuditAsync(session, until == lockedUntil ? audit with { Action = "sign-in locked" } : audit, ct);
            return until == lockedUntil ? until : 0L;
        }, ct);

    /// <summary>
    /// True means the name exists, not that it was locked: the UPDATE counts matched rows, even if
    /// both values were 0 before.
    /// </summary>
    public Task<bool> UnlockOperatorAsync(string name, AuditEntry audit, CancellationToken ct) => InTransactionAsync(async session =>
    {
        var found = await session.ExecuteAsync("UPDATE operators SET failed_count = 0, locked_until = 0 WHERE name = @name", ct, ("name", name)) == 1;
        if (found)
        {
            await AuditAsync(session, audit, ct);
        }
        return found;
    }, ct);

    /// <summary>
    /// Resets only the failure count; locked_until is left as it is. The returned 0 merely gives
    /// the transaction helper a result.
    /// </summary>
    public Task RecordSignInAsync(long operatorId, AuditEntry audit, CancellationToken ct) => InTransactionAsync(async session =>
    {
        await session.ExecuteAsync("UPDATE operators SET failed_count = 0 WHERE id = @id", ct, ("id", operatorId));
        await AuditAsync(session, audit, ct);
        return 0;
    }, ct);

    public Task AppendAuditAsync(AuditEntry audit, CancellationToken ct) => InTransactionAsync(async session =>
    {
        await AuditAsync(session, audit, ct);
        return 0;
    }, ct);

    /// <summary>
    /// Newest entries come first by id. GetString throws on NULL, so the text columns read here
    /// must hold at least an empty string.
    /// </summary>
    public Task<IReadOnlyList<AuditEntry>> ListAuditAsync(int offset, int limit, CancellationToken ct) => ReadAsync<IReadOnlyList<AuditEntry>>(async session =>
    {
        await using var command = session.Command(
            "SELECT id, at, operator, action, target, before, after FROM audit_log ORDER BY id DESC LIMIT @limit OFFSET @offset",
            ("limit", limit), ("offset", offset));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var list = new List<AuditEntry>();
        while (await reader.ReadAsync(ct))
        {
            list.Add(new AuditEntry(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3),
                reader.GetString(4), reader.GetString(5), reader.GetString(6)));
        }
        return list;
    }, ct);

    private static OperatorRecord OperatorFrom(NpgsqlDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt32(4), reader.GetInt64(5), reader.GetInt64(6));
}
