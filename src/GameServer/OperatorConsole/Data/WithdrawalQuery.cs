namespace GameServer.OperatorConsole.Data;

/// <summary>A page of the review queue: by status (null for all), optionally one account, sorted by a known column.</summary>
public sealed record WithdrawalQuery(int? Status, long? AccountId, WithdrawalSort Sort, bool Descending, int Offset, int Limit);
