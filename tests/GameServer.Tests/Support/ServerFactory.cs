using System.Globalization;
using GameServer.Accounts;
using GameServer.Envelope;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace GameServer.Tests.Support;

/// <summary>
/// The server in memory, on a fresh data folder and database per fixture, with a hand-moved clock and the log
/// captured. Subclasses change settings or tables.
/// </summary>
public class ServerFactory : WebApplicationFactory<Program>
{
    public const string WeChatSecret = "test-wechat-secret-of-enough-length";

    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly CapturedLog _log = new();
    private int _nonce;

    public ServerFactory()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "pondhop-server-tests", Guid.NewGuid().ToString("N"));
    }

    public string DataDir { get; }

    public ManualClock Clock => _clock;

    internal IReadOnlyList<string> LogLines => _log.Lines;

    /// <summary>Tables JSON for the server, or null for the defaults.</summary>
    protected virtual string? TablesJson => null;

    protected virtual IEnumerable<KeyValuePair<string, string?>> Settings => [];

    public EnvelopeClient NewClient() =>
        new(CreateClient(), Services.GetRequiredService<EnvelopeKeys>().PublicKeyPem);

    /// <summary>A WeChat code for <paramref name="seed"/>, issued now unless told otherwise.</summary>
    public string WeChatCode(string seed, TimeSpan? age = null, string secret = WeChatSecret)
    {
        var issued = _clock.GetUtcNow() - (age ?? TimeSpan.Zero);
        return WeChatCodes.Create(secret, seed, issued.ToUnixTimeSeconds(), $"nonce{Interlocked.Increment(ref _nonce):D12}");
    }

    /// <summary>
    /// Set to "postgres", the servers of these tests keep their accounts in a database of the run's own PostgreSQL
    /// cluster instead of SQLite: <c>PONDHOP_TEST_STORE=postgres dotnet test tests/GameServer.Tests</c> runs the calls'
    /// tests on the other store.
    /// </summary>
    public const string StoreVariable = "PONDHOP_TEST_STORE";

    private readonly string? _postgres = Environment.GetEnvironmentVariable(StoreVariable) == "postgres"
        ? PostgresCluster.GetAsync().GetAwaiter().GetResult().CreateDatabaseAsync().GetAwaiter().GetResult()
        : null;

    /// <summary>The connection string of the PostgreSQL database of a PostgreSQL run, null on SQLite.</summary>
    internal string? PostgresDatabase => _postgres;

    /// <summary>Settings that put another server on this one's database: an instance beside it, or it restarted.</summary>
    internal IEnumerable<KeyValuePair<string, string?>> SameDatabase => _postgres is null
        ? [new("GameServer:Storage:ConnectionString", GameServer.Storage.SqliteGameStore.ConnectionStringFor(DataDir))]
        : [new("GameServer:Postgres", _postgres)];

    /// <summary>Runs <paramref name="sql"/> on the server's database beside it, for states no call makes.</summary>
    internal int Execute(string sql)
    {
        using var db = OpenDatabase();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteNonQuery();
    }

    /// <summary>An account's row as the database holds it, read beside the server.</summary>
    internal AccountState Account(string uid)
    {
        using var db = OpenDatabase();
        using var command = db.CreateCommand();
        var hex = _postgres is null ? "hex(token_hash)" : "upper(encode(token_hash, 'hex'))";
        command.CommandText = $"""
            SELECT coins, {hex}, token_expires_at, normal_reward_count,
                   (SELECT COUNT(*) FROM cash_log WHERE account_id = accounts.id)
            FROM accounts WHERE id = @id
            """;
        AddParameter(command, "id", long.Parse(uid, CultureInfo.InvariantCulture));
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read(), $"no account {uid}");
        return new AccountState(reader.GetInt32(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt32(3), reader.GetInt32(4));
    }

    /// <summary>Sets an account's balance directly, for amounts no test could pay in.</summary>
    internal void SetCoins(string uid, int coins)
    {
        using var db = OpenDatabase();
        using var command = db.CreateCommand();
        command.CommandText = "UPDATE accounts SET coins = @coins WHERE id = @id";
        AddParameter(command, "id", long.Parse(uid, CultureInfo.InvariantCulture));
        AddParameter(command, "coins", coins);
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    private System.Data.Common.DbConnection OpenDatabase()
    {
        System.Data.Common.DbConnection db = _postgres is null
            ? new Microsoft.Data.Sqlite.SqliteConnection(GameServer.Storage.SqliteGameStore.ConnectionStringFor(DataDir))
            : new Npgsql.NpgsqlConnection(_postgres + ";Pooling=false");
        db.Open();
        return db;
    }

    private static void AddParameter(System.Data.Common.DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        Directory.CreateDirectory(DataDir);
        builder.UseSetting("GameServer:DataDir", DataDir);
        builder.UseSetting("GameServer:WeChat:CodeSecret", WeChatSecret);
        // A test's player calls far faster than a person; the limit's own tests set it.
        builder.UseSetting("GameServer:RateLimit:PerSecond", "0");
        if (_postgres is not null)
        {
            builder.UseSetting("GameServer:Postgres", _postgres);
        }
        if (TablesJson is { } tables)
        {
            var path = Path.Combine(DataDir, "tables.json");
            File.WriteAllText(path, tables);
            builder.UseSetting("GameServer:TablesFile", path);
        }
        foreach (var (key, value) in Settings)
        {
            builder.UseSetting(key, value);
        }
        builder.ConfigureLogging(logging => logging.AddProvider(_log));
        builder.ConfigureTestServices(services => services.AddSingleton<TimeProvider>(_clock));
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

/// <summary>What a call can change of an account: coins, login token, normal red bags today, withdrawals.</summary>
internal sealed record AccountState(int Coins, string TokenHash, long TokenExpiresAt, int NormalRewards, int CashLogEntries);
