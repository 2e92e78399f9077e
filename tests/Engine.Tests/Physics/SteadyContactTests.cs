using Engine.Physics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PondHop.Tests.Shared;

namespace Engine.Tests.Physics;

public class SteadyContactTests
{
    // Pooled pads keep their bodies: the first contact a body ever has must not grow its contact bookkeeping
    // on the frame it lands, any more than the hundredth.
    [Theory]
    [InlineData(MotionType.Static)]
    [InlineData(MotionType.Kinematic)]
    public void FirstContactOfABodyMadeEarlier_AllocatesNothing(MotionType padType)
    {
        using var f = new PhysicsWorldFixture();
        var pads = new RigidBody[70];
        for (var i = 0; i < pads.Length; i++)
            pads[i] = f.Body(padType, new JVector(i * 10f, 0, 0), new Jitter2.Collision.Shapes.BoxShape(4, 1, 4));
        RigidBody rider = f.Dynamic(new JVector(0, 0.99f, 0));
        var next = 0;
        void LandOnANewPad()
        {
            f.Physics.Teleport(rider, new JVector(next++ * 10f, 0.99f, 0), JQuaternion.Identity);
            rider.Velocity = JVector.Zero;
            for (var s = 0; s < 3; s++)
                f.Physics.Step(PhysicsWorldFixture.Dt);
        }

        for (var i = 0; i < 20; i++)
            LandOnANewPad();
        Assert.NotEmpty(rider.Contacts);

        SteadyFrames.AssertARoundAllocatesNothing(LandOnANewPad);
    }

    // Jitter keeps its contacts in a table split into parts, each made on the first contact that falls into it: a
    // fresh world's first landings must not make them one by one. A world is tried three times, each made anew, as the
    // runtime's own compiling allocates now and then on this thread.
    [Fact]
    public void FirstContactsOfAFreshWorld_AllocateNothing()
    {
        var attempts = new long[3];
        for (var attempt = 0; attempt < attempts.Length; attempt++)
        {
            using var f = new PhysicsWorldFixture();
            var pads = new RigidBody[40];
            for (var i = 0; i < pads.Length; i++)
                pads[i] = f.Static(new JVector(i * 10f, 0, 0), new JVector(4, 1, 4));
            RigidBody rider = f.Dynamic(new JVector(0, 0.99f, 0));
            void LandOn(int pad)
            {
                f.Physics.Teleport(rider, new JVector(pad * 10f, 0.99f, 0), JQuaternion.Identity);
                rider.Velocity = JVector.Zero;
                for (var s = 0; s < 3; s++)
                    f.Physics.Step(PhysicsWorldFixture.Dt);
            }

            // A second's steps and the first landings grow what every world grows once: the pools of contacts, the
            // scratch lists, the stack of islands going to sleep together (the new pads, after a second).
            f.Step(60);
            for (var i = 0; i < 3; i++)
                LandOn(i);
            Assert.NotEmpty(rider.Contacts);

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 3; i < pads.Length; i++)
                LandOn(i);
            attempts[attempt] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(attempts.Min() == 0, "bytes allocated by the landings of each world: " + string.Join(", ", attempts));
    }
}
