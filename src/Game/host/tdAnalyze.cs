using System.Collections.Concurrent;
using System.Globalization;
using PondHop.Core;

namespace SubSystem.Network;

/// <summary>Analytics counters kept in the progress store; each raise sends the new total to the host.</summary>
public static class tdAnalyze
{
    [KeptAcrossReset("event names made from a format and a key: the same names whenever made again")]
    private static readonly ConcurrentDictionary<(string Format, string Key), string> s_eventIds = new();

    public static void setProgress(string format, string key, int addValue)
    {
        var eventId = s_eventIds.GetOrAdd((format, key), static k => k.Format.Replace("{0}", k.Key, StringComparison.Ordinal));
        var sum = _gameProgress.GetInt(eventId, 0) + addValue;
        _gameProgress.SetInt(eventId, sum);
        ChannelManager.postAnalysis(eventId, sum.ToString(CultureInfo.InvariantCulture));
    }
}
