using System.Net;
using Microsoft.AspNetCore.Http;

namespace GameServer.OperatorConsole;

/// <summary>
/// In front of every console page: plain HTTP only from this machine (a password or a cookie must not cross a
/// network in the clear), and no console at all until an operator exists (nor on a store that keeps no operators).
/// </summary>
internal sealed class ConsoleGate(RequestDelegate next, Storage.IGameStore store)
{
    private volatile bool _operatorSeen;

    public async Task InvokeAsync(HttpContext context)
    {
        if (!context.Request.IsHttps && !IsLocal(context.Connection.RemoteIpAddress))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("The console answers plain HTTP on loopback only; use HTTPS. 控制台仅在本机接受 HTTP，请使用 HTTPS。");
            return;
        }
        if (!_operatorSeen)
        {
            // Operators are never removed, so once one exists the question need not be asked again.
            _operatorSeen = store is IConsoleStore console && await console.CountOperatorsAsync(context.RequestAborted) > 0;
            if (!_operatorSeen)
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
        }
        await next(context);
    }

    // No address at all is a connection within this process (a test host or a Unix socket), not a network peer.
    private static bool IsLocal(IPAddress? address) => address is null || IPAddress.IsLoopback(address);
}
