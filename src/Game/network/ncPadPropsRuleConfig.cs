using System.Text.Json;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>The prop placement rule from element 0 of the answer array; none when the data is no array.</summary>
public class ncPadPropsRuleConfig : netConfigBase
{
    private padPropsCfg? _config_item;

    public ncPadPropsRuleConfig(string json) : base(json)
    {
        if (_data.ValueKind != JsonValueKind.Array)
            return;
        if (_data.GetArrayLength() == 0)
            throw new ServerDataException("the prop rule array has no element");
        _config_item = ServerJsonReader.LoadItem(_data[0], () => new padPropsCfg(), "element 0");
    }

    public padPropsCfg? config => _config_item;
}
