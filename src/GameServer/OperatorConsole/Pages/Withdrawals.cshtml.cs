/*
 * Runs the review of withdrawals: a filtered, sorted list, its CSV export, and the two decisions,
 * pay and reject. The filter, sort and page are bound from the request on GET and POST alike, and
 * Query turns them into the store's terms for both the list and the export. A decision passes
 * through a role check and a text check, then the store's outcome goes to AnsweredAsync. Success
 * redirects back to the same view; anything else goes through ConflictAsync, which loads the list
 * again and shows it with the reason.
 */
using System.Globalization;
using System.Text;
using GameServer.OperatorConsole.Data;
using Microsoft.AspNetCore.Mvc;

namespace GameServer.OperatorConsole.Pages;

/// <summary>
/// The review queue: withdrawals by status and account, sorted, a page at a time or as CSV; finance pays them (with
/// the payout's reference) or rejects them (with a reason, the coins and the cash count given back).
/// </summary>
public sealed class WithdrawalsModel(IConsoleStore store, TimeProvider clock) : ConsolePage(clock)
{
    public const int PageSize = 50;
    /// <summary>
    /// Upper bound on the rows of one export; rows beyond it are left out.
    /// </summary>
    private const int CsvLimit = 100_000;

    /// <summary>
    /// SupportsGet is needed for binding from a link's query. The bound names must match those used
    /// in SortLink and in the redirect of AnsweredAsync, or the view is lost between requests.
    /// </summary>
    [BindProperty(SupportsGet = true, Name = "status")]
    public string StatusFilter { get; set; } = "review";

    [BindProperty(SupportsGet = true, Name = "account")]
    public long? Account { get; set; }

    [BindProperty(SupportsGet = true, Name = "sort")]
    public string Sort { get; set; } = "time";

    [BindProperty(SupportsGet = true, Name = "dir")]
    public string Direction { get; set; } = "asc";

    [BindProperty(SupportsGet = true, Name = "p")]
    public int PageIndex { get; set; }

    public IReadOnlyList<WithdrawalRow> Rows { get; private set; } = [];

    public long Total { get; private set; }

    /// <summary>
    /// The keys are the values that Query understands; a key added here without a case there would
    /// show the review queue.
    /// </summary>
    public static readonly IReadOnlyList<(string Key, string Label)> Statuses =
        [("review", "审核中 under review"), ("paid", "已打款 paid"), ("rejected", "已驳回 rejected"), ("all", "全部 all")];

    public async Task OnGetAsync(CancellationToken ct) => await LoadAsync(ct);

    public async Task<IActionResult> OnGetCsvAsync(CancellationToken ct)
    {
        // Uses the page's filter and sort but starts at offset 0, so the export covers the whole
        // selection and not just the page on view.
        var rows = await store.ListWithdrawalsAsync(Query(0, CsvLimit), ct);
        var csv = new StringBuilder("id,uid,tier,money,coins,wx_open_id,asked_at,status,paid_at,payout_ref,reject_reason,reviewed_by\r\n");
        foreach (var w in rows)
        {
            // The order must follow the header line above. Numbers are written bare and text
            // quoted, and a time that is not set appears as a dash.
            csv.AppendJoin(',', new[]
            {
                Cell(w.Id), Cell(w.AccountId), Cell(w.TierId), Cell(w.Money), Cell(w.Coins), Cell(w.WxOpenId), Cell(Seconds(w.CreatedAt)),
                Cell(StatusText(w.Status)), Cell(Seconds(w.PaidAt)), Cell(w.PayoutReference), Cell(w.RejectReason), Cell(w.ReviewedBy),
            }).Append("\r\n");
        }
        // Recorded before the file is returned, so a failure to write the entry also stops the
        // export.
        await store.AppendAuditAsync(Audit("withdrawals exported", $"status {StatusFilter}", "", $"{rows.Count} rows"), ct);
        // A byte order mark, so that a spreadsheet reads the Chinese as UTF-8.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(csv.ToString())).ToArray();
        return File(bytes, "text/csv; charset=utf-8", $"withdrawals-{StatusFilter}.csv");
    }

    public async Task<IActionResult> OnPostPayAsync(long id, string? payoutRef, CancellationToken ct)
    {
        if (Refuse(OperatorRoles.Finance) is { } refused)
        {
            return refused;
        }
        payoutRef = (payoutRef ?? "").Trim();
        // Checked after trimming, so a reference of spaces alone counts as empty. Control
        // characters such as line breaks are refused too.
        if (payoutRef.Length is 0 or > 64 || payoutRef.Any(char.IsControl))
        {
            return await ConflictAsync("请填写打款流水号（64 字以内）。A payout reference (up to 64 characters) is needed.", ct);
        }
        // No status is read here first: the store reports whether the withdrawal was still open,
        // which settles the case of two operators deciding at once.
        var outcome = await store.PayWithdrawalAsync(id, payoutRef, OperatorName, Now,
            Audit("withdrawal paid", Target(id), "under review", "paid, ref " + payoutRef), ct);
        return await AnsweredAsync(outcome, $"提现 {id} 已打款。Withdrawal {id} paid (ref {payoutRef}).", ct);
    }

