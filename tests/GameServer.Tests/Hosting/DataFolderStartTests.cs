using GameServer.Envelope;
using GameServer.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;

namespace GameServer.Tests.Hosting;

/// <summary>What a start accepts in a data folder that is not exactly as the last start left it.</summary>
public sealed class DataFolderStartTests : IDisposable
{
    // The schema as the server wrote it before it checked its databases: the databases players have. Schema steps
    // never change once shipped, so the first one is that schema.
    internal static string FirstSchema => SqliteGameStore.SchemaStep(0);

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "pondhop-server-tests", Guid.NewGuid().ToString("N"), "server");

    private string Database => Path.Combine(_dataDir, "gameserver.db");

    [Theory]
    [InlineData(1)] // as every server so far stamped it
    [InlineData(0)] // all the tables, but never stamped
    public async Task DatabaseOfTheFirstSchema_Opens_IsStamped_AndKeepsItsAccounts(int storedVersion)
    {
        Directory.CreateDirectory(_dataDir);
        EnvelopeKeys.LoadOrCreate(_dataDir, NullLogger.Instance).Dispose();
        Execute($"""
            PRAGMA journal_mode = WAL;
            {FirstSchema}
            INSERT INTO accounts (sdk_user_id, created_at, last_login_at, token_hash, token_expires_at, coins, max_score)
            VALUES ('player-one', 1767225600000, 1767225600000, zeroblob(32), 1767312000000, 4321, 77);
            INSERT INTO cash_log (account_id, tier_id, money, coins, wx_open_id, created_at, status, paid_at)
            VALUES (1, 1, '0.3', 3000, 'wx-one', 1767225600000, 1, 0);
            PRAGMA user_version = {storedVersion};
            """);

        await using (var server = await StartAsync())
        {
            var client = new EnvelopeClient(new HttpClient { BaseAddress = server.BaseUrl }, server.PublicKeyPem);
            var login = (await client.LoginAsync("player-one")).EnsureOk().Data;
            Assert.Equal(4321, login.GetProperty("gold").GetInt32());
            Assert.Equal(77, login.GetProperty("maxScore").GetInt32());
        }

        Assert.Equal(3L, Scalar("PRAGMA user_version"));
        Assert.Equal(1L, Scalar("SELECT COUNT(*) FROM accounts"));
        Assert.Equal(1L, Scalar("SELECT COUNT(*) FROM cash_log"));
    }

    [Fact]
    public async Task PublicKeyMissingBesideThePrivateKey_IsWrittenAnewFromIt()
    {
        string published;
        await using (var first = await StartAsync())
        {
            published = first.PublicKeyPem;
        }
        File.Delete(Path.Combine(_dataDir, EnvelopeKeys.PublicKeyFileName));

        await using var second = await StartAsync();
        Assert.Equal(published, second.PublicKeyPem);
        Assert.Equal(published.Trim(), File.ReadAllText(second.PublicKeyPemPath).Trim());
        (await new EnvelopeClient(new HttpClient { BaseAddress = second.BaseUrl }, published).LoginAsync()).EnsureOk();
    }

    [Fact]
    public async Task PublicKeyFileWithoutAKey_StopsTheStart_AndIsKept()
    {
        await (await StartAsync()).DisposeAsync();
        var publicKey = Path.Combine(_dataDir, EnvelopeKeys.PublicKeyFileName);
        File.WriteAllText(publicKey, "the key went to the clients by mail\n");

        var e = await Assert.ThrowsAsync<DataFolderException>(StartAsync);

        Assert.Equal(publicKey, e.FilePath);
        Assert.Equal("the key went to the clients by mail\n", File.ReadAllText(publicKey));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // and what a creation cut short left beside it
    public async Task ZeroLengthDatabase_InAFolderWithoutKeys_IsANewOne(bool leftover)
    {
        Directory.CreateDirectory(_dataDir);
        File.WriteAllBytes(Database, []);
        if (leftover)
        {
            File.WriteAllText(Database + ".new", "half a database");
        }

        await using (var server = await StartAsync())
        {
            (await new EnvelopeClient(new HttpClient { BaseAddress = server.BaseUrl }, server.PublicKeyPem).LoginAsync()).EnsureOk();
        }

        Assert.Equal(1L, Scalar("SELECT COUNT(*) FROM accounts"));
        Assert.False(File.Exists(Database + ".new"));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path.GetDirectoryName(_dataDir)!, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private Task<RunningGameServer> StartAsync() =>
        GameServerApp.StartAsync(new EmbeddedServerSettings { DataDir = _dataDir, ConfigureLogging = _ => { } });

    private void Execute(string sql)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private long Scalar(string sql)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Database, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}
