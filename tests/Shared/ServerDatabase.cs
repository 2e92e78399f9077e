using Microsoft.Data.Sqlite;

namespace PondHop.Tests.Shared;

/// <summary>A game server's own database, read as the tests check it: read-only and unpooled, so that the folder
/// can be deleted when the test ends.</summary>
public static class ServerDatabase
{
    /// <summary>Opens gameserver.db in the server's data folder <paramref name="serverData"/>.</summary>
    public static SqliteConnection OpenReadOnly(string serverData)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(serverData, "gameserver.db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }
}
