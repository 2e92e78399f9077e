using System.Text.Json;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>The animal skin table: the server's skin items in server order; data that is not an array gives none.</summary>
public class ncAminalSkin : netConfigBase
{
    private List<animalCfg> _config_items = new();

    public ncAminalSkin(string json) : base(json)
    {
        if (_data.ValueKind == JsonValueKind.Array)
            _config_items = ServerJsonReader.ReadItems(_data, () => new animalCfg());
    }

    public List<animalCfg> configs => _config_items;
}
