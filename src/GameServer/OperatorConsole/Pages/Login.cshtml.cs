/*
 * Signs operators in and out of the console and records each outcome for a known operator in the
 * audit log. A sign-in post looks the name up, refuses a locked operator, verifies the password,
 * and then either counts the failure or issues the sign-in and redirects. The store decides when
 * the failures add up to a lock; the page supplies the limit and the time the lock would end.
 */
using GameServer.OperatorConsole.Data;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.Extensions.Options;

namespace GameServer.OperatorConsole.Pages;

/// <summary>Sign-in with a name and password; repeated failures lock the operator for a while.</summary>
public sealed class LoginModel(IConsoleStore store, IOptions<ConsoleOptions> options, TimeProvider clock) : ConsolePage(clock)
{
    /// <summary>
    /// Without SupportsGet, the name and password are bound from a post only, never from the query
    /// of a GET.
    /// </summary>
    [BindProperty]
    public string? Name { get; set; }

    [BindProperty]
    public string? Password { get; set; }

    [BindProperty(SupportsGet = true)]
    public string? ReturnUrl { get; set; }

    public void OnGet()
    {
    }

    public async Task<IActionResult> OnPostAsync(CancellationToken ct)
    {
        var name = (Name ?? "").Trim();
        // A name that breaks the rules is treated as unknown without asking the store, and gets
        // the same answer as a wrong password.
        var op = OperatorNames.IsAcceptable(name) ? await store.FindOperatorAsync(name, ct) : null;
        var now = Now;
        // Tested before the password, so even the right one is refused during a lock. The lock is
        // over once now equals LockedUntil.
        if (op is not null && op.LockedUntil > now)
        {
            await store.AppendAuditAsync(AuditEntry.Of(op.Name, now, "sign-in refused (locked)", "operator " + op.Name, "", ""), ct);
            Problem = $"账号已锁定，请于 {Time(op.LockedUntil)} 后再试。Locked after repeated failures until {Time(op.LockedUntil)} (UTC+8).";
            return Page();
        }
        // The hash is checked for an unknown name too, so the answer takes as long either way.
        if (!OperatorPasswords.Verify(op, Password ?? "") || op is null)
        {
            if (op is not null)
            {
                var settings = options.Value;
                // A positive result is the time the lock ends; otherwise the general message below
                // is shown.
                var until = await store.RecordSignInFailureAsync(op.Id, settings.MaxFailedSignIns,
                    now + (long)settings.LockoutDuration.TotalMilliseconds, AuditEntry.Of(op.Name, now, "sign-in failed", "operator " + op.Name, "", ""), ct);
                if (until > 0)
                {
                    Problem = $"失败次数过多，账号已锁定至 {Time(until)}。Too many failures: locked until {Time(until)} (UTC+8).";
                    return Page();
                }
            }
            Problem = "用户名或密码错误。Wrong name or password.";
            return Page();
        }
        await store.RecordSignInAsync(op.Id, AuditEntry.Of(op.Name, now, "sign-in", "operator " + op.Name, "", ""), ct);
        await HttpContext.SignInAsync(ConsoleAuth.Scheme, ConsoleAuth.Principal(op.Name, op.Role));
        // Only a path of the console itself: a return address elsewhere would send the operator off-site.
        var back = ReturnUrl is { } url && url.StartsWith(ConsoleSetup.PathBase, StringComparison.Ordinal) && Url.IsLocalUrl(url) ? url : ConsoleSetup.PathBase;
        return LocalRedirect(back);
    }

    public async Task<IActionResult> OnPostSignoutAsync(CancellationToken ct)
    {
        // An anonymous request has no operator to record, so it only clears the cookie and goes to
        // the login page.
        if (User.Identity?.IsAuthenticated == true)
        {
            await store.AppendAuditAsync(Audit("sign-out", "operator " + OperatorName, "", ""), ct);
        }
        await HttpContext.SignOutAsync(ConsoleAuth.Scheme);
        return LocalRedirect(ConsoleSetup.PathBase + "/login");
    }
}
