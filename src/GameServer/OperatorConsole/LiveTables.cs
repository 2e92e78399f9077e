using GameServer.Tables;

namespace GameServer.OperatorConsole;

/// <summary>
/// The tables the calls use now: the file's (or the defaults) until an operator saves a version, then the newest
/// version in the database. A login looks for a newer version first, so every instance on a shared database serves
/// it to the logins after the save, without a restart.
/// </summary>
public sealed class LiveTables
{
    private readonly Lock _swapping = new();
    private volatile Snapshot _current;

    /// <param name="json">The tables text the server started from.</param>
    /// <param name="source">Where that text came from, for messages.</param>
    /// <exception cref="TablesException">The text is not of the tables' shape or breaks a rule.</exception>
    public LiveTables(string json, string source)
    {
        _current = new Snapshot(GameTables.Parse(json, source), json, 0);
    }

    public GameTables Tables => _current.Tables;

    /// <summary>The whole tables JSON of <see cref="Tables"/>.</summary>
    public string Json => _current.Json;

    /// <summary>The stored version in use, 0 for the file's tables.</summary>
    public long Version => _current.Version;

    /// <summary>Takes the newest stored version when it is newer than the one in use.</summary>
    /// <exception cref="TablesException">The stored version breaks this server's rules.</exception>
    public async Task RefreshAsync(IConsoleStore store, CancellationToken ct)
    {
        var latest = await store.LatestTableVersionIdAsync(ct);
        if (latest <= _current.Version)
        {
            return;
        }
        // Two logins may both load it; the swap keeps the newer of what they found.
        if (await store.GetTableVersionAsync(latest, ct) is { } version)
        {
            Use(version.Id, version.Json);
        }
    }

    /// <summary>Puts a version in use that was checked and saved in this process.</summary>
    public void Use(long version, string json)
    {
        var tables = GameTables.Parse(json, $"tables version {version}");
        lock (_swapping)
        {
            if (version > _current.Version)
            {
                _current = new Snapshot(tables, json, version);
            }
        }
    }

    private sealed record Snapshot(GameTables Tables, string Json, long Version);
}
