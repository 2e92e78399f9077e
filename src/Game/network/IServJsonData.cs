using System.Text.Json;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>An item record that fills itself from one JSON value of a server answer.</summary>
public interface IServJsonData
{
    /// <summary>Throws <see cref="ServerDataException"/> when a member is missing or of the wrong JSON type.</summary>
    void loadFromJson(JsonElement json);
}
