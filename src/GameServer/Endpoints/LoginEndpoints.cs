using System.Globalization;
using GameServer.Accounts;
using GameServer.Envelope;
using GameServer.Storage;
using Microsoft.Extensions.Options;

namespace GameServer.Endpoints;

/// <summary>"User/login": the account of the SDK user id, made on first login, with a fresh login token.</summary>
public static class LoginEndpoints
{
    public static async Task<CallResult> Login(
        CallMembers members, IGameStore store, TimeProvider clock, IOptions<GameServerOptions> options, CancellationToken ct)
    {
        if (!members.TryGet("qpOpenId", out var sdkUserId) || !SdkUserIds.IsAcceptable(sdkUserId))
        {
            return Refusals.SdkUserRefused;
        }
        var token = SecretTokens.New(SecretTokens.LoginTokenBytes);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var login = new LoginRequest(
            sdkUserId,
            ClientCode: members.OptionalText("clientCode", 64),
            Channel: members.OptionalText("channel", 64),
            Oaid: members.OptionalText("oaid", 128),
            Imei: members.OptionalText("imei", 64),
            AndroidId: members.OptionalText("androidId", 64),
            Mac: members.OptionalText("mac", 64),
            TokenHash: SecretTokens.Hash(token),
            TokenExpiresAt: now + (long)options.Value.LoginTokenLifetime.TotalMilliseconds,
            Now: now);
        var account = await store.LoginAsync(login, ct);
        if (account.Blocked)
        {
            return Refusals.AccountBlocked;
        }

        var cashTimes = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var count in account.CashCounts)
        {
            cashTimes[count.TierId.ToString(CultureInfo.InvariantCulture)] = count.Times;
        }
        return CallResult.Ok(new LoginAnswer(
            token,
            account.Id.ToString(CultureInfo.InvariantCulture),
            account.WxOpenId,
            account.Coins,
            account.MaxScore,
            account.VideoNum,
            (int)Math.Clamp(account.EcpmSum, 0, int.MaxValue),
            cashTimes));
    }
}
