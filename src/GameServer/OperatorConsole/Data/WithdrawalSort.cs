namespace GameServer.OperatorConsole.Data;

/// <summary>The columns the review queue sorts by; each maps to one fixed SQL column, never to text from the request.</summary>
public enum WithdrawalSort
{
    Time,
    Money,
    Account,
}
