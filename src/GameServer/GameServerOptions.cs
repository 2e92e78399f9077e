namespace GameServer;

/// <summary>
/// The server's settings, bound from the configuration section "GameServer" and checked at start. Defaults of the
/// values that must be shared with a peer (the WeChat code secret) live in gameserver.json, not here.
/// </summary>
public sealed class GameServerOptions
{
    public const string Section = "GameServer";

    /// <summary>Folder of the key pair and the database. Empty: $XDG_DATA_HOME/PondHop/server (else ~/.local/share/PondHop/server).</summary>
    public string DataDir { get; set; } = "";

    /// <summary>The tables file; empty serves the tables that ship with the server.</summary>
    public string TablesFile { get; set; } = "";

    /// <summary>Largest request body accepted, in bytes; larger bodies get HTTP 413.</summary>
    public int MaxBodyBytes { get; set; } = 16 * 1024;

    /// <summary>
    /// Least rate, in bytes per second, at which a request body must arrive once <see cref="BodyRateGracePeriod"/>
    /// has passed; a slower body is cut off with HTTP 408, so slow clients cannot hold connections open.
    /// </summary>
    public double MinBodyBytesPerSecond { get; set; } = 240;

    /// <summary>How long a body may arrive slower than <see cref="MinBodyBytesPerSecond"/> (above one second).</summary>
    public TimeSpan BodyRateGracePeriod { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a login token is valid; every login replaces the account's token.</summary>
    public TimeSpan LoginTokenLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>How long a video token ("User/getToken", "User/getLuckyDrawToken") stays redeemable.</summary>
    public TimeSpan VideoTokenLifetime { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Least age of a video token when it is redeemed. The client waits at least 0.5 s of real time after the video
    /// before it redeems, so a younger token never comes from a watched video.
    /// </summary>
    public TimeSpan VideoTokenMinAge { get; set; } = TimeSpan.FromMilliseconds(500);

    /// <summary>Normal red bags (and pad gifts) one account may open per day.</summary>
    public int NormalRewardDailyLimit { get; set; } = 2000;

    /// <summary>Offset from UTC of the moment the daily count restarts (08:00 is midnight in China).</summary>
    public TimeSpan DailyResetUtcOffset { get; set; } = TimeSpan.FromHours(8);

    /// <summary>Entries returned by "User/cashLog", newest first.</summary>
    public int CashLogLimit { get; set; } = 50;

    public WeChatOptions WeChat { get; set; } = new();

    public StorageOptions Storage { get; set; } = new();

    public RateLimitOptions RateLimit { get; set; } = new();

    /// <summary>
    /// An Npgsql connection string (<c>--postgres</c>): the accounts then live in that PostgreSQL database, which
    /// several instances may share, instead of SQLite in the data folder.
    /// </summary>
    public string Postgres { get; set; } = "";

    /// <summary>The data folder with the default applied.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrWhiteSpace(DataDir))
        {
            return Path.GetFullPath(DataDir);
        }
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, "PondHop", "server");
    }
}
