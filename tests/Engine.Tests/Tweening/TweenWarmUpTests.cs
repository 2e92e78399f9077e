using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenWarmUpTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WarmUp_PlaysEveryValueKindAndTheSequenceToTheirEnds_TwiceOnRecycledInstances()
    {
        var values = TweenWarmUp.Exercise();

        // The last round's ends: the sequence's float and vector tweens end at minus the round.
        Assert.Equal(-2f, values.Float);
        Assert.Equal(new Vector2(2f), values.Vector2);
        Assert.Equal(new Vector3(-2f), values.Vector3);
        Assert.Equal(new Vector4(2f), values.Vector4);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), values.Color);
        Assert.True(Quaternion.Dot(Quat.Euler(0f, 90f, 0f), values.Rotation) > 0.9999f, $"rotation {values.Rotation}");
        // Two callbacks a round, each two handlers.
        Assert.Equal(8, values.Calls);
    }

    [Fact]
    public async Task WarmUps_OnAnotherThread_TouchNeitherTheHostsTweensNorItsObjects()
    {
        var subject = new GameObject("subject").transform;
        subject.TweenMoveX(10f, 1f).SetEase(Ease.Linear);
        var first = new GameObject("first").GetInstanceID();
        var before = new GameObject("before").GetInstanceID();

        await Task.Run(() =>
        {
            TweenWarmUp.Run();
            EffectsWarmUp.Run();
        });

        // No engine object was made meanwhile: the ids go on as from one object to the next.
        Assert.Equal(before + (before - first), new GameObject("after").GetInstanceID());
        var manager = _host.GetModule<TweeningModule>()!.Manager;
        Assert.Equal(1, manager.ActiveCount);
        _host.RunFrames(30);
        Assert.Equal(5f, subject.position.X, 3);
    }
}
