using GameServer.OperatorConsole.Data;

namespace GameServer.OperatorConsole.Pages;

/// <summary>Accounts by uid, SDK user id or WeChat open id, a page at a time.</summary>
public sealed class PlayersModel(IConsoleStore store, TimeProvider clock) : ConsolePage(clock)
{
    public const int PageSize = 50;

    public string Query { get; private set; } = "";

    public int PageIndex { get; private set; }

    public IReadOnlyList<PlayerRow> Rows { get; private set; } = [];

    public async Task OnGetAsync(string? q, int p, CancellationToken ct)
    {
        Query = (q ?? "").Trim();
        if (Query.Length > 128)
        {
            Query = Query[..128];
        }
        PageIndex = Math.Max(0, p);
        // One more than a page tells whether there is a next one.
        Rows = await store.SearchPlayersAsync(Query, PageIndex * PageSize, PageSize + 1, ct);
    }
}
