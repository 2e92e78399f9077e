using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using GameServer.Tables;

namespace GameServer.OperatorConsole;

/// <summary>One table of the tables JSON taken out, put back and checked by the rules the server starts with.</summary>
public static class TablesEditor
{
    private static readonly JsonSerializerOptions Indented = new()
    {
        WriteIndented = true,
        // The text stays as typed (Chinese titles readable); it is shown HTML-encoded, never as markup.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The table <paramref name="name"/> of the tables JSON, indented.</summary>
    public static string Member(string tablesJson, string name) =>
        (JsonNode.Parse(tablesJson, documentOptions: Reading)?[name] ?? throw new KeyNotFoundException(name)).ToJsonString(Indented);

    /// <summary>The tables JSON with one table replaced, indented; or the problem, naming the rule the server's start would name.</summary>
    public static (string? Json, string? Problem) Replace(string tablesJson, string name, string memberJson)
    {
        JsonNode? member;
        try
        {
            member = JsonNode.Parse(memberJson, documentOptions: Reading);
        }
        catch (JsonException e)
        {
            return (null, $"{name}: not JSON: {e.Message}");
        }
        var root = JsonNode.Parse(tablesJson, documentOptions: Reading)!.AsObject();
        root[name] = member;
        var json = root.ToJsonString(Indented);
        return Check(json) is { } problem ? (null, problem) : (json, null);
    }

    /// <summary>What the server's start would refuse in the tables JSON, or null.</summary>
    public static string? Check(string tablesJson)
    {
        try
        {
            GameTables.Parse(tablesJson, "the edited tables");
            return null;
        }
        catch (TablesException e)
        {
            return e.Message;
        }
    }

    /// <summary>A line diff (longest common subsequence): each line with ' ', '-' or '+'.</summary>
    public static IReadOnlyList<(char Kind, string Line)> Diff(string before, string after)
    {
        var a = before.Split('\n');
        var b = after.Split('\n');
        var lcs = new int[a.Length + 1, b.Length + 1];
        for (var i = a.Length - 1; i >= 0; i--)
        {
            for (var j = b.Length - 1; j >= 0; j--)
            {
                lcs[i, j] = a[i] == b[j] ? lcs[i + 1, j + 1] + 1 : Math.Max(lcs[i + 1, j], lcs[i, j + 1]);
            }
        }
        var lines = new List<(char, string)>();
        int x = 0, y = 0;
        while (x < a.Length || y < b.Length)
        {
            if (x < a.Length && y < b.Length && a[x] == b[y])
            {
                lines.Add((' ', a[x++]));
                y++;
            }
            else if (x < a.Length && (y == b.Length || lcs[x + 1, y] >= lcs[x, y + 1]))
            {
                lines.Add(('-', a[x++]));
            }
            else
            {
                lines.Add(('+', b[y++]));
            }
        }
        return lines;
    }

    /// <summary>The changed lines with <paramref name="context"/> unchanged lines around each; a '…' line where lines are left out.</summary>
    public static IEnumerable<(char Kind, string Line)> WithContext(IReadOnlyList<(char Kind, string Line)> diff, int context)
    {
        var near = new bool[diff.Count];
        for (var i = 0; i < diff.Count; i++)
        {
            if (diff[i].Kind != ' ')
            {
                for (var j = Math.Max(0, i - context); j <= Math.Min(diff.Count - 1, i + context); j++)
                {
                    near[j] = true;
                }
            }
        }
        var skipped = false;
        for (var i = 0; i < diff.Count; i++)
        {
            if (near[i])
            {
                if (skipped)
                {
                    yield return ('…', "");
                }
                skipped = false;
                yield return diff[i];
            }
            else
            {
                skipped = true;
            }
        }
    }
}
