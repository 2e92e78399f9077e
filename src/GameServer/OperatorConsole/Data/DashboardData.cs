namespace GameServer.OperatorConsole.Data;

/// <summary>The figures of the day at a glance since a time: buckets of the ledger and the calls, and the counts of the moment.</summary>
public sealed record DashboardData(
    IReadOnlyList<LedgerBucket> Ledger,
    IReadOnlyList<CallCount> Calls,
    long ActivePlayers,
    long WithdrawalsWaiting,
    long WithdrawalsPaid,
    long WithdrawalsRejected);
