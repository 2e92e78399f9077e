using System.Runtime.InteropServices;
using System.Text.Json;
using CoreFramework;
using SubSystem.Network;

namespace PondHop.Network;

/// <summary>
/// Typed reads of server JSON with the member types the records fix. A wrong type or a missing member throws
/// <see cref="ServerDataException"/>; "number" reads are the lenient kind (any JSON number as float, anything else 0).
/// </summary>
public static class ServerJsonReader
{
    /// <summary>
    /// Parses one JSON document; the result stays valid after the parse (it owns its memory), and every text and
    /// member name in it can be read (<see cref="HoldsOnlyUnicode"/>).
    /// </summary>
    public static JsonElement Parse(string text)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            // The parser's own message quotes the offending character; keep data out of the log.
            throw new ServerDataException($"data is not JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine})", e);
        }
        catch (ArgumentException e)
        {
            // An unpaired surrogate in the text itself: it has no UTF-8 form to parse.
            throw new ServerDataException("data is not JSON: it holds an unpaired surrogate, so it is no Unicode text", e);
        }
        if (!HoldsOnlyUnicode(root))
            throw new ServerDataException("data holds a text or a member name that is no Unicode text (an escaped unpaired surrogate)");
        return root;
    }

    /// <summary>
    /// Whether every text and member name in <paramref name="json"/> is Unicode text. JSON can escape an unpaired
    /// surrogate ("\ud800") and the parser keeps it, but reading that text, or looking up any member of an object
    /// with such a name, throws <see cref="InvalidOperationException"/>.
    /// </summary>
    public static bool HoldsOnlyUnicode(JsonElement json)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in json.EnumerateObject())
                {
                    if (JsonMarshal.GetRawUtf8PropertyName(member).Contains((byte)'\\') && !IsReadableName(member))
                        return false;
                    if (!HoldsOnlyUnicode(member.Value))
                        return false;
                }
                return true;
            case JsonValueKind.Array:
                foreach (var element in json.EnumerateArray())
                {
                    if (!HoldsOnlyUnicode(element))
                        return false;
                }
                return true;
            case JsonValueKind.String:
                // Only an escape can make one: the parsed bytes are UTF-8.
                return !JsonMarshal.GetRawUtf8Value(json).Contains((byte)'\\') || IsReadableText(json);
            default:
                return true;
        }
    }

    public static JsonElement RequireObject(JsonElement json, string what)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new ServerDataException($"{what} must be an object, was {KindOf(json)}");
        return json;
    }

    public static JsonElement RequireMember(JsonElement obj, string key)
    {
        if (obj.ValueKind != JsonValueKind.Object)
            throw new ServerDataException($"expected an object holding \"{key}\", was {KindOf(obj)}");
        if (!obj.TryGetProperty(key, out var value))
            throw new ServerDataException($"member \"{key}\" is missing");
        return value;
    }

    public static bool HasMember(JsonElement obj, string key, out JsonElement value)
    {
        value = default;
        return obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out value);
    }

    public static int ReadInt(JsonElement obj, string key) => AsInt(RequireMember(obj, key), $"member \"{key}\"");

    public static long ReadLong(JsonElement obj, string key)
    {
        var value = RequireMember(obj, key);
        if (!IsInteger(value))
            throw WrongType(key, "an integer", value);
        if (!value.TryGetInt64(out var result))
            throw new ServerDataException($"member \"{key}\" must be a 64-bit integer, was out of range");
        return result;
    }

    public static string ReadString(JsonElement obj, string key)
    {
        var value = RequireMember(obj, key);
        if (value.ValueKind != JsonValueKind.String)
            throw WrongType(key, "a string", value);
        return value.GetString()!;
    }

    public static bool ReadBool(JsonElement obj, string key)
    {
        var value = RequireMember(obj, key);
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw WrongType(key, "a boolean", value),
        };
    }

    /// <summary>
    /// A present member read as a number the way all server tables read numbers (<see cref="_gFunction.getJsonValueF(JsonElement, string)"/>):
    /// a 32-bit integer or a fraction as float, any other JSON value as 0.
    /// </summary>
    public static float ReadNumberF(JsonElement obj, string key)
    {
        RequireMember(obj, key);
        return _gFunction.getJsonValueF(obj, key);
    }

    /// <summary>
    /// A present member that should be an array of 32-bit integers; anything but an array gives an empty list,
    /// an element that is not an integer is an error.
    /// </summary>
    public static List<int> ReadIntArray(JsonElement obj, string key)
    {
        var value = RequireMember(obj, key);
        var list = new List<int>();
        if (value.ValueKind != JsonValueKind.Array)
            return list;
        var i = 0;
        foreach (var element in value.EnumerateArray())
            list.Add(AsInt(element, $"element {i++} of \"{key}\""));
        return list;
    }

    /// <summary>
    /// A present member holding a list of numbers, either as a JSON text that holds an array (for example
    /// "[0.8,1,1.2]"; a text that holds no array gives an empty list) or as the array itself; elements that are
    /// not numbers read as 0.
    /// </summary>
    public static List<float> ReadFloatList(JsonElement obj, string key)
    {
        var value = RequireMember(obj, key);
        var list = new List<float>();
        if (value.ValueKind == JsonValueKind.String)
        {
            _gFunction.readJsonList(obj, key, list);
            return list;
        }
        if (value.ValueKind != JsonValueKind.Array)
            throw WrongType(key, "a list of numbers", value);
        foreach (var element in value.EnumerateArray())
            list.Add(NumberOrZero(element));
        return list;
    }

    /// <summary>
    /// Loads one item per element of <paramref name="array"/>, in order. An error in an element names its index.
    /// </summary>
    public static List<T> ReadItems<T>(JsonElement array, Func<T> make) where T : IServJsonData
    {
        var list = new List<T>(array.GetArrayLength());
        var i = 0;
        foreach (var element in array.EnumerateArray())
            list.Add(LoadItem(element, make, $"element {i++}"));
        return list;
    }

    /// <summary>Loads one item from <paramref name="json"/>; an error names <paramref name="where"/>.</summary>
    public static T LoadItem<T>(JsonElement json, Func<T> make, string where) where T : IServJsonData
    {
        var item = make();
        try
        {
            item.loadFromJson(json);
        }
        catch (ServerDataException e)
        {
            throw new ServerDataException($"{where}: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            // An item that reads the value in a way its kind does not allow.
            throw new ServerDataException($"{where}: wrong JSON kind ({KindOf(json)})", e);
        }
        return item;
    }

    public static bool IsInteger(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number)
            return false;
        foreach (var b in JsonMarshal.GetRawUtf8Value(value))
        {
            if (b is (byte)'.' or (byte)'e' or (byte)'E')
                return false;
        }
        return true;
    }

    public static float NumberOrZero(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number ? (float)value.GetDouble() : 0f;

    public static int AsInt(JsonElement value, string what)
    {
        if (!IsInteger(value))
            throw new ServerDataException($"{what} must be an integer, was {KindOf(value)}");
        if (!value.TryGetInt32(out var result))
            throw new ServerDataException($"{what} must be a 32-bit integer, was out of range");
        return result;
    }

    public static string KindOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => IsInteger(value) ? "an integer" : "a fractional number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static bool IsReadableName(JsonProperty member)
    {
        try
        {
            _ = member.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool IsReadableText(JsonElement text)
    {
        try
        {
            _ = text.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static ServerDataException WrongType(string key, string expected, JsonElement value) =>
        new($"member \"{key}\" must be {expected}, was {KindOf(value)}");
}
