using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The world's step, its first contact and trigger, a contact ending and forgotten, a swept (continuous) body's hit,
/// a ray cast and a body's removal, run once in a world of its own.
/// Their generic code (collections over the physics' types) is compiled at first use even in a precompiled build;
/// run on the thread pool while a game loads, the first landing in play finds it compiled. Nothing is shared with
/// any other world but the physics library's body numbers, so a host's world does not notice it.
/// </summary>
public static class PhysicsWarmUp
{
    private const float Step = 0.02f;

    public static void Run() => Exercise();

    /// <summary>
    /// The warm-up; says whether the body touched the ground and went through the trigger on the way, whether it
    /// left the ground again for longer than a contact's grace, and whether the swept body came to rest on the
    /// ground (not through it).
    /// </summary>
    internal static (bool Touched, bool Triggered, bool Parted, bool SweptHeld) Exercise()
    {
        using var world = new PhysicsWorld();
        var ground = world.CreateBody(MotionType.Static, new JVector(0, -0.5f, 0), JQuaternion.Identity);
        world.AttachShape(ground, new PhysicsShape(new BoxShape(4, 1, 4)));
        var moving = world.CreateBody(MotionType.Kinematic, new JVector(2, 0.5f, 0), JQuaternion.Identity);
        world.AttachShape(moving, new PhysicsShape(new BoxShape(1)));
        var trigger = world.CreateBody(MotionType.Static, new JVector(0, 1.5f, 0), JQuaternion.Identity);
        world.AttachShape(trigger, new PhysicsShape(new BoxShape(1), isTrigger: true));
        var body = world.CreateBody(MotionType.Dynamic, new JVector(0, 3, 0), JQuaternion.Identity);
        world.AttachShape(body, new PhysicsShape(new BoxShape(0.5f)));
        PhysicsWorld.SetMass(body, 1f);
        body.Velocity = new JVector(0.1f, 0, 0);

        // Falls through the trigger onto the ground and rests there a few steps.
        var touched = 0;
        var triggered = false;
        for (var i = 0; i < 200 && touched < 5; i++)
        {
            world.Teleport(moving, new JVector(2, 0.5f + i * 0.001f, 0), JQuaternion.Identity);
            world.Step(Step);
            if (touched > 0 || world.CollisionEvents.Count > 0)
                touched++;
            // Read as the physics module reads them.
            for (var e = 0; e < world.CollisionEvents.Count; e++)
                _ = world.CollisionEvents[e];
            for (var e = 0; e < world.TriggerEvents.Count; e++)
                _ = world.TriggerEvents[e];
            triggered |= world.TriggerEvents.Count > 0;
        }
        // Off the ground past the grace: the contact's end is recorded, then forgotten (a jump off a pad).
        world.Teleport(body, new JVector(0, 3, 0), JQuaternion.Identity);
        body.Velocity = JVector.Zero;
        for (var i = 0; i <= PhysicsWorld.ContactGraceSteps + 2; i++)
        {
            body.Velocity = JVector.Zero;
            world.Step(Step);
        }
        var parted = body.Position.Y > 2f && world.CollisionEvents.Count == 0;

        // A small fast body swept against the ground, as the animal falls with continuous detection on.
        var swept = world.CreateBody(MotionType.Dynamic, new JVector(-1.5f, 1.5f, 0), JQuaternion.Identity);
        world.AttachShape(swept, new PhysicsShape(new BoxShape(0.1f)));
        PhysicsWorld.SetMass(swept, 1f);
        swept.EnableCcd = true;
        swept.Velocity = new JVector(0, -150f, 0);
        for (var i = 0; i < 20; i++)
            world.Step(Step);
        var sweptHeld = swept.Position.Y > -0.5f;

        world.RayCast(new JVector(0, 10, 0), new JVector(0, -1, 0), float.PositiveInfinity, ~0u, hitTriggers: false,
            out _, out _, out _);
        world.RayCast(new JVector(0, 10, 0), new JVector(0, -1, 0), 20f, ~0u, hitTriggers: true, out _, out _, out _);
        world.DestroyBody(body);
        world.Step(Step);
        return (touched > 0, triggered, parted, sweptHeld);
    }
}
