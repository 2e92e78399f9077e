using GameServer.Accounts;
using GameServer.Economy;
using GameServer.Envelope;
using GameServer.Operations;
using GameServer.Storage;
using GameServer.Tables;
using Microsoft.Extensions.Options;

namespace GameServer.Endpoints;

/// <summary>
/// Red bags and the lucky turntable. The server decides every amount: a normal red bag by its reward id, the big red
/// bag by the account's best score, a turntable prize by the weights of the table. The big red bag and the
/// turntable are paid only for a video token of their own kind, issued before the video and spent once.
/// </summary>
public static class RewardEndpoints
{
    public static Task<CallResult> GetRedBagToken(Player player, IGameStore store, TimeProvider clock, IOptions<GameServerOptions> options, CancellationToken ct) =>
        IssueAsync(VideoTokenKind.BigRedBag, player, store, clock, options.Value, ct);

    public static Task<CallResult> GetTurntableToken(Player player, IGameStore store, TimeProvider clock, IOptions<GameServerOptions> options, CancellationToken ct) =>
        IssueAsync(VideoTokenKind.Turntable, player, store, clock, options.Value, ct);

    public static async Task<CallResult> Reward(
        CallMembers members, Player player, IGameStore store, GameTables tables, TimeProvider clock, IOptions<GameServerOptions> options,
        GameMetrics metrics, CancellationToken ct)
    {
        var token = members.Text("token", SecretTokens.MaxLength);
        if (token.Length > 0)
        {
            var coins = Rolls.Coins(tables.RedBagForScore(player.MaxScore).VideoCoins);
            return await RedeemAsync(VideoTokenKind.BigRedBag, token, coins, null, player, store, clock, options.Value, metrics, ct);
        }

        var row = tables.FindRedBag(members.Number("id", int.MinValue, int.MaxValue));
        if (row is null)
        {
            return Refusals.UnknownReward;
        }
        var granted = Rolls.Coins(row.Coins);
        var settings = options.Value;
        var day = RewardDay.Of(clock.GetUtcNow().ToUnixTimeMilliseconds(), settings.DailyResetUtcOffset);
        var paid = await store.GrantNormalRewardAsync(player.Id, granted, day, settings.NormalRewardDailyLimit, ct);
        if (paid is not { } payout)
        {
            return Refusals.DailyLimit;
        }
        metrics.CoinsIssued("normal_red_bag", payout.Added);
        return CallResult.Ok(new RewardAnswer(payout.Added, payout.Balance));
    }

    public static async Task<CallResult> LuckyDraw(
        CallMembers members, Player player, IGameStore store, GameTables tables, TimeProvider clock, IOptions<GameServerOptions> options,
        GameMetrics metrics, CancellationToken ct)
    {
        var token = members.Text("token", SecretTokens.MaxLength, allowEmpty: false);
        var prize = PrizeDraw.Pick(tables.TurntablePrizes, Rolls.Unit());
        return await RedeemAsync(VideoTokenKind.Turntable, token, prize.Coins, prize.Id, player, store, clock, options.Value, metrics, ct);
    }

    private static async Task<CallResult> IssueAsync(
        VideoTokenKind kind, Player player, IGameStore store, TimeProvider clock, GameServerOptions options, CancellationToken ct)
    {
        var token = SecretTokens.New(SecretTokens.VideoTokenBytes);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await store.SaveVideoTokenAsync(player.Id, kind, SecretTokens.Hash(token), now,
            now + (long)options.VideoTokenLifetime.TotalMilliseconds, ct);
        return CallResult.Ok(new TokenAnswer(token));
    }

    private static async Task<CallResult> RedeemAsync(
        VideoTokenKind kind, string token, int coins, string? prizeId, Player player, IGameStore store, TimeProvider clock,
        GameServerOptions options, GameMetrics metrics, CancellationToken ct)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var result = await store.RedeemVideoTokenAsync(player.Id, kind, SecretTokens.Hash(token), coins, now,
            (long)options.VideoTokenMinAge.TotalMilliseconds, ct);
        if (result.Status == RedeemStatus.Paid)
        {
            metrics.CoinsIssued(kind == VideoTokenKind.BigRedBag ? "big_red_bag" : "turntable", result.Payout.Added);
        }
        return result.Status switch
        {
            RedeemStatus.Paid => CallResult.Ok(new RewardAnswer(result.Payout.Added, result.Payout.Balance, prizeId)),
            RedeemStatus.TooEarly => Refusals.VideoNotFinished,
            _ => Refusals.TokenInvalid,
        };
    }
}
