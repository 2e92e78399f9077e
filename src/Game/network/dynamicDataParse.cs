using System.Globalization;
using System.Text.Json;
using CoreFramework;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>
/// Reads the members of one decrypted answer. A missing member gives the neutral value; a present member of the
/// wrong JSON type throws <see cref="ServerDataException"/>, as does data that is not JSON.
/// </summary>
public class dynamicDataParse
{
    private readonly JsonElement _data;

    /// <summary>An empty text is an answer without members.</summary>
    public dynamicDataParse(string data)
    {
        _data = string.IsNullOrEmpty(data) ? default : ServerJsonReader.Parse(data);
    }

    /// <summary>Whether the answer has the member at all.</summary>
    public bool has(string key) => ServerJsonReader.HasMember(_data, key, out _);

    public string getString(string key)
    {
        if (!ServerJsonReader.HasMember(_data, key, out var value))
            return "";
        if (value.ValueKind != JsonValueKind.String)
            throw wrongType(key, "a string", value);
        return value.GetString()!;
    }

    public bool getBool(string key)
    {
        if (!ServerJsonReader.HasMember(_data, key, out var value))
            return false;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw wrongType(key, "a boolean", value),
        };
    }

    /// <summary>A 32-bit integer or a fraction as float; any other JSON value, or no member, 0.</summary>
    public float getFloat(string key) => _gFunction.getJsonValueF(_data, key);

    /// <summary>A JSON integer, or a JSON string holding a decimal integer; 0 when missing.</summary>
    public int getInt(string key)
    {
        if (!ServerJsonReader.HasMember(_data, key, out var value))
            return 0;
        if (value.ValueKind != JsonValueKind.String)
            return ServerJsonReader.AsInt(value, $"member \"{key}\"");
        if (!int.TryParse(value.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var result))
            throw new ServerDataException($"member \"{key}\" must hold a decimal integer");
        return result;
    }

    private static ServerDataException wrongType(string key, string expected, JsonElement value) =>
        new($"member \"{key}\" must be {expected}, was {ServerJsonReader.KindOf(value)}");
}
