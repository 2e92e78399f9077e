using System.Data;
using Npgsql;

namespace GameServer.Storage;

/// <summary>
/// The store in a PostgreSQL database that several server instances share. Every operation is one transaction at
/// READ COMMITTED that first locks the row of the account it acts on (<c>SELECT … FOR UPDATE</c>): the same
/// account's operations then run one after another whichever instance runs them, and the checks made after the
/// lock hold until commit. Operations of different accounts never wait for each other. What spans accounts (a
/// WeChat open id, a request key, a WeChat code) is decided by a unique key; an operation that loses such a race,
/// or a deadlock, is run again from the start. Every statement is parameterised, and kept prepared once a
/// connection has run it a few times.
/// </summary>
public sealed partial class PostgresGameStore : IGameStore, IStoreProbe, IDisposable, IAsyncDisposable
{
    private const long MaxCoins = int.MaxValue;
    private const int MaxAttempts = 8;

    private readonly NpgsqlDataSource _dataSource;
    private readonly string _databaseName;
    private readonly TimeProvider _clock;
    private readonly Lock _initializing = new();
    private Task? _initialized;

    /// <param name="connectionString">An Npgsql connection string; its password is never logged or shown.</param>
    /// <param name="clock">The time of the ledger entries of operations that are not given one.</param>
    /// <exception cref="InvalidOperationException">The connection string cannot be read.</exception>
    public PostgresGameStore(string connectionString, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        var builder = Tuned(connectionString);
        _databaseName = DescribeDatabase(builder);
        _dataSource = NpgsqlDataSource.Create(builder);
    }

