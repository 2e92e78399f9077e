using System.Text.Json;

namespace PondHop.Autoplay;

/// <summary>What the built-in player did and what the frames cost.</summary>
public sealed class AutoplaySummary
{
    /// <summary>Launches made.</summary>
    public int Jumps { get; set; }

    /// <summary>Launches that ended on the pad aimed at.</summary>
    public int Landed { get; set; }

    /// <summary>Launches that ended in a failure.</summary>
    public int Failed { get; set; }

    /// <summary>Landings that scored as centre landings.</summary>
    public int CentreLandings { get; set; }

    /// <summary>Launches that came back down on the pad they left.</summary>
    public int Stayed { get; set; }

    /// <summary>Launches on purpose aimed to miss.</summary>
    public int MissesPlanned { get; set; }

    /// <summary>Jumps whose outcome did not come within the player's patience (a stalled game).</summary>
    public int Stalls { get; set; }

    /// <summary>Points scored over all runs.</summary>
    public int Score { get; set; }

    /// <summary>The best score of one run.</summary>
    public int BestRunScore { get; set; }

    public int Runs { get; set; }

    /// <summary>Failures answered by a revive (with the failure screens).</summary>
    public int Revives { get; set; }

    // Filled by the screens' player when the screens are up: left out of the summary otherwise.
    public int? Uploads { get; set; }
    public int? ServerErrors { get; set; }
    public double? StartToButtonMs { get; set; }
    public int Frames { get; set; }

    /// <summary>The longest game time from a failing launch to its failure notice.</summary>
    public double FailWaitSecondsMax { get; set; }

    public double FrameCpuMicrosMedian { get; set; }
    public double FrameCpuMicrosP99 { get; set; }
    public double FrameCpuMicrosMax { get; set; }
    public double AllocatedBytesPerFrameMedian { get; set; }

    /// <summary>
    /// Frames between landings that still allocated: frames with no launch, landing, landing squash, new pad in
    /// place, failure or restart in them (after warm-up).
    /// </summary>
    public int QuietFramesAllocating { get; set; }

    public long AllocatedBytesQuietFramesMax { get; set; }
    public double AllocatedBytesLandingFrameMedian { get; set; }

    /// <summary>Landing frames that took no prop (no red bag, gift or skin): their allocations' median.</summary>
    public double AllocatedBytesOrdinaryLandingFrameMedian { get; set; }

    /// <summary>Of the landing frames that took no prop, those that allocated.</summary>
    public int OrdinaryLandingFramesAllocating { get; set; }

    /// <summary>Frames up to the first landing of a jump: left out of the figures (first use of code and pools).</summary>
    public int WarmupFrames { get; set; }

    // Filled by the economy's player (--autoplay-economy): left out of the summary otherwise.
    /// <summary>Red bag screens answered.</summary>
    public int? RedBags { get; set; }

    /// <summary>Of <see cref="RedBags"/>, the bags opened by video whose big reward was granted.</summary>
    public int? RedBagsDoubled { get; set; }

    /// <summary>Pad gifts collected.</summary>
    public int? Gifts { get; set; }

    /// <summary>Skin props collected.</summary>
    public int? SkinProps { get; set; }

    /// <summary>The coin counter at the end, as the player sees it.</summary>
    public int? Coins { get; set; }

    /// <summary>Turntable draws paid, and the coins they paid.</summary>
    public int? TurntableSpins { get; set; }

    public int? TurntableCoins { get; set; }

    /// <summary>Skins unlocked in the shop by videos.</summary>
    public int? SkinsUnlocked { get; set; }

    /// <summary>The key of the skin in use at the end.</summary>
    public string? SkinInUse { get; set; }

    /// <summary>Withdrawals the server granted.</summary>
    public int? Withdrawals { get; set; }

    /// <summary>Rows on the withdrawal log screen the last time it opened (0 when it never did).</summary>
    public int? WithdrawalLogRows { get; set; }

    /// <summary>Centre and top notices shown (a top notice refreshed in place is still one).</summary>
    public int? NoticesShown { get; set; }

    /// <summary>Common popups closed by one of their buttons.</summary>
    public int? PopupsAnswered { get; set; }

    /// <summary>Frames of a reward on screen (its screen, its flying coins): their allocations; filled when the player tells those frames apart.</summary>
    public double? AllocatedBytesRewardFrameMedian { get; set; }

    public long? AllocatedBytesRewardFrameMax { get; set; }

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
            w.WriteNumber("allocatedBytesOrdinaryLandingFrameMedian", AllocatedBytesOrdinaryLandingFrameMedian);
            w.WriteNumber("ordinaryLandingFramesAllocating", OrdinaryLandingFramesAllocating);
            w.WriteNumber("warmupFrames", WarmupFrames);
            w.WriteNumber("revives", Revives);
            if (Uploads is { } u)
                w.WriteNumber("uploads", u);
            if (ServerErrors is { } e)
                w.WriteNumber("serverErrors", e);
            if (StartToButtonMs is { } ms)
                w.WriteNumber("startToButtonMs", Math.Round(ms, 1));
            if (RedBags is { } bags)
                w.WriteNumber("redBags", bags);
            if (RedBagsDoubled is { } doubled)
                w.WriteNumber("redBagsDoubled", doubled);
            if (Gifts is { } g)
                w.WriteNumber("gifts", g);
            if (SkinProps is { } skins)
                w.WriteNumber("skinProps", skins);
            if (Coins is { } c)
                w.WriteNumber("coins", c);
            if (TurntableSpins is { } spins)
                w.WriteNumber("turntableSpins", spins);
            if (TurntableCoins is { } wheelCoins)
                w.WriteNumber("turntableCoins", wheelCoins);
            if (SkinsUnlocked is { } unlocked)
                w.WriteNumber("skinsUnlocked", unlocked);
            if (SkinInUse is { } inUse)
                w.WriteString("skinInUse", inUse);
            if (Withdrawals is { } withdrawals)
                w.WriteNumber("withdrawals", withdrawals);
            if (WithdrawalLogRows is { } logRows)
                w.WriteNumber("withdrawalLogRows", logRows);
            if (NoticesShown is { } notices)
                w.WriteNumber("noticesShown", notices);
            if (PopupsAnswered is { } answered)
                w.WriteNumber("popupsAnswered", answered);
            if (AllocatedBytesRewardFrameMedian is { } rewardMedian)
                w.WriteNumber("allocatedBytesRewardFrameMedian", rewardMedian);
            if (AllocatedBytesRewardFrameMax is { } rewardMax)
                w.WriteNumber("allocatedBytesRewardFrameMax", rewardMax);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
