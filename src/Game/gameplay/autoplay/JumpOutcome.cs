namespace PondHop.Autoplay;

/// <summary>How one jump of the built-in player ended.</summary>
public enum JumpOutcome
{
    /// <summary>On the pad aimed at.</summary>
    Landed = 0,

    /// <summary>The game posted its failure.</summary>
    Failed = 1,

    /// <summary>Back down on the pad it left.</summary>
    Stayed = 2,

    /// <summary>The release launched nothing.</summary>
    NotLaunched = 3,

    /// <summary>Neither readiness nor an outcome came within the player's patience.</summary>
    Stalled = 4,
}
