using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace GameServer.Storage;

/// <summary>
/// The store in one SQLite file (WAL journal). Reads run side by side on a pool of sessions. Writes are queued to one
/// writer thread, which runs every operation waiting at that moment in one transaction, each in its own savepoint:
/// an operation that fails or refuses is undone alone, and the batch pays for one commit (group commit). Callers
/// hear of their result only after the commit. Every statement is parameterised and kept prepared.
/// </summary>
public sealed partial class SqliteGameStore : IGameStore, IStoreProbe, IDisposable
{
    public const string DefaultFileName = "gameserver.db";

    private const long MaxCoins = int.MaxValue;
    private const int MaxBatch = 128;

    private readonly string _connectionString;
    private readonly string? _databaseFile;
    private readonly bool _firstStart;
    private readonly TimeProvider _clock;
    private readonly ConcurrentBag<SqliteSession> _readers = [];
    private readonly BlockingCollection<ISqliteWrite> _writes = new();
    private readonly Thread _writerThread;
    private readonly Lock _initializing = new();
    private Task? _initialized;
    private int _disposed;

    /// <param name="connectionString">The SQLite connection string.</param>
    /// <param name="firstStart">The data folder held no key pair (<see cref="DataFolder.FirstStart"/>): an empty
    /// database is then taken for a new one. Otherwise it is refused, since an earlier start kept accounts in it.</param>
    /// <param name="clock">The time of the coin ledger's entries where an operation is not told the time.</param>
    public SqliteGameStore(string connectionString, bool firstStart = false, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        var builder = new SqliteConnectionStringBuilder(connectionString)
        {
            // The store keeps its own sessions open; a pool under them would only add a lookup.
            Pooling = false,
            Mode = SqliteOpenMode.ReadWriteCreate,
        };
        _connectionString = builder.ToString();
        _databaseFile = FileOf(builder);
        _firstStart = firstStart;
        _writerThread = new Thread(WriteLoop) { IsBackground = true, Name = "GameServer SQLite writer" };
        _writerThread.Start();
    }

    /// <summary>The connection string of the default database file in <paramref name="dataDir"/>.</summary>
    public static string ConnectionStringFor(string dataDir) =>
        new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, DefaultFileName) }.ToString();

    /// <summary>Finishes the queued writes, then closes the database. A second call does nothing (the store may be registered under two interfaces).</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }
        _writes.CompleteAdding();
        _writerThread.Join();
        _writes.Dispose();
        while (_readers.TryTake(out var reader))
        {
            reader.Dispose();
        }
    }

    public Action<TimeSpan>? DatabaseTime { get; set; }

    public Task PingAsync(CancellationToken ct) => ReadAsync(session => session.Command("SELECT 1").ExecuteScalar(), ct);

    private Task<T> ReadAsync<T>(Func<SqliteSession, T> work, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!_readers.TryTake(out var session))
        {
            session = new SqliteSession(_connectionString);
        }
        try
        {
            return Task.FromResult(work(session));
        }
        finally
        {
            _readers.Add(session);
            DatabaseTime?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(started));
        }
    }

    /// <summary>Queues <paramref name="work"/>; it is kept when it returns normally and <paramref name="keep"/> allows.</summary>
    private Task<T> WriteAsync<T>(Func<SqliteSession, T> work, CancellationToken ct, Func<T, bool>? keep = null)
    {
        ct.ThrowIfCancellationRequested();
        var write = new SqliteWriteOf<T>(work, keep);
        _writes.Add(write, CancellationToken.None);
        return DatabaseTime is { } record ? TimedAsync(write.Task, record) : write.Task;
    }

    private static async Task<T> TimedAsync<T>(Task<T> write, Action<TimeSpan> record)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            return await write;
        }
        finally
        {
            record(System.Diagnostics.Stopwatch.GetElapsedTime(started));
        }
    }

    private void WriteLoop()
    {
        var batch = new List<ISqliteWrite>(MaxBatch);
        SqliteSession? session = null;
        while (_writes.TryTake(out var first, Timeout.Infinite))
        {
            batch.Add(first);
            while (batch.Count < MaxBatch && _writes.TryTake(out var next))
            {
                batch.Add(next);
            }
            try
            {
                session ??= new SqliteSession(_connectionString);
                session.Begin();
                foreach (var write in batch)
                {
                    write.Run(session);
                }
                session.Commit();
                foreach (var write in batch)
                {
                    write.Complete();
                }
            }
            catch (Exception e)
            {
                // Closing the connection rolls back whatever the failure left open; the next batch opens afresh.
                session?.Dispose();
                session = null;
                foreach (var write in batch)
                {
                    write.Fail(e);
                }
            }
            batch.Clear();
        }
        session?.Dispose();
    }
}
