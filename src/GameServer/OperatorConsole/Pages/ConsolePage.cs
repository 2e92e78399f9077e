using System.Globalization;
using GameServer.OperatorConsole.Data;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace GameServer.OperatorConsole.Pages;

/// <summary>What every console page has: the operator signed in, the rights of their role, the clock, audit entries.</summary>
public abstract class ConsolePage(TimeProvider clock) : PageModel
{
    protected TimeProvider Clock => clock;

    public string OperatorName => User.Identity?.Name ?? "";

    public bool IsFinance => User.IsInRole(OperatorRoles.Finance);

    public bool IsAdmin => User.IsInRole(OperatorRoles.Admin);

    /// <summary>A line for the page after an action: what was done, or why not.</summary>
    [TempData]
    public string? Notice { get; set; }

    [TempData]
    public string? Problem { get; set; }

    protected long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    protected AuditEntry Audit(string action, string target, string before, string after) =>
        AuditEntry.Of(OperatorName, Now, action, target, before, after);

    /// <summary>403 for an operator whose role lacks the right; null when it has it.</summary>
    protected IActionResult? Refuse(string role) => User.IsInRole(role) ? null : StatusCode(403);

    public static string Time(long unixMs) => unixMs <= 0
        ? "—"
        : DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToOffset(TimeSpan.FromHours(8)).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public static string Seconds(long unixSeconds) => unixSeconds <= 0 ? "—" : Time(unixSeconds * 1000);

    public static string StatusText(int status) => status switch
    {
        WithdrawalRow.UnderReview => "审核中 under review",
        WithdrawalRow.Paid => "已打款 paid",
        WithdrawalRow.Rejected => "已驳回 rejected",
        _ => status.ToString(CultureInfo.InvariantCulture),
    };

    public static string CauseText(string cause) => cause switch
    {
        Storage.LedgerCause.RedBag => "红包/礼盒 red bag/gift",
        Storage.LedgerCause.VideoRedBag => "视频红包 video red bag",
        Storage.LedgerCause.Turntable => "转盘 turntable",
        Storage.LedgerCause.Withdrawal => "提现 withdrawal",
        Storage.LedgerCause.Refund => "退回 refund",
        Storage.LedgerCause.Adjustment => "调整 adjustment",
        Storage.LedgerCause.Opening => "期初 opening",
        _ => cause,
    };
}
