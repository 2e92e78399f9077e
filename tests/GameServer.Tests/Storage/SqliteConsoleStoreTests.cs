using GameServer.Storage;

namespace GameServer.Tests.Storage;

/// <summary>The console's store contract on SQLite, a file of its own per test.</summary>
public sealed class SqliteConsoleStoreTests : ConsoleStoreContract, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondhop-server-tests", Guid.NewGuid().ToString("N"));

    protected override async Task<IGameStore> CreateStoreAsync()
    {
        Directory.CreateDirectory(_dir);
        var store = new SqliteGameStore(SqliteGameStore.ConnectionStringFor(_dir), firstStart: true);
        await store.InitializeAsync(default);
        return store;
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}
