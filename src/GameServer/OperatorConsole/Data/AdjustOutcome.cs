namespace GameServer.OperatorConsole.Data;

/// <summary>A coin adjustment: the new balance, or null when the account is unknown or the change would leave 0..2147483647.</summary>
public sealed record AdjustOutcome(bool Found, int? Balance);