    /// <summary>
    /// The connection string's settings, with the store's own where the string leaves them out: statements kept
    /// prepared once a connection has run them a few times, and connections given back to the pool without
    /// Npgsql's session reset.
    /// </summary>
    /// <exception cref="InvalidOperationException">The connection string cannot be read.</exception>
    internal static NpgsqlConnectionStringBuilder Tuned(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            // Npgsql names the keyword or the form at fault, never the values (a password among them).
            throw new InvalidOperationException($"the PostgreSQL connection string cannot be read: {e.Message}{UnknownKeywordHint(e)}", e);
        }
        // Npgsql's own ContainsKey is true for every keyword it knows, given or not: the plain parse tells which were given.
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString }.Keys.Cast<string>()
            .Select(Keyword).ToHashSet(StringComparer.Ordinal);
        if (!given.Contains(Keyword(nameof(NpgsqlConnectionStringBuilder.MaxAutoPrepare))))
        {
            // The calls repeat a few dozen statement texts: each is parsed and planned once per connection.
            builder.MaxAutoPrepare = 64;
        }
        if (!given.Contains(Keyword(nameof(NpgsqlConnectionStringBuilder.NoResetOnClose))))
        {
            // Every operation takes a pooled connection and gives it back; the store sets no session state (its
            // advisory lock is the transaction's), so the reset Npgsql would send on each return only costs.
            builder.NoResetOnClose = true;
        }
        return builder;
    }

    /// <summary>"Max Auto Prepare", "MaxAutoPrepare" and "max auto prepare" alike.</summary>
    private static string Keyword(string name) => name.Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant();

    /// <summary>The pool's keywords as other drivers spell them are unknown to Npgsql: say how it spells them.</summary>
    private static string UnknownKeywordHint(ArgumentException e) =>
        e.InnerException is KeyNotFoundException
            ? e.ParamName is { } name && name.Contains("pool size", StringComparison.OrdinalIgnoreCase)
                ? " (Npgsql knows no such keyword; its pool sizes are \"Maximum Pool Size\" and \"Minimum Pool Size\")"
                : " (Npgsql knows no such keyword)"
            : "";

    /// <summary>"database D on HOST:PORT", without user or password: what a message may tell of the connection.</summary>
    public static string DescribeDatabase(NpgsqlConnectionStringBuilder builder) =>
        $"PostgreSQL database \"{builder.Database ?? builder.Username}\" on {builder.Host}:{builder.Port}";

    /// <summary>"PostgreSQL database D on HOST:PORT", as <see cref="DescribeDatabase"/> says it.</summary>
    public string DatabaseName => _databaseName;

    public void Dispose() => _dataSource.Dispose();

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    public Action<TimeSpan>? DatabaseTime { get; set; }

    public Task PingAsync(CancellationToken ct) => ReadAsync(session => session.ScalarAsync("SELECT 1", ct), ct);

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction and commits it when it returns and <paramref name="keep"/>
    /// allows; a deadlock, a serialisation failure or (with <paramref name="retryOnUniqueViolation"/>) a lost race
    /// on a unique key rolls it back and runs it again on fresh data.
    /// </summary>
    private async Task<T> InTransactionAsync<T>(Func<PostgresSession, Task<T>> work, CancellationToken ct,
        Func<T, bool>? keep = null, bool retryOnUniqueViolation = false)
    {
        for (var attempt = 1; ; attempt++)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                await using var connection = await _dataSource.OpenConnectionAsync(ct);
                await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
                var session = new PostgresSession(connection, transaction);
                var result = await work(session);
                // Once the work is done its outcome is decided here alone: a caller who went away meanwhile does
                // not turn a finished operation into a rolled-back one halfway through the commit.
                if (keep is null || keep(result))
                {
                    await transaction.CommitAsync(CancellationToken.None);
                }
                else
                {
                    await transaction.RollbackAsync(CancellationToken.None);
                }
                return result;
            }
            catch (PostgresException e) when (attempt < MaxAttempts && IsRetriable(e, retryOnUniqueViolation))
            {
                await Task.Delay(Random.Shared.Next(1, 4 * attempt), ct);
            }
            finally
            {
                DatabaseTime?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(started));
            }
        }
    }

    /// <summary>
    /// Sends <paramref name="commands"/> in one round trip as one implicit transaction: all of them or none. For
    /// an operation whose statements need no decision between them; <paramref name="read"/> reads their results.
    /// </summary>
    private async Task<T> InBatchAsync<T>(NpgsqlBatchCommand[] commands, Func<NpgsqlBatch, NpgsqlDataReader, Task<T>> read, CancellationToken ct)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            await using var connection = await _dataSource.OpenConnectionAsync(ct);
            await using var batch = new NpgsqlBatch(connection);
            foreach (var command in commands)
            {
                batch.BatchCommands.Add(command);
            }
            await using var reader = await batch.ExecuteReaderAsync(ct);
            return await read(batch, reader);
        }
        finally
        {
            DatabaseTime?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(started));
        }
    }

    private static NpgsqlBatchCommand BatchCommand(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.Add(new NpgsqlParameter(name, value ?? DBNull.Value));
        }
        return command;
    }

    private async Task<T> ReadAsync<T>(Func<PostgresSession, Task<T>> work, CancellationToken ct)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            await using var connection = await _dataSource.OpenConnectionAsync(ct);
            return await work(new PostgresSession(connection, null));
        }
        finally
        {
            DatabaseTime?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(started));
        }
    }

    private static bool IsRetriable(PostgresException e, bool retryOnUniqueViolation) =>
        e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure
        || (retryOnUniqueViolation && e.SqlState == PostgresErrorCodes.UniqueViolation);

    /// <summary>
    /// Locks the account's row until the transaction ends and reads what most operations check: coins, best score
    /// and open id ("" when unbound); null for an unknown account.
    /// </summary>
    private static async Task<(int Coins, int MaxScore, string WxOpenId)?> LockAccountAsync(PostgresSession session, long accountId, CancellationToken ct)
    {
        await using var reader = await session.Command(
            "SELECT coins, max_score, COALESCE(wx_open_id, '') FROM accounts WHERE id = @id FOR UPDATE",
            ("id", accountId)).ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? (reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2)) : null;
    }
}
