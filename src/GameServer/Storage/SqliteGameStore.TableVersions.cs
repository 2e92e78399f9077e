/*
 * Keeps saved table versions as JSON, and collects the figures for the console's dashboard. Saving
 * a version adds a row and its audit entry in one write. AddCallCountsAsync sums call counts per
 * hour, path and code, and GetDashboardAsync reads them back beside totals from the ledger,
 * accounts and withdrawals.
 */
using System.Globalization;
using GameServer.OperatorConsole.Data;

namespace GameServer.Storage;

public sealed partial class SqliteGameStore
{
    public Task<long> SaveTableVersionAsync(string json, string note, AuditEntry audit, CancellationToken ct) => WriteAsync(session =>
    {
        var id = Convert.ToInt64(session.Command(
            "INSERT INTO table_versions (at, operator, note, json) VALUES ($at, $op, $note, $json) RETURNING id",
            ("$at", audit.At), ("$op", audit.Operator), ("$note", note), ("$json", json)).ExecuteScalar(), CultureInfo.InvariantCulture);
        // The id is known only after the insert, so the entry's After is filled in here. The
        // version takes its time and operator from the same entry, so the two rows agree.
        Audit(session, audit with { After = $"version {id}" });
        return id;
    }, ct);

    public Task<IReadOnlyList<TableVersion>> ListTableVersionsAsync(CancellationToken ct) => ReadAsync<IReadOnlyList<TableVersion>>(session =>
    {
        // Newest first and without the JSON, which GetTableVersionAsync reads for a single
        // version.
        using var reader = session.Command("SELECT id, at, operator, note FROM table_versions ORDER BY id DESC").ExecuteReader();
        var list = new List<TableVersion>();
        while (reader.Read())
        {
            list.Add(new TableVersion(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3), ""));
        }
        return list;
    }, ct);

    public Task<TableVersion?> GetTableVersionAsync(long id, CancellationToken ct) => ReadAsync(session =>
    {
        using var reader = session.Command("SELECT id, at, operator, note, json FROM table_versions WHERE id = $id", ("$id", id)).ExecuteReader();
        return reader.Read()
            ? new TableVersion(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3), reader.GetString(4))
            : null;
    }, ct);

    /// <summary>
    /// Gives 0 when no version is saved, as MAX over no rows is null.
    /// </summary>
    public Task<long> LatestTableVersionIdAsync(CancellationToken ct) => ReadAsync(session =>
        Convert.ToInt64(session.Command("SELECT COALESCE(MAX(id), 0) FROM table_versions").ExecuteScalar(), CultureInfo.InvariantCulture), ct);

    public Task AddCallCountsAsync(IReadOnlyList<CallCount> counts, CancellationToken ct) => WriteAsync(session =>
    {
        foreach (var c in counts)
        {
            // Adds to the stored number: 5 stored and 3 in the batch make 8. Passing the same
            // batch twice therefore counts it twice.
            session.Command("""
                INSERT INTO call_stats (hour, path, code, count) VALUES ($hour, $path, $code, $count)
                ON CONFLICT (hour, path, code) DO UPDATE SET count = count + excluded.count
                """, ("$hour", c.Hour), ("$path", c.Path), ("$code", c.Code), ("$count", c.Count)).ExecuteNonQuery();
        }
        return 0;
    }, ct);

    public Task<DashboardData> GetDashboardAsync(long since, long bucket, CancellationToken ct) => ReadAsync(session =>
    {
        var ledger = new List<LedgerBucket>();
        // The integer division numbers the buckets from since, and the number is turned back into
        // a start time below. With since 1000 and bucket 500, an entry at 1700 falls in bucket 1,
        // which starts at 1500. A bucket without entries gives no row.
        using (var reader = session.Command("""
            SELECT (at - $since) / $bucket, cause, COUNT(*), SUM(delta) FROM coin_ledger WHERE at >= $since GROUP BY 1, 2 ORDER BY 1
            """, ("$since", since), ("$bucket", bucket)).ExecuteReader())
        {
            while (reader.Read())
            {
                ledger.Add(new LedgerBucket(since + reader.GetInt64(0) * bucket, reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3)));
            }
        }
        var calls = new List<CallCount>();
        // Rounds since down to the full hour, in milliseconds, so that the hour it falls in is
        // included whole: 7,500,000 becomes 7,200,000.
        using (var reader = session.Command("SELECT hour, path, code, count FROM call_stats WHERE hour >= $from ORDER BY hour",
            ("$from", since - since % 3_600_000)).ExecuteReader())
        {
            while (reader.Read())
            {
                calls.Add(new CallCount(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt64(3)));
            }
        }
        long Scalar(string sql) => Convert.ToInt64(session.Command(sql, ("$since", since)).ExecuteScalar(), CultureInfo.InvariantCulture);
        // The status 0 count covers the whole table for any since from 0 up, while the other
        // totals start at since. paid_at is compared with since / 1000, so it is read as seconds,
        // but reviewed_at as milliseconds.
        return new DashboardData(
            ledger,
            calls,
            Scalar("SELECT COUNT(*) FROM accounts WHERE last_login_at >= $since"),
            Scalar("SELECT COUNT(*) FROM cash_log WHERE status = 0 OR $since < 0"),
            Scalar("SELECT COUNT(*) FROM cash_log WHERE status = 1 AND paid_at >= $since / 1000"),
            Scalar("SELECT COUNT(*) FROM cash_log WHERE status = 2 AND reviewed_at >= $since"));
    }, ct);
}
