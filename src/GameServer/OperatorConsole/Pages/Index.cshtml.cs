/*
 * Builds the dashboard's time axis and the series drawn on it. OnGetAsync works out the bucket
 * starts, has the store group its figures from the same start and width, and keeps the result in
 * Data. LedgerSeries and CallSeries then line that data up with Starts, one value per bucket, so
 * they can be used only after OnGetAsync has run.
 */
using System.Globalization;
using GameServer.OperatorConsole.Data;

namespace GameServer.OperatorConsole.Pages;

/// <summary>The day at a glance: the last 24 hours by hour, or the last 7 days by day (UTC+8 labels).</summary>
public sealed class IndexModel(IConsoleStore store, CallCounter counter, TimeProvider clock) : ConsolePage(clock)
{
    private const long HourMs = 3_600_000;
    private static readonly TimeSpan Display = TimeSpan.FromHours(8);

    public bool Week { get; private set; }

    public DashboardData Data { get; private set; } = null!;

    public IReadOnlyList<string> Labels { get; private set; } = [];

    public IReadOnlyList<long> Starts { get; private set; } = [];

    public long Bucket { get; private set; }

    public async Task OnGetAsync(string? range, CancellationToken ct)
    {
        Week = range == "7d";
        Bucket = Week ? 24 * HourMs : HourMs;
        var buckets = Week ? 7 : 24;
        // Buckets end with the current one; days start at midnight UTC+8, as the game's day does.
        var offset = (long)Display.TotalMilliseconds;
        var now = Now;
        // Shifting by the offset before rounding down puts day boundaries at UTC+8 midnight: at
        // 20:00 UTC it is 04:00 there, so the bucket starts at 16:00 UTC.
        var current = (now + offset) / Bucket * Bucket - offset;
        var since = current - (buckets - 1) * Bucket;
        // Flushed before the read, so that the dashboard includes the counts this flush writes.
        await counter.FlushAsync(ct);
        Data = await store.GetDashboardAsync(since, Bucket, ct);
        Starts = Enumerable.Range(0, buckets).Select(i => since + i * Bucket).ToArray();
        Labels = Starts.Select(s => DateTimeOffset.FromUnixTimeMilliseconds(s).ToOffset(Display)
            .ToString(Week ? "MM-dd" : "HH", CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>
    /// Matches Start exactly, so the store's buckets must begin on the values in Starts; a bucket
    /// without rows gives 0.
    /// </summary>
    public long[] LedgerSeries(Func<LedgerBucket, bool> which, Func<LedgerBucket, long> value) =>
        Starts.Select(s => Data.Ledger.Where(b => b.Start == s && which(b)).Sum(value)).ToArray();

    /// <summary>
    /// Counts are kept by hour, so a range is tested instead of equality: a day's value adds up its
    /// 24 hours.
    /// </summary>
    public long[] CallSeries(Func<CallCount, bool> which) =>
        Starts.Select(s => Data.Calls.Where(c => c.Hour >= s && c.Hour < s + Bucket && which(c)).Sum(c => c.Count)).ToArray();

    public long Total(long[] values) => values.Sum();

    public IEnumerable<(int Code, long Count)> Refusals() => Data.Calls.Where(c => c.Code != Envelope.Refusals.Success)
        .GroupBy(c => c.Code).Select(g => (g.Key, g.Sum(c => c.Count))).OrderByDescending(p => p.Item2);

    /// <summary>
    /// Collected by reflection from the static fields that hold a Refusal; others are skipped.
    /// Codes must be unique, as ToDictionary throws on a duplicate.
    /// </summary>
    private static readonly Dictionary<int, string> Messages = typeof(Envelope.Refusals)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Select(f => f.GetValue(null)).OfType<Envelope.Refusal>().ToDictionary(r => r.Code, r => r.Message);

    /// <summary>The text the player saw with a refusal code.</summary>
    public static string MessageOf(int code) => Messages.GetValueOrDefault(code, "");
}
