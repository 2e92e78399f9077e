using System.Diagnostics.Metrics;

namespace GameServer.Operations;

/// <summary>
/// The server's own metrics (meter <see cref="MeterName"/>), exported at /metrics with ASP.NET Core's: calls by
/// name and answer code with their latency, the RSA unwrap and database time, coins issued by cause, withdrawals by
/// state. Tags never carry an account, a token or a member's value.
/// </summary>
public sealed class GameMetrics
{
    public const string MeterName = "PondHop.GameServer";

    // Seconds: without them the exporter's default boundaries (0, 5, 10, ... 10000, meant for milliseconds) put
    // every call in its first bucket.
    private static readonly double[] CallBuckets = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];
    private static readonly double[] RsaBuckets = [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1];

    private readonly Histogram<double> _calls;
    private readonly Histogram<double> _rsa;
    private readonly Histogram<double> _database;
    private readonly Counter<long> _coins;
    private readonly Counter<long> _withdrawals;

    public GameMetrics(IMeterFactory meters)
    {
        var meter = meters.Create(MeterName);
        _calls = meter.CreateHistogram<double>("gameserver.call.duration", "s", "Calls by path and answer code, with their time",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = CallBuckets });
        _rsa = meter.CreateHistogram<double>("gameserver.rsa.duration", "s", "RSA unwraps of the request key",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = RsaBuckets });
        _database = meter.CreateHistogram<double>("gameserver.database.duration", "s", "Store operations, from waiting for a connection to the commit",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = CallBuckets });
        _coins = meter.CreateCounter<long>("gameserver.coins.issued", "{coin}", "Coins added to accounts, by cause");
        _withdrawals = meter.CreateCounter<long>("gameserver.withdrawals", "{withdrawal}", "Withdrawals asked for, by state");
    }

    public void Call(string path, int code, TimeSpan elapsed) =>
        _calls.Record(elapsed.TotalSeconds, new KeyValuePair<string, object?>("call", path), new KeyValuePair<string, object?>("code", code));

    public void Rsa(TimeSpan elapsed) => _rsa.Record(elapsed.TotalSeconds);

    public void Database(TimeSpan elapsed) => _database.Record(elapsed.TotalSeconds);

    /// <summary>Coins paid: <paramref name="cause"/> is normal_red_bag, big_red_bag or turntable.</summary>
    public void CoinsIssued(string cause, int coins) => _coins.Add(coins, new KeyValuePair<string, object?>("cause", cause));

    /// <summary>A withdrawal: paid, under_review or refused.</summary>
    public void Withdrawal(string state) => _withdrawals.Add(1, new KeyValuePair<string, object?>("state", state));
}
