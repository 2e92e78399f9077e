using System.Text.Json;
using CoreFramework;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>
/// Base of the records built from server answers. The record of each type is registered once per process and
/// found by type (<see cref="getConfig{T}"/>); the account values and their change notifications live here too.
/// </summary>
public abstract partial class netConfigBase : classQuery<netConfigBase>
{
    /// <summary>The parsed answer data; <see cref="JsonValueKind.Undefined"/> when the text was empty.</summary>
    protected JsonElement _data;

    /// <summary>Parses <paramref name="json"/>; throws <see cref="ServerDataException"/> when it is not JSON.</summary>
    protected netConfigBase(string json)
    {
        if (string.IsNullOrEmpty(json))
        {
            defaultData();
            return;
        }
        _data = ServerJsonReader.Parse(json);
    }

    /// <summary>Called by the constructor when the text is empty; no record of the game adds defaults.</summary>
    protected virtual void defaultData()
    {
    }

    /// <summary>The member <paramref name="key"/> of the data, or none when the data is no object or lacks it.</summary>
    public virtual JsonElement? getItem(string key) =>
        ServerJsonReader.HasMember(_data, key, out var value) ? value : null;
}
