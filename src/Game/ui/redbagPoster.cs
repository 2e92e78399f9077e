namespace UIFramework;

/// <summary>
/// The red bag poster: payload of <see cref="CoreFramework.eventType.REDBAG_GET"/>. The red bag screen keeps one
/// and fills it again for every bag, so a listener copies what it needs.
/// </summary>
public class redbagPoster
{
    /// <summary>Where the bag stood in the world.</summary>
    public Vector3 pos;

    /// <summary>The coins the server granted.</summary>
    public int value;
}
