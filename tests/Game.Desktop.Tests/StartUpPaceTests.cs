using Engine.Hosting;
using Engine.Scene;

namespace Game.Desktop.Tests;

/// <summary>A fast start's frames up to the start button, uncapped, and the game's own cap after it.</summary>
public sealed class StartUpPaceTests
{
    [Fact]
    public void UntilTheStartButton_TheCapIsOff_ThenTheGamesLastCapIsBack()
    {
        using var host = new HeadlessHost();
        host.TargetFrameRate = 60;
        var button = false;
        var capSeenByFrames = new List<int>();
        var probe = new GameObject("probe").AddComponent<CapProbe>();
        probe.Seen = capSeenByFrames;

        host.AddModule(new StartUpPace(() => button));
        Assert.Equal(-1, host.TargetFrameRate);
        host.RunFrames(2);
        // The game asks for its cap as its first scene wakes, after the pace was added.
        host.TargetFrameRate = 30;
        host.RunFrames(3);
        Assert.All(capSeenByFrames, cap => Assert.Equal(-1, cap));

        button = true;
        host.RunFrames(1);
        Assert.Equal(30, host.TargetFrameRate);
        // Done for good: what the game asks later stands.
        button = false;
        host.TargetFrameRate = 45;
        host.RunFrames(3);
        Assert.Equal(45, host.TargetFrameRate);
    }

    [Fact]
    public void AStartUpThatNeverEnds_IsPacedAgainAfterTheLimit()
    {
        using var host = new HeadlessHost();
        host.TargetFrameRate = 60;
        host.AddModule(new StartUpPace(() => false));

        // A headless frame is 1/60 s of the host's real time.
        host.RunFrames((int)(StartUpPace.LimitSeconds * 60) - 5);
        Assert.Equal(-1, host.TargetFrameRate);
        host.RunFrames(10);
        Assert.Equal(60, host.TargetFrameRate);
    }

    [Fact]
    public void AProgramWithoutACap_KeepsNone()
    {
        using var host = new HeadlessHost();
        host.AddModule(new StartUpPace(() => true));
        host.RunFrames(2);
        Assert.Equal(-1, host.TargetFrameRate);
    }

    private sealed class CapProbe : MonoBehaviour
    {
        public List<int>? Seen { get; set; }

        protected override void Update() => Seen?.Add(GameHost.Current!.TargetFrameRate);
    }
}
