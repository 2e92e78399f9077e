using System.Numerics;
using CoreFramework;
using Engine.Scene;
using PondHop.Autoplay;
using PondHop.Scenes;

namespace Game.Tests.gameplay;

/// <summary>The game scene played end to end: every jump is a press and a release on the press area.</summary>
public sealed class ScenePlayTests : GameSceneTest
{
    private AutoPlayer _player = null!;

    private void Start()
    {
        LoadGame();
        _player = new AutoPlayer(host);
    }

    private void Jumps(int count)
    {
        for (var i = 0; i < count; i++)
            Assert.Equal(JumpOutcome.Landed, _player.Jump(miss: false));
    }

    public override void Dispose()
    {
        _player?.Dispose();
        base.Dispose();
    }

    [Fact]
    public void APress_LandsOnTheNextPad_PostsTheLandingOnce_AndLaysTheNextPad()
    {
        Start();
        Assert.True(_player.WaitUntilReady());
        var target = Animal.nextPad!;
        var landed = Listen(eventType.iPadLanded);
        var pregen = Listen(eventType.NEXT_PAD_PREGEN);

        Assert.Equal(JumpOutcome.Landed, _player.Jump(miss: false));
        host.Advance(1.0);

        Assert.Equal([target], landed);
        var laid = Assert.IsType<PadControl>(Assert.Single(pregen));
        Assert.Equal((target, laid, 2), (Animal.LastPad, target.NextPad, laid.padIndex));
    }

    [Fact]
    public void TheTwentyFirstPad_ParksTheStartPad_AndSectionOneEndsOnPadTen()
    {
        Start();
        var start = Course.Pads[0];
        Jumps(10);
        Assert.Equal(1, difficultSet.Instance!.CurrentConfig!.configIndex);

        Jumps(9);
        Assert.Equal((20, 20), (Course.Pads.Count, Course.LastPad!.padIndex));
        Assert.Equal((false, -1, _gVariables.POOL_DEACTIVE_POS), (start.gameObject.activeSelf, start.padIndex, start.transform.position));
        Assert.Equal(1, Course.Pads[0].padIndex);
    }

    [Fact]
    public void CentreLandingsScore2_4_6_AndAnOffCentreLandingScores1()
    {
        Start();
        var points = Listen(eventType.SCORE_ADD);
        Jumps(3);
        _player.AimOffset = 0.7f;
        Jumps(1);
        _player.AimOffset = 0f;
        Jumps(1);

        Assert.Equal([2, 4, 6, 1, 2], points.Cast<int>());
        Assert.Equal(15, ScoreManager.Instance!.CurrentScore);
    }

    [Fact]
    public void AMiss_Fails_ThenRestart_PutsTheAnimalOnANewStartPadWhereTheNewestStood()
    {
        Start();
        Jumps(2);
        var failed = Listen(eventType.GAME_FAILED);
        Assert.Equal(JumpOutcome.Failed, _player.Jump(miss: true));
        Assert.Single(failed);
        var newest = Course.LastPad!.transform.position;

        _player.Restart();
        Assert.True(_player.WaitUntilReady());

        var start = Course.Pads[0];
        Assert.Equal((0, newest), (start.padIndex, start.transform.position));
        Assert.Same(start, Animal.LastPad);
        Assert.Equal((newest.X, newest.Z), (Animal.transform.position.X, Animal.transform.position.Z));
        Assert.Equal(0, ScoreManager.Instance!.CurrentScore);
        Jumps(1);
        Assert.Equal(1, Animal.LastPad!.padIndex);
    }

    [Fact]
    public void AMiss_ThenRevive_PutsTheAnimalBackOnItsLastPad_AndTheRunGoesOn()
    {
        Start();
        Jumps(3);
        var last = Animal.LastPad!;
        var target = Animal.nextPad!;
        Assert.Equal(JumpOutcome.Failed, _player.Jump(miss: true));
        var score = ScoreManager.Instance!.CurrentScore;

        _eventManager.postEvent(eventType.CONTINUE_GAME);
        Assert.True(_player.WaitUntilReady());
        var p = Animal.transform.position;
        Assert.Equal((last.transform.position.X, last.transform.position.Z), (p.X, p.Z));
        Assert.Same(target, Animal.nextPad);

        Jumps(1);
        Assert.Same(target, Animal.LastPad);
        Assert.Equal((1, score + 2), (ScoreManager.Instance.ReliveCount, ScoreManager.Instance.CurrentScore));
    }

    [Fact]
    public void ASkinChange_KeepsTheCourseAndTheCameraLine_AndTheNewAnimalJumps()
    {
        Start();
        Jumps(2);
        var camera = Engine.Scene.Object.FindObjectOfType<cameraMove>()!;
        var line = (camera.vtOffsetProject, camera.vtOriProject);
        var prop = new GameObject("skinProp").AddComponent<lpAminalSkin>();
        prop.Data = Spawner.Animals.Single(a => a.key == "Pig");
        var onPad = Animal.LastPad!;

        prop.onPropsGained();
        host.Advance(0.2);

        Assert.Equal("Pig", Animal.gameObject.name);
        Assert.Same(Animal, camera.target);
        Assert.Equal(line, (camera.vtOffsetProject, camera.vtOriProject));
        Jumps(2);
        Assert.Equal(onPad.padIndex + 2, Animal.LastPad!.padIndex);
        // The camera stays on its line through the origin along the main diagonal.
        var side = Vector3.Dot(camera.transform.position - line.vtOriProject, Vector3.Normalize(new Vector3(1f, 0f, -1f)));
        Assert.Equal(0f, side, 2);
    }

    [Fact]
    public void TheSceneLoadedAgain_BuildsItsPoolsAnew_AndPlays()
    {
        Start();
        Jumps(2);
        _player.Dispose();

        SceneManager.LoadScene(GameScene.SceneName);
        host.RunFrames(1);
        _player = new AutoPlayer(host);

        var outcome = _player.Jump(miss: false);
        Assert.True(outcome == JumpOutcome.Landed, string.Join("\n", logged.Select(l => l.type + " " + l.text)));
        Jumps(1);
        Assert.Equal(2, Animal.LastPad!.padIndex);
        Assert.All(Course.Pads, p => Assert.False(p.IsDestroyed));
        Assert.NotNull(SoundManager.playSound("sfx_land"));
        Assert.Empty(Errors);
    }
}
