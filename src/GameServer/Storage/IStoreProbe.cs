namespace GameServer.Storage;

/// <summary>What the readiness check asks of a store, beside <see cref="IGameStore"/>.</summary>
public interface IStoreProbe
{
    /// <summary>Runs a trivial query; throws when the database cannot answer.</summary>
    Task PingAsync(CancellationToken ct);

    /// <summary>Time spent on each operation, from waiting for a connection to the commit; null when nobody listens.</summary>
    Action<TimeSpan>? DatabaseTime { get; set; }
}
