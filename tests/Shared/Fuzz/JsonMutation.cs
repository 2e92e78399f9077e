using System.Text;
using System.Text.Json;
using CsCheck;

namespace PondHop.Tests.Shared.Fuzz;

/// <summary>
/// A JSON document as a tree that can hold what a parser would refuse or lose: duplicate member names, tokens
/// written as raw text (so "NaN", "1e400" and unterminated strings survive until the text is written) and member
/// names kept as the escaped text between their quotes (so "\ud800" stays an unpaired surrogate escape).
/// </summary>
public abstract record JsonTree
{
    public static JsonTree From(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => new JsonMembers(element.EnumerateObject().Select(p => new KeyValuePair<string, JsonTree>(JsonEncodedText.Encode(p.Name).ToString(), From(p.Value))).ToList()),
        JsonValueKind.Array => new JsonItems(element.EnumerateArray().Select(From).ToList()),
        _ => new JsonRaw(element.GetRawText()),
    };

    public static JsonTree Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        return From(document.RootElement);
    }

    public abstract void Write(StringBuilder text);

    public sealed override string ToString()
    {
        var text = new StringBuilder();
        Write(text);
        return text.ToString();
    }
}

public sealed record JsonMembers(List<KeyValuePair<string, JsonTree>> Members) : JsonTree
{
    public override void Write(StringBuilder text)
    {
        text.Append('{');
        for (var i = 0; i < Members.Count; i++)
        {
            if (i > 0)
                text.Append(',');
            text.Append('"').Append(Members[i].Key).Append("\":");
            Members[i].Value.Write(text);
        }
        text.Append('}');
    }
}

public sealed record JsonItems(List<JsonTree> Items) : JsonTree
{
    public override void Write(StringBuilder text)
    {
        text.Append('[');
        for (var i = 0; i < Items.Count; i++)
        {
            if (i > 0)
                text.Append(',');
            Items[i].Write(text);
        }
        text.Append(']');
    }
}

public sealed record JsonRaw(string Text) : JsonTree
{
    public override void Write(StringBuilder text) => text.Append(Text);
}

/// <summary>One edit of a tree: what to do (<see cref="Kind"/>), where (a node index taken modulo the node count) and with what.</summary>
public readonly record struct JsonEdit(int Kind, uint Where, int Value, int Depth);

/// <summary>
/// Structural edits of real answers: wrong types, missing and duplicate members, huge and NaN-like numbers, deep
/// nesting, numbers as texts; then now and then a text edit that breaks the syntax. The values carry a canary text
/// (<see cref="Canary"/>) that no message may quote.
/// </summary>
public static class JsonMutation
{
    /// <summary>A value no log line or error message may repeat: answer data must not reach the log.</summary>
    public const string Canary = "fuzz-canary-7Qx";

    public const int EditKinds = 11;

    /// <summary>Values a hostile or broken server could send in place of any other; valid JSON each.</summary>
    public static readonly string[] HostileValues =
    [
        "null", "true", "false", "0", "-0", "1", "-1", "0.5", "1.0", "1e0", "1E+2", "-1e-7", "2147483647", "2147483648",
        "-2147483648", "-2147483649", "9223372036854775807", "9223372036854775808", "-9223372036854775809",
        "18446744073709551616", "123456789012345678901234567890123456789", "3.4028235e38", "3.5e38", "1e308", "1e309",
        "1e400", "-1e400", "1e-400", "4.9e-324", "0.1e99999", "1" + new string('0', 400), "-" + new string('9', 400),
        "1" + new string('0', 400) + ".5", "0." + new string('0', 400) + "1",
        "\"\"", "\"0\"", "\"12\"", "\"-3\"", "\"+5\"", "\" 7\"", "\"7 \"", "\"1.5\"", "\"1e3\"", "\"2147483648\"",
        "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"nan\"", "\"0x1F\"", "\"\\u0663\"", "\"[1,2,3]\"", "\"[1,\\\"x\\\",3]\"",
        "\"[1e400,1,1]\"", "\"[\"", "\"[[1,2,3]]\"", "\"{}\"", "\"true\"", "\"\\u0000\"", "\"\\ud800\"", "\"a\\udc00b\"",
        "\"\\uDBFF\\uDFFF\"", "\"" + Canary + "\"", "\"" + new string('x', 5000) + "\"", "\"红包\\n\\t\\\"\"",
        "[]", "{}", "[1]", "[null]", "[\"a\"]", "[1.5,2.5,3.5]", "[1e400,0,0]", "[2147483648]", "{\"a\":1}", "[[[]]]",
        "[\"" + Canary + "\"]", "{\"k\":\"" + Canary + "\"}",
    ];

