using GameServer.Envelope;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;

namespace GameServer.Tests.Hosting;

/// <summary>What a start accepts in a data folder that is not exactly as the last start left it.</summary>
public sealed class DataFolderStartTests : IDisposable
{
    // The schema as the server wrote it before it checked its databases: the databases players have.
    internal const string FirstSchema = """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            sdk_user_id TEXT NOT NULL UNIQUE,
            created_at INTEGER NOT NULL,
            last_login_at INTEGER NOT NULL,
            token_hash BLOB NOT NULL,
            token_expires_at INTEGER NOT NULL,
            coins INTEGER NOT NULL DEFAULT 0 CHECK (coins >= 0),
            max_score INTEGER NOT NULL DEFAULT 0,
            video_num INTEGER NOT NULL DEFAULT 0,
            ecpm_sum INTEGER NOT NULL DEFAULT 0,
            wx_open_id TEXT UNIQUE,
            device_uuid TEXT NOT NULL DEFAULT '',
            client_code TEXT NOT NULL DEFAULT '',
            channel TEXT NOT NULL DEFAULT '',
            oaid TEXT NOT NULL DEFAULT '',
            imei TEXT NOT NULL DEFAULT '',
            android_id TEXT NOT NULL DEFAULT '',
            mac TEXT NOT NULL DEFAULT '',
            normal_reward_day INTEGER NOT NULL DEFAULT 0,
            normal_reward_count INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE cash_counts (
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            tier_id INTEGER NOT NULL,
            times INTEGER NOT NULL,
            PRIMARY KEY (account_id, tier_id)
        ) WITHOUT ROWID;
        CREATE TABLE cash_log (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            tier_id INTEGER NOT NULL,
            money TEXT NOT NULL,
            coins INTEGER NOT NULL,
            wx_open_id TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            status INTEGER NOT NULL,
            paid_at INTEGER NOT NULL
        );
        CREATE INDEX cash_log_by_account ON cash_log (account_id, id);
        CREATE TABLE video_tokens (
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            kind INTEGER NOT NULL,
            token_hash BLOB NOT NULL,
            issued_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL,
            PRIMARY KEY (account_id, kind)
        ) WITHOUT ROWID;
        CREATE TABLE wechat_rebinds (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id),
            open_id TEXT NOT NULL,
            expires_at INTEGER NOT NULL
        );
        CREATE TABLE wechat_codes (
            nonce TEXT PRIMARY KEY,
            expires_at INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX wechat_codes_by_expiry ON wechat_codes (expires_at);
        """;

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
