using System.Text.Json;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>
/// The score rule: loaded from element 0 of an array, or left at the rule's own values when the data is no array.
/// Empty data gives no rule at all.
/// </summary>
public class ncScoreRule : netConfigBase
{
    private scoreSet? _config;

    public ncScoreRule(string json) : base(json)
    {
        if (_data.ValueKind == JsonValueKind.Undefined)
            return;
        if (_data.ValueKind != JsonValueKind.Array)
        {
            _config = new scoreSet();
            return;
        }
        if (_data.GetArrayLength() == 0)
            throw new ServerDataException("the score rule array has no element");
        _config = ServerJsonReader.LoadItem(_data[0], () => new scoreSet(), "element 0");
    }

    public scoreSet? scoreConfig => _config;
}
