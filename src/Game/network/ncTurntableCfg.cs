using System.Text.Json;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>The turntable's prizes: one per member of the answer object, in member order; the names do not matter.</summary>
public class ncTurntableCfg : netConfigBase
{
    private List<turnTableItem> _config_items = new();

    public ncTurntableCfg(string json) : base(json)
    {
        if (_data.ValueKind == JsonValueKind.Undefined)
            return;
        ServerJsonReader.RequireObject(_data, "the turntable data");
        foreach (var member in _data.EnumerateObject())
            _config_items.Add(ServerJsonReader.LoadItem(member.Value, () => new turnTableItem(), $"prize \"{member.Name}\""));
    }

    public List<turnTableItem> Items => _config_items;
}
