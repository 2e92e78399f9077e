/*
 * Reads one page of audit entries by offset, plus one entry more, whose presence shows that a
 * further page exists.
 */
using GameServer.OperatorConsole.Data;

namespace GameServer.OperatorConsole.Pages;

/// <summary>The audit log, newest first.</summary>
public sealed class AuditModel(IConsoleStore store, TimeProvider clock) : ConsolePage(clock)
{
    public const int PageSize = 100;

    public int PageIndex { get; private set; }

    public IReadOnlyList<AuditEntry> Entries { get; private set; } = [];

    public async Task OnGetAsync(int p, CancellationToken ct)
    {
        // A negative p becomes the first page; p = 2 skips 200 entries.
        PageIndex = Math.Max(0, p);
        Entries = await store.ListAuditAsync(PageIndex * PageSize, PageSize + 1, ct);
    }
}