    public async Task<IActionResult> OnPostRejectAsync(long id, string? reason, CancellationToken ct)
    {
        if (Refuse(OperatorRoles.Finance) is { } refused)
        {
            return refused;
        }
        reason = (reason ?? "").Trim();
        // The same rules as for a payout reference, with a limit of 200 characters.
        if (reason.Length is 0 or > 200 || reason.Any(char.IsControl))
        {
            return await ConflictAsync("请填写驳回原因（200 字以内）。A reason (up to 200 characters) is needed.", ct);
        }
        var outcome = await store.RejectWithdrawalAsync(id, reason, OperatorName, Now,
            Audit("withdrawal rejected", Target(id), "under review", "rejected: " + reason), ct);
        return await AnsweredAsync(outcome, $"提现 {id} 已驳回，金币已退回。Withdrawal {id} rejected; coins and cash count given back.", ct);
    }

    private async Task<IActionResult> AnsweredAsync(ReviewOutcome outcome, string done, CancellationToken ct)
    {
        // Redirecting after success means that reloading the page doesn't send the decision again,
        // and the route values bring back the same filter, order and page.
        if (outcome.Status == ReviewStatus.Done)
        {
            Notice = done;
            return RedirectToPage(new { status = StatusFilter, account = Account, sort = Sort, dir = Direction, p = PageIndex });
        }
        var w = outcome.Withdrawal;
        // The withdrawal is read only for the two statuses that say who decided it; any other
        // status is reported as not found and leaves it untouched, as it may be null.
        var why = outcome.Status switch
        {
            ReviewStatus.AlreadyPaid => $"该提现已由 {w!.ReviewedBy} 于 {Seconds(w.PaidAt)} 打款（流水号 {w.PayoutReference}）。Already paid by {w.ReviewedBy}.",
            ReviewStatus.AlreadyRejected => $"该提现已由 {w!.ReviewedBy} 驳回：{w.RejectReason}。Already rejected by {w.ReviewedBy}.",
            _ => "没有这笔提现。No such withdrawal.",
        };
        return await ConflictAsync(why, ct);
    }

    // The queue again with the reason: 409, so that a script sees it failed as well as a person does.
    private async Task<IActionResult> ConflictAsync(string why, CancellationToken ct)
    {
        Problem = why;
        Response.StatusCode = Microsoft.AspNetCore.Http.StatusCodes.Status409Conflict;
        // A post has not loaded the list yet, so without this the page would come back with an
        // empty queue.
        await LoadAsync(ct);
        return Page();
    }

    private async Task LoadAsync(CancellationToken ct)
    {
        // Keeps the offset from going negative when the query holds a negative page.
        PageIndex = Math.Max(0, PageIndex);
        var query = Query(PageIndex * PageSize, PageSize);
        Rows = await store.ListWithdrawalsAsync(query, ct);
        // The count takes only the status and account, since order and paging don't change it. It
        // gives the size of the whole selection, so no extra row is fetched here.
        Total = await store.CountWithdrawalsAsync(query.Status, query.AccountId, ct);
    }

    /// <summary>
    /// Unknown values fall back instead of failing: status to under review, sort to time, direction
    /// to ascending. Only "all" yields a null status, which lifts that filter, as a null account
    /// lifts the other.
    /// </summary>
    private WithdrawalQuery Query(int offset, int limit) => new(
        StatusFilter switch
        {
            "paid" => WithdrawalRow.Paid,
            "rejected" => WithdrawalRow.Rejected,
            "all" => null,
            _ => WithdrawalRow.UnderReview,
        },
        Account,
        Sort switch
        {
            "money" => WithdrawalSort.Money,
            "account" => WithdrawalSort.Account,
            _ => WithdrawalSort.Time,
        },
        Direction == "desc",
        offset,
        limit);

    private static string Target(long id) => "withdrawal " + id.ToString(CultureInfo.InvariantCulture);

    private static string Cell(long value) => value.ToString(CultureInfo.InvariantCulture);

    // Quoted, and a leading = + - @ defused, so that a spreadsheet never runs a cell as a formula.
    private static string Cell(string value)
    {
        // For example, =1+2 becomes '=1+2 inside quotes, and a"b is written as "a""b".
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r')
        {
            value = "'" + value;
        }
        return "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }

    /// <summary>
    /// Choosing the column already sorted ascending turns it to descending; any other choice starts
    /// ascending. The page number is left out, so a new order begins at the first page.
    /// </summary>
    public string SortLink(string column) =>
        $"?status={StatusFilter}&account={Account}&sort={column}&dir={(Sort == column && Direction == "asc" ? "desc" : "asc")}";
}
