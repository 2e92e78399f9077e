namespace GameServer.OperatorConsole;

/// <summary>Settings of the operator console (section "GameServer:Console").</summary>
public sealed class ConsoleOptions
{
    public const string Section = "GameServer:Console";

    /// <summary>Failed sign-ins in a row that lock an operator.</summary>
    public int MaxFailedSignIns { get; set; } = 5;

    public TimeSpan LockoutDuration { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>How long a sign-in lasts without use.</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(8);

    /// <summary>How often the counted calls are written to the database for the dashboard.</summary>
    public TimeSpan CallCountFlushInterval { get; set; } = TimeSpan.FromSeconds(30);
}
