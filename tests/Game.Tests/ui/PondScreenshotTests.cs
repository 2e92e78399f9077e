using CoreFramework;
using Engine.Rendering;
using Engine.Scene;
using Game.Tests.network.support;
using PondHop.Autoplay;
using PondHop.Core;
using PondHop.Scenes;
using PondHop.Tests.Shared;
using SubSystem.Network;
using UIFramework;
using Xunit.Abstractions;

namespace Game.Tests.ui;

/// <summary>
/// The pond and its moments in a real window, played by the built-in player on frames of exactly 1/60 s: a first
/// run's start with the first-jump hint, a flight over the decorated pond, a centre streak with its count, a fall with
/// its splash and rings, the next run's start without the hint, and a landscape window; each saved as a PNG (test
/// output folder "pond-shots").
/// </summary>
public sealed class PondScreenshotTests(ITestOutputHelper output) : WindowShots("pond-shots", output)
{
    private AutoPlayer? _player;

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            _player?.Dispose();
        base.Dispose(disposing);
    }

    [WindowFact]
    public void Portrait_HintFlightStreakAndFall_AreShot() => TestThread.Run(() =>
    {
        var moments = Open(540, 960);
        var hint = Engine.Scene.Object.FindObjectOfType<FirstJumpHint>()!;
        Assert.True(_player!.WaitUntilReady());
        var host = Host;
        host.RunFrames(50);
        Assert.True(hint.Showing);
        Shoot("first-jump-hint");

        // The first jump: shot in the air, near the top of its arc.
        var shotFlight = false;
        _player = Replace(() =>
        {
            host.RunFrames(1);
            var animal = AnimalCreator.Instance?.currentAnimal?.ActiveControl;
            if (!shotFlight && animal is { jumping: true, body: { } body } && body.velocity.Y < 0.3f)
            {
                shotFlight = true;
                Shoot("mid-flight", frames: 0);
            }
        });
        Assert.Equal(JumpOutcome.Landed, _player.Jump(miss: false));
        Assert.True(shotFlight);
        Assert.False(hint.Showing);
        Assert.True(_gameProgress.GetBool(FirstJumpHint.DoneKey));

        // Aimed at the middle, the landings make a streak.
        for (var i = 0; i < 8 && moments.StreakShown < 3; i++)
            Assert.Equal(JumpOutcome.Landed, _player.Jump(miss: false));
        Assert.True(moments.StreakShown >= 3, "no streak of three");
        host.RunFrames(6);
        Shoot("centre-streak");

        // A fifth of a second after the fall: the spout up, the droplets in the air, the rings spreading.
        var sinceFall = -1;
        _eventManager.attachEvent(this, eventType.FALL_IN_WATER, _ => sinceFall = 0);
        _player = Replace(() =>
        {
            host.RunFrames(1);
            if (sinceFall >= 0 && ++sinceFall == 14)
            {
                Assert.True(moments.Splashing && moments.RingsActive >= 1 && moments.SpecksAlive > 0);
                Shoot("fall-splash", frames: 0);
            }
        });
        Assert.Equal(JumpOutcome.Failed, _player.Jump(miss: true));
        Assert.True(File.Exists(Path.Combine(ShotFolder, "fall-splash.png")));

        // The next run starts without the hint: the player has landed once.
        _player = Replace(() => host.RunFrames(1));
        _player.Restart();
        Assert.True(_player.WaitUntilReady());
        host.RunFrames(30);
        Assert.False(hint.Showing);
        Shoot("run-start");
    });

    [WindowFact]
    public void Landscape_TheCourseAsLargeAsUpright_IsShot() => TestThread.Run(() =>
    {
        Open(1280, 720);
        for (var i = 0; i < 3; i++)
            Assert.Equal(JumpOutcome.Landed, _player!.Jump(miss: false));
        Assert.True(_player!.WaitUntilReady());
        Host.RunFrames(30);
        Shoot("landscape-1280x720");
    });

    private PondMoments Open(int width, int height)
    {
        var host = OpenWindow(width, height, fixedFrameSeconds: 1.0 / 60);
        Engine.Random.InitState(11);
        RSAAlgorithm.importPemPublicKey(TestServerKey.PublicPem);
        OfflineGame(maxScore: 30);
        SceneManager.LoadScene(GameScene.SceneName);
        host.RunFrames(1);
        _eventManager.postEvent(eventType.SERVER_INIT_COMPLETE);
        _player = Replace(() => host.RunFrames(1));
        return Engine.Scene.Object.FindObjectOfType<PondMoments>()!;
    }

    private AutoPlayer Replace(Action frame)
    {
        _player?.Dispose();
        return new AutoPlayer(Host, frame, 1.0 / 60);
    }

    private void Shoot(string name, int frames = 2)
    {
        var path = RequestShot(name);
        if (frames == 0)
            return;
        Host.RunFrames(frames);
        Assert.True(File.Exists(path), "no screenshot " + path);
    }
}