    /// <summary>Tokens that are no JSON value: whatever holds one is no JSON document.</summary>
    public static readonly string[] InvalidTokens =
    [
        "NaN", "Infinity", "-Infinity", "undefined", "01", "+1", ".5", "1.", "0x10", "'a'", "\"unterminated", "tru",
        "nul", "1e", "-", "\"\\x41\"", "\"\\u12\"", "\"a\u0001b\"", "[1,]", "{\"a\"}", "{,}", "// c", "/* c */1",
    ];

    // Escaped as they stand between the quotes. Names may be quoted in messages, so none carries the canary.
    private static readonly string[] NameChanges = ["", " ", "ID", "0", "-1", "\\u0000", "名字", "id\\u200b", "\\ud800", "a\\udc00", "\\uDBFF\\uDFFF", "\\\"", "\\\\"];

    public static Gen<JsonEdit> Edit { get; } =
        Gen.Select(Gen.Int[0, EditKinds - 1], Gen.UInt, Gen.Int[0, 1 << 20], Gen.Int[1, 70])
            .Select(t => new JsonEdit(t.Item1, t.Item2, t.Item3, t.Item4));

    /// <summary>1 to 4 edits.</summary>
    public static Gen<JsonEdit[]> Edits { get; } = Edit.Array[1, 4];

    /// <summary>The text of <paramref name="tree"/> after <paramref name="edits"/>; the tree itself stays as it was.</summary>
    public static string Apply(JsonTree tree, IEnumerable<JsonEdit> edits)
    {
        var root = Clone(tree);
        foreach (var edit in edits)
            root = Apply(root, edit);
        return root.ToString();
    }

    /// <summary>A text edit at <paramref name="where"/>: cut there, drop a character, insert a token or a stray character.</summary>
    public static string BreakText(string text, uint where, int what)
    {
        var at = text.Length == 0 ? 0 : (int)(where % (uint)text.Length);
        return (what & 3) switch
        {
            0 => text[..at],
            1 => text.Length == 0 ? text : text.Remove(at, 1),
            2 => text.Insert(at, InvalidTokens[(what >> 2) % InvalidTokens.Length]),
            _ => text.Insert(at, "{}[]\",:\\\u0000\u00ff\ud800"[(what >> 2) % 11].ToString()),
        };
    }

