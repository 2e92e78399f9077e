using System.Text.Json;

namespace PondHop.Autoplay;

/// <summary>What the built-in player did and what the frames cost.</summary>
public sealed class AutoplaySummary
{
    /// <summary>Launches made.</summary>
    public int Jumps;

    /// <summary>Launches that ended on the pad aimed at.</summary>
    public int Landed;

    /// <summary>Launches that ended in a failure.</summary>
    public int Failed;

    /// <summary>Landings that scored as centre landings.</summary>
    public int CentreLandings;

    /// <summary>Launches that came back down on the pad they left.</summary>
    public int Stayed;

    /// <summary>Launches on purpose aimed to miss.</summary>
    public int MissesPlanned;

    /// <summary>Jumps whose outcome did not come within the player's patience (a stalled game).</summary>
    public int Stalls;

    /// <summary>Points scored over all runs.</summary>
    public int Score;

    /// <summary>The best score of one run.</summary>
    public int BestRunScore;

    public int Runs;

    /// <summary>Failures answered by a revive (with the failure screens).</summary>
    public int Revives;

    // Filled by the screens' player when the screens are up: left out of the summary otherwise.
    public int? Uploads;
    public int? ServerErrors;
    public double? StartToButtonMs;
    public int Frames;

    /// <summary>The longest game time from a failing launch to its failure notice.</summary>
    public double FailWaitSecondsMax;

    public double FrameCpuMicrosMedian;
    public double FrameCpuMicrosP99;
    public double FrameCpuMicrosMax;
    public double AllocatedBytesPerFrameMedian;

    /// <summary>
    /// Frames between landings that still allocated: frames with no launch, landing, landing squash, new pad in
    /// place, failure or restart in them (after warm-up).
    /// </summary>
    public int QuietFramesAllocating;

    public long AllocatedBytesQuietFramesMax;
    public double AllocatedBytesLandingFrameMedian;

    /// <summary>Frames up to the first landing of a jump: left out of the figures (first use of code and pools).</summary>
    public int WarmupFrames;

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("jumps", Jumps);
            w.WriteNumber("landed", Landed);
            w.WriteNumber("failed", Failed);
            w.WriteNumber("centreLandings", CentreLandings);
            w.WriteNumber("score", Score);
            w.WriteNumber("bestRunScore", BestRunScore);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("frameCpuMicrosMedian", Math.Round(FrameCpuMicrosMedian, 1));
            w.WriteNumber("frameCpuMicrosP99", Math.Round(FrameCpuMicrosP99, 1));
            w.WriteNumber("allocatedBytesPerFrameMedian", AllocatedBytesPerFrameMedian);
            w.WriteNumber("stayed", Stayed);
            w.WriteNumber("missesPlanned", MissesPlanned);
            w.WriteNumber("stalls", Stalls);
            w.WriteNumber("runs", Runs);
            w.WriteNumber("failWaitSecondsMax", Math.Round(FailWaitSecondsMax, 3));
            w.WriteNumber("frameCpuMicrosMax", Math.Round(FrameCpuMicrosMax, 1));
            w.WriteNumber("quietFramesAllocating", QuietFramesAllocating);
            w.WriteNumber("allocatedBytesQuietFramesMax", AllocatedBytesQuietFramesMax);
            w.WriteNumber("allocatedBytesLandingFrameMedian", AllocatedBytesLandingFrameMedian);
            w.WriteNumber("warmupFrames", WarmupFrames);
            w.WriteNumber("revives", Revives);
            if (Uploads is { } u)
                w.WriteNumber("uploads", u);
            if (ServerErrors is { } e)
                w.WriteNumber("serverErrors", e);
            if (StartToButtonMs is { } ms)
                w.WriteNumber("startToButtonMs", Math.Round(ms, 1));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
