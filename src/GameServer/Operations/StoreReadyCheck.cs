using GameServer.Envelope;
using GameServer.Storage;
using GameServer.Tables;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace GameServer.Operations;

/// <summary>/readyz: the key pair and the tables are loaded, the schema was checked at start, and the database answers now.</summary>
internal sealed class StoreReadyCheck(EnvelopeKeys keys, GameTables tables, IGameStore store) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        _ = (keys.PublicKeyPem, tables.Cash);
        try
        {
            await store.InitializeAsync(cancellationToken);
            if (store is IStoreProbe probe)
            {
                await probe.PingAsync(cancellationToken);
            }
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            // The reason stays in the server's log; the answer tells only that it is not ready.
            return HealthCheckResult.Unhealthy("the database does not answer", e);
        }
    }
}
