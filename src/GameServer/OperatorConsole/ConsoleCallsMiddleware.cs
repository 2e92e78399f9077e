using GameServer.Envelope;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace GameServer.OperatorConsole;

/// <summary>
/// Around the game's calls: a login first takes the newest tables version, and every call's answer code is counted
/// for the dashboard by its route (never by the path asked, which anyone can make up).
/// </summary>
internal sealed class ConsoleCallsMiddleware(RequestDelegate next, CallCounter counter, LiveTables tables, Storage.IGameStore store, TimeProvider clock)
{
    private const string LoginRoute = "/User/login";

    public async Task InvokeAsync(HttpContext context)
    {
        if (context.GetEndpoint() is not RouteEndpoint { RoutePattern.RawText: { } route } || !route.StartsWith("/User/", StringComparison.Ordinal))
        {
            await next(context);
            return;
        }
        if (route == LoginRoute && store is IConsoleStore console)
        {
            await tables.RefreshAsync(console, context.RequestAborted);
        }
        await next(context);
        if (context.Features.Get<CallTrace>() is { Code: not 0 } trace)
        {
            counter.Count(clock.GetUtcNow().ToUnixTimeMilliseconds(), route, trace.Code);
        }
    }
}
