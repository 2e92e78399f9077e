/*
 * Lists the operators and lets an admin add or unlock one. Both post handlers check the role
 * first, pass an audit entry along with the change, and end in a redirect; Notice and Problem are
 * kept in TempData, so the message survives it.
 */
using GameServer.OperatorConsole.Data;
using Microsoft.AspNetCore.Mvc;

namespace GameServer.OperatorConsole.Pages;

/// <summary>The operators; an admin adds one here as the server's command does.</summary>
public sealed class OperatorsModel(IConsoleStore store, TimeProvider clock) : ConsolePage(clock)
{
    public IReadOnlyList<OperatorRecord> Operators { get; private set; } = [];

    public async Task OnGetAsync(CancellationToken ct) => Operators = await store.ListOperatorsAsync(ct);

    public async Task<IActionResult> OnPostUnlockAsync(string? name, CancellationToken ct)
    {
        if (Refuse(OperatorRoles.Admin) is { } refused)
        {
            return refused;
        }
        name ??= "";
        // False means that no operator was unlocked under this name, and is answered with 404.
        if (!await store.UnlockOperatorAsync(name, Audit("operator unlocked", "operator " + name, "locked", "unlocked"), ct))
        {
            return NotFound();
        }
        Notice = $"已解锁 {name}。{name} is unlocked.";
        return RedirectToPage();
    }

    public async Task<IActionResult> OnPostAddAsync(string? name, string? role, string? password, CancellationToken ct)
    {
        if (Refuse(OperatorRoles.Admin) is { } refused)
        {
            return refused;
        }
        name = (name ?? "").Trim();
        // A missing password is checked as "", which is below the minimum length, so password
        // can't be null when it is hashed below.
        if (!OperatorNames.IsAcceptable(name) || role is null || !OperatorRoles.IsKnown(role) || !OperatorNames.IsAcceptablePassword(password ?? ""))
        {
            Problem = $"名称 1-32 位字母数字 . _ -，角色 viewer/finance/admin，密码至少 {OperatorNames.MinPasswordLength} 位。Name, role or password not acceptable.";
            return RedirectToPage();
        }
        // The store's answer decides whether the name was free; there is no lookup beforehand that
        // a second admin could overtake.
        var added = await store.AddOperatorAsync(name, role, OperatorPasswords.Hash(name, password!),
            Audit("operator added", "operator " + name, "", "role " + role), ct);
        if (added)
        {
            Notice = $"已添加操作员 {name}（{role}）。Operator {name} added.";
        }
        else
        {
            Problem = $"操作员 {name} 已存在。Operator {name} exists already.";
        }
        return RedirectToPage();
    }
}
