namespace GameServer.OperatorConsole.Data;

/// <summary>An account as the player list shows it.</summary>
public sealed record PlayerRow(long Id, string SdkUserId, string WxOpenId, int Coins, int MaxScore, long LastLoginAt, bool Blocked);
