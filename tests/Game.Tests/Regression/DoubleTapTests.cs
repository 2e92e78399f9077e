using CoreFramework;
using Game.Tests.ui;
using PondHop.Ui;

namespace Game.Tests.Regression;

/// <summary>The results screens take one answer each, however fast the taps come.</summary>
public sealed class DoubleTapTests : ScreensTest
{
    public DoubleTapTests() : base(maxScore: 10)
    {
    }

    /// <summary>Found 2026-12-23: a double tap on a closing results screen uploaded the score twice, or restarted twice.</summary>
    [Fact]
    public void SecondTap_WhileAScreenCloses_NeitherUploadsNorRestartsAgain()
    {
        var restarts = Listen(eventType.RESTART_GAME);
        SetRevivesUsed(2);
        SetScore(30);
        _eventManager.postEvent(eventType.GAME_FAILED);
        SettleAnimation();
        Press(NewRecord.btnRestart!);
        Press(NewRecord.btnRestart!);
        SettleAnimation();
        Assert.Single(restarts);
        Assert.Equal(1, ScoreUpload.Uploads);

        // The restart cleared the revives used: use them up again.
        SetRevivesUsed(2);
        SetScore(3);
        _eventManager.postEvent(eventType.GAME_FAILED);
        SettleAnimation();
        Press(GameOver.btnRestart!);
        Press(GameOver.btnRestart!);
        SettleAnimation();
        Assert.Equal(2, restarts.Count);
        Assert.Equal(2, ScoreUpload.Uploads);
    }
}
