using System.Text.Json;
using PondHop.Network;
using SubSystem.Network;

/// <summary>The score rule. The initial values are the rule used when the server's data is no array.</summary>
public class scoreSet : IServJsonData
{
    /// <summary>Horizontal distance from the pad's centre below which a landing is a centre landing.</summary>
    public float doubleDist = 0.4f;

    /// <summary>Streak limit; no rule reads it, so the streak is not capped.</summary>
    public int doubleCountLimit = -1;

    /// <summary>Points of an ordinary landing.</summary>
    public int scoreNormal = 1;

    /// <summary>Points of the first centre landing of a streak.</summary>
    public int scoreDouble = 2;

    /// <summary>Extra points for each earlier centre landing in the streak.</summary>
    public int scoreDoubleAdd = 2;

    public void loadFromJson(JsonElement json)
    {
        doubleDist = ServerJsonReader.ReadNumberF(json, "point_range");
        doubleCountLimit = ServerJsonReader.ReadInt(json, "hot_streak_limit");
        scoreNormal = ServerJsonReader.ReadInt(json, "basic_score");
        scoreDouble = ServerJsonReader.ReadInt(json, "point_ini");
        scoreDoubleAdd = ServerJsonReader.ReadInt(json, "promote");
    }
}
