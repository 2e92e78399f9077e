/*
 * Shows one account and carries out an operator's changes to it. OnGetAsync loads the account
 * first and answers 404 without it, then reads its withdrawals and one page of its ledger. The
 * post handlers load nothing for display: they check the role, hand the store the change with its
 * audit entry, and redirect to the same account, where the GET reads the new state.
 */
using System.Globalization;
using GameServer.OperatorConsole.Data;
using Microsoft.AspNetCore.Mvc;

namespace GameServer.OperatorConsole.Pages;

/// <summary>One account: its figures, devices, withdrawals and coin ledger; block, unblock, adjust coins.</summary>
public sealed class PlayerModel(IConsoleStore store, TimeProvider clock) : ConsolePage(clock)
{
    public const int LedgerPageSize = 50;

    /// <summary>
    /// Set before OnGetAsync returns the page; on the 404 path it stays null and nothing is
    /// rendered.
    /// </summary>
    public PlayerDetail Detail { get; private set; } = null!;

    public IReadOnlyList<WithdrawalRow> Withdrawals { get; private set; } = [];

    public IReadOnlyList<LedgerEntry> Ledger { get; private set; } = [];

    public int LedgerPage { get; private set; }

    public async Task<IActionResult> OnGetAsync(long id, int lp, CancellationToken ct)
    {
        var found = await store.GetPlayerAsync(id, ct);
        if (found is null)
        {
            return NotFound();
        }
        Detail = found;
        LedgerPage = Math.Max(0, lp);
        // Withdrawals of any status, newest first, up to 1000 and not paged, unlike the ledger.
        Withdrawals = await store.ListWithdrawalsAsync(new WithdrawalQuery(null, id, WithdrawalSort.Time, true, 0, 1000), ct);
        // One entry beyond the page reveals a next page: lp = 1 skips 50 and asks for 51.
        Ledger = await store.GetLedgerAsync(id, LedgerPage * LedgerPageSize, LedgerPageSize + 1, ct);
        return Page();
    }

    public async Task<IActionResult> OnPostBlockAsync(long id, bool blocked, CancellationToken ct)
    {
        if (Refuse(OperatorRoles.Admin) is { } refused)
        {
            return refused;
        }
        var target = "account " + id.ToString(CultureInfo.InvariantCulture);
        // The audit entry's before and after follow from the flag: blocking is recorded as active
        // to blocked, unblocking as the reverse.
        var done = await store.SetBlockedAsync(id, blocked, Audit(blocked ? "account blocked" : "account unblocked", target,
            blocked ? "active" : "blocked", blocked ? "blocked" : "active"), ct);
        if (!done)
        {
            return NotFound();
        }
        Notice = blocked ? "已停用该账号。The account is blocked." : "已恢复该账号。The account is unblocked.";
        return RedirectToPage(new { id });
    }

    public async Task<IActionResult> OnPostAdjustAsync(long id, int delta, string? reason, CancellationToken ct)
    {
        if (Refuse(OperatorRoles.Finance) is { } refused)
        {
            return refused;
        }
        reason = (reason ?? "").Trim();
        // A delta missing from the form arrives as 0 and is refused here, so the sign format used
        // for the notice never meets a zero.
        if (reason.Length is 0 or > 200 || delta == 0)
        {
            Problem = "请填写非零的金币数和原因（200 字以内）。A change other than 0 and a reason (up to 200 characters) are needed.";
            return RedirectToPage(new { id });
        }
        var outcome = await store.AdjustCoinsAsync(id, delta, reason,
            Audit("coins adjusted: " + reason, "account " + id.ToString(CultureInfo.InvariantCulture), "", ""), ct);
        if (!outcome.Found)
        {
            return NotFound();
        }
        // A null balance for an account that was found means the change was refused because the
        // result would leave the int range from 0 up.
        if (outcome.Balance is { } balance)
        {
            Notice = $"金币已调整 {delta:+#;-#}，余额 {balance}。Coins adjusted by {delta:+#;-#}; balance {balance}.";
        }
        else
        {
            Problem = "调整后余额将超出 0 至 2147483647。The balance would leave 0 to 2147483647.";
        }
        return RedirectToPage(new { id });
    }
}
