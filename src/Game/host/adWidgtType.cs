namespace SubSystem.Network;

/// <summary>The ad widget type: the ad slot kind of a screen.</summary>
public enum adWidgtType
{
    Banner = 0,
    Native = 1,
    NULL = 2,
}
