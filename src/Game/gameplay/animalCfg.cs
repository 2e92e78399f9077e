using System.Text.Json;
using PondHop.Network;
using SubSystem.Network;

/// <summary>The server's item of one animal skin, matched to its template by <see cref="name"/>.</summary>
public class animalCfg : IServJsonData
{
    /// <summary>The name of the animal template this item belongs to.</summary>
    public string name = "";

    /// <summary>The description shown in the skin shop.</summary>
    public string desc = "";

    public int unlockType;

    /// <summary>The unlock progress (videos watched in the shop) that owns the skin.</summary>
    public int unlockNum;

    /// <summary>Offered in the skin shop (the server sends 1).</summary>
    public bool inShop;

    public void loadFromJson(JsonElement json)
    {
        name = ServerJsonReader.ReadString(json, "name");
        desc = ServerJsonReader.ReadString(json, "text");
        unlockType = ServerJsonReader.ReadInt(json, "unlock_type");
        unlockNum = ServerJsonReader.ReadInt(json, "unlock_num");
        inShop = ServerJsonReader.ReadInt(json, "shop") == 1;
    }
}
