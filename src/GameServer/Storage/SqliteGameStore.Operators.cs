using System.Globalization;
using GameServer.OperatorConsole;
using GameServer.OperatorConsole.Data;

namespace GameServer.Storage;

public sealed partial class SqliteGameStore : IConsoleStore
{
    public Task<long> CountOperatorsAsync(CancellationToken ct) => ReadAsync(session =>
        Convert.ToInt64(session.Command("SELECT COUNT(*) FROM operators").ExecuteScalar(), CultureInfo.InvariantCulture), ct);

    public Task<bool> AddOperatorAsync(string name, string role, string passwordHash, AuditEntry audit, CancellationToken ct) =>
        WriteAsync(session =>
        {
            var added = session.Command("""
                INSERT INTO operators (name, role, password_hash, created_at) VALUES ($name, $role, $hash, $at)
                ON CONFLICT (name) DO NOTHING
                """, ("$name", name), ("$role", role), ("$hash", passwordHash), ("$at", audit.At)).ExecuteNonQuery() == 1;
            if (added)
            {
                Audit(session, audit);
            }
            return added;
        }, ct);

    public Task<OperatorRecord?> FindOperatorAsync(string name, CancellationToken ct) => ReadAsync(session =>
    {
        using var reader = session.Command(
            "SELECT id, name, role, password_hash, failed_count, locked_until, created_at FROM operators WHERE name = $name",
            ("$name", name)).ExecuteReader();
        return reader.Read() ? OperatorFrom(reader) : null;
    }, ct);

    public Task<IReadOnlyList<OperatorRecord>> ListOperatorsAsync(CancellationToken ct) => ReadAsync<IReadOnlyList<OperatorRecord>>(session =>
    {
        using var reader = session.Command(
            "SELECT id, name, role, password_hash, failed_count, locked_until, created_at FROM operators ORDER BY name").ExecuteReader();
        var list = new List<OperatorRecord>();
        while (reader.Read())
        {
            list.Add(OperatorFrom(reader));
        }
        return list;
    }, ct);

    public Task<long> RecordSignInFailureAsync(long operatorId, int maxFailures, long lockedUntil, AuditEntry audit, CancellationToken ct) =>
        WriteAsync(session =>
        {
            // The count starts again once a lock is set, so the next lock needs as many failures again.
            var until = Convert.ToInt64(session.Command("""
                UPDATE operators SET
                    locked_until = CASE WHEN failed_count + 1 >= $max THEN $until ELSE locked_until END,
                    failed_count = CASE WHEN failed_count + 1 >= $max THEN 0 ELSE failed_count + 1 END
                WHERE id = $id RETURNING locked_until
                """, ("$id", operatorId), ("$max", maxFailures), ("$until", lockedUntil)).ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture);
            Audit(session, until == lockedUntil ? audit with { Action = "sign-in locked" } : audit);
            return until == lockedUntil ? until : 0L;
        }, ct);

    public Task<bool> UnlockOperatorAsync(string name, AuditEntry audit, CancellationToken ct) => WriteAsync(session =>
    {
        var found = session.Command("UPDATE operators SET failed_count = 0, locked_until = 0 WHERE name = $name", ("$name", name)).ExecuteNonQuery() == 1;
        if (found)
        {
            Audit(session, audit);
        }
        return found;
    }, ct);

    public Task RecordSignInAsync(long operatorId, AuditEntry audit, CancellationToken ct) => WriteAsync(session =>
    {
        session.Command("UPDATE operators SET failed_count = 0 WHERE id = $id", ("$id", operatorId)).ExecuteNonQuery();
        Audit(session, audit);
        return 0;
    }, ct);

    public Task AppendAuditAsync(AuditEntry audit, CancellationToken ct) => WriteAsync(session =>
    {
        Audit(session, audit);
        return 0;
    }, ct);

    public Task<IReadOnlyList<AuditEntry>> ListAuditAsync(int offset, int limit, CancellationToken ct) => ReadAsync<IReadOnlyList<AuditEntry>>(session =>
    {
        using var reader = session.Command(
            "SELECT id, at, operator, action, target, before, after FROM audit_log ORDER BY id DESC LIMIT $limit OFFSET $offset",
            ("$limit", limit), ("$offset", offset)).ExecuteReader();
        var list = new List<AuditEntry>();
        while (reader.Read())
        {
            list.Add(new AuditEntry(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3),
                reader.GetString(4), reader.GetString(5), reader.GetString(6)));
        }
        return list;
    }, ct);

    private static void Audit(SqliteSession session, AuditEntry audit) => session.Command("""
        INSERT INTO audit_log (at, operator, action, target, before, after) VALUES ($at, $op, $action, $target, $before, $after)
        """, ("$at", audit.At), ("$op", audit.Operator), ("$action", audit.Action), ("$target", audit.Target),
        ("$before", audit.Before), ("$after", audit.After)).ExecuteNonQuery();

    private static OperatorRecord OperatorFrom(Microsoft.Data.Sqlite.SqliteDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt32(4), reader.GetInt64(5), reader.GetInt64(6));
}
