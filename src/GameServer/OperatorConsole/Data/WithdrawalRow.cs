namespace GameServer.OperatorConsole.Data;

/// <summary>One withdrawal as the review queue shows it; times in Unix seconds, as the game's cash log has them.</summary>
public sealed record WithdrawalRow(
    long Id,
    long AccountId,
    int TierId,
    string Money,
    int Coins,
    string WxOpenId,
    long CreatedAt,
    int Status,
    long PaidAt,
    string PayoutReference,
    string RejectReason,
    string ReviewedBy)
{
    public const int UnderReview = 0;
    public const int Paid = 1;
    public const int Rejected = 2;
}
