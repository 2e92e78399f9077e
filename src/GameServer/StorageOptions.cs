namespace GameServer;

/// <summary>Where accounts live.</summary>
public sealed class StorageOptions
{
    /// <summary>"sqlite", or "postgres" with <see cref="ConnectionString"/> an Npgsql connection string (as <see cref="GameServerOptions.Postgres"/>).</summary>
    public string Provider { get; set; } = "sqlite";

    /// <summary>Connection string; empty: the file gameserver.db in the data folder.</summary>
    public string ConnectionString { get; set; } = "";
}
