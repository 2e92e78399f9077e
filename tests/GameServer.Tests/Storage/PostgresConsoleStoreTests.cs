using GameServer.Storage;

namespace GameServer.Tests.Storage;

/// <summary>The console's store contract on PostgreSQL, a database of its own per test in the run's cluster.</summary>
public sealed class PostgresConsoleStoreTests : ConsoleStoreContract
{
    protected override async Task<IGameStore> CreateStoreAsync()
    {
        var store = new PostgresGameStore(await (await PostgresCluster.GetAsync()).CreateDatabaseAsync());
        await store.InitializeAsync(default);
        return store;
    }
}
