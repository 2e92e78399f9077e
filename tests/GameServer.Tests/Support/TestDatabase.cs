using System.Data.Common;
using System.Globalization;
using GameServer.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace GameServer.Tests.Support;

/// <summary>
/// A fresh, empty database of one store kind: stores on it (several stand for several server instances sharing
/// it) and SQL beside them for the checks. The test SQL names parameters <c>@name</c>, which both stores read.
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    private readonly List<IGameStore> _stores = [];
    private readonly string? _folder;

    private TestDatabase(StoreKind kind, string connectionString, string? folder)
    {
        Kind = kind;
        ConnectionString = connectionString;
        _folder = folder;
    }

    public StoreKind Kind { get; }

    public string ConnectionString { get; }

    /// <summary>A new empty database of <paramref name="kind"/>.</summary>
    public static async Task<TestDatabase> CreateAsync(StoreKind kind)
    {
        if (kind == StoreKind.Sqlite)
        {
            var folder = Path.Combine(Path.GetTempPath(), "pondhop-server-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            return new TestDatabase(kind, SqliteGameStore.ConnectionStringFor(folder), folder);
        }
        var cluster = await PostgresCluster.GetAsync();
        return new TestDatabase(kind, await cluster.CreateDatabaseAsync(), null);
    }

    /// <summary>A store on the database, initialised; disposed with the database.</summary>
    public async Task<IGameStore> OpenStoreAsync()
    {
        var store = NewStore();
        await store.InitializeAsync(default);
        return store;
    }

    /// <summary>A store on the database, not yet initialised.</summary>
    public IGameStore NewStore()
    {
        IGameStore store = Kind == StoreKind.Sqlite
            ? new SqliteGameStore(ConnectionString, firstStart: true)
            : new PostgresGameStore(ConnectionString);
        lock (_stores)
        {
            _stores.Add(store);
        }
        return store;
    }

    /// <summary>Runs <paramref name="sql"/> beside the stores and returns its first value as a number (0 for none).</summary>
    public async Task<long> ScalarAsync(string sql, params (string Name, object Value)[] parameters)
    {
        await using var connection = Open();
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return Convert.ToInt64(await command.ExecuteScalarAsync() ?? 0L, CultureInfo.InvariantCulture);
    }

    /// <summary>Stamps the schema version as a newer server would.</summary>
    public Task StampVersionAsync(int version) => Kind == StoreKind.Sqlite
        ? ScalarAsync($"PRAGMA user_version = {version}")
        : ScalarAsync("INSERT INTO schema_versions (version, applied_at) VALUES (@v, 0)", ("v", version));

    public async ValueTask DisposeAsync()
    {
        foreach (var store in _stores)
        {
            switch (store)
            {
                case IAsyncDisposable async:
                    await async.DisposeAsync();
                    break;
                case IDisposable sync:
                    sync.Dispose();
                    break;
            }
        }
        if (_folder is not null)
        {
            SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private DbConnection Open() => Kind == StoreKind.Sqlite
        ? new SqliteConnection(new SqliteConnectionStringBuilder(ConnectionString) { Pooling = false }.ToString())
        : new NpgsqlConnection(ConnectionString + ";Pooling=false");
}
