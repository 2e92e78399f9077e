/*
 * Each test acts on both ends: an EnvelopeClient plays as the game, while a browser page signed in
 * as viewer, finance or admin works the console. A change made on one side is then read from the
 * other, so a page that only looked right would not pass. All tests share the fixture's server, so
 * each makes its own player and finds its rows by uid or withdrawal id. ReviewedAsync brings a
 * player to the state that the pay and reject tests start from.
 */
using System.Globalization;
using Microsoft.Playwright;

namespace GameServer.Browser.Tests;

/// <summary>What an operator does in the console, in a real headless Chromium, checked against what the game then reads.</summary>
[Collection(ConsoleInChromium.Name)]
public sealed class ConsoleJourneyTests(BrowserFixture fixture)
{
    private ConsoleServer Server => fixture.Server;

    [ChromiumFact]
    public async Task SignIn_FindAPlayer_AndReadTheirPage()
    {
        var player = await Server.PlayerAsync();
        // Two red bags of id 1 at 1000 coins each in the fixed economy make the 2000 expected on
        // the page.
        for (var i = 0; i < 2; i++)
        {
            (await player.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureOk();
        }
        var page = await fixture.SignedInAsync("viewer1");

        await page.ClickAsync("header >> text=玩家 Players");
        await page.FillAsync("#q", player.SdkUserId);
        await page.ClickAsync("#search");
        await page.ClickAsync($"#players a[href='/console/players/{player.Uid}']");

        await Assertions.Expect(page.Locator("#coins")).ToHaveTextAsync("2000");
        await Assertions.Expect(page.Locator("#ledger")).ToContainTextAsync("红包/礼盒 red bag/gift");
        await Assertions.Expect(page.Locator("#ledger-sum")).ToContainTextAsync("✓");
        await page.Context.CloseAsync();
    }

    [ChromiumFact]
    public async Task PayAWithdrawal_TheGamesCashLogShowsItPaidWithItsTime()
    {
        var (player, id) = await ReviewedAsync();
        var page = await fixture.SignedInAsync("finance1");

        await page.GotoAsync("/console/withdrawals");
        // The row is picked by its id because the queue may also hold withdrawals left by other
        // tests on the shared server.
        var row = page.Locator($"#w-{id}");
        await row.Locator("input[name=payoutRef]").FillAsync("WX-PAY-2026");
        await row.Locator("button.pay").ClickAsync();

        await Assertions.Expect(page.Locator("#notice")).ToContainTextAsync($"Withdrawal {id} paid");
        // The first entry is the newest one; the id check below confirms it is the withdrawal just
        // paid.
        var entry = (await player.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data[0];
        Assert.Equal(id, entry.GetProperty("id").GetInt64());
        Assert.Equal(1, entry.GetProperty("status").GetInt32());
        // Exact equality to the second works because the server's clock moves only when a test
        // advances it.
        Assert.Equal(Server.Clock.GetUtcNow().ToUnixTimeSeconds(), entry.GetProperty("payTime").GetInt64());
        await page.GotoAsync($"/console/withdrawals?status=paid&account={player.Uid}");
        await Assertions.Expect(page.Locator($"#w-{id}")).ToContainTextAsync("ref WX-PAY-2026");
        await page.Context.CloseAsync();
    }

    [ChromiumFact]
    public async Task RejectAWithdrawal_TheCoinsAreBackInTheGame()
    {
        var (player, id) = await ReviewedAsync();
        // Taken after the withdrawal, so tier 2's price of 2000 is already off the balance. The
        // rejection must bring it back to this figure plus 2000.
        var before = (await player.LoginAsync(player.SdkUserId)).Gold;
        var page = await fixture.SignedInAsync("finance1");

        await page.GotoAsync("/console/withdrawals");
        var row = page.Locator($"#w-{id}");
        await row.Locator("input[name=reason]").FillAsync("微信账号异常");
        await row.Locator("button.reject").ClickAsync();

        await Assertions.Expect(page.Locator("#notice")).ToContainTextAsync($"Withdrawal {id} rejected");
        var login = (await player.LoginAsync(player.SdkUserId)).Data;
        Assert.Equal(before + 2000, login.GetProperty("gold").GetInt32());
        // The rejected cash-out must also stop counting against tier 2, so its key is gone from
        // cashTimes altogether.
        Assert.False(login.GetProperty("cashTimes").TryGetProperty("2", out _));
        await page.GotoAsync($"/console/players/{player.Uid}");
        await Assertions.Expect(page.Locator("#ledger")).ToContainTextAsync("退回 refund");
        await page.Context.CloseAsync();
    }

    [ChromiumFact]
    public async Task EditATable_ANewLoginGetsIt()
    {
        var page = await fixture.SignedInAsync("admin1");
        await page.GotoAsync("/console/tables/function");
        var text = await page.InputValueAsync("#json");
        // The current value is read from the page and raised by one, so the test does not depend
        // on what the table holds, only on the spacing of the JSON text.
        var space = int.Parse(System.Text.RegularExpressions.Regex.Match(text, "\"redbag_space\": (\\d+)").Groups[1].Value, CultureInfo.InvariantCulture);

        await page.FillAsync("#json", text.Replace($"\"redbag_space\": {space}", $"\"redbag_space\": {space + 1}", StringComparison.Ordinal));
        await page.ClickAsync("#preview");
        await Assertions.Expect(page.Locator("#diff")).ToContainTextAsync($"+     \"redbag_space\": {space + 1},");
        await page.ClickAsync("#save");
        await Assertions.Expect(page.Locator("#notice")).ToContainTextAsync("new logins get it now");

        // The player is created after the save, because the edit is promised to new logins.
        var player = await Server.PlayerAsync();
        Assert.Equal(space + 1, (await player.GetConfigAsync("function")).EnsureOk().Data[0].GetProperty("redbag_space").GetInt32());
        await page.Context.CloseAsync();
    }

    [ChromiumFact]
    public async Task TableThatBreaksARule_IsRefusedOnThePage_WithTheRule()
    {
        var page = await fixture.SignedInAsync("admin1");
        await page.GotoAsync("/console/tables/cash");
        var text = await page.InputValueAsync("#json");

        // Zero is the first value below the allowed minimum of 1. Only the preview is pressed, so
        // the shared server's table stays as it was.
        await page.FillAsync("#json", text.Replace("\"cashTimes\": 3", "\"cashTimes\": 0", StringComparison.Ordinal));
        await page.ClickAsync("#preview");

        await Assertions.Expect(page.Locator("#problem")).ToContainTextAsync("cash tier 1: cashTimes must be at least 1");
        // The count must be 0, not merely hidden: a refused table offers no save button at all.
        await Assertions.Expect(page.Locator("#save")).ToHaveCountAsync(0);
        await page.Context.CloseAsync();
    }

    /// <summary>A player with one withdrawal of tier 2 under review (audited in the fixed economy), and its id.</summary>
    private async Task<(EnvelopeClient Player, long Id)> ReviewedAsync()
    {
        // Six bags give 6000 coins to draw on. The score and the WeChat bind are posted before the
        // first cash-out, and the random seed gives every player a WeChat identity of their own.
        var player = await Server.PlayerAsync();
        for (var i = 0; i < 6; i++)
        {
            (await player.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureOk();
        }
        (await player.CallAsync("User/levelUp", "postScore", ("score", "30"), ("relive", "0"), ("type", "2"))).EnsureOk();
        (await player.CallAsync("User/wechatBind", "bindWX", ("code", Server.WeChatCode("p" + Guid.NewGuid().ToString("N"))))).EnsureOk();
        // Uses up tier 1, whose cashTimes is 3 in the table, before tier 2 is asked for.
        for (var i = 0; i < 3; i++)
        {
            (await player.CallAsync("User/cash", "cash", ("id", "1"))).EnsureOk();
        }
        (await player.CallAsync("User/cash", "cash", ("id", "2"))).EnsureOk();
        var entry = (await player.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data[0];
        // Status 0 is under review. Checking it here makes a change in the audit rules fail at the
        // setup and not later in the browser.
        Assert.Equal(0, entry.GetProperty("status").GetInt32());
        return (player, entry.GetProperty("id").GetInt64());
    }
}
