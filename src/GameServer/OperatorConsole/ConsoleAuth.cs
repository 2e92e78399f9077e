using System.Security.Claims;
using Microsoft.AspNetCore.Authentication.Cookies;

namespace GameServer.OperatorConsole;

/// <summary>The console's cookie sign-in: an operator's name and role, checked against the database on every request.</summary>
public static class ConsoleAuth
{
    public const string Scheme = "PondHop.Console";
    public const string CookieName = "pondhop.console";

    public static ClaimsPrincipal Principal(string name, string role) =>
        new(new ClaimsIdentity([new Claim(ClaimTypes.Name, name), new Claim(ClaimTypes.Role, role)], Scheme));

    /// <summary>An operator removed or given another role since signing in loses the sign-in.</summary>
    internal static async Task ValidateAsync(CookieValidatePrincipalContext context)
    {
        var name = context.Principal?.Identity?.Name;
        var store = context.HttpContext.RequestServices.GetService(typeof(IConsoleStore)) as IConsoleStore;
        var op = name is null || store is null ? null : await store.FindOperatorAsync(name, context.HttpContext.RequestAborted);
        if (op is null || !context.Principal!.IsInRole(op.Role))
        {
            context.RejectPrincipal();
        }
    }
}
