using System.Runtime.InteropServices;
using System.Text.Json;
using CoreFramework;

namespace SubSystem.Network;

/// <summary>
/// Typed reads of server JSON with the member types the records fix. A wrong type or a missing member throws
/// <see cref="netDataException"/>; "number" reads are the lenient kind (any JSON number as float, anything else 0).
/// </summary>
public static class netJsonReader
{
    /// <summary>
    /// Parses one JSON document; the result stays valid after the parse (it owns its memory), and every text and
    /// member name in it can be read (<see cref="HoldsOnlyUnicode"/>).
    /// </summary>
    public static JsonElement parse(string text)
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
            throw new netDataException($"data is not JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine})", e);
        }
        catch (ArgumentException e)
        {
            // An unpaired surrogate in the text itself: it has no UTF-8 form to parse.
            throw new netDataException("data is not JSON: it holds an unpaired surrogate, so it is no Unicode text", e);
        }
        if (!HoldsOnlyUnicode(root))
            throw new netDataException("data holds a text or a member name that is no Unicode text (an escaped unpaired surrogate)");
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
                    if (JsonMarshal.GetRawUtf8PropertyName(member).Contains((byte)'\\') && !isReadableName(member))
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
                return !JsonMarshal.GetRawUtf8Value(json).Contains((byte)'\\') || isReadableText(json);
            default:
                return true;
        }
    }

    public static JsonElement requireObject(JsonElement json, string what)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new netDataException($"{what} must be an object, was {kindOf(json)}");
        return json;
    }

    public static JsonElement requireMember(JsonElement obj, string key)
    {
        if (obj.ValueKind != JsonValueKind.Object)
            throw new netDataException($"expected an object holding \"{key}\", was {kindOf(obj)}");
        if (!obj.TryGetProperty(key, out var value))
            throw new netDataException($"member \"{key}\" is missing");
        return value;
    }

    public static bool hasMember(JsonElement obj, string key, out JsonElement value)
    {
        value = default;
        return obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out value);
    }

    public static int readInt(JsonElement obj, string key) => asInt(requireMember(obj, key), $"member \"{key}\"");

    public static long readLong(JsonElement obj, string key)
    {
        var value = requireMember(obj, key);
        if (!isInteger(value))
            throw wrongType(key, "an integer", value);
        if (!value.TryGetInt64(out var result))
            throw new netDataException($"member \"{key}\" must be a 64-bit integer, was out of range");
        return result;
    }

    public static string readString(JsonElement obj, string key)
    {
        var value = requireMember(obj, key);
        if (value.ValueKind != JsonValueKind.String)
            throw wrongType(key, "a string", value);
        return value.GetString()!;
    }

    public static bool readBool(JsonElement obj, string key)
    {
        var value = requireMember(obj, key);
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw wrongType(key, "a boolean", value),
        };
    }

    /// <summary>
    /// A present member read as a number the way all server tables read numbers (<see cref="_gFunction.getJsonValueF(JsonElement, string)"/>):
    /// a 32-bit integer or a fraction as float, any other JSON value as 0.
    /// </summary>
    public static float readNumberF(JsonElement obj, string key)
    {
        requireMember(obj, key);
        return _gFunction.getJsonValueF(obj, key);
    }

    /// <summary>
    /// A present member that should be an array of 32-bit integers; anything but an array gives an empty list,
    /// an element that is not an integer is an error.
    /// </summary>
    public static List<int> readIntArray(JsonElement obj, string key)
    {
        var value = requireMember(obj, key);
        var list = new List<int>();
        if (value.ValueKind != JsonValueKind.Array)
            return list;
        var i = 0;
        foreach (var element in value.EnumerateArray())
            list.Add(asInt(element, $"element {i++} of \"{key}\""));
        return list;
    }

    /// <summary>
    /// A present member holding a list of numbers, either as a JSON text that holds an array (for example
    /// "[0.8,1,1.2]"; a text that holds no array gives an empty list) or as the array itself; elements that are
    /// not numbers read as 0.
    /// </summary>
    public static List<float> readFloatList(JsonElement obj, string key)
    {
        var value = requireMember(obj, key);
        var list = new List<float>();
        if (value.ValueKind == JsonValueKind.String)
        {
            _gFunction.readJsonList(obj, key, list);
            return list;
        }
        if (value.ValueKind != JsonValueKind.Array)
            throw wrongType(key, "a list of numbers", value);
        foreach (var element in value.EnumerateArray())
            list.Add(numberOrZero(element));
        return list;
    }

    /// <summary>
    /// Loads one item per element of <paramref name="array"/>, in order. An error in an element names its index.
    /// </summary>
    public static List<T> readItems<T>(JsonElement array, Func<T> make) where T : IServJsonData
    {
        var list = new List<T>(array.GetArrayLength());
        var i = 0;
        foreach (var element in array.EnumerateArray())
            list.Add(loadItem(element, make, $"element {i++}"));
        return list;
    }

    /// <summary>Loads one item from <paramref name="json"/>; an error names <paramref name="where"/>.</summary>
    public static T loadItem<T>(JsonElement json, Func<T> make, string where) where T : IServJsonData
    {
        var item = make();
        try
        {
            item.loadFromJson(json);
        }
        catch (netDataException e)
        {
            throw new netDataException($"{where}: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            // An item that reads the value in a way its kind does not allow.
            throw new netDataException($"{where}: wrong JSON kind ({kindOf(json)})", e);
        }
        return item;
    }

    public static bool isInteger(JsonElement value)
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

    public static float numberOrZero(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number ? (float)value.GetDouble() : 0f;

    public static int asInt(JsonElement value, string what)
    {
        if (!isInteger(value))
            throw new netDataException($"{what} must be an integer, was {kindOf(value)}");
        if (!value.TryGetInt32(out var result))
            throw new netDataException($"{what} must be a 32-bit integer, was out of range");
        return result;
    }

    public static string kindOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => isInteger(value) ? "an integer" : "a fractional number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static bool isReadableName(JsonProperty member)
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

    private static bool isReadableText(JsonElement text)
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

    private static netDataException wrongType(string key, string expected, JsonElement value) =>
        new($"member \"{key}\" must be {expected}, was {kindOf(value)}");
}
