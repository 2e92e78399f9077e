using System.Text.Json;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>The activation-report rule of one distribution channel.</summary>
public class netDMPItem : IServJsonData
{
    public string channelID = "";
    public List<int> adTimes = new();
    private bool _reported;

    public bool Reported => _reported;

    /// <summary>Reads the thresholds from the channel's rule array; a value that is no array gives none.</summary>
    public void loadFromJson(JsonElement json)
    {
        adTimes = new List<int>();
        if (json.ValueKind != JsonValueKind.Array)
            return;
        var i = 0;
        foreach (var rule in json.EnumerateArray())
        {
            try
            {
                adTimes.Add(ServerJsonReader.ReadInt(rule, "adTimes"));
            }
            catch (ServerDataException e)
            {
                throw new ServerDataException($"rule {i}: {e.Message}", e);
            }
            i++;
        }
    }

    /// <summary>True when <paramref name="value"/> has reached at least one threshold.</summary>
    public bool willReport(int value)
    {
        foreach (var threshold in adTimes)
        {
            if (value >= threshold)
                return true;
        }
        return false;
    }

    public void Report() => _reported = true;
}
