namespace GameServer.Storage;

public sealed partial class SqliteGameStore
{
    /// <summary>The tables the calls use: after its schema steps, a database without one of them is damaged.</summary>
    private static readonly string[] NeededTables =
    [
        "accounts",
        "cash_counts",
        "cash_log",
        "video_tokens",
        "wechat_rebinds",
        "wechat_codes",
        "served_keys",
        "coin_ledger",
        "operators",
        "audit_log",
        "table_versions",
        "call_stats",
    ];

    // Step i brings a database of version i to version i + 1; a new table comes as a new step (and joins
    // NeededTables), so that the databases players already have get it too.
    private static readonly string[] SchemaSteps = [SchemaV1, ServedKeysSchema, ConsoleSchema];

    private static int SchemaVersion => SchemaSteps.Length;

    /// <summary>The SQL of schema step <paramref name="version"/>: what a database of that version was brought forward by.</summary>
    internal static string SchemaStep(int version) => SchemaSteps[version];

    private const string SchemaV1 = """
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

    /// <summary>
    /// Checks the database and brings its schema up to this server's version; makes it when there is none. Runs
    /// once: later calls share the first one's outcome.
    /// </summary>
    /// <exception cref="DataFolderException">The database is damaged, not a database, from a newer server,
    /// lacks tables, or is empty beside the key pair of an earlier start. It is left as it was.</exception>
    public Task InitializeAsync(CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        lock (_initializing)
        {
            if (_initialized is null)
            {
                try
                {
                    Initialize();
                    _initialized = Task.CompletedTask;
                }
                catch (Exception e)
                {
                    _initialized = Task.FromException(e);
                }
            }
            return _initialized;
        }
    }
}
