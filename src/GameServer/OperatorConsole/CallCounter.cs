using System.Collections.Concurrent;
using GameServer.OperatorConsole.Data;

namespace GameServer.OperatorConsole;

/// <summary>
/// Counts the game's calls by path, answer code and hour in memory; <see cref="FlushAsync"/> adds them to the
/// database, where the counts of every instance meet (a store without the console's data keeps none).
/// </summary>
public sealed class CallCounter(Storage.IGameStore store)
{
    private const long HourMs = 3_600_000;

    private ConcurrentDictionary<(long Hour, string Path, int Code), long> _counts = new();

    public void Count(long now, string path, int code) =>
        _counts.AddOrUpdate((now - now % HourMs, path, code), 1, static (_, n) => n + 1);

    public async Task FlushAsync(CancellationToken ct)
    {
        var taken = Interlocked.Exchange(ref _counts, new());
        if (taken.IsEmpty || store is not IConsoleStore console)
        {
            return;
        }
        var counts = taken.Select(p => new CallCount(p.Key.Hour, p.Key.Path, p.Key.Code, p.Value)).ToArray();
        await console.AddCallCountsAsync(counts, ct);
    }
}
