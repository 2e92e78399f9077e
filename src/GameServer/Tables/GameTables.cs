using System.Collections.Frozen;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;

namespace GameServer.Tables;

/// <summary>
/// The nine configuration tables, checked once at start and kept read-only. Each table's answer data is rendered once;
/// the server-only members (red-bag coin ranges) are left out of what the client receives.
/// </summary>
public sealed class GameTables
{
    /// <summary>The configuration names that "User/getConfig" accepts in its member "name", in start-up order.</summary>
    public static readonly IReadOnlyList<string> ConfigNames =
        ["global", "function", "difficulty", "score", "animal", "turntable", "reward", "cash", "dmp"];

    private const string DefaultsResource = "GameServer.Tables.tables.json";

    // Reflection only for a type the generated code does not hold.
    private static readonly IJsonTypeInfoResolver Resolver = JsonTypeInfoResolver.Combine(TablesJson.Default, new DefaultJsonTypeInfoResolver());

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        TypeInfoResolver = Resolver,
    };

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        TypeInfoResolver = Resolver,
    };

    private readonly FrozenDictionary<string, byte[]> _served;
    private readonly FrozenDictionary<int, RedBagRow> _redBagsById;
    private readonly FrozenDictionary<int, int> _tierIndexById;

    private GameTables(TablesFile file)
    {
        Global = file.Global[0];
        PadProps = file.Function[0];
        Difficulty = file.Difficulty;
        Score = file.Score[0];
        Animals = file.Animal;
        TurntablePrizes = [.. file.Turntable.Values];
        RedBags = file.Reward;
        Cash = file.Cash;
        Dmp = file.Dmp;
        _redBagsById = file.Reward.ToFrozenDictionary(r => r.Id);
        _tierIndexById = file.Cash.Items.Select((t, i) => (t.Id, i)).ToFrozenDictionary(p => p.Id, p => p.i);
        _served = new Dictionary<string, byte[]>
        {
            ["global"] = Render(file.Global),
            ["function"] = Render(file.Function),
            ["difficulty"] = Render(file.Difficulty),
            ["score"] = Render(file.Score),
            ["animal"] = Render(file.Animal),
            ["turntable"] = Render(file.Turntable),
            ["reward"] = Render(file.Reward.Select(r => r.ToView()).ToArray()),
            ["cash"] = Render(file.Cash),
            ["dmp"] = Render(file.Dmp),
        }.ToFrozenDictionary(StringComparer.Ordinal);
    }

    public GlobalConfig Global { get; }
    public PadPropsRule PadProps { get; }
    public IReadOnlyList<DifficultySection> Difficulty { get; }
    public ScoreRule Score { get; }
    public IReadOnlyList<AnimalSkin> Animals { get; }
    public IReadOnlyList<TurntablePrize> TurntablePrizes { get; }
    public IReadOnlyList<RedBagRow> RedBags { get; }
    public CashTable Cash { get; }
    public DmpTable Dmp { get; }

    /// <summary>Loads <paramref name="path"/>, or the defaults that ship with the server when it is null or empty.</summary>
    /// <exception cref="TablesException">The file is missing, not valid JSON of the tables' shape, or breaks a rule.</exception>
    public static GameTables Load(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return Parse(ReadDefaults(), "the default tables");
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TablesException($"cannot read the tables file {path}: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <summary>The tables that ship with the server, as JSON text.</summary>
    public static string ReadDefaults()
    {
        using var stream = typeof(GameTables).Assembly.GetManifestResourceStream(DefaultsResource)
            ?? throw new InvalidOperationException("the default tables are not embedded in the server assembly");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <exception cref="TablesException">The text is not of the tables' shape or breaks a rule.</exception>
    public static GameTables Parse(string json, string source)
    {
        TablesFile? file;
        try
        {
            file = JsonSerializer.Deserialize<TablesFile>(json, ReadOptions);
        }
        catch (JsonException e)
        {
            throw new TablesException($"{source}: {e.Message}", e);
        }
        if (file is null)
        {
            throw new TablesException($"{source}: the file holds no tables object");
        }
        var problems = TablesRules.Check(file);
        if (problems.Count > 0)
        {
            throw new TablesException($"{source}:{Environment.NewLine}  " + string.Join(Environment.NewLine + "  ", problems));
        }
        return new GameTables(file);
    }

    /// <summary>The answer data of "User/getConfig" for a configuration name, as UTF-8 JSON.</summary>
    public bool TryGetServedJson(string name, out byte[] json) => _served.TryGetValue(name, out json!);

    public RedBagRow? FindRedBag(int id) => _redBagsById.GetValueOrDefault(id);

    /// <summary>The row that applies at <paramref name="score"/>: the first whose range reaches it, else the last.</summary>
    public RedBagRow RedBagForScore(int score) => RedBags.FirstOrDefault(r => r.ScoreRange >= score) ?? RedBags[^1];

    /// <summary>The place of a tier in the chain, or -1 for an unknown tier id.</summary>
    public int IndexOfTier(int id) => _tierIndexById.TryGetValue(id, out var i) ? i : -1;

    private static byte[] Render<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, WriteOptions);
}
