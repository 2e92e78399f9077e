using System.Text.Json;
using Engine;
using PondHop.Network;
using SubSystem.Network;

namespace Game.Tests;

/// <summary>
/// Registers the configuration records from a JSON object shaped like the server's answers: one member per
/// configuration name ("global", "difficulty", ...) holding that call's answer data. It stands in for the start-up
/// calls in tests of the game scene that run without a server; the records go through the same registration the
/// calls use. The game itself takes its tables from the server alone.
/// </summary>
public static class OfflineConfigTables
{
    private const string ResourceName = "PondHop.assets.tables.json";

    // The configuration names in start-up order and the record each one fills.
    private static readonly (string name, Func<string, netConfigBase> make, Func<netConfigBase, bool> register)[] Tables =
    [
        ("global", j => new ncGloabalCfg(j), r => netConfigBase.rigisterConfig((ncGloabalCfg)r)),
        ("function", j => new ncPadPropsRuleConfig(j), r => netConfigBase.rigisterConfig((ncPadPropsRuleConfig)r)),
        ("difficulty", j => new ncDifficultSet(j), r => netConfigBase.rigisterConfig((ncDifficultSet)r)),
        ("score", j => new ncScoreRule(j), r => netConfigBase.rigisterConfig((ncScoreRule)r)),
        ("animal", j => new ncAminalSkin(j), r => netConfigBase.rigisterConfig((ncAminalSkin)r)),
        ("turntable", j => new ncTurntableCfg(j), r => netConfigBase.rigisterConfig((ncTurntableCfg)r)),
        ("reward", j => new ncNormalRegbagCfg(j), r => netConfigBase.rigisterConfig((ncNormalRegbagCfg)r)),
        ("cash", j => new nctWithDrawalCfg(j), r => netConfigBase.rigisterConfig((nctWithDrawalCfg)r)),
        ("dmp", j => new netDMPCfg(j), r => netConfigBase.rigisterConfig((netDMPCfg)r)),
    ];

    /// <summary>The reference server's default tables.</summary>
    public static string DefaultTablesJson()
    {
        using var stream = typeof(OfflineConfigTables).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("the game's tables resource is missing: " + ResourceName);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Registers the shipped tables; see <see cref="RegisterAll(string)"/>.</summary>
    public static int RegisterDefaults() => RegisterAll(DefaultTablesJson());

    /// <summary>
    /// Builds and registers one record per configuration name present in <paramref name="tablesJson"/>; a
    /// missing name is logged and skipped, like a failed call. Returns how many records were registered.
    /// </summary>
    /// <exception cref="ServerDataException">The text or one table is not what its record reads.</exception>
    public static int RegisterAll(string tablesJson)
    {
        using var document = Parse(tablesJson);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ServerDataException("the tables file must hold one object of configuration names");
        var registered = 0;
        foreach (var (name, make, register) in Tables)
        {
            if (!root.TryGetProperty(name, out var data))
            {
                Debug.LogError("tables file lacks the configuration \"" + name + "\"");
                continue;
            }
            if (register(make(data.GetRawText())))
                registered++;
        }
        return registered;
    }

    private static JsonDocument Parse(string text)
    {
        try
        {
            return JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new ServerDataException("the tables file is not JSON: " + e.Message);
        }
    }
}
