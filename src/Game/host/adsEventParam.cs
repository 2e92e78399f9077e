using PondHop.Host;

namespace SubSystem.Network;

/// <summary>The watched-video report: the account's videos and revenue so far.</summary>
public class adsEventParam
{
    public int adTimes;
    public int ecpmSum;

    public string toJson() => CommandJson.Write(w =>
    {
        w.WriteNumber("adTimes", adTimes);
        w.WriteNumber("ecpmSum", ecpmSum);
    });
}
