/*
 * Plays a small, known set of game calls, then reads the dashboard's figures out of the page's
 * HTML with Card. The test moves the clock forward two days and reads the page again, so the same
 * events fall outside the default window but stay inside the 7-day one. It creates its own server
 * because the figures cover all players and the clock is changed.
 */
using System.Text.RegularExpressions;

namespace GameServer.Tests.OperatorConsole;

/// <summary>The day at a glance counts what happened within its window.</summary>
public sealed partial class DashboardTests
{
    [Fact]
    public async Task Dashboard_CountsLoginsRedBagsCoinsWithdrawalsAndRefusals_InItsWindow()
    {
        using var server = new ConsoleFactory();
        var player = await server.PlayerAsync(bound: true);
        (await player.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureOk();
        (await player.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureOk();
        (await player.CallAsync("User/cash", "cash", ("id", "1"))).EnsureOk();
        (await player.CallAsync("User/reward", "reward", ("token", ""), ("id", "99"))).EnsureRefused(AnswerCodes.UnknownReward);
        var viewer = await server.ConsoleAsync("viewer1");

        var day = await viewer.PageAsync("/console");

        Assert.Equal("1", Card(day, "logins"));
        Assert.Equal("1", Card(day, "active"));
        Assert.Equal("2", Card(day, "redbags"));
        // Two rewards of 1000 coins each; the refused reward adds nothing here and appears in the
        // refusals table below.
        Assert.Equal("2000", Card(day, "issued"));
        Assert.Equal("1000", Card(day, "withdrawn"));
        Assert.Contains("<tr><td>10013</td><td>红包不存在</td><td class=\"num\">1</td></tr>", day, StringComparison.Ordinal);
        Assert.Contains("<svg id=\"chart-issued\"", day, StringComparison.Ordinal);

        // Two days on, the 24 hours are empty and the 7 days still hold it all.
        server.Clock.Advance(TimeSpan.FromDays(2));
        viewer = await server.ConsoleAsync("viewer1");
        var later = await viewer.PageAsync("/console");
        var week = await viewer.PageAsync("/console?range=7d");

        Assert.Equal("0", Card(later, "redbags"));
        Assert.Equal("0", Card(later, "logins"));
        Assert.Equal("2", Card(week, "redbags"));
        Assert.Equal("1", Card(week, "logins"));
    }

    /// <summary>
    /// A failed match yields an empty string and no exception, so a missing card shows up as a
    /// failed comparison.
    /// </summary>
    private static string Card(string page, string id) => Regex.Match(page, $"<b id=\"{id}\">([^<]*)</b>").Groups[1].Value;
}
