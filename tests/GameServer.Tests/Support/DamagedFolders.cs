using System.Security.Cryptography;
using GameServer.Envelope;
using Microsoft.Data.Sqlite;

namespace GameServer.Tests.Support;

/// <summary>
/// Data folders of a real server (its key pair, and a database with accounts over many pages), each damaged in one
/// way, and a fingerprint of a folder's files to show that a refused start left them as they were.
/// </summary>
public static class DamagedFolders
{
    public const string NotADatabase = "not a database";
    public const string GarbledPages = "pages in the middle garbled";
    public const string Truncated = "database cut in half";
    public const string EmptyBesideKeys = "zero-length database beside the keys";
    public const string TablesDropped = "tables dropped";
    public const string SchemaTooNew = "schema version too new";
    public const string PublicKeyAsPrivate = "public key in the private key's file";
    public const string PrivateKeyMissing = "private key missing beside the public key";
    public const string MismatchedPair = "keys from two folders";

    public const string DatabaseFile = "gameserver.db";

    public const int Accounts = 3000;

    /// <summary>
    /// Fills <paramref name="dir"/> as a server leaves it, then applies <paramref name="damage"/>; returns the path of
    /// the file a refusal must name.
    /// </summary>
    public static async Task<string> MakeAsync(string dir, string damage)
    {
        await MakeRealAsync(dir);
        var database = Path.Combine(dir, DatabaseFile);
        var privateKey = Path.Combine(dir, EnvelopeKeys.PrivateKeyFileName);
        var publicKey = Path.Combine(dir, EnvelopeKeys.PublicKeyFileName);
        switch (damage)
        {
            case NotADatabase:
                File.WriteAllText(database, "These are the notes of an operator, saved over the database by mistake.\n");
                return database;
            case GarbledPages:
                Garble(database);
                return database;
            case Truncated:
                using (var file = new FileStream(database, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }
                return database;
            case EmptyBesideKeys:
                File.WriteAllBytes(database, []);
                return database;
            case TablesDropped:
                Execute(database, "DROP TABLE cash_log; DROP TABLE video_tokens;");
                return database;
            case SchemaTooNew:
                Execute(database, "PRAGMA user_version = 99;");
                return database;
            case PublicKeyAsPrivate:
                File.Copy(publicKey, privateKey, overwrite: true);
                return privateKey;
            case PrivateKeyMissing:
                File.Delete(privateKey);
                return privateKey;
            case MismatchedPair:
                var other = Directory.CreateDirectory(Path.Combine(dir, "..", Path.GetFileName(dir) + "-other")).FullName;
                EnvelopeKeys.LoadOrCreate(other, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance).Dispose();
                File.Copy(Path.Combine(other, EnvelopeKeys.PublicKeyFileName), publicKey, overwrite: true);
                Directory.Delete(other, recursive: true);
                return publicKey;
            default:
                throw new ArgumentException($"no damage \"{damage}\"", nameof(damage));
        }
    }

    /// <summary>Every file in <paramref name="dir"/> by name, with the SHA-256 of its bytes and its access mode.</summary>
    public static SortedDictionary<string, string> Fingerprint(string dir) =>
        new(Directory.GetFiles(dir).ToDictionary(f => Path.GetFileName(f), f =>
            Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))) + (OperatingSystem.IsWindows() ? "" : $" {File.GetUnixFileMode(f)}")),
            StringComparer.Ordinal);

    /// <summary>The accounts in the database of <paramref name="dir"/>.</summary>
    public static long CountAccounts(string dir)
    {
        using var connection = Open(Path.Combine(dir, DatabaseFile));
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM accounts";
        return (long)command.ExecuteScalar()!;
    }

    // The server makes the keys and the schema; the accounts go in directly, enough of them for a tree of many pages.
    private static async Task MakeRealAsync(string dir)
    {
        await (await GameServerApp.StartAsync(new EmbeddedServerSettings { DataDir = dir, ConfigureLogging = _ => { } })).DisposeAsync();
        using var connection = Open(Path.Combine(dir, DatabaseFile));
        using var transaction = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.CommandText = """
            INSERT INTO accounts (sdk_user_id, created_at, last_login_at, token_hash, token_expires_at, coins, device_uuid)
            VALUES ($id, 1767225600000, 1767225600000, zeroblob(32), 1767312000000, $coins, $device)
            """;
        var id = insert.Parameters.Add("$id", SqliteType.Text);
        var coins = insert.Parameters.Add("$coins", SqliteType.Integer);
        var device = insert.Parameters.Add("$device", SqliteType.Text);
        for (var i = 0; i < Accounts; i++)
        {
            id.Value = $"sdk-user-{i:D6}";
            coins.Value = 100 + i;
            device.Value = $"device-{i:D6}-0123456789abcdef0123456789abcdef";
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    // Random bytes over the cells of pages in the middle of the file; the header page stays whole.
    private static void Garble(string database)
    {
        const int pageSize = 4096;
        var bytes = File.ReadAllBytes(database);
        var pages = bytes.Length / pageSize;
        var random = new Random(20260301);
        for (var page = pages / 2; page < pages / 2 + 3; page++)
        {
            random.NextBytes(bytes.AsSpan(page * pageSize + 100, pageSize - 200));
        }
        File.WriteAllBytes(database, bytes);
    }

    private static void Execute(string database, string sql)
    {
        using var connection = Open(database);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static SqliteConnection Open(string database)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}
