/*
 * Fills a server with a day of play and photographs the console on top of it. PlayADayAsync does
 * its work through the game's own calls and the store, moving the server's clock as it goes, and
 * returns the player and the withdrawal that the pages are opened on. One browser context signs in
 * as finance for the dashboard, player and queue, and a second as admin for the table diff. The
 * assertions before the shots mainly make sure that the page has its data.
 */
using System.Globalization;
using Microsoft.Playwright;

namespace GameServer.Browser.Tests;

/// <summary>
/// Screenshots of the dashboard, a player's page and the review queue after a day of play (the server's clock
/// walked through 23 hours), on a laptop and a phone. They land in CONSOLE_SHOTS_DIR, else bin/…/screenshots.
/// </summary>
[Collection(ConsoleInChromium.Name)]
public sealed class ConsoleScreenshotTests(BrowserFixture fixture)
{
    /// <summary>
    /// A variable that is set but empty counts as unset, and the default folder is used.
    /// </summary>
    private static string ShotsDir => Environment.GetEnvironmentVariable("CONSOLE_SHOTS_DIR") is { Length: > 0 } dir
        ? dir
        : Path.Combine(AppContext.BaseDirectory, "screenshots");

    [ChromiumFact]
    public async Task DashboardPlayerAndQueue_AfterADayOfPlay()
    {
        // The start is cut to five past its hour, so 23 one-hour steps end at five past the
        // present hour, plus the 30-second waits along the way.
        var start = DateTimeOffset.UtcNow - TimeSpan.FromHours(23);
        // A server of its own, because this test moves the clock by hours and would disturb others
        // on the fixture's server. Only the browser is shared.
        using var server = new ConsoleServer(new DateTimeOffset(start.Year, start.Month, start.Day, start.Hour, 5, 0, TimeSpan.Zero));
        var (focus, reviewed) = await PlayADayAsync(server);
        Directory.CreateDirectory(ShotsDir);

        var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            BaseURL = server.BaseUrl.ToString(),
            ViewportSize = new ViewportSize { Width = 1280, Height = 900 },
            Locale = "zh-CN",
        });
        var page = await context.NewPageAsync();
        await page.GotoAsync("/console");
        await page.FillAsync("#name", "finance1");
        await page.FillAsync("#password", ConsoleServer.Password);
        await page.ClickAsync("#signin");
        // The chart shows that the sign-in went through and that the dashboard is drawn, so the
        // figures can be read.
        await Assertions.Expect(page.Locator("#chart-issued")).ToBeVisibleAsync();
        Assert.NotEqual("0", await page.InnerTextAsync("#redbags"));
        await page.ScreenshotAsync(new() { Path = Path.Combine(ShotsDir, "dashboard.png"), FullPage = true });

        await page.GotoAsync($"/console/players/{focus}");
        await Assertions.Expect(page.Locator("#ledger-sum")).ToContainTextAsync("✓");
        await page.ScreenshotAsync(new() { Path = Path.Combine(ShotsDir, "player.png"), FullPage = true });

        await page.GotoAsync("/console/withdrawals");
        await Assertions.Expect(page.Locator($"#w-{reviewed}")).ToBeVisibleAsync();
        await page.ScreenshotAsync(new() { Path = Path.Combine(ShotsDir, "review-queue.png"), FullPage = true });

        // Same page and sign-in as before; only the viewport changes, so the phone shot shows the
        // same data in a narrow layout.
        await page.SetViewportSizeAsync(390, 844);
        await page.GotoAsync("/console");
        await page.ScreenshotAsync(new() { Path = Path.Combine(ShotsDir, "dashboard-phone.png"), FullPage = true });
        await context.CloseAsync();

        // A new context has its own cookies, so finance1's session does not carry over and admin1
        // can sign in.
        var admin = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            BaseURL = server.BaseUrl.ToString(),
            ViewportSize = new ViewportSize { Width = 1280, Height = 900 },
            Locale = "zh-CN",
        });
        page = await admin.NewPageAsync();
        // Opened while signed out, this address leads to the sign-in form, and signing in leads on
        // to the table, so the JSON is read with no second navigation.
        await page.GotoAsync("/console/tables/cash");
        await page.FillAsync("#name", "admin1");
        await page.FillAsync("#password", ConsoleServer.Password);
        await page.ClickAsync("#signin");
        var text = await page.InputValueAsync("#json");
        // The edit is previewed for the picture and never saved.
        await page.FillAsync("#json", text.Replace("\"cashNeed\": 2000", "\"cashNeed\": 2500", StringComparison.Ordinal));
        await page.ClickAsync("#preview");
        await Assertions.Expect(page.Locator("#diff")).ToContainTextAsync("2500");
        await page.ScreenshotAsync(new() { Path = Path.Combine(ShotsDir, "tables-diff.png") });
        await admin.CloseAsync();
    }

    // Twelve players through 23 hours: logins, red bags, big red bags, turntable draws, withdrawals (some reviewed,
    // some paid or rejected by finance), a few refusals. Returns a busy player and a withdrawal left under review.
    private static async Task<(string Focus, long Reviewed)> PlayADayAsync(ConsoleServer server)
    {
        var players = new List<EnvelopeClient>();
        for (var i = 0; i < 12; i++)
        {
            // Fixed ids and scores of 20 + 7i, from 20 to 97, keep the twelve players the same on
            // each run.
            var player = await server.PlayerAsync($"sdk-day-{i:D2}");
            (await player.CallAsync("User/levelUp", "postScore", ("score", (20 + i * 7).ToString(CultureInfo.InvariantCulture)), ("relive", "0"), ("type", "2"))).EnsureOk();
            (await player.CallAsync("User/wechatBind", "bindWX", ("code", server.WeChatCode($"day-{i}")))).EnsureOk();
            players.Add(player);
        }
        var reviewed = new List<long>();
        for (var hour = 0; hour < 23; hour++)
        {
            // A busier evening, as a casual game has.
            var active = players.Take(3 + (hour * 5 % 9)).ToArray();
            // Between 3 and 11 players are active, taken from the front, so the first three play
            // every hour. The sum of hour and position staggers what they do: in hour 3, player 0
            // draws with tokens and sends the refused call, while player 1 cashes.
            foreach (var (player, n) in active.Select((p, n) => (p, n)))
            {
                (await player.LoginAsync(player.SdkUserId)).EnsureOk();
                // One to four bags, every third with id 3. A sum of 3 gives four bags: 1, 1, 3, 1.
                for (var bag = 0; bag < 1 + (hour + n) % 4; bag++)
                {
                    (await player.CallAsync("User/reward", "reward", ("token", ""), ("id", bag % 3 == 2 ? "3" : "1"))).EnsureOk();
                }
                if ((hour + n) % 3 == 0)
                {
                    // Both tokens are fetched before the clock moves and spent after it, so each
                    // is 30 seconds old when used.
                    var token = (await player.CallAsync("User/getToken", "redBagToken")).EnsureOk().Data.GetProperty("token").GetString()!;
                    var draw = (await player.CallAsync("User/getLuckyDrawToken", "drawToken")).EnsureOk().Data.GetProperty("token").GetString()!;
                    server.Clock.Advance(TimeSpan.FromSeconds(30));
                    (await player.CallAsync("User/reward", "reward", ("token", token), ("id", "0"))).EnsureOk();
                    (await player.CallAsync("User/luckyDraw", "luckyDraw", ("token", draw))).EnsureOk();
                }
                if ((hour + n) % 3 == 1)
                {
                    // Tier 1 is tried first and tier 2 only if that is refused. Both may fail, so
                    // neither answer is forced to be a success.
                    var cash = await player.CallAsync("User/cash", "cash", ("id", "1"));
                    if (cash.Code != AnswerCodes.Success)
                    {
                        cash = await player.CallAsync("User/cash", "cash", ("id", "2"));
                    }
                    // The pattern with var always matches and only names the newest entry. The log
                    // is read only after a successful cash-out, and only entries still under
                    // review are kept.
                    if (cash.Code == AnswerCodes.Success && (await player.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data[0] is var entry
                        && entry.GetProperty("status").GetInt32() == 0)
                    {
                        reviewed.Add(entry.GetProperty("id").GetInt64());
                    }
                }
                if ((hour + n) % 7 == 3)
                {
                    // The answer is left unchecked on purpose: this call is one of the day's
                    // refusals.
                    await player.CallAsync("User/reward", "reward", ("token", ""), ("id", "99"));
                }
            }
            server.Clock.Advance(TimeSpan.FromHours(1));
        }
        // Three are needed because the first is paid, the second rejected and the last returned as
        // still under review. With only two, the returned one would be the rejected one.
        Assert.True(reviewed.Count >= 3, $"only {reviewed.Count} withdrawals under review");
        var audit = GameServer.OperatorConsole.Data.AuditEntry.Of("finance1", server.Clock.GetUtcNow().ToUnixTimeMilliseconds(), "withdrawal paid", "", "", "");
        var now = server.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        await server.Store.PayWithdrawalAsync(reviewed[0], "WX20261225001", "finance1", now, audit, default);
        await server.Store.RejectWithdrawalAsync(reviewed[1], "同一设备多账号 same device, many accounts", "finance1", now, audit, default);
        // Goes to the player whose page is photographed, so that the ledger there includes an
        // adjustment.
        await server.Store.AdjustCoinsAsync(long.Parse(players[0].Uid, CultureInfo.InvariantCulture), 500, "活动补发 event make-good", audit, default);
        return (players[0].Uid, reviewed[^1]);
    }
}
