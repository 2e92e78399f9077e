using GameServer.Accounts;
using GameServer.Envelope;
using GameServer.Storage;
using Microsoft.AspNetCore.Http;

namespace GameServer.Endpoints;

/// <summary>
/// Checks "uid" and "loginToken" of every call that needs a login: the token must be the account's current one and
/// unexpired. Any mismatch is answered alike, so the answer does not tell which part was wrong.
/// </summary>
internal sealed class CredentialsMiddleware(RequestDelegate next, IGameStore store, TimeProvider clock)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<LoginRequiredMetadata>() is null
            || context.Features.Get<EnvelopeFeature>() is not { } envelope)
        {
            await next(context);
            return;
        }
        var player = await CheckAsync(envelope.Members, context.RequestAborted);
        if (player is null)
        {
            await AnswerWriter.WriteRefusalAsync(context, StatusCodes.Status200OK, Refusals.LoginExpired);
            return;
        }
        if (player.Blocked)
        {
            await AnswerWriter.WriteRefusalAsync(context, StatusCodes.Status200OK, Refusals.AccountBlocked);
            return;
        }
        context.Features.Set(player);
        await next(context);
    }

    private async Task<Player?> CheckAsync(CallMembers members, CancellationToken ct)
    {
        if (!members.TryGet("uid", out var uidText) || !CallMembers.TryParseDecimal(uidText, out var uid) || uid <= 0
            || !members.TryGet("loginToken", out var token) || token.Length is 0 or > SecretTokens.MaxLength)
        {
            return null;
        }
        var account = await store.FindCredentialsAsync(uid, ct);
        if (account is null || !SecretTokens.Matches(token, account.TokenHash)
            || clock.GetUtcNow().ToUnixTimeMilliseconds() >= account.TokenExpiresAt)
        {
            return null;
        }
        return new Player(account.Id, account.Coins, account.MaxScore) { Blocked = account.Blocked };
    }
}
