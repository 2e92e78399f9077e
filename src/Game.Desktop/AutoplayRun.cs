using Engine.Hosting;
using PondHop.Autoplay;
using PondHop.Ui;
using UIFramework;

namespace Game.Desktop;

/// <summary>
/// The built-in player on any host, once the start-up is complete: it presses the loading screen's start button,
/// plays, and answers the failure and red bag screens as a player would; with the economy it also takes the
/// course's props, opens every other red bag by video and reports what it took and the coin counter.
/// </summary>
public static class AutoplayRun
{
    /// <param name="runFrame">Runs one frame of <paramref name="host"/>.</param>
    /// <param name="frameLength">The game time of a frame the player holds its presses for.</param>
    /// <param name="economy">The --autoplay-economy flag.</param>
    /// <param name="timeline">The start-up's steps: the summary's start-to-button figure is its start button's.</param>
    /// <returns>The summary; null when the start button never came (the start-up failed on screen).</returns>
    public static AutoplaySummary? Play(GameHost host, Action runFrame, double frameLength, int jumps, double missRate,
        bool economy = false, StartUpTimeline? timeline = null)
    {
        if (!uiManager.IsInstantiated())
        {
            Console.Error.WriteLine("PondHop: the first scene's screens are not up: nothing to press start on.");
            return null;
        }
        using var player = new AutoPlayer(host, runFrame, frameLength, missRate);
        using var screens = new ScreensAutoplay(host, player.TimedFrame);
        using var rewards = new EconomyAutoplay(host, player.TimedFrame, frameLength, economy);
        player.AnswerFailure = screens.AnswerFailure;
        player.AnswerScreens = rewards.AnswerScreens;
        // A reward's frames (its screen, its flying coins) are counted apart with or without the economy's player.
        player.RewardFrame = EconomyAutoplay.RewardFrame;
        if (economy)
            player.MayMissAt = EconomyAutoplay.MayMissAt;
        if (!screens.PressStart())
        {
            Console.Error.WriteLine("PondHop: the start button did not come (see the screen for the start-up error).");
            return null;
        }
        var summary = player.Play(jumps);
        if (economy)
            rewards.Report(summary);
        summary.Uploads = ScreensAutoplay.Uploads;
        summary.ServerErrors = screens.ServerErrors + EconomyAutoplay.Failures;
        summary.StartToButtonMs = timeline?.At(StartUpTimeline.StartButton) ?? screens.StartToButtonMs;
        return summary;
    }

    /// <summary>Prints the summary's JSON and writes it to <paramref name="path"/> when given; false when it cannot be written.</summary>
    public static bool Report(AutoplaySummary summary, string? path)
    {
        var json = summary.ToJson();
        Console.Out.WriteLine(json);
        if (path is null)
            return true;
        try
        {
            File.WriteAllText(path, json + Environment.NewLine);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("PondHop: cannot write the summary: " + e.Message);
            return false;
        }
    }
}
