namespace GameServer.Storage;

public sealed partial class SqliteGameStore
{
    /// <summary>Writes a coin change into the ledger, inside the operation that made it; a change of 0 coins leaves no entry.</summary>
    private static void Book(SqliteSession session, long accountId, string cause, Payout change, long at, string reference)
    {
        if (change.Added == 0)
        {
            return;
        }
        session.Command("""
            INSERT INTO coin_ledger (account_id, at, cause, delta, balance, ref) VALUES ($id, $at, $cause, $delta, $balance, $ref)
            """,
            ("$id", accountId), ("$at", at), ("$cause", cause), ("$delta", change.Added), ("$balance", change.Balance), ("$ref", reference)).ExecuteNonQuery();
    }

    private long Now() => _clock.GetUtcNow().ToUnixTimeMilliseconds();
}
