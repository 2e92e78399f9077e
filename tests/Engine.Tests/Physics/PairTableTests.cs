using Engine.Physics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>The broadphase's pair table is kept at a size that fits a small scene (it is walked every step).</summary>
public class PairTableTests
{
    [Fact]
    public void NewWorld_StartsWithTheSmallPairTable()
    {
        using var f = new PhysicsWorldFixture();
        f.Static(new JVector(0, -0.5f, 0), new JVector(20, 1, 20));
        f.Dynamic(new JVector(0, 0.5f, 0));
        f.Step(5);

        Assert.Equal(PhysicsWorld.SmallPairTableSize, f.Physics.World.DynamicTree.HashSetInfo.TotalSize);
    }

    [Fact]
    public void PairTable_GrownByACrowdThenCutBack_KeepsThePairsStillInside()
    {
        using var f = new PhysicsWorldFixture();
        f.Static(new JVector(0, -0.5f, 0), new JVector(20, 1, 20), name: "ground");
        f.Static(new JVector(0, 1, 0), new JVector(4, 2, 4), trigger: true, name: "pad");
        RigidBody animal = f.Dynamic(new JVector(0, 0.5f, 0), name: "animal");
        animal.DeactivationTime = TimeSpan.MaxValue;
        f.Step(30);
        Assert.Equal(1, f.Count(TriggerPhase.Enter));

        // Forty boxes in one place: 780 pairs, more than half the small table holds.
        var crowd = new List<RigidBody>();
        for (int i = 0; i < 40; i++) crowd.Add(f.Dynamic(new JVector(50, 1 + i * 0.01f, 0), name: $"crowd {i}"));
        f.Step();
        Assert.True(f.Physics.World.DynamicTree.HashSetInfo.TotalSize > PhysicsWorld.SmallPairTableSize, "the crowd did not grow the table");
        foreach (RigidBody body in crowd) f.Physics.DestroyBody(body);
        f.Step();
        Assert.Equal(PhysicsWorld.SmallPairTableSize, f.Physics.World.DynamicTree.HashSetInfo.TotalSize);

        f.Triggers.Clear();
        f.Step(60);

        Assert.DoesNotContain(f.Triggers, e => e.Phase != TriggerPhase.Stay);
        Assert.Equal(60, f.Count(TriggerPhase.Stay));
        Assert.InRange(animal.Position.Y, 0.45f, 0.55f);
    }
}
