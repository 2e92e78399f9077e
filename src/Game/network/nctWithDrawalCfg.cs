using System.Text.Json;
using Engine;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>The withdrawal table: the tiers in server order, chained, with the player's past withdrawals applied; and the log.</summary>
public class nctWithDrawalCfg : netConfigBase
{
    private List<netWithDrawalCfgItem> _config_items = new();
    private List<netWithDrawalLogItem> _log_items = new();
    public int freeCash;

    /// <summary>
    /// Builds the table from the answer of the configuration call "cash". An object chains its "item" tiers and
    /// applies the login answer's counts; a bare array gives unchained tiers and applies nothing.
    /// </summary>
    public nctWithDrawalCfg(string json) : base(json)
    {
        switch (_data.ValueKind)
        {
            case JsonValueKind.Undefined:
                return;
            case JsonValueKind.Array:
                _config_items = ServerJsonReader.ReadItems(_data, () => new netWithDrawalCfgItem());
                return;
            case JsonValueKind.Object:
                var tiers = ServerJsonReader.RequireMember(_data, "item");
                if (tiers.ValueKind == JsonValueKind.Array)
                    _config_items = ServerJsonReader.ReadItems(tiers, () => new netWithDrawalCfgItem());
                for (var i = 1; i < _config_items.Count; i++)
                    _config_items[i]._prev_item = _config_items[i - 1];
                freeCash = ServerJsonReader.ReadInt(_data, "freeCash");
                LoadCashRecord();
                return;
            default:
                throw new ServerDataException("the withdrawal data must be an object or an array, was " + ServerJsonReader.KindOf(_data));
        }
    }

    public List<netWithDrawalCfgItem> items => _config_items;

    public List<netWithDrawalLogItem> logItems => _log_items;

    /// <summary>The cost of the first tier; 0 after an error log when there is none.</summary>
    public int firstCashCost => firstTier()?.cashNeed ?? 0;

    /// <summary>The first score target of the first tier; 0 after an error log when there is none.</summary>
    public int firstCashScore => firstTier()?.curConditionValue ?? 0;

    /// <summary>
    /// Replaces the log with the entries of a "User/cashLog" answer. Malformed data throws
    /// <see cref="ServerDataException"/> and leaves the log empty.
    /// </summary>
    public void parsLogData(string data)
    {
        _log_items.Clear();
        if (data == "[]" || string.IsNullOrEmpty(data))
            return;
        var json = ServerJsonReader.Parse(data);
        if (json.ValueKind == JsonValueKind.Array)
            _log_items.AddRange(ServerJsonReader.ReadItems(json, () => new netWithDrawalLogItem()));
    }

    private void LoadCashRecord()
    {
        if (_ncUser == null)
            return;
        foreach (var record in _ncUser.CashRecords)
        {
            foreach (var tier in _config_items)
            {
                if (tier.id == record.id)
                    tier.applyCashRecord(record.cashCount);
            }
        }
    }

    private netWithDrawalCfgItem? firstTier()
    {
        if (_config_items.Count > 0)
            return _config_items[0];
        Debug.LogError("the withdrawal table has no tier");
        return null;
    }
}
