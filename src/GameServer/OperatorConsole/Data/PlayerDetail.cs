using GameServer.Storage;

namespace GameServer.OperatorConsole.Data;

/// <summary>Everything the player's page shows of an account; times in Unix milliseconds.</summary>
public sealed record PlayerDetail(
    PlayerRow Row,
    long CreatedAt,
    int VideoNum,
    long EcpmSum,
    string DeviceUuid,
    string ClientCode,
    string Channel,
    string Oaid,
    string Imei,
    string AndroidId,
    string Mac,
    IReadOnlyList<CashCount> CashCounts,
    long CoinsIn,
    long CoinsOut);
