/*
 * Drives the failure, game-over and new-record screens with the game's own events and real clicks,
 * then checks which screen is active, what it shows and what was uploaded. Each test sets the
 * score and used revives first, posts GAME_FAILED, and lets the inherited host run frames until
 * the animations settle. Listeners are attached before the action that should fire them, because
 * they collect events as they are posted. The asserts between a click and SettleAnimation pin down
 * what happens at once and what waits for the close.
 */
using CoreFramework;
using Engine.Timing;
using PondHop.Ui;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>The failure, revive and results screens driven by pointer clicks on their buttons.</summary>
public sealed class FailureScreensTests : ScreensTest
{
    /// <summary>
    /// With a stored best of 10, the score 25 is a record, while 3 and an exact 10 are not.
    /// </summary>
    public FailureScreensTests() : base(maxScore: 10)
    {
    }

    [Theory]
    [InlineData(0, 25, "failed")] // a revive left wins over a new record
    [InlineData(0, 3, "failed")]
    [InlineData(2, 25, "record")]
    [InlineData(2, 3, "gameover")]
    [InlineData(2, 10, "gameover")] // equal to the best is no record
    public void FailedRun_OpensTheScreen_ForItsRevivesAndScore(int revivesUsed, int score, string expected)
    {
        // Both values must be in place before GAME_FAILED is posted, as the screen is chosen in
        // answer to that event.
        SetRevivesUsed(revivesUsed);
        SetScore(score);
        _eventManager.postEvent(eventType.GAME_FAILED);
        SettleAnimation();

        // All three screens are checked in every case, so a second screen opening beside the
        // expected one also fails the test.
        Assert.Equal(expected == "failed", Failed.gameObject.activeSelf);
        Assert.Equal(expected == "record", NewRecord.gameObject.activeSelf);
        Assert.Equal(expected == "gameover", GameOver.gameObject.activeSelf);
    }

    [Fact]
    public void FailureScreen_Opened_FreezesTheGameCountsDownFrom05AndOffersGiveUpAfter2s()
    {
        SetScore(7);
        _eventManager.postEvent(eventType.GAME_FAILED);
        // A single frame is enough to fill the texts and leaves the countdown at its first value.
        host.RunFrames(1);

        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("05", Failed.countdown!.text);
        Assert.Equal("得分:7", Failed.score!.text);
        Assert.Equal("2", Failed.leftRelive!.text);
        Assert.True(Failed.btnContinue!.gameObject.activeSelf);
        Assert.False(Failed.btnRetry!.gameObject.activeSelf);

        // The pop animation takes well under a second; give-up shows 2 s of real time after it.
        host.Advance(1.2);
        // Time.timeScale is 0 here, so the countdown can only move if it runs on real time.
        Assert.Equal("04", Failed.countdown.text);
        host.Advance(0.8);
        // About 2.0 s have passed since opening, but the 2 s wait starts after the pop, so the
        // button is still hidden. The next 0.8 s covers the pop as well.
        Assert.False(Failed.btnRetry.gameObject.activeSelf);
        host.Advance(0.8);
        Assert.True(Failed.btnRetry.gameObject.activeSelf);
        Assert.Equal(0, ScoreUpload.Uploads);
    }

