/*
 * Checks the review of withdrawals from the finance operator's request to what the player, the
 * ledger and the audit list show afterwards. One server is shared by the whole class, so tests
 * make their own player and withdrawal through ReviewedAsync and look up rows by that id or
 * account instead of counting on an empty database. In the game's cash log a status of 0 is under
 * review, 1 is paid and 2 is rejected. A review that goes through answers with a redirect, and one
 * that is refused answers with a conflict and must leave the withdrawal as it was. Two tests race
 * reviews against each other, one over HTTP and one directly on the store.
 */
using System.Globalization;
using System.Net;
using System.Text;
using GameServer.OperatorConsole.Data;

namespace GameServer.Tests.OperatorConsole;

/// <summary>
/// The review queue: tier 2 of the fixed economy (2000 coins, 1.50) is audited. Paying shows in the player's cash
/// log as the game reads it; rejecting gives the coins and the cash count back; two reviews at once: one wins.
/// </summary>
public sealed class WithdrawalReviewTests(ConsoleFactory server) : IClassFixture<ConsoleFactory>
{
    [Fact]
    public async Task Pay_ShowsPaidWithItsTime_InTheGamesCashLog_AndIsAudited()
    {
        var (player, id) = await ReviewedAsync();
        var finance = await server.ConsoleAsync("finance1");

        var answer = await finance.PostAsync($"/console/withdrawals?handler=pay&id={id}", [("payoutRef", "WX-PAY-0001")]);

        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        var entry = (await player.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data[0];
        Assert.Equal(id, entry.GetProperty("id").GetInt64());
        Assert.Equal(1, entry.GetProperty("status").GetInt32());
        // payTime is in Unix seconds and is compared with the server's own clock, not with that of
        // the machine running the test.
        Assert.Equal(server.Clock.GetUtcNow().ToUnixTimeSeconds(), entry.GetProperty("payTime").GetInt64());
        var row = (await server.Store.GetWithdrawalAsync(id, default))!;
        Assert.Equal(("WX-PAY-0001", "finance1"), (row.PayoutReference, row.ReviewedBy));
        Assert.Contains(await server.Store.ListAuditAsync(0, 50, default),
            e => e is { Operator: "finance1", Action: "withdrawal paid" } && e.Target == $"withdrawal {id}" && e.After.Contains("WX-PAY-0001", StringComparison.Ordinal));
    }

    [Fact]
    public async Task PaidWithdrawal_PaidAgain_IsRefusedWithWhoPaidIt_AndKeepsTheFirstPayment()
    {
        var (_, id) = await ReviewedAsync();
        var finance = await server.ConsoleAsync("finance1");
        await finance.PostAsync($"/console/withdrawals?handler=pay&id={id}", [("payoutRef", "FIRST")]);

        var again = await finance.PostAsync($"/console/withdrawals?handler=pay&id={id}", [("payoutRef", "SECOND")]);
        // A paid withdrawal is final in both directions: it can be neither paid again nor
        // rejected, as a rejection now would give back coins for money already sent.
        var reject = await finance.PostAsync($"/console/withdrawals?handler=reject&id={id}", [("reason", "late")]);

        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        Assert.Contains("Already paid by finance1", await again.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.Conflict, reject.StatusCode);
        Assert.Equal("FIRST", (await server.Store.GetWithdrawalAsync(id, default))!.PayoutReference);
    }

    [Fact]
    public async Task Reject_GivesTheCoinsAndTheCashCountBack_InTheLedgerToo()
    {
        var (player, id) = await ReviewedAsync();
        var uid = long.Parse(player.Uid, CultureInfo.InvariantCulture);
        // Read after the withdrawal was asked for, so the 2000 coins are already gone and tier 2
        // already counts one cash. The refund is measured from here.
        var before = (await player.LoginAsync(player.SdkUserId)).Data;
        Assert.Equal(1, before.GetProperty("cashTimes").GetProperty("2").GetInt32());
        var finance = await server.ConsoleAsync("finance1");

        var answer = await finance.PostAsync($"/console/withdrawals?handler=reject&id={id}", [("reason", "账号异常 suspicious")]);

        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        var after = (await player.LoginAsync(player.SdkUserId)).Data;
        Assert.Equal(before.GetProperty("gold").GetInt32() + 2000, after.GetProperty("gold").GetInt32());
        // The count goes from 1 to no entry at all, not to an entry of 0.
        Assert.False(after.GetProperty("cashTimes").TryGetProperty("2", out _));
        Assert.Equal(2, (await player.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data[0].GetProperty("status").GetInt32());
        // Asks for a single ledger entry from the start of the list, which must be the refund. Its
        // reference is the withdrawal's id, so the refund can be traced to its cause.
        var refund = (await server.Store.GetLedgerAsync(uid, 0, 1, default))[0];
        Assert.Equal(("refund", 2000, id.ToString(CultureInfo.InvariantCulture)), (refund.Cause, refund.Delta, refund.Reference));
        var detail = (await server.Store.GetPlayerAsync(uid, default))!;
        // The balance must equal the ledger's coins in less coins out. A refund that raised the
        // balance without writing a ledger entry would break this.
        Assert.Equal(detail.Row.Coins, detail.CoinsIn - detail.CoinsOut);
        // The tier can be cashed again, as if the rejected one had never been asked.
        (await player.CallAsync("User/cash", "cash", ("id", "2"))).EnsureOk();
    }

    [Fact]
    public async Task PayAndRejectAtOnce_OneWins_TheOtherSeesWhy()
    {
        // Which request wins depends on timing, so the race is run eight times, each with a new
        // player and withdrawal, and either winner is accepted.
        for (var round = 0; round < 8; round++)
        {
            var (player, id) = await ReviewedAsync();
            var coins = (await player.LoginAsync(player.SdkUserId)).Gold;
            var first = await server.ConsoleAsync("finance1");
            var second = await server.ConsoleAsync("finance1");
            // The tokens are fetched up front and passed by hand, with withToken off. The two
            // posts can then start together, without a page load in front of each that would
            // spread them out.
            var payToken = await first.TokenAsync("/console/players");
            var rejectToken = await second.TokenAsync("/console/players");

            var answers = await Task.WhenAll(
                first.PostAsync($"/console/withdrawals?handler=pay&id={id}", [("payoutRef", "R" + round), ("__RequestVerificationToken", payToken)], withToken: false),
                second.PostAsync($"/console/withdrawals?handler=reject&id={id}", [("reason", "r" + round), ("__RequestVerificationToken", rejectToken)], withToken: false));

            Assert.Single(answers, a => a.StatusCode == HttpStatusCode.Redirect);
            var loser = Assert.Single(answers, a => a.StatusCode == HttpStatusCode.Conflict);
            Assert.Contains("Already", await loser.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            var row = (await server.Store.GetWithdrawalAsync(id, default))!;
            // The coins were read after the 2000 had been taken. A rejection must therefore add
            // them back, and a payment must leave the balance alone.
            var expectedCoins = row.Status == WithdrawalRow.Rejected ? coins + 2000 : coins;
            Assert.Equal(expectedCoins, (await player.LoginAsync(player.SdkUserId)).Gold);
        }
    }

    [Fact]
    public async Task ManyReviewsOfOneWithdrawalAtOnce_ExactlyOneIsDone()
    {
        var (player, id) = await ReviewedAsync();
        var coins = (await player.LoginAsync(player.SdkUserId)).Gold;

        // Sixteen calls go straight to the store, even numbers paying and odd ones rejecting, so
        // that its own guard against double reviews is tested without the console in front of it.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => i % 2 == 0
            ? server.Store.PayWithdrawalAsync(id, "P" + i, "finance1", 1, AuditEntry.Of("finance1", 1, "withdrawal paid", "w", "", ""), default)
            : server.Store.RejectWithdrawalAsync(id, "R" + i, "finance1", 1, AuditEntry.Of("finance1", 1, "withdrawal rejected", "w", "", ""), default)));

        Assert.Single(outcomes, o => o.Status == ReviewStatus.Done);
        var refunds = (await server.Store.GetLedgerAsync(long.Parse(player.Uid, CultureInfo.InvariantCulture), 0, 100, default)).Count(e => e.Cause == "refund");
        var rejected = (await server.Store.GetWithdrawalAsync(id, default))!.Status == WithdrawalRow.Rejected;
        // The refund must match the winner: one if a rejection won, none if a payment did. A
        // losing rejection that still refunded would show up here or in the balance below.
        Assert.Equal(rejected ? 1 : 0, refunds);
        Assert.Equal(rejected ? coins + 2000 : coins, (await player.LoginAsync(player.SdkUserId)).Gold);
    }

    /// <summary>
    /// A reference made of spaces counts as missing, just like an empty one.
    /// </summary>
    [Theory]
    [InlineData("pay", "payoutRef", "")]
    [InlineData("pay", "payoutRef", "   ")]
    [InlineData("reject", "reason", "")]
    public async Task ReviewWithoutItsReferenceOrReason_IsRefused_AndChangesNothing(string handler, string field, string value)
    {
        var (_, id) = await ReviewedAsync();
        var finance = await server.ConsoleAsync("finance1");

        var answer = await finance.PostAsync($"/console/withdrawals?handler={handler}&id={id}", [(field, value)]);

        Assert.Equal(HttpStatusCode.Conflict, answer.StatusCode);
        Assert.Equal(WithdrawalRow.UnderReview, (await server.Store.GetWithdrawalAsync(id, default))!.Status);
    }

    [Fact]
    public async Task Queue_FiltersByStatusAndAccount_SortsAndExportsCsv_WithFormulasDefused()
    {
        var (player, id) = await ReviewedAsync();
        var finance = await server.ConsoleAsync("finance1");
        // The payout reference is free text typed by an operator and ends up in the export. This
        // one would run as a formula if a spreadsheet opened it unchanged.
        await finance.PostAsync($"/console/withdrawals?handler=pay&id={id}", [("payoutRef", "=HYPERLINK(\"x\")")]);

        // No status is given here, and the paid withdrawal must be missing: a listing by account
        // alone does not show paid ones.
        var review = await finance.PageAsync($"/console/withdrawals?account={player.Uid}");
        var paid = await finance.PageAsync($"/console/withdrawals?status=paid&account={player.Uid}");
        var csvAnswer = await finance.GetAsync($"/console/withdrawals?handler=csv&status=all&account={player.Uid}&sort=money&dir=desc");
        // Decoding bytes keeps a byte order mark as a character, which would make the check of the
        // header line fail, so it is trimmed.
        var csv = Encoding.UTF8.GetString(await csvAnswer.Content.ReadAsByteArrayAsync()).TrimStart('\uFEFF');

        Assert.DoesNotContain($"id=\"w-{id}\"", review, StringComparison.Ordinal);
        Assert.Contains($"id=\"w-{id}\"", paid, StringComparison.Ordinal);
        Assert.Equal("text/csv", csvAnswer.Content.Headers.ContentType!.MediaType);
        var lines = csv.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("id,uid,tier,money", lines[0], StringComparison.Ordinal);
        // Four withdrawals (three of tier 1, the paid one of tier 2), the dearest first.
        Assert.Equal(5, lines.Length);
        Assert.StartsWith($"{id},{player.Uid},2,\"1.50\",2000,", lines[1], StringComparison.Ordinal);
        // An apostrophe in front makes a spreadsheet take the cell as text, and CSV doubles the
        // inner quotes: =HYPERLINK("x") is written as "'=HYPERLINK(""x"")".
        Assert.Contains("\"'=HYPERLINK(\"\"x\"\")\"", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task Queue_PagesByFifty()
    {
        var finance = await server.ConsoleAsync("finance1");
        // The other tests share this database, so the starting count is unknown. Each call of
        // ReviewedAsync adds four withdrawals; from an empty database 13 calls give 52, hence 50
        // rows on the first page and 2 on the second.
        var total = await server.Store.CountWithdrawalsAsync(null, null, default);
        while (total <= 50)
        {
            await ReviewedAsync();
            total = await server.Store.CountWithdrawalsAsync(null, null, default);
        }

        var first = await finance.PageAsync("/console/withdrawals?status=all");
        // Pages are numbered from 0, so p=1 is the second page.
        var second = await finance.PageAsync("/console/withdrawals?status=all&p=1");

        Assert.Equal(50, CountRows(first));
        Assert.Equal(Math.Min(50, total - 50), CountRows(second));
        Assert.Contains("id=\"next\"", first, StringComparison.Ordinal);
    }

    /// <summary>
    /// Splitting on the start of a row gives one piece more than there are rows, as the text before
    /// the first row is a piece too.
    /// </summary>
    private static int CountRows(string page) => page.Split("<tr id=\"w-").Length - 1;

    /// <summary>A player with one withdrawal of tier 2 under review (after tier 1's three cashes), and its id.</summary>
    private async Task<(EnvelopeClient Player, long Id)> ReviewedAsync()
    {
        // The coins must cover three cashes of tier 1 as well as the 2000 of tier 2, or one of the
        // calls below would fail.
        var player = await server.PlayerAsync(coins: 6000, bound: true, score: 30);
        for (var i = 0; i < 3; i++)
        {
            (await player.CallAsync("User/cash", "cash", ("id", "1"))).EnsureOk();
        }
        (await player.CallAsync("User/cash", "cash", ("id", "2"))).EnsureOk();
        // The log starts with the latest request, so entry 0 is the tier 2 withdrawal and not one
        // of the three before it. The status check makes a wrong entry or a withdrawal that
        // skipped review fail here, before a test builds on it.
        var entry = (await player.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data[0];
        Assert.Equal(0, entry.GetProperty("status").GetInt32());
        return (player, entry.GetProperty("id").GetInt64());
    }
}
