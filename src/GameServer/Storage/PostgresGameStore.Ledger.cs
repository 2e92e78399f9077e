using GameServer.OperatorConsole.Data;

namespace GameServer.Storage;

public sealed partial class PostgresGameStore
{
    /// <summary>Writes a coin change into the ledger, inside the operation that made it; a change of 0 coins leaves no entry.</summary>
    private static async Task BookAsync(PostgresSession session, long accountId, string cause, Payout change, long at, string reference, CancellationToken ct)
    {
        if (change.Added == 0)
        {
            return;
        }
        await session.ExecuteAsync("""
            INSERT INTO coin_ledger (account_id, at, cause, delta, balance, ref) VALUES (@id, @at, @cause, @delta, @balance, @ref)
            """, ct,
            ("id", accountId), ("at", at), ("cause", cause), ("delta", change.Added), ("balance", change.Balance), ("ref", reference));
    }

    private static async Task AuditAsync(PostgresSession session, AuditEntry audit, CancellationToken ct) => await session.ExecuteAsync("""
        INSERT INTO audit_log (at, operator, action, target, before, after) VALUES (@at, @op, @action, @target, @before, @after)
        """, ct, ("at", audit.At), ("op", audit.Operator), ("action", audit.Action), ("target", audit.Target),
        ("before", audit.Before), ("after", audit.After));

    private long Now() => _clock.GetUtcNow().ToUnixTimeMilliseconds();
}
