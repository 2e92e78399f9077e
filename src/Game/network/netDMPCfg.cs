using System.Text.Json;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>
/// The channel activation rules: one item per member of "active". The report for this device's channel goes to
/// the host at most once per process.
/// </summary>
public class netDMPCfg : netConfigBase
{
    private ncUserInfo? _user_info;
    private List<netDMPItem> _config_items = new();
    private netDMPItem? _active_item;

    public netDMPCfg(string json) : base(json)
    {
        if (_data.ValueKind == JsonValueKind.Undefined)
            return;
        ServerJsonReader.RequireObject(_data, "the dmp data");
        var active = ServerJsonReader.RequireMember(_data, "active");
        ServerJsonReader.RequireObject(active, "member \"active\"");
        foreach (var member in active.EnumerateObject())
        {
            var item = new netDMPItem { channelID = member.Name };
            _config_items.Add(ServerJsonReader.LoadItem(member.Value, () => item, $"channel \"{member.Name}\""));
        }
    }

    public List<netDMPItem> Items => _config_items;

    /// <summary>
    /// Sends the channel activation report once the videos watched reach a threshold of this device's channel.
    /// Runs when scoring starts and after each watched video.
    /// </summary>
    public void checkDmpActive()
    {
        _user_info ??= getConfig<ncUserInfo>();
        if (_user_info == null)
            return;
        if (_active_item == null)
        {
            // A loop, not Find with a lambda: a channel without a rule is looked up again after every video.
            var channel = _gameProgress.qpsdk_channelid;
            foreach (var item in _config_items)
            {
                if (item.channelID == channel)
                {
                    _active_item = item;
                    break;
                }
            }
            if (_active_item == null)
                return;
        }
        if (!_active_item.willReport(_user_info.AdTimes))
            return;
        if (_active_item.Reported)
            return;
        _active_item.Report();
        BridgeHooks.CallReportDmpActiveEvent();
    }
}
