namespace GameServer;

/// <summary>
/// Calls one account may make, per instance: a token bucket of <see cref="Burst"/> calls refilled by
/// <see cref="PerSecond"/> each second. Calls beyond it get HTTP 429 with code 10060. 0 switches it off.
/// </summary>
public sealed class RateLimitOptions
{
    public int PerSecond { get; set; } = 10;

    public int Burst { get; set; } = 40;
}
