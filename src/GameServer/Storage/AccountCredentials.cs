namespace GameServer.Storage;

/// <summary>The login token hash and expiry of an account, with the values most calls read.</summary>
public sealed record AccountCredentials(
    long Id,
    byte[] TokenHash,
    long TokenExpiresAt,
    int Coins,
    int MaxScore,
    bool Blocked = false);
