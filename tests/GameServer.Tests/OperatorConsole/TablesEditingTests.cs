/*
 * Edits the game tables through the console's HTTP handlers and checks the result in three places:
 * the stored versions, the tables live in memory and the config a player gets after login. Most
 * tests take one table's text from the live tables, change a value by text replacement and post it
 * with the version the edit started from. That base version is 0 until something is saved, and the
 * first save moves it straight to 2, because the starting tables are stored as version 1. A second
 * factory on the same database plays another instance or a restart.
 */
using System.Globalization;
using System.Net;
using GameServer.OperatorConsole;
using Microsoft.Extensions.DependencyInjection;

namespace GameServer.Tests.OperatorConsole;

/// <summary>Tables edited in the console: the start-up rules, a diff first, versions, rollback, new logins served the new version.</summary>
public sealed class TablesEditingTests
{
    /// <summary>
    /// Each row is one edit that must be refused, with text that the refusal must contain. An empty
    /// rule marks the row whose real damage and expected message are set in the test body.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        // table, text replaced, replacement, the rule named
        { "cash", "\"cashTimes\": 3", "\"cashTimes\": 0", "cash tier 1: cashTimes must be at least 1" },
        { "animal", "\"name\": \"Chick\"", "\"name\": \"Chicken\"", "animal: the skin \"Chick\" is needed" },
        { "global", "\"angle\": ", "\"angle\": 95, \"unused\": ", "global" },
        { "function", "\"redbag_space\": 5", "\"redbag_space\": \"five\"", "function" },
        { "difficulty", "[", "[ ", "" },
        { "turntable", "{", "{ ,", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public async Task TableThatBreaksARule_IsRefusedWithTheRuleNamed_AndNothingSaved(string table, string find, string replace, string rule)
    {
        using var server = new ConsoleFactory();
        var admin = await server.ConsoleAsync("admin1");
        var live = server.Services.GetRequiredService<LiveTables>();
        var edited = TablesEditor.Member(live.Json, table);
        // Only the first occurrence is replaced. The check on the position stops a row whose text
        // is no longer in the table, and names that text in the failure.
        var at = edited.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, find);
        edited = string.Concat(edited.AsSpan(0, at), replace, edited.AsSpan(at + find.Length));
        if (rule.Length == 0)
        {
            // A difficulty section whose sizes run backwards.
            edited = edited.Replace("\"minLengthWidth\": 2.6", "\"minLengthWidth\": 9.6", StringComparison.Ordinal);
            rule = "difficulty[0]: 0 < minLengthWidth <= maxLengthWidth is needed";
        }

        // Preview and save must both refuse the same text, since a save can be posted without a
        // preview before it.
        foreach (var handler in new[] { "preview", "save" })
        {
            var answer = await admin.PostAsync($"/console/tables/{table}?handler={handler}", [("name", table), ("json", edited), ("baseVersion", "0")]);

            Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
            // The page shows the message HTML-encoded, so the quotes around "Chick" and the <
            // signs of the difficulty rule must be encoded here too or the search would miss them.
            Assert.Contains(System.Net.WebUtility.HtmlEncode(rule), await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        // Checks the database and the memory apart: neither a stored version nor a change of the
        // live tables may come from a refused edit.
        Assert.Equal(0, await server.Store.LatestTableVersionIdAsync(default));
        Assert.Equal(0, live.Version);
    }

    [Fact]
    public async Task SavedTable_ReachesTheNextLogin_WithoutARestart_OnEveryServerOfTheDatabase()
    {
        using var server = new ConsoleFactory();
        using var other = new SharedDatabaseFactory(server);
        var player = await server.PlayerAsync();
        // This login makes the second server serve a player before the edit, so tables it went on
        // holding in memory would show up as the old value 5 later.
        var elsewhere = other.NewClient();
        (await elsewhere.LoginAsync()).EnsureOk();
        var admin = await server.ConsoleAsync("admin1");
        var json = TablesEditor.Member(server.Services.GetRequiredService<LiveTables>().Json, "function")
            .Replace("\"redbag_space\": 5", "\"redbag_space\": 9", StringComparison.Ordinal);

        var preview = await admin.PostAsync("/console/tables/function?handler=preview", [("name", "function"), ("json", json), ("baseVersion", "0")]);
        // A preview stores nothing, which is also why the save below may still name 0 as its base
        // version.
        Assert.Equal(0, await server.Store.LatestTableVersionIdAsync(default));
        var diff = await preview.Content.ReadAsStringAsync();
        Assert.Contains("<span class=\"del\">-     &quot;redbag_space&quot;: 5,</span>", diff, StringComparison.Ordinal);
        Assert.Contains("<span class=\"add\">+     &quot;redbag_space&quot;: 9,</span>", diff, StringComparison.Ordinal);

        Assert.Equal(HttpStatusCode.Redirect, (await admin.PostAsync("/console/tables/function?handler=save", [("name", "function"), ("json", json), ("baseVersion", "0")])).StatusCode);

        (await player.LoginAsync(player.SdkUserId)).EnsureOk();
        Assert.Equal(9, (await player.GetConfigAsync("function")).EnsureOk().Data[0].GetProperty("redbag_space").GetInt32());
        (await elsewhere.LoginAsync(elsewhere.SdkUserId)).EnsureOk();
        Assert.Equal(9, (await elsewhere.GetConfigAsync("function")).EnsureOk().Data[0].GetProperty("redbag_space").GetInt32());
        var versions = await server.Store.ListTableVersionsAsync(default);
        // Newest first. One save on a fresh database leaves two versions: the tables as they were
        // at start, then the edit. Without the first there would be nothing to roll back to.
        Assert.Equal(["function edited", "tables at start"], versions.Select(v => v.Note));
    }

    [Fact]
    public async Task Rollback_PutsAnOlderVersionBack_AsANewVersion()
    {
        using var server = new ConsoleFactory();
        var admin = await server.ConsoleAsync("admin1");
        var live = server.Services.GetRequiredService<LiveTables>();
        var json = TablesEditor.Member(live.Json, "function").Replace("\"redbag_space\": 5", "\"redbag_space\": 7", StringComparison.Ordinal);
        await admin.PostAsync("/console/tables/function?handler=save", [("name", "function"), ("json", json), ("baseVersion", "0")]);
        // One save gives version 2, as version 1 holds the starting tables with redbag_space 5.
        Assert.Equal(2, live.Version);

        var answer = await admin.PostAsync("/console/tables?handler=rollback", [("version", "1")]);

        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        // A rollback moves the number forward: the content of version 1 goes live as version 3, so
        // the value goes 5, 7, 5 while the version goes 1, 2, 3.
        Assert.Equal(3, live.Version);
        var player = await server.PlayerAsync();
        Assert.Equal(5, (await player.GetConfigAsync("function")).EnsureOk().Data[0].GetProperty("redbag_space").GetInt32());
        Assert.Contains(await server.Store.ListAuditAsync(0, 20, default), e => e is { Operator: "admin1", Action: "tables rolled back", After: "version 3" });
    }

    [Fact]
    public async Task EditFromAnOlderVersion_IsRefused_SoNoSaveUndoesAnotherUnseen()
    {
        using var server = new ConsoleFactory();
        var admin = await server.ConsoleAsync("admin1");
        var live = server.Services.GetRequiredService<LiveTables>();
        var json = TablesEditor.Member(live.Json, "function");
        await admin.PostAsync("/console/tables/function?handler=save", [("name", "function"), ("json", json.Replace("\"redbag_space\": 5", "\"redbag_space\": 6", StringComparison.Ordinal)), ("baseVersion", "0")]);

        // This text was taken before the first save, so it still holds redbag_space 5. Saving it
        // would silently undo the 6, although its author only touched animal_space. The base
        // version 0 against the live 2 gives it away.
        var stale = await admin.PostAsync("/console/tables/function?handler=save", [("name", "function"), ("json", json.Replace("\"animal_space\": 7", "\"animal_space\": 8", StringComparison.Ordinal)), ("baseVersion", "0")]);

        Assert.Equal(HttpStatusCode.Conflict, stale.StatusCode);
        Assert.Equal(2, live.Version);
    }

    [Fact]
    public async Task SavedVersion_IsLiveAfterARestart()
    {
        using (var server = new ConsoleFactory())
        {
            var admin = await server.ConsoleAsync("admin1");
            var json = TablesEditor.Member(server.Services.GetRequiredService<LiveTables>().Json, "function")
                .Replace("\"redbag_space\": 5", "\"redbag_space\": 8", StringComparison.Ordinal);
            await admin.PostAsync("/console/tables/function?handler=save", [("name", "function"), ("json", json), ("baseVersion", "0")]);
            // Starts while the first server is still up, because it uses that server's database.
            // Being declared inside the block, it is disposed before the first server.
            using var restarted = new SharedDatabaseFactory(server);
            var player = restarted.NewClient();
            (await player.LoginAsync()).EnsureOk();
            Assert.Equal(8, (await player.GetConfigAsync("function")).EnsureOk().Data[0].GetProperty("redbag_space").GetInt32());
            Assert.Equal(2L, restarted.Services.GetRequiredService<LiveTables>().Version);
        }
    }

    /// <summary>A second server on the database of another: an instance of a shared deployment, or the same server restarted.</summary>
    private sealed class SharedDatabaseFactory(ServerFactory first) : ConsoleFactory
    {
        /// <summary>
        /// The first server's operators are already in the shared database, so this one adds none.
        /// </summary>
        protected override bool WithOperators => false;

        protected override IEnumerable<KeyValuePair<string, string?>> Settings => first.SameDatabase;
    }
}
