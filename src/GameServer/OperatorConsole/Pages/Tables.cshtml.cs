/*
 * Edits the game tables as numbered versions of one whole JSON document, of which the page shows a
 * single member at a time. Preview and save share EditAsync, which refreshes LiveTables, rejects
 * an edit begun on another version, and puts the edited member back into the document under the
 * server's checks. Saves and rollbacks both end in SaveAsync, which stores a new version and then
 * puts it in use in this process. Stored versions are not altered here; a rollback adds a copy of
 * the old one.
 */
using System.Globalization;
using GameServer.OperatorConsole.Data;
using GameServer.Tables;
using Microsoft.AspNetCore.Mvc;

namespace GameServer.OperatorConsole.Pages;

/// <summary>
/// The nine tables: one viewed and edited as JSON, checked by the server's start-up rules, a diff before saving,
/// the version history and a rollback. A save reaches new logins at once.
/// </summary>
public sealed class TablesModel(IConsoleStore store, LiveTables live, TimeProvider clock) : ConsolePage(clock)
{
    public string? Name { get; private set; }

    public string Text { get; private set; } = "";

    /// <summary>
    /// The version the shown text was taken from. The post handlers receive it back as baseVersion
    /// and compare it with the live one.
    /// </summary>
    public long BaseVersion { get; private set; }

    /// <summary>
    /// Null except after a successful preview, which is the only step that computes a diff.
    /// </summary>
    public IReadOnlyList<(char Kind, string Line)>? Changes { get; private set; }

    public IReadOnlyList<TableVersion> Versions { get; private set; } = [];

    public long LiveVersion => live.Version;

    public async Task<IActionResult> OnGetAsync(string? name, CancellationToken ct)
    {
        // No name at all is allowed and shows the page without a table's text; an unknown name is
        // a 404.
        if (name is not null && !GameTables.ConfigNames.Contains(name))
        {
            return NotFound();
        }
        await live.RefreshAsync(store, ct);
        Name = name;
        BaseVersion = live.Version;
        if (name is not null)
        {
            Text = TablesEditor.Member(live.Json, name);
        }
        Versions = await store.ListTableVersionsAsync(ct);
        return Page();
    }

    /// <summary>Checks the edit and shows its diff; nothing is saved yet.</summary>
    public async Task<IActionResult> OnPostPreviewAsync(string name, string? json, long baseVersion, CancellationToken ct) =>
        await EditAsync(name, json, baseVersion, save: false, ct);

    public async Task<IActionResult> OnPostSaveAsync(string name, string? json, long baseVersion, CancellationToken ct) =>
        await EditAsync(name, json, baseVersion, save: true, ct);

    public async Task<IActionResult> OnPostRollbackAsync(long version, CancellationToken ct)
    {
        if (Refuse(OperatorRoles.Admin) is { } refused)
        {
            return refused;
        }
        if (await store.GetTableVersionAsync(version, ct) is not { } old)
        {
            return NotFound();
        }
        // Checked again: the rules of this server may be stricter than those of the server that saved it.
        if (TablesEditor.Check(old.Json) is { } problem)
        {
            Problem = problem;
            return RedirectToPage();
        }
        // Brings this process up to the newest version first, so that SaveAsync records the right
        // predecessor.
        await live.RefreshAsync(store, ct);
        // The old text gets a new number because LiveTables takes only higher ones: with version 7
        // live, version 3 itself would be ignored, but its text saved as 8 is taken.
        var id = await SaveAsync(old.Json, $"rollback to version {version}", "tables rolled back", ct);
        Notice = $"已回滚到版本 {version}（新版本 {id}）。Rolled back to version {version} as version {id}.";
        return RedirectToPage();
    }

    private async Task<IActionResult> EditAsync(string name, string? json, long baseVersion, bool save, CancellationToken ct)
    {
        if (Refuse(OperatorRoles.Admin) is { } refused)
        {
            return refused;
        }
        if (!GameTables.ConfigNames.Contains(name))
        {
            return NotFound();
        }
        // Refreshed before the comparison below, so that a version saved by another instance
        // counts too: an edit begun on 3 is refused once 4 is stored.
        await live.RefreshAsync(store, ct);
        Name = name;
        Text = json ?? "";
        BaseVersion = baseVersion;
        Versions = await store.ListTableVersionsAsync(ct);
        if (baseVersion != live.Version)
        {
            // Saving over another operator's newer version would undo it unseen.
            Problem = $"配置已被他人修改（当前版本 {live.Version}），请重新打开。The tables changed meanwhile (now version {live.Version}): open the table again.";
            Response.StatusCode = Microsoft.AspNetCore.Http.StatusCodes.Status409Conflict;
            return Page();
        }
        // Replaces one member and returns the whole document, or null and the reason when the edit
        // is refused. The operator's own text stays in Text, so it can be corrected.
        var (edited, problem) = TablesEditor.Replace(live.Json, name, Text);
        if (edited is null)
        {
            Problem = "未通过检查，未保存。Refused, nothing saved:\n" + problem;
            Response.StatusCode = Microsoft.AspNetCore.Http.StatusCodes.Status422UnprocessableEntity;
            return Page();
        }
        // Both sides are extracted by the same method, so the diff compares like with like.
        var before = TablesEditor.Member(live.Json, name);
        var after = TablesEditor.Member(edited, name);
        // A preview ends here with nothing stored. Text becomes the member as extracted from the
        // edited document, in place of what was typed.
        if (!save)
        {
            Changes = TablesEditor.Diff(before, after);
            Text = after;
            return Page();
        }
        var id = await SaveAsync(edited, $"{name} edited", $"table {name} edited", ct);
        Notice = $"已保存 {name}，版本 {id}；新登录立即生效。Saved {name} as version {id}; new logins get it now.";
        return RedirectToPage(new { name });
    }

    /// <summary>
    /// Stores the document and puts it in use, returning its version number. The first save ever
    /// adds two versions: if the starting tables become 1, the edit becomes 2 and its audit entry
    /// names version 1 as the one before.
    /// </summary>
    private async Task<long> SaveAsync(string json, string note, string action, CancellationToken ct)
    {
        if (live.Version == 0)
        {
            // The tables the server started with become the first version, so that a rollback can reach them.
            var first = await store.SaveTableVersionAsync(live.Json, "tables at start", Audit("tables kept", "tables", "", ""), ct);
            // Has to come before the number is read below; otherwise the audit entry would name
            // version 0, which is not stored.
            live.Use(first, live.Json);
        }
        var before = live.Version.ToString(CultureInfo.InvariantCulture);
        var id = await store.SaveTableVersionAsync(json, note, Audit(action, "tables", "version " + before, ""), ct);
        // Serves the new version from this process right away; other instances pick it up at their
        // next refresh.
        live.Use(id, json);
        return id;
    }
}
