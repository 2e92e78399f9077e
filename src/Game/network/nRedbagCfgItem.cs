using System.Text.Json;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>One row of the normal red-bag table: the reward id that applies up to a score.</summary>
public class nRedbagCfgItem : IServJsonData
{
    public int id;
    public int scoreRange;

    public void loadFromJson(JsonElement json)
    {
        id = ServerJsonReader.ReadInt(json, "id");
        scoreRange = ServerJsonReader.ReadInt(json, "score_range");
    }
}
