using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The world's step, its first contact and trigger, a ray cast and a body's removal, run once in a world of its own.
/// Their generic code (collections over the physics' types) is compiled at first use even in a precompiled build;
/// run on the thread pool while a game loads, the first landing in play finds it compiled. Nothing is shared with
/// any other world but the physics library's body numbers, so a host's world does not notice it.
/// </summary>
public static class PhysicsWarmUp
{
    private const float Step = 0.02f;

    public static void Run() => Exercise();

    /// <summary>The warm-up; says whether the body touched the ground and went through the trigger on the way.</summary>
    internal static (bool Touched, bool Triggered) Exercise()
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
            triggered |= world.TriggerEvents.Count > 0;
        }
        world.RayCast(new JVector(0, 10, 0), new JVector(0, -1, 0), float.PositiveInfinity, ~0u, hitTriggers: false,
            out _, out _, out _);
        world.RayCast(new JVector(0, 10, 0), new JVector(0, -1, 0), 20f, ~0u, hitTriggers: true, out _, out _, out _);
        world.DestroyBody(body);
        world.Step(Step);
        return (touched > 0, triggered);
    }
}
