/*
 * Keeps the saved table versions, the hourly call counts and the figures of the dashboard. A
 * version is a JSON text with a note and an id that grows with each save; the list leaves the JSON
 * out, and GetTableVersionAsync fetches it for one id. AddCallCountsAsync adds to the call_stats
 * rows that GetDashboardAsync later reads, next to sums from the coin ledger and counts of
 * accounts and withdrawals.
 */
using GameServer.OperatorConsole.Data;

namespace GameServer.Storage;

public sealed partial class PostgresGameStore
{
    /// <summary>The key of the advisory lock that puts saves of table versions one after another.</summary>
    private const long TableVersionLockKey = 0x506F_6E64_486F_7002;

    public Task<long> SaveTableVersionAsync(string json, string note, AuditEntry audit, CancellationToken ct) => InTransactionAsync(async session =>
    {
        // Saves on several instances at once commit in the order of their ids: the newest id is then always the
        // newest committed version, which is what every instance's next login looks for.
        await session.ExecuteAsync("SELECT pg_advisory_xact_lock(@key)", ct, ("key", TableVersionLockKey));
        // The id is drawn by this insert, so the lock has to be held before it; PostgreSQL frees
        // the lock when the transaction ends. Without it, one save could draw 7 and another 8,
        // with 8 committed first: a reader would take 8 as the latest and then see 7 appear behind
        // it.
        var id = (long)(await session.ScalarAsync(
            "INSERT INTO table_versions (at, operator, note, json) VALUES (@at, @op, @note, @json) RETURNING id", ct,
            ("at", audit.At), ("op", audit.Operator), ("note", note), ("json", json)))!;
        // The id is known only after the insert, so After is filled in here, for example "version
        // 12".
        await AuditAsync(session, audit with { After = $"version {id}" }, ct);
        return id;
    }, ct);

    public Task<IReadOnlyList<TableVersion>> ListTableVersionsAsync(CancellationToken ct) => ReadAsync<IReadOnlyList<TableVersion>>(async session =>
    {
        await using var command = session.Command("SELECT id, at, operator, note FROM table_versions ORDER BY id DESC");
        await using var reader = await command.ExecuteReaderAsync(ct);
        var list = new List<TableVersion>();
        while (await reader.ReadAsync(ct))
        {
            // The empty text stands in the place of the JSON, which this query does not select.
            list.Add(new TableVersion(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3), ""));
        }
        return list;
    }, ct);

    public Task<TableVersion?> GetTableVersionAsync(long id, CancellationToken ct) => ReadAsync(async session =>
    {
        await using var command = session.Command("SELECT id, at, operator, note, json FROM table_versions WHERE id = @id", ("id", id));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct)
            ? new TableVersion(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3), reader.GetString(4))
            : null;
    }, ct);

    /// <summary>
    /// Gives 0 when no version is saved, because MAX over no rows is NULL.
    /// </summary>
    public Task<long> LatestTableVersionIdAsync(CancellationToken ct) => ReadAsync(async session =>
        (long)(await session.ScalarAsync("SELECT COALESCE(MAX(id), 0)::bigint FROM table_versions", ct))!, ct);

    /// <summary>
    /// Counts are added to what is stored: 10 in the table and 3 passed in give 13. Callers must
    /// therefore pass only what is new since their last call, not running totals.
    /// </summary>
    public Task AddCallCountsAsync(IReadOnlyList<CallCount> counts, CancellationToken ct) => InTransactionAsync(async session =>
    {
        // In one order on every instance, so that two flushes of the same hours never wait on each other in a circle.
        foreach (var c in counts.OrderBy(c => c.Hour).ThenBy(c => c.Path, StringComparer.Ordinal).ThenBy(c => c.Code))
        {
            await session.ExecuteAsync("""
                INSERT INTO call_stats (hour, path, code, count) VALUES (@hour, @path, @code, @count)
                ON CONFLICT (hour, path, code) DO UPDATE SET count = call_stats.count + excluded.count
                """, ct, ("hour", c.Hour), ("path", c.Path), ("code", c.Code), ("count", c.Count));
        }
        return 0;
    }, ct);

    /// <summary>
    /// since is in milliseconds, and bucket is a width in the same unit that must not be 0, as the
    /// query divides by it.
    /// </summary>
    public Task<DashboardData> GetDashboardAsync(long since, long bucket, CancellationToken ct) => ReadAsync(async session =>
    {
        var ledger = new List<LedgerBucket>();
        await using (var command = session.Command("""
            SELECT (at - @since) / @bucket, cause, COUNT(*), SUM(delta)::bigint FROM coin_ledger WHERE at >= @since GROUP BY 1, 2 ORDER BY 1
            """, ("since", since), ("bucket", bucket)))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                // The query returns the bucket's number, turned back into its start time here.
                // With since 1,000 and bucket 500, an entry at 1,700 falls in bucket 700 / 500 =
                // 1, which starts at 1,500. Buckets without entries are absent from the list.
                ledger.Add(new LedgerBucket(since + reader.GetInt64(0) * bucket, reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3)));
            }
        }
        var calls = new List<CallCount>();
        // Call counts exist per whole hour, so since is rounded down to its hour: 9,000,000
        // becomes 7,200,000. The first hour therefore also includes calls made before since.
        await using (var command = session.Command("SELECT hour, path, code, count FROM call_stats WHERE hour >= @from ORDER BY hour",
            ("from", since - since % 3_600_000)))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                calls.Add(new CallCount(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt64(3)));
            }
        }
        async Task<long> ScalarAsync(string sql) => (long)(await session.ScalarAsync(sql, ct, ("since", since)))!;
        // The counts run one after another on the session, once both readers are closed. For a
        // since of 0 or more, the status 0 count covers entries of any age. paid_at is compared in
        // seconds, hence the division by 1000, while reviewed_at is compared in milliseconds.
        return new DashboardData(
            ledger,
            calls,
            await ScalarAsync("SELECT COUNT(*) FROM accounts WHERE last_login_at >= @since"),
            await ScalarAsync("SELECT COUNT(*) FROM cash_log WHERE status = 0 OR @since < 0"),
            await ScalarAsync("SELECT COUNT(*) FROM cash_log WHERE status = 1 AND paid_at >= @since / 1000"),
            await ScalarAsync("SELECT COUNT(*) FROM cash_log WHERE status = 2 AND reviewed_at >= @since"));
    }, ct);
}
