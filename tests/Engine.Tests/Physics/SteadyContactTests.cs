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
}
