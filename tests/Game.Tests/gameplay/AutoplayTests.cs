using PondHop.Autoplay;

namespace Game.Tests.gameplay;

/// <summary>The built-in player on the game scene: only pointer presses on the press area reach the game.</summary>
public class AutoplayTests : GameSceneTest
{
    [Fact]
    public void AimedJumps_LandOnTheNextPad()
    {
        LoadGame();
        var summary = new AutoPlayer(host).play(40);

        Assert.Equal(40, summary.jumps);
        Assert.True(summary.landed >= 39, summary.toJson());
        Assert.True(summary.stalls == 0, summary.toJson() + string.Join("\n", logged.Select(l => l.text)));
        Assert.Equal(summary.landed, Course.LastPad!.padIndex - 1 + summary.failed * 0);
    }

    [Fact]
    public void PlannedMisses_AllFail_WithinFiveSecondsOfGameTime_AndTheRunGoesOn()
    {
        LoadGame();
        var summary = new AutoPlayer(host, missRate: 0.4, seed: 7).play(30);

        Assert.True(summary.missesPlanned > 5, summary.toJson());
        Assert.Equal(summary.missesPlanned, summary.failed);
        Assert.Equal(summary.jumps, summary.landed + summary.failed);
        Assert.InRange(summary.failWaitSecondsMax, 0.1, 5.0);
        Assert.Equal((0, 0), (summary.stalls, summary.stayed));
    }

    [Fact]
    public void WithAFailureAnswer_RevivesContinueTheRun_AndOnlyAGiveUpStartsANewOne()
    {
        LoadGame();
        var answers = 0;
        using var player = new AutoPlayer(host, missRate: 0.5, seed: 3)
        {
            // Two revives, then a give-up: what the failure screens do with a revive limit of 2.
            answerFailure = () =>
            {
                answers++;
                CoreFramework._eventManager.postEvent(answers % 3 == 0 ? CoreFramework.eventType.RESTART_GAME : CoreFramework.eventType.CONTINUE_GAME);
                return answers % 3 != 0;
            },
        };

        var summary = player.play(30);

        Assert.Equal(summary.failed, answers);
        Assert.Equal(answers - answers / 3, summary.revives);
        Assert.Equal(1 + answers / 3, summary.runs);
        Assert.Equal(30, summary.landed + summary.failed);
        Assert.Contains("\"revives\"", summary.toJson());
    }
}
