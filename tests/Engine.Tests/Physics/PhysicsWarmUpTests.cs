using Engine.Physics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

public class PhysicsWarmUpTests
{
    [Fact]
    public void WarmUp_ReachesTheContactsAndTheTriggerItIsThereToCompile()
    {
        var (touched, triggered, parted, sweptHeld) = PhysicsWarmUp.Exercise();
        Assert.True(touched, "the body never landed");
        Assert.True(triggered, "the body never went through the trigger");
        Assert.True(parted, "the body never left the ground");
        Assert.True(sweptHeld, "the swept body went through the ground");
    }

    [Fact]
    public async Task WarmUp_OnAnotherThread_LeavesAWorldSteppedMeanwhileBitIdentical()
    {
        using var alone = new PhysicsWorldFixture();
        using var beside = new PhysicsWorldFixture();
        var a = Build(alone);
        var b = Build(beside);
        for (var i = 0; i < 150; i++)
            alone.Step();

        using var stop = new CancellationTokenSource();
        var warmUps = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
                PhysicsWarmUp.Run();
        });
        for (var i = 0; i < 150; i++)
            beside.Step();
        stop.Cancel();
        await warmUps;

        Assert.Equal(a.Select(body => (body.Position, body.Orientation)), b.Select(body => (body.Position, body.Orientation)));
        Assert.True(a.Any(body => body.Position.Y < 2f), "nothing landed");
    }

    private static List<RigidBody> Build(PhysicsWorldFixture f)
    {
        f.Static(new JVector(0, -0.5f, 0), new JVector(20, 1, 20), name: "ground");
        return [.. Enumerable.Range(0, 8).Select(i => f.Dynamic(new JVector((i % 3) * 0.3f, 1f + i * 1.1f, (i % 2) * 0.2f), 1f, name: $"box {i}"))];
    }
}
