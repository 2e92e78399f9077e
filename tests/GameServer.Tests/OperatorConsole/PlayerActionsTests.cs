/*
 * Drives the console's player pages as an admin, a finance operator or a viewer, and checks the
 * effect from the other side: in the game's answers, the ledger, the audit list and the page
 * itself. The server is shared by the class, so each test creates its own player and picks out
 * audit entries by operator, values or account. Several checks look for exact pieces of HTML,
 * which ties them to the pages' markup.
 */
using System.Globalization;
using System.Net;

namespace GameServer.Tests.OperatorConsole;

/// <summary>Finding a player, the player's page, blocking (a clear code in the game) and adjusting coins with a reason.</summary>
public sealed class PlayerActionsTests(ConsoleFactory server) : IClassFixture<ConsoleFactory>
{
    [Fact]
    public async Task BlockedAccount_IsRefused10004_AtLoginAndOnEveryCall_UntilUnblocked()
    {
        var player = await server.PlayerAsync();
        var admin = await server.ConsoleAsync("admin1");

        // The player is already logged in at this point, so the calls below show that a block also
        // reaches a running session and not just the next login.
        Assert.Equal(HttpStatusCode.Redirect, (await admin.PostAsync($"/console/players/{player.Uid}?handler=block", [("blocked", "true")])).StatusCode);

        (await player.CallAsync("User/getToken", "redBagToken")).EnsureRefused(AnswerCodes.AccountBlocked);
        (await player.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureRefused(AnswerCodes.AccountBlocked);
        (await server.NewClient().LoginAsync(player.SdkUserId)).EnsureRefused(AnswerCodes.AccountBlocked);
        Assert.Contains("已停用 blocked", await admin.PageAsync($"/console/players/{player.Uid}"), StringComparison.Ordinal);

        await admin.PostAsync($"/console/players/{player.Uid}?handler=block", [("blocked", "false")]);

        var again = server.NewClient();
        (await again.LoginAsync(player.SdkUserId)).EnsureOk();
        (await again.CallAsync("User/getToken", "redBagToken")).EnsureOk();
        var audit = await server.Store.ListAuditAsync(0, 50, default);
        // The account is part of the match because other tests on the shared server may have
        // blocked accounts as well.
        Assert.Contains(audit, e => e is { Operator: "admin1", Action: "account blocked", Before: "active", After: "blocked" } && e.Target == "account " + player.Uid);
        Assert.Contains(audit, e => e is { Operator: "admin1", Action: "account unblocked" } && e.Target == "account " + player.Uid);
    }

    [Fact]
    public async Task Adjust_ChangesTheCoins_WithTheReasonInTheLedgerAndTheAudit()
    {
        var player = await server.PlayerAsync(coins: 100);
        var finance = await server.ConsoleAsync("finance1");

        await finance.PostAsync($"/console/players/{player.Uid}?handler=adjust", [("delta", "-40"), ("reason", "补偿撤回 reversal")]);

        Assert.Equal(60, (await player.LoginAsync(player.SdkUserId)).Gold);
        // A limit of 1 returns the newest entry, which is the adjustment and not the player's
        // starting 100 coins.
        var entry = (await server.Store.GetLedgerAsync(long.Parse(player.Uid, CultureInfo.InvariantCulture), 0, 1, default))[0];
        Assert.Equal(("adjustment", -40, 60, "补偿撤回 reversal"), (entry.Cause, entry.Delta, entry.Balance, entry.Reference));
        // The reason is stored inside the audit entry's action text, hence Contains and not an
        // exact match.
        Assert.Contains(await server.Store.ListAuditAsync(0, 50, default),
            e => e is { Operator: "finance1", Before: "100", After: "60" } && e.Action.Contains("补偿撤回", StringComparison.Ordinal));
        var page = await finance.PageAsync($"/console/players/{player.Uid}");
        Assert.Contains("补偿撤回 reversal", page, StringComparison.Ordinal);
        // The page shows coins in, coins out and the balance as a sum, with a tick when it holds.
        Assert.Contains("100 − 40 = 60 ✓", page, StringComparison.Ordinal);
    }

    /// <summary>
    /// From 100 coins, -101 would end at -1 and 2147483647 would pass the largest int. A delta of 0
    /// changes nothing, and 5 would be valid but for the empty reason.
    /// </summary>
    [Theory]
    [InlineData("-101", "goodwill")]
    [InlineData("2147483647", "goodwill")]
    [InlineData("0", "goodwill")]
    [InlineData("5", "")]
    public async Task AdjustOutsideTheRange_OrWithoutAReason_ChangesNothing(string delta, string reason)
    {
        var player = await server.PlayerAsync(coins: 100);
        var finance = await server.ConsoleAsync("finance1");

        await finance.PostAsync($"/console/players/{player.Uid}?handler=adjust", [("delta", delta), ("reason", reason)]);

        // The refusal is judged by the unchanged balance alone, whatever status the post was
        // answered with.
        Assert.Equal(100, (await player.LoginAsync(player.SdkUserId)).Gold);
    }

    [Fact]
    public async Task Search_FindsByUidSdkUserIdAndWeChatOpenId_AndTakesWildcardsLiterally()
    {
        var player = await server.PlayerAsync(bound: true);
        var wx = (await player.LoginAsync(player.SdkUserId)).Data.GetProperty("wxOpenId").GetString()!;
        var viewer = await server.ConsoleAsync("viewer1");

        // The last query is the first 12 characters of the SDK user id, so a beginning must be
        // enough to find the player.
        foreach (var query in new[] { player.Uid, player.SdkUserId, wx, player.SdkUserId[..12] })
        {
            // The closing quote is part of the search, so that account 12 is not taken for account
            // 1.
            Assert.Contains($"/console/players/{player.Uid}\"", await viewer.PageAsync("/console/players?q=" + Uri.EscapeDataString(query)), StringComparison.Ordinal);
        }
        // The query is a single percent sign in URL encoding. As a LIKE wildcard it would match
        // every player; taken literally it finds none.
        Assert.Contains("id=\"none\"", await viewer.PageAsync("/console/players?q=%25"), StringComparison.Ordinal);
        // An underscore would stand for any one character in LIKE, so it has to be escaped too.
        Assert.Contains("id=\"none\"", await viewer.PageAsync("/console/players?q=sdk-_"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task PlayerPage_ShowsTheAccount_AndUnknownIs404()
    {
        var player = await server.PlayerAsync(coins: 1234, score: 42);
        var viewer = await server.ConsoleAsync("viewer1");

        var page = await viewer.PageAsync($"/console/players/{player.Uid}");

        Assert.Contains("<dd id=\"coins\">1234</dd>", page, StringComparison.Ordinal);
        Assert.Contains(player.SdkUserId, page, StringComparison.Ordinal);
        // Blocking is for admins, so a viewer's page must not even contain the form.
        Assert.DoesNotContain("id=\"block\"", page, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.NotFound, (await viewer.GetAsync("/console/players/999999999")).StatusCode);
    }
}
