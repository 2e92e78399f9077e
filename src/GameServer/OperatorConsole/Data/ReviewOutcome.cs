namespace GameServer.OperatorConsole.Data;

/// <summary>What a pay or reject did: <see cref="Done"/>, or why not, with the withdrawal as it now stands.</summary>
public enum ReviewStatus
{
    Done,
    NotFound,
    AlreadyPaid,
    AlreadyRejected,
}

/// <summary>The outcome of a pay or reject and the withdrawal after it (null when there is none).</summary>
public sealed record ReviewOutcome(ReviewStatus Status, WithdrawalRow? Withdrawal);
