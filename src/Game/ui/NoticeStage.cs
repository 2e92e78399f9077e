namespace UIFramework;

/// <summary>Where a notice item is in its life.</summary>
public enum NoticeStage
{
    /// <summary>Put away: inactive and parked off screen.</summary>
    None,
    Entering,
    Holding,
    Leaving,
}
