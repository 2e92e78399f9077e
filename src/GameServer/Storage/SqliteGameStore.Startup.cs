using System.Globalization;
using Microsoft.Data.Sqlite;

namespace GameServer.Storage;

/// <summary>The start of the database: its checks, its creation and its upgrade, before the server answers a call from it.</summary>
public sealed partial class SqliteGameStore
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private const string KeptAdvice = "It is kept as it is: restore it from a backup, or move it away to start with no accounts.";

    private string DatabaseName => _databaseFile ?? new SqliteConnectionStringBuilder(_connectionString).DataSource;

    // The file the connection string names; null for an in-memory database or a URI.
    private static string? FileOf(SqliteConnectionStringBuilder builder)
    {
        var source = builder.DataSource;
        if (builder.Mode == SqliteOpenMode.Memory || source.Length == 0 || source == ":memory:"
            || source.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        return Path.GetFullPath(source);
    }

    private void Initialize()
    {
        if (_databaseFile is { } file && IsNewFile(file))
        {
            CreateDatabaseFile(file);
        }
        var (stored, from) = CheckDatabase();
        Guarded(() =>
        {
            using var session = new SqliteSession(_connectionString);
            session.Begin();
            // Under the write lock: another server starting on the same file may have upgraded it since the check.
            var now = Convert.ToInt32(session.Command("PRAGMA user_version").ExecuteScalar(), CultureInfo.InvariantCulture);
            if (now > stored)
            {
                (stored, from) = (now, now);
            }
            Upgrade(session, from, stored);
            session.Commit();
            // WAL cannot be switched inside a transaction; once set it stays set in the file.
            session.Command("PRAGMA journal_mode = WAL").ExecuteNonQuery();
        });
    }

    // Runs the steps from version `from` on, then checks that every table is there and stamps the version.
    private void Upgrade(SqliteSession session, int from, int stored)
    {
        for (var version = from; version < SchemaVersion; version++)
        {
            session.Command(SchemaSteps[version]).ExecuteNonQuery();
        }
        var missing = NeededTables.Except(Tables(session), StringComparer.Ordinal).ToArray();
        if (missing.Length > 0)
        {
            throw Damaged($"lacks the table{(missing.Length > 1 ? "s" : "")} {string.Join(", ", missing)}");
        }
        if (stored != SchemaVersion)
        {
            // PRAGMA takes no parameters; the version is this constant.
            session.Command($"PRAGMA user_version = {SchemaVersion}").ExecuteNonQuery();
        }
    }

    // No file, or the empty one a first start left when its creation was cut short (before this server made
    // databases whole or not at all).
    private bool IsNewFile(string file)
    {
        var info = new FileInfo(file);
        return !info.Exists || (_firstStart && info.Length == 0);
    }

    // The whole schema in a file of its own, then moved into place: a start cut short leaves no file there, never
    // an empty one that a later start could not tell from an emptied database.
    private void CreateDatabaseFile(string file)
    {
        // What a creation cut short left under the name of earlier servers.
        File.Delete(file + ".new");
        File.Delete(file + ".new-journal");
        // A name of its own: several servers starting on one folder at once each make theirs, and the first to
        // move it into place wins.
        var temp = $"{file}.new-{Guid.NewGuid():N}";
        var connection = new SqliteConnectionStringBuilder(_connectionString) { DataSource = temp }.ToString();
        Guarded(() =>
        {
            using var session = new SqliteSession(connection);
            session.Command("PRAGMA synchronous = FULL").ExecuteNonQuery();
            session.Begin();
            Upgrade(session, 0, 0);
            session.Commit();
        });
        try
        {
            File.Move(temp, file, overwrite: File.Exists(file) && new FileInfo(file).Length == 0);
        }
        catch (IOException) when (File.Exists(file))
        {
            // Another server's database came first; this one is not needed.
            File.Delete(temp);
        }
        finally
        {
            File.Delete(temp + "-journal");
        }
    }

    private T Guarded<T>(Func<T> work)
    {
        var result = default(T);
        Guarded(() =>
        {
            result = work();
        });
        return result!;
    }

    // SQLite's own failures as the start's one message about the file.
    private void Guarded(Action work)
    {
        try
        {
            work();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteNotADatabase)
        {
            throw Damaged("is not a SQLite database", e);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteCorrupt)
        {
            throw Damaged("is damaged (SQLite: database disk image is malformed)", e);
        }
        catch (SqliteException e)
        {
            throw new DataFolderException(DatabaseName, $"{DatabaseName} cannot be opened: {e.Message}", e);
        }
    }

    // The stored version and the version the schema steps start from.
    private (int Stored, int From) CheckDatabase() => Guarded(() =>
    {
        using var session = new SqliteSession(CheckingConnectionString());
        return CheckDatabase(session);
    });

    // Without a write-ahead log beside it the file is the whole database: read as it lies, SQLite makes no side
    // files (-wal, -shm) that a damaged database would keep. With one, SQLite needs both to read it.
    private string CheckingConnectionString()
    {
        if (_databaseFile is not { } file || File.Exists(file + "-wal"))
        {
            return _connectionString;
        }
        return new SqliteConnectionStringBuilder(_connectionString)
        {
            DataSource = new Uri(file).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
        }.ToString();
    }

    private (int Stored, int From) CheckDatabase(SqliteSession session)
    {
        if (FirstProblem(session) is { } problem)
        {
            throw Damaged($"is damaged (integrity check: {problem})");
        }
        var version = Convert.ToInt32(session.Command("PRAGMA user_version").ExecuteScalar(), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            throw new DataFolderException(DatabaseName,
                $"{DatabaseName} has schema version {version}, newer than this server's {SchemaVersion}: a newer server wrote it. " +
                "It is kept as it is: run that server, or restore a backup made for this one.");
        }
        if (version > 0)
        {
            return (version, version);
        }
        if (Tables(session).Count > 0)
        {
            // Written before the version was stamped: the first schema, whose tables the upgrade checks.
            return (0, 1);
        }
        if (_firstStart || _databaseFile is null)
        {
            return (0, 0);
        }
        var what = new FileInfo(_databaseFile).Length == 0 ? "is empty (0 bytes)" : "holds none of the server's tables";
        throw Damaged($"{what}, but the folder holds the key pair of an earlier start, so its accounts are gone");
    }

    // The first problem PRAGMA quick_check reports, or null when it reports none.
    private static string? FirstProblem(SqliteSession session)
    {
        var report = Convert.ToString(session.Command("PRAGMA quick_check(1)").ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
        if (report == "ok")
        {
            return null;
        }
        var lines = report.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.FirstOrDefault(l => !l.StartsWith("***", StringComparison.Ordinal)) ?? lines.FirstOrDefault() ?? "no report";
    }

    private static HashSet<string> Tables(SqliteSession session)
    {
        var tables = new HashSet<string>(StringComparer.Ordinal);
        using var reader = session.Command("SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite%'").ExecuteReader();
        while (reader.Read())
        {
            tables.Add(reader.GetString(0));
        }
        return tables;
    }

    private DataFolderException Damaged(string problem, Exception? inner = null) =>
        new(DatabaseName, $"{DatabaseName} {problem}. {KeptAdvice}", inner);
}
