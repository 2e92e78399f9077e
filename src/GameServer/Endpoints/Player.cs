using Microsoft.AspNetCore.Http;

namespace GameServer.Endpoints;

/// <summary>
/// The account whose "uid" and "loginToken" the call carried, checked before the handler runs. Handlers act on this
/// account only; no call names another.
/// </summary>
public sealed record Player(long Id, int Coins, int MaxScore)
{
    /// <summary>An operator blocked the account: its calls are refused after the credentials check.</summary>
    public bool Blocked { get; init; }

    public static ValueTask<Player?> BindAsync(HttpContext context) => ValueTask.FromResult(context.Features.Get<Player>());
}
