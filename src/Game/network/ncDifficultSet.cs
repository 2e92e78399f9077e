using System.Text.Json;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>The difficulty table: the sections in course order; data that is not an array gives none.</summary>
public class ncDifficultSet : netConfigBase
{
    private List<diffConfig> _diff_items = new();

    public ncDifficultSet(string json) : base(json)
    {
        if (_data.ValueKind == JsonValueKind.Array)
            _diff_items = ServerJsonReader.ReadItems(_data, () => new diffConfig());
    }

    public List<diffConfig> dataList => _diff_items;
}
