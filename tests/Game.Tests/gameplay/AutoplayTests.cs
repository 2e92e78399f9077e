using System.Text.Json;
using PondHop.Autoplay;

namespace Game.Tests.gameplay;

/// <summary>The built-in player on the game scene: only pointer presses on the press area reach the game.</summary>
public class AutoplayTests : GameSceneTest
{
    [Fact]
    public void AimedJumps_LandOnTheNextPad()
    {
        LoadGame();
        var summary = new AutoPlayer(host).Play(40);

        Assert.Equal(40, summary.Jumps);
        Assert.True(summary.Landed == 40, summary.ToJson());
        Assert.True(summary.Stalls == 0, summary.ToJson() + string.Join("\n", logged.Select(l => l.text)));
        // One run, from the first pad (index 1): each landing was on the next pad, none skipped one.
        Assert.Equal(1, summary.Runs);
        Assert.Equal(summary.Landed, Course.LastPad!.padIndex - 1);
    }

    [Fact]
    public void PlannedMisses_AllFail_WithinFiveSecondsOfGameTime_AndTheRunGoesOn()
    {
        LoadGame();
        var summary = new AutoPlayer(host, missRate: 0.4, seed: 7).Play(30);

        Assert.True(summary.MissesPlanned > 5, summary.ToJson());
        Assert.Equal(summary.MissesPlanned, summary.Failed);
        Assert.Equal(summary.Jumps, summary.Landed + summary.Failed);
        Assert.InRange(summary.FailWaitSecondsMax, 0.1, 5.0);
        Assert.Equal((0, 0), (summary.Stalls, summary.Stayed));
    }

    [Fact]
    public void WithAFailureAnswer_RevivesContinueTheRun_AndOnlyAGiveUpStartsANewOne()
    {
        LoadGame();
        var answers = 0;
        using var player = new AutoPlayer(host, missRate: 0.5, seed: 3)
        {
            // Two revives, then a give-up: what the failure screens do with a revive limit of 2.
            AnswerFailure = () =>
            {
                answers++;
                CoreFramework._eventManager.postEvent(answers % 3 == 0 ? CoreFramework.eventType.RESTART_GAME : CoreFramework.eventType.CONTINUE_GAME);
                return answers % 3 != 0;
            },
        };

        var summary = player.Play(30);

        Assert.Equal(summary.Failed, answers);
        Assert.Equal(answers - answers / 3, summary.Revives);
        Assert.Equal(1 + answers / 3, summary.Runs);
        Assert.Equal(30, summary.Landed + summary.Failed);
        // What scripts read of it.
        using var json = JsonDocument.Parse(summary.ToJson());
        Assert.Equal((summary.Revives, summary.Runs), (json.RootElement.GetProperty("revives").GetInt32(), json.RootElement.GetProperty("runs").GetInt32()));
    }

    [Fact]
    public void AFrameARestartIsPostedIn_IsNotAQuietFrame()
    {
        LoadGame();
        var kept = new List<byte[]>();
        using var player = new AutoPlayer(host, missRate: 0.5, seed: 3);
        // As the screens' restart button does: the restart comes in a frame the player times, here with 100 KB.
        player.AnswerFailure = () =>
        {
            host.Post(() =>
            {
                kept.Add(new byte[100_000]);
                CoreFramework._eventManager.postEvent(CoreFramework.eventType.RESTART_GAME);
            });
            player.TimedFrame();
            return false;
        };

        var summary = player.Play(12);

        Assert.True(summary.Failed > 0 && kept.Count >= summary.Failed, summary.ToJson());
        Assert.True(summary.AllocatedBytesQuietFramesMax < 100_000, summary.ToJson());
    }
}