    /// <summary>A value nested <paramref name="depth"/> deep: arrays, or objects of one member.</summary>
    public static string Nested(int depth, bool objects) => objects
        ? string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth)
        : new string('[', depth) + new string(']', depth);

    private static JsonTree Apply(JsonTree root, JsonEdit edit)
    {
        var nodes = new List<(JsonTree node, JsonTree? parent, int index)>();
        Collect(root, null, -1, nodes);
        var (node, parent, index) = nodes[(int)(edit.Where % (uint)nodes.Count)];
        var value = edit.Value;
        JsonTree hostile() => (value & 15) == 15
            ? new JsonRaw(Nested(DepthOf(edit.Depth), (value & 16) != 0))
            : new JsonRaw(HostileValues[(value >> 5) % HostileValues.Length]);

        switch (edit.Kind)
        {
            case 0: // another value, mostly of another type
                return Replace(root, parent, index, hostile());
            case 1: // gone
                if (parent == null)
                    return hostile();
                Remove(parent, index);
                return root;
            case 2: // the member twice, first or last with another value
                if (parent is JsonMembers dupOwner)
                {
                    var member = dupOwner.Members[index];
                    var other = new KeyValuePair<string, JsonTree>(member.Key, hostile());
                    dupOwner.Members.Insert((value & 1) == 0 ? index : index + 1, other);
                    return root;
                }
                return Replace(root, parent, index, hostile());
            case 3: // renamed
                if (parent is JsonMembers renamed)
                {
                    var member = renamed.Members[index];
                    var name = (value & 1) == 0 || member.Key.Contains('\\')
                        ? NameChanges[(value >> 1) % NameChanges.Length]
                        : member.Key.ToUpperInvariant() + ((value & 2) != 0 ? " " : "");
                    renamed.Members[index] = new(name, member.Value);
                    return root;
                }
                return Replace(root, parent, index, hostile());
            case 4: // wrapped one level deeper
                return Replace(root, parent, index, (value & 1) == 0
                    ? new JsonItems([node])
                    : new JsonMembers([new("value", node)]));
            case 5: // its first child in its place
                return node switch
                {
                    JsonItems { Items.Count: > 0 } items => Replace(root, parent, index, items.Items[0]),
                    JsonMembers { Members.Count: > 0 } members => Replace(root, parent, index, members.Members[0].Value),
                    _ => Replace(root, parent, index, hostile()),
                };
            case 6: // emptied
                return Replace(root, parent, index, node is JsonMembers ? new JsonMembers([]) : new JsonItems([]));
            case 7: // one more element or member
                switch (node)
                {
                    case JsonItems items:
                        items.Items.Add(items.Items.Count > 0 && (value & 1) == 0 ? Clone(items.Items[^1]) : hostile());
                        return root;
                    case JsonMembers members:
                        members.Members.Add(new((value & 1) == 0 ? "extra" : "Extra", hostile()));
                        return root;
                    default:
                        return Replace(root, parent, index, hostile());
                }
            case 8: // as a JSON text holding it, the way some members carry a list
                return Replace(root, parent, index, new JsonRaw(JsonSerializer.Serialize(node.ToString())));
            case 9: // a number moved to an edge
                return node is JsonRaw raw && raw.Text.Length > 0 && (char.IsAsciiDigit(raw.Text[0]) || raw.Text[0] == '-')
                    ? Replace(root, parent, index, new JsonRaw(NumberEdge(raw.Text, value)))
                    : Replace(root, parent, index, hostile());
            default: // many copies: a long list, or many members; long ones of small values only
                var copies = node is JsonRaw ? 1 + value % 3000 : 1 + value % 40;
                return Replace(root, parent, index, (value & 1) == 0
                    ? new JsonItems(Enumerable.Range(0, copies).Select(_ => Clone(node)).ToList())
                    : new JsonMembers(Enumerable.Range(0, copies).Select(i => new KeyValuePair<string, JsonTree>("m" + i, Clone(node))).ToList()));
        }
    }

    // Mostly around the parser's default limit of 64, sometimes far beyond it.
    private static int DepthOf(int depth) => depth switch
    {
        < 60 => depth,
        < 68 => 60 + (depth - 60),
        _ => 5000,
    };

    private static string NumberEdge(string number, int value) => (value % 8) switch
    {
        0 => number + "0000000000",
        1 => number.StartsWith('-') ? number[1..] : "-" + number,
        2 => number + ".0",
        3 => number + "e5",
        4 => number + "e400",
        5 => number.Contains('.') ? number.Split('.')[0] : number + ".5",
        6 => "0" + number.TrimStart('-'),
        _ => new string('9', 20 + value % 400),
    };

    private static void Collect(JsonTree node, JsonTree? parent, int index, List<(JsonTree, JsonTree?, int)> nodes)
    {
        nodes.Add((node, parent, index));
        switch (node)
        {
            case JsonMembers members:
                for (var i = 0; i < members.Members.Count; i++)
                    Collect(members.Members[i].Value, node, i, nodes);
                break;
            case JsonItems items:
                for (var i = 0; i < items.Items.Count; i++)
                    Collect(items.Items[i], node, i, nodes);
                break;
        }
    }

    private static JsonTree Replace(JsonTree root, JsonTree? parent, int index, JsonTree value)
    {
        switch (parent)
        {
            case null:
                return value;
            case JsonMembers members:
                members.Members[index] = new(members.Members[index].Key, value);
                return root;
            default:
                ((JsonItems)parent).Items[index] = value;
                return root;
        }
    }

    private static void Remove(JsonTree parent, int index)
    {
        if (parent is JsonMembers members)
            members.Members.RemoveAt(index);
        else
            ((JsonItems)parent).Items.RemoveAt(index);
    }

    private static JsonTree Clone(JsonTree tree) => tree switch
    {
        JsonMembers members => new JsonMembers(members.Members.Select(m => new KeyValuePair<string, JsonTree>(m.Key, Clone(m.Value))).ToList()),
        JsonItems items => new JsonItems(items.Items.Select(Clone).ToList()),
        _ => tree,
    };
}
