using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The engine's Jitter world: bodies and their shapes, the filters that give shapes layers and triggers,
/// trigger and contact bookkeeping, and ray casts. Single-threaded: everything, the step included, runs
/// on the thread that owns the world.
/// </summary>
/// <remarks>
/// Jitter forbids changing the world from inside its step, so <see cref="Step"/> only records what
/// happened; the caller delivers <see cref="TriggerEvents"/> and <see cref="CollisionEvents"/> after it
/// returns, when adding, removing and moving bodies is allowed again. Both lists are valid until the
/// next step.
/// </remarks>
internal sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Friction of every body: the engine's default surface (Jitter's own default is 0.2).</summary>
    public const float DefaultFriction = 0.6f;

    private readonly INarrowPhaseFilter? _chainedNarrowPhaseFilter;
    private readonly uint[] _layerCollisionMasks = new uint[32];
    private readonly List<RigidBody> _wakeScratch = [];
    private readonly List<IDynamicTreeProxy> _queryScratch = [];

    public PhysicsWorld()
    {
        World = new World();
        _chainedNarrowPhaseFilter = World.NarrowPhaseFilter;
        World.NarrowPhaseFilter = this;
        World.BroadPhaseFilter = this;
        World.PreStep += OnPreStep;
        World.PostStep += OnPostStep;
        _onBeginCollide = RecordBeginCollide;
        _onEndCollide = RecordEndCollide;
        _rayPreFilter = AcceptRayCandidate;
        _rayPostFilter = AcceptRayHit;
        Array.Fill(_layerCollisionMasks, ~0u);
        KeepPairTableSmall();
        MakeArbiterRoom();
    }

    public World World { get; }

    public JVector Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Creates a body with no shapes; set its pose here, before shapes are attached.</summary>
    public RigidBody CreateBody(MotionType motionType, in JVector position, in JQuaternion orientation, object? tag = null)
    {
        RigidBody body = World.CreateRigidBody();
        body.Position = position;
        body.Orientation = orientation;
        body.MotionType = motionType;
        body.Friction = DefaultFriction;
        body.Restitution = 0f;
        body.Damping = (0f, 0f);
        body.Tag = tag;
        body.BeginCollide += _onBeginCollide;
        body.EndCollide += _onEndCollide;
        MakeContactRoom(body);
        return body;
    }

    /// <summary>
    /// Removes a body and all its shapes from the world. Overlaps its shapes were part of end with exit
    /// events at the next step; bodies resting on it wake up.
    /// </summary>
    public void DestroyBody(RigidBody body)
    {
        if (!body.IsValid) return;
        foreach (var shape in body.Shapes)
        {
            if (shape is PhysicsShape ps)
            {
                EndOverlapsOf(ps);
                ps.AttachedWorld = null;
            }
        }

        WakeTouching(body);
        body.BeginCollide -= _onBeginCollide;
        body.EndCollide -= _onEndCollide;
        World.Remove(body);
    }

    /// <summary>Attaches a detached shape. Mass and inertia stay as they are: see <see cref="SetMass"/>.</summary>
    public void AttachShape(RigidBody body, PhysicsShape shape)
    {
        if (shape.IsAttached) throw new InvalidOperationException("The shape is attached to a body already.");
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        shape.AttachedWorld = this;
        body.SetActivationState(true);
        WakeOverlapping(shape);
    }

    /// <summary>
    /// Detaches a shape from its body. Overlaps it was part of end with exit events at the next step;
    /// bodies it touched wake up. Does nothing for a detached shape.
    /// </summary>
    public void DetachShape(PhysicsShape shape)
    {
        RigidBody? body = shape.RigidBody;
        if (body is null) return;
        EndOverlapsOf(shape);
        WakeTouching(body, shape);
        body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        shape.AttachedWorld = null;
    }

    /// <summary>
    /// Tells the world that a shape's size, translation or rotation changed: refreshes its broadphase node
    /// and drops cached contacts, which would otherwise keep the old geometry, and wakes what it touched.
    /// </summary>
    public void ShapeChanged(PhysicsShape shape)
    {
        RigidBody? body = shape.RigidBody;
        if (body is null) return;
        World.DynamicTree.Update(shape);
        body.ClearContactCache();
        WakeTouching(body);
        WakeOverlapping(shape);
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
    }

    /// <summary>
    /// Moves a body at once (no velocity). Bodies it touched and bodies asleep where it lands wake up, so a
    /// rider left in the air falls and a trigger put over a sleeping body sees it.
    /// Use for static bodies and for jumps; a kinematic body that should carry riders moves by velocity.
    /// </summary>
    public void Teleport(RigidBody body, in JVector position, in JQuaternion orientation)
    {
        WakeTouching(body);
        body.Position = position;
        body.Orientation = orientation;
        foreach (var shape in body.Shapes)
        {
            if (shape is PhysicsShape ps) WakeOverlapping(ps);
        }
    }

    /// <summary>
    /// Sets the mass and an inertia from the solid shapes (triggers do not weigh), scaled to that mass.
    /// A body without solid shapes gets the inertia of a unit sphere of that mass.
    /// </summary>
    public static void SetMass(RigidBody body, float mass)
    {
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (var shape in body.Shapes)
        {
            if (shape is PhysicsShape { IsTrigger: true }) continue;
            shape.CalculateMassInertia(out JSymmetricMatrix shapeInertia, out _, out float m);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            shapeMass += m;
        }

        JSymmetricMatrix unitSphere = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * mass);
        inertia = shapeMass > 0f ? JSymmetricMatrix.Multiply(inertia, mass / shapeMass) : unitSphere;
        // Shapes scaled down to specks give an inertia too small to invert.
        if (!JSymmetricMatrix.Inverse(inertia, out _)) inertia = unitSphere;
        body.SetMassInertia(inertia, mass);
    }

    /// <summary>Advances the world by one fixed step on this thread and records its events.</summary>
    public void Step(float dt)
    {
        BeginEventRecording();
        World.Step(dt, multiThread: false);
        KeepPairTableSmall();
    }

    public bool LayersCollide(int a, int b) => (_layerCollisionMasks[a] & (1u << b)) != 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a > 31) throw new ArgumentOutOfRangeException(nameof(a), a, "Layers are 0..31.");
        if ((uint)b > 31) throw new ArgumentOutOfRangeException(nameof(b), b, "Layers are 0..31.");
        if (ignore)
        {
            _layerCollisionMasks[a] &= ~(1u << b);
            _layerCollisionMasks[b] &= ~(1u << a);
        }
        else
        {
            _layerCollisionMasks[a] |= 1u << b;
            _layerCollisionMasks[b] |= 1u << a;
        }
    }

    public void Dispose() => World.Dispose();

    private void OnPreStep(TimeStep step) => RecheckSkippedOverlaps();

    private void OnPostStep(TimeStep step) => DiffOverlaps();

    /// <summary>
    /// Wakes sleeping dynamic bodies whose boxes overlap the shape's: the narrow phase skips sleeping
    /// bodies, so without this a shape put onto one (a trigger above all) would go unnoticed.
    /// </summary>
    private void WakeOverlapping(PhysicsShape shape)
    {
        if (shape.RigidBody is not { } body) return;
        World.DynamicTree.Query(_queryScratch, shape.WorldBoundingBox);
        foreach (var proxy in _queryScratch)
        {
            if (proxy is RigidBodyShape { RigidBody: { } other } && other != body
                && other.MotionType == MotionType.Dynamic && !other.IsActive)
            {
                other.SetActivationState(true);
            }
        }

        _queryScratch.Clear();
    }

    /// <summary>Wakes the bodies in contact with <paramref name="body"/> (only those touching <paramref name="through"/> if given).</summary>
    private void WakeTouching(RigidBody body, PhysicsShape? through = null)
    {
        _wakeScratch.Clear();
        foreach (Arbiter arbiter in body.Contacts)
        {
            ref ContactData data = ref arbiter.Handle.Data;
            if (through is not null && data.Key.Key1 != through.ShapeId && data.Key.Key2 != through.ShapeId) continue;
            RigidBody other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static) _wakeScratch.Add(other);
        }

        foreach (var other in _wakeScratch) other.SetActivationState(true);
    }
}
