using System.Text.Json;

/// <summary>What the built-in player did and what the frames cost.</summary>
public sealed class autoPlaySummary
{
    /// <summary>Launches made.</summary>
    public int jumps;

    /// <summary>Launches that ended on the pad aimed at.</summary>
    public int landed;

    /// <summary>Launches that ended in a failure.</summary>
    public int failed;

    /// <summary>Landings that scored as centre landings.</summary>
    public int centreLandings;

    /// <summary>Launches that came back down on the pad they left.</summary>
    public int stayed;

    /// <summary>Launches on purpose aimed to miss.</summary>
    public int missesPlanned;

    /// <summary>Jumps whose outcome did not come within the player's patience (a stalled game).</summary>
    public int stalls;

    /// <summary>Points scored over all runs.</summary>
    public int score;

    /// <summary>The best score of one run.</summary>
    public int bestRunScore;

    public int runs;

    /// <summary>Failures answered by a revive (with the failure screens).</summary>
    public int revives;

    // Filled by the screens' player when the screens are up: left out of the summary otherwise.
    public int? uploads;
    public int? serverErrors;
    public double? startToButtonMs;
    public int frames;

    /// <summary>The longest game time from a failing launch to its failure notice.</summary>
    public double failWaitSecondsMax;

    public double frameCpuMicrosMedian;
    public double frameCpuMicrosP99;
    public double frameCpuMicrosMax;
    public double allocatedBytesPerFrameMedian;

    /// <summary>
    /// Frames between landings that still allocated: frames with no launch, landing, landing squash, new pad in
    /// place, failure or restart in them (after warm-up).
    /// </summary>
    public int quietFramesAllocating;

    public long allocatedBytesQuietFramesMax;
    public double allocatedBytesLandingFrameMedian;

    /// <summary>Frames up to the first landing of a jump: left out of the figures (first use of code and pools).</summary>
    public int warmupFrames;

    // Filled by the economy's player (--autoplay-economy): left out of the summary otherwise.
    /// <summary>Red bag screens answered, and of them the bags opened by video whose big reward was granted.</summary>
    public int? redBags;
    public int? redBagsDoubled;

    /// <summary>Pad gifts and skin props collected.</summary>
    public int? gifts;
    public int? skinProps;

    /// <summary>The coin counter at the end, as the player sees it.</summary>
    public int? coins;

    /// <summary>Frames of a reward on screen (its screen, its flying coins): their allocations; filled when the player tells those frames apart.</summary>
    public double? allocatedBytesRewardFrameMedian;
    public long? allocatedBytesRewardFrameMax;

    public string toJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("jumps", jumps);
            w.WriteNumber("landed", landed);
            w.WriteNumber("failed", failed);
            w.WriteNumber("centreLandings", centreLandings);
            w.WriteNumber("score", score);
            w.WriteNumber("bestRunScore", bestRunScore);
            w.WriteNumber("frames", frames);
            w.WriteNumber("frameCpuMicrosMedian", Math.Round(frameCpuMicrosMedian, 1));
            w.WriteNumber("frameCpuMicrosP99", Math.Round(frameCpuMicrosP99, 1));
            w.WriteNumber("allocatedBytesPerFrameMedian", allocatedBytesPerFrameMedian);
            w.WriteNumber("stayed", stayed);
            w.WriteNumber("missesPlanned", missesPlanned);
            w.WriteNumber("stalls", stalls);
            w.WriteNumber("runs", runs);
            w.WriteNumber("failWaitSecondsMax", Math.Round(failWaitSecondsMax, 3));
            w.WriteNumber("frameCpuMicrosMax", Math.Round(frameCpuMicrosMax, 1));
            w.WriteNumber("quietFramesAllocating", quietFramesAllocating);
            w.WriteNumber("allocatedBytesQuietFramesMax", allocatedBytesQuietFramesMax);
            w.WriteNumber("allocatedBytesLandingFrameMedian", allocatedBytesLandingFrameMedian);
            w.WriteNumber("warmupFrames", warmupFrames);
            w.WriteNumber("revives", revives);
            if (uploads is { } u)
                w.WriteNumber("uploads", u);
            if (serverErrors is { } e)
                w.WriteNumber("serverErrors", e);
            if (startToButtonMs is { } ms)
                w.WriteNumber("startToButtonMs", Math.Round(ms, 1));
            if (redBags is { } bags)
                w.WriteNumber("redBags", bags);
            if (redBagsDoubled is { } doubled)
                w.WriteNumber("redBagsDoubled", doubled);
            if (gifts is { } g)
                w.WriteNumber("gifts", g);
            if (skinProps is { } skins)
                w.WriteNumber("skinProps", skins);
            if (coins is { } c)
                w.WriteNumber("coins", c);
            if (allocatedBytesRewardFrameMedian is { } rewardMedian)
                w.WriteNumber("allocatedBytesRewardFrameMedian", rewardMedian);
            if (allocatedBytesRewardFrameMax is { } rewardMax)
                w.WriteNumber("allocatedBytesRewardFrameMax", rewardMax);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
