using GameServer.OperatorConsole.Data;

namespace GameServer.OperatorConsole;

/// <summary>
/// What the operator console keeps and reads beside the game's own data: operators, the audit log, the coin ledger,
/// reviews of withdrawals, versions of the tables and call counts. Every change that an operator makes is written
/// with its audit entry in one transaction. Times are Unix milliseconds unless said otherwise.
/// </summary>
public interface IConsoleStore
{
    Task<long> CountOperatorsAsync(CancellationToken ct);

    /// <summary>Adds an operator; false when the name is taken.</summary>
    Task<bool> AddOperatorAsync(string name, string role, string passwordHash, AuditEntry audit, CancellationToken ct);

    Task<OperatorRecord?> FindOperatorAsync(string name, CancellationToken ct);

    Task<IReadOnlyList<OperatorRecord>> ListOperatorsAsync(CancellationToken ct);

    /// <summary>Counts a failed sign-in; at <paramref name="maxFailures"/> the operator is locked until <paramref name="lockedUntil"/>. Returns the lock's end (0 when not locked).</summary>
    Task<long> RecordSignInFailureAsync(long operatorId, int maxFailures, long lockedUntil, AuditEntry audit, CancellationToken ct);

    /// <summary>Ends an operator's lock and forgets the failures; false for an unknown name.</summary>
    Task<bool> UnlockOperatorAsync(string name, AuditEntry audit, CancellationToken ct);

    /// <summary>A good sign-in: forgets the failures.</summary>
    Task RecordSignInAsync(long operatorId, AuditEntry audit, CancellationToken ct);

    Task AppendAuditAsync(AuditEntry audit, CancellationToken ct);

    Task<IReadOnlyList<AuditEntry>> ListAuditAsync(int offset, int limit, CancellationToken ct);

    /// <summary>Accounts by uid, SDK user id or WeChat open id (exact, or the start of an id), newest first; all accounts for an empty query.</summary>
    Task<IReadOnlyList<PlayerRow>> SearchPlayersAsync(string query, int offset, int limit, CancellationToken ct);

    Task<PlayerDetail?> GetPlayerAsync(long accountId, CancellationToken ct);

    /// <summary>The account's ledger, newest first.</summary>
    Task<IReadOnlyList<LedgerEntry>> GetLedgerAsync(long accountId, int offset, int limit, CancellationToken ct);

    /// <summary>Blocks or unblocks; false for an unknown account. The audit entry is written only when the state changed.</summary>
    Task<bool> SetBlockedAsync(long accountId, bool blocked, AuditEntry audit, CancellationToken ct);

    /// <summary>Adds <paramref name="delta"/> coins (negative takes) with the reason in the ledger, unless the balance would leave 0..2147483647.</summary>
    Task<AdjustOutcome> AdjustCoinsAsync(long accountId, int delta, string reason, AuditEntry audit, CancellationToken ct);

    Task<IReadOnlyList<WithdrawalRow>> ListWithdrawalsAsync(WithdrawalQuery query, CancellationToken ct);

    Task<long> CountWithdrawalsAsync(int? status, long? accountId, CancellationToken ct);

    Task<WithdrawalRow?> GetWithdrawalAsync(long id, CancellationToken ct);

    /// <summary>Marks a withdrawal under review paid with its payout reference (paid time <paramref name="now"/>). Of two reviews at once one is done.</summary>
    Task<ReviewOutcome> PayWithdrawalAsync(long id, string payoutReference, string operatorName, long now, AuditEntry audit, CancellationToken ct);

    /// <summary>Rejects a withdrawal under review: its coins back (a refund in the ledger) and its tier's cash count one lower, in one transaction.</summary>
    Task<ReviewOutcome> RejectWithdrawalAsync(long id, string reason, string operatorName, long now, AuditEntry audit, CancellationToken ct);

    Task<long> SaveTableVersionAsync(string json, string note, AuditEntry audit, CancellationToken ct);

    /// <summary>The versions without their JSON, newest first.</summary>
    Task<IReadOnlyList<TableVersion>> ListTableVersionsAsync(CancellationToken ct);

    Task<TableVersion?> GetTableVersionAsync(long id, CancellationToken ct);

    /// <summary>The id of the newest version, 0 when none was saved.</summary>
    Task<long> LatestTableVersionIdAsync(CancellationToken ct);

    Task AddCallCountsAsync(IReadOnlyList<CallCount> counts, CancellationToken ct);

    /// <summary>The dashboard's figures since <paramref name="since"/>, the ledger in buckets of <paramref name="bucket"/> milliseconds.</summary>
    Task<DashboardData> GetDashboardAsync(long since, long bucket, CancellationToken ct);
}
