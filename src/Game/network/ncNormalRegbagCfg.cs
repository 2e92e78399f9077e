using System.Text.Json;
using Engine;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>The normal red bag table: its rows in server order; data that is not an array gives none.</summary>
public class ncNormalRegbagCfg : netConfigBase
{
    private List<nRedbagCfgItem> _config_items = new();

    public ncNormalRegbagCfg(string json) : base(json)
    {
        if (_data.ValueKind == JsonValueKind.Array)
            _config_items = ServerJsonReader.ReadItems(_data, () => new nRedbagCfgItem());
    }

    public List<nRedbagCfgItem> Items => _config_items;

    /// <summary>
    /// The id of the first row whose score range reaches <paramref name="score"/>, else the last row's; 0 after an
    /// error log when the table is empty.
    /// </summary>
    public int getRewardID(int score)
    {
        if (_config_items.Count == 0)
        {
            Debug.LogError("the normal red bag table is empty");
            return 0;
        }
        foreach (var row in _config_items)
        {
            if (row.scoreRange >= score)
                return row.id;
        }
        return _config_items[^1].id;
    }
}
