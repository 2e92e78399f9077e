namespace GameServer.OperatorConsole.Data;

/// <summary>An operator account: its role, its password hash and its sign-in failures; times in Unix milliseconds.</summary>
public sealed record OperatorRecord(long Id, string Name, string Role, string PasswordHash, int FailedCount, long LockedUntil, long CreatedAt);
