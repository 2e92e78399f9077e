namespace GameServer.Storage;

/// <summary>An account as the login answer shows it.</summary>
public sealed record AccountView(
    long Id,
    int Coins,
    int MaxScore,
    int VideoNum,
    long EcpmSum,
    string WxOpenId,
    IReadOnlyList<CashCount> CashCounts,
    bool Blocked = false);
