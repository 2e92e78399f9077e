using System.Globalization;
using System.Security.Cryptography;
using GameServer.Storage;
using Microsoft.Data.Sqlite;

namespace GameServer.Tests.Storage;

/// <summary>The marks of served request keys in a SQLite database of the first schema (their rules on both stores: <see cref="GameStoreTests"/>).</summary>
public sealed class ServedKeysTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondhop-server-tests", Guid.NewGuid().ToString("N"));

    public ServedKeysTests() => Directory.CreateDirectory(_dir);

    [Fact]
    public async Task DatabaseOfTheFirstVersion_GainsTheTable_AndKeepsItsAccounts()
    {
        // The first schema as it was written, with one account in it.
        Scalar(Hosting.DataFolderStartTests.FirstSchema + """
            INSERT INTO accounts (sdk_user_id, created_at, last_login_at, token_hash, token_expires_at) VALUES ('sdk-old', 0, 0, zeroblob(32), 10);
            PRAGMA user_version = 1;
            """);

        using var upgraded = await OpenAsync();
        Assert.True(await upgraded.MarkKeyServedAsync(Hash(1), 10, 0, default));
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM accounts WHERE sdk_user_id = 'sdk-old'"));
        Assert.Equal(3, Scalar("PRAGMA user_version"));
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    private async Task<SqliteGameStore> OpenAsync()
    {
        var store = new SqliteGameStore(SqliteGameStore.ConnectionStringFor(_dir));
        await store.InitializeAsync(default);
        return store;
    }

    private long Scalar(string sql)
    {
        using var db = new SqliteConnection(SqliteGameStore.ConnectionStringFor(_dir));
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture);
    }

    private static byte[] Hash(int seed) => SHA256.HashData(BitConverter.GetBytes(seed));
}