    [Fact]
    public void ReviveByVideo_Watched_ClosesTheScreenThenContinuesTheRunAndCountsIt()
    {
        var continued = Listen(eventType.CONTINUE_GAME);
        var fades = new List<(float, bool)>();
        SetScore(4);
        _eventManager.postEvent(eventType.GAME_FAILED);
        SettleAnimation();

        // No host activity is ready: the bridge counts the video as watched at once.
        Press(Failed.btnContinue!);
        // The click alone must not continue the run; CONTINUE_GAME is held back until the close
        // animation has ended.
        Assert.Empty(continued);
        SettleAnimation();

        Assert.Single(continued);
        Assert.False(Failed.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // A revive is added to the count but leaves the score of 4 as it was.
        Assert.Equal(1, Score.ReliveCount);
        Assert.Equal(4, Score.CurrentScore);
        Assert.False(uiFrame_BlackFade.Instance!.gameObject.activeSelf);
        Assert.True(Failed.btnContinue!.interactable);
        Assert.Equal(0, ScoreUpload.Uploads);

        // The countdown was stopped: it never gives up the continued run.
        var restarts = Listen(eventType.RESTART_GAME);
        // Six seconds outlast the whole count from 05, so a countdown still running would post
        // RESTART_GAME in this time.
        host.Advance(6);
        Assert.Empty(restarts);
    }

    [Fact]
    public void Countdown_RunningOut_UploadsTheScoreAndRestartsWithoutAResultsScreen()
    {
        var restarts = Listen(eventType.RESTART_GAME);
        // One used revive out of two still opens the failure screen, and the same 1 must come back
        // in the uploaded "relive" member.
        SetRevivesUsed(1);
        SetScore(6);
        _eventManager.postEvent(eventType.GAME_FAILED);
        host.Advance(5.5);

        Assert.Single(restarts);
        Assert.Equal(1, ScoreUpload.Uploads);
        // The comparison covers the order of the members as well as their values.
        Assert.Equal([("score", "6"), ("relive", "1"), ("type", "1")], ScoreUpload.LastMembers);
        SettleAnimation();
        Assert.False(Failed.gameObject.activeSelf);
        Assert.False(GameOver.gameObject.activeSelf);
        Assert.False(NewRecord.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void GiveUp_WithANewRecord_HandsOverToTheNewRecordScreenWhichUploadsOnRestart()
    {
        var restarts = Listen(eventType.RESTART_GAME);
        var giveUps = Listen(eventType.GIVEUP_RELIVE);
        SetScore(25);
        _eventManager.postEvent(eventType.GAME_FAILED);
        // Three seconds take the screen past its pop and the 2 s wait, so that the give-up button
        // is there to be pressed.
        host.Advance(3);

        Press(Failed.btnRetry!);
        Assert.Single(giveUps);
        Assert.Empty(restarts);
        Assert.Equal(0, ScoreUpload.Uploads);
        // Giving up ends the chance to revive although none was used, which is why the later
        // upload reports "relive" as 2.
        Assert.False(Score.canRelive);
        SettleAnimation();
        Assert.False(Failed.gameObject.activeSelf);
        Assert.True(NewRecord.gameObject.activeSelf);
        Assert.Equal("25", NewRecord.curScore!.text);

        // The new-record screen restarts at once, before its close has ended.
        Press(NewRecord.btnRestart!);
        Assert.Single(restarts);
        Assert.Equal([("score", "25"), ("relive", "2"), ("type", "1")], ScoreUpload.LastMembers);
        SettleAnimation();
        Assert.False(NewRecord.gameObject.activeSelf);
    }

    [Fact]
    public void GiveUp_WithoutARecord_UploadsAtOnceAndRestarts()
    {
        var restarts = Listen(eventType.RESTART_GAME);
        // A score of 3 is below the best of 10, so giving up has no record screen to go to. The
        // upload then reports 0 revives, unlike the record case.
        SetScore(3);
        _eventManager.postEvent(eventType.GAME_FAILED);
        host.Advance(3);

        Press(Failed.btnRetry!);
        Assert.Single(restarts);
        Assert.Equal([("score", "3"), ("relive", "0"), ("type", "1")], ScoreUpload.LastMembers);
        SettleAnimation();
        Assert.False(NewRecord.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void GameOverScreen_Restart_ComesOnlyAfterItsClose()
    {
        var restarts = Listen(eventType.RESTART_GAME);
        SetRevivesUsed(2);
        SetScore(4);
        _eventManager.postEvent(eventType.GAME_FAILED);
        SettleAnimation();
        Assert.Equal("4", GameOver.curScore!.text);

        Press(GameOver.btnRestart!);
        // The upload goes out with the click, whereas RESTART_GAME follows only when the close has
        // ended; the new-record screen posts it at once.
        Assert.Equal(1, ScoreUpload.Uploads);
        Assert.Empty(restarts);
        SettleAnimation();
        Assert.Single(restarts);
        Assert.False(GameOver.gameObject.activeSelf);
        Assert.Equal(0, Score.CurrentScore);
    }
}
