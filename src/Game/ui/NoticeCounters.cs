namespace UIFramework;

/// <summary>How many notices were shown and popups answered since the process started; the built-in player's summary reports them.</summary>
public static class NoticeCounters
{
    public static int NoticesShown { get; private set; }

    public static int PopupsAnswered { get; private set; }

    internal static void CountNotice() => NoticesShown++;

    internal static void CountAnswer() => PopupsAnswered++;

    internal static void Reset()
    {
        NoticesShown = 0;
        PopupsAnswered = 0;
    }
}
