using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using PondHop.Gameplay;
using PondHop.Scenes.Art;
using static PondHop.Scenes.Art.PondModels;

namespace PondHop.Scenes;

/// <summary>
/// The pond around the course: floating leaves and lotus flowers that drift in small circles, bob and turn slowly,
/// reeds and stones towards the edges of the view, now and then a fish or a dragonfly passing along a side, and a
/// sun that warms and cools over a long run. A fixed set of decorations is laid on both sides of the course's main
/// diagonal, never inside <see cref="SafeHalfWidth"/> of it (where pads, the animal's flights and the aim arc are);
/// one that falls behind the view is moved ahead, past the top of the view. Nothing is made after the scene is built.
/// </summary>
public sealed class PondDecor : MonoBehaviour
{
    /// <summary>
    /// Half the width of the course's band, across the main diagonal, that no decoration reaches into. A pad's far
    /// edge stops at a border, so a pad of the largest size the tables give (3.2) reaches (6.5 + 1.6) / √2 = 5.73
    /// across; the animal, its flights and the aim arc stay between the borders (4.6 across).
    /// </summary>
    public const float SafeHalfWidth = 6.3f;

    /// <summary>Decorations per side of the course.</summary>
    public const int SlotsPerSide = 11;

    /// <summary>A decoration this far ahead of the camera (along the diagonal) is below the bottom of the view.</summary>
    public const float NearAlong = 3f;

    /// <summary>Decorations are laid up to this far ahead of the camera: beyond the top of the view on any window.</summary>
    public const float FarAlong = 84f;

    private const float WaterTop = GameScene.WaterDepth;
    private const float CircleRadius = 0.2f;
    private const float TurnSpeed = 2.5f;
    // High above the pond: behind and above a camera that looks down at it, so never drawn.
    private static readonly Vector3 Parked = new(0f, 10000f, 0f);

    /// <summary>The across axis: the right of the main diagonal.</summary>
    public static readonly Vector3 Across = Vector3.Normalize(new Vector3(1f, 0f, -1f));

    public Light? sun;

    /// <summary>Seed of the decorations' own random numbers (the course's draws are left as they are).</summary>
    public int seed = 20;

    private readonly Slot[] _slots = new Slot[SlotsPerSide * 2];
    private readonly Critter _fish = new();
    private readonly Critter _dragonfly = new();
    private System.Random _random = new(20);
    private Camera? _camera;
    private cameraMove? _mover;
    private float _time;
    private float _nextCritter = 4f;
    private bool _built;

    /// <summary>Each decoration: where it lies and what it is (read by tests).</summary>
    public IReadOnlyList<Slot> Slots => _slots;

    public Critter Fish => _fish;

    public Critter Dragonfly => _dragonfly;

    /// <summary>One decoration: a root at the water, a drifting node circling it, the look and the flower.</summary>
    public sealed class Slot
    {
        public Transform root = null!;
        public Transform drift = null!;
        public MeshFilter look = null!;
        public GameObject flower = null!;
        public radomRotateUpdate turn = null!;
        public Kind kind;
        public int side;
        public float along;
        public float across;
        public float scale;
        public float phase;
        public float height;
        public float circleSpeed;

        /// <summary>Degrees a second the drift circles the root, negative clockwise; 0 for what does not float.</summary>
        public float circling;

        /// <summary>Degrees the drift has come round since the decoration was placed.</summary>
        public float circled;

        public bool clockwise;

        /// <summary>How far the decoration reaches from the diagonal at its nearest, in the water's plane.</summary>
        public float InnerEdge => MathF.Abs(across) - (Radius(kind) + CircleRadius) * scale;
    }

    /// <summary>A fish or a dragonfly: out of sight, or passing along one side.</summary>
    public sealed class Critter
    {
        public Transform node = null!;
        public bool active;
        public float along;
        public float across;
        public float speed;
        public float age;

        /// <summary>The critter's nearest reach to the diagonal.</summary>
        public float InnerEdge(Kind kind) => MathF.Abs(across) - Radius(kind) - 0.5f;
    }

    /// <summary>Builds the pond's decorations under a new object; <paramref name="sun"/> drifts with the run.</summary>
    public static PondDecor Create(Light? sun)
    {
        var go = new GameObject(nameof(PondDecor));
        var decor = go.AddComponent<PondDecor>();
        decor.sun = sun;
        decor.Build();
        return decor;
    }

    private void Build()
    {
        if (_built)
            return;
        _built = true;
        _random = new System.Random(seed);
        // Every look is made now, not when a decoration first wears it in play.
        foreach (var kind in Enum.GetValues<Kind>())
        {
            for (var variant = 0; variant < Variants; variant++)
                Get(kind, variant);
        }
        // The decorative behaviours draw their randomness when made: from a source of their own, so building the
        // pond leaves the course's draws as they were (a flower's later colour steps draw from the game's source).
        var host = GameHost.Current;
        var courseRandom = host?.RandomSource;
        if (host != null)
            host.RandomSource = new System.Random(seed + 1);
        try
        {
            for (var i = 0; i < _slots.Length; i++)
                _slots[i] = MakeSlot(i);
            _fish.node = MakeCritter("Fish", Kind.Fish);
            _dragonfly.node = MakeCritter("Dragonfly", Kind.Dragonfly);
        }
        finally
        {
            if (host != null && courseRandom != null)
                host.RandomSource = courseRandom;
        }
        Refill(0f);
    }

    private Slot MakeSlot(int index)
    {
        var root = new GameObject("Decor" + index);
        root.transform.SetParent(transform, false);
        var turn = root.AddComponent<radomRotateUpdate>();
        turn.rotX = false;
        turn.rotZ = false;
        // The spin is the square of the speed: 2.5 turns a leaf by about 3 to 6 degrees a second.
        turn.rotateSpeed = TurnSpeed;
        turn.vtEular = new Vector3(0f, Engine.Random.Range(0.5f, 1f) * turn.rotateSpeed * (Engine.Random.value < 0.5f ? -1f : 1f), 0f);

        var drift = new GameObject("Drift");
        drift.transform.SetParent(root.transform, false);
        drift.transform.localPosition = new Vector3(CircleRadius, 0f, 0f);
        var circleSpeed = Engine.Random.Range(6f, 14f);
        var clockwise = Engine.Random.value < 0.5f;

        var look = new GameObject("Look");
        look.transform.SetParent(drift.transform, false);
        var filter = look.AddComponent<MeshFilter>();
        filter.sharedMesh = Get(Kind.Leaves);
        look.AddComponent<MeshRenderer>().sharedMaterial = VertexColoured;

        var flower = new GameObject("Flower");
        flower.transform.SetParent(look.transform, false);
        flower.AddComponent<MeshFilter>().sharedMesh = Get(Kind.Flower);
        var petals = new Material(Shader.Lit, "art_LotusPetals") { color = PetalColours[index % PetalColours.Length] };
        petals.SetFloat("_Glossiness", 0.2f);
        flower.AddComponent<MeshRenderer>().sharedMaterial = petals;
        var drift2 = flower.AddComponent<ColorGradiantChange>();
        drift2.changeLen = 60f;
        drift2._colors.AddRange(PetalColours);
        var breathe = flower.AddComponent<radomScaleUpdate>();
        breathe.minScale = new Vector3(0.95f, 0.95f, 0.95f);
        breathe.maxScale = new Vector3(1.07f, 1.1f, 1.07f);
        breathe.maxDuration = Engine.Random.Range(1.2f, 1.8f);
        breathe.minDuration = Engine.Random.Range(1.2f, 1.8f);

        return new Slot
        {
            root = root.transform,
            circleSpeed = circleSpeed,
            drift = drift.transform,
            look = filter,
            flower = flower,
            turn = turn,
            clockwise = clockwise,
            side = index % 2 == 0 ? -1 : 1,
        };
    }

    private GameObject MakeCritterObject(string name, Kind kind)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = Get(kind);
        go.AddComponent<MeshRenderer>().sharedMaterial = VertexColoured;
        go.transform.position = Parked;
        return go;
    }

    private Transform MakeCritter(string name, Kind kind)
    {
        var node = MakeCritterObject(name, kind).transform;
        // Seen from the camera's height a life-size dragonfly is a speck.
        if (kind == Kind.Dragonfly)
            node.localScale = new Vector3(2f, 2f, 2f);
        return node;
    }

    private float Draw(float min, float max) => min + (max - min) * (float)_random.NextDouble();

    private float CameraAlong()
    {
        if (_camera == null)
            _camera = Camera.main;
        return _camera == null ? 0f : Vector3.Dot(_camera.transform.position, CourseBounds.MainDirection);
    }

    private const float Span = FarAlong - NearAlong;

    // Lays every decoration between the near and far limits, evenly per side with a little jitter.
    private void Refill(float cameraAlong)
    {
        const float gap = Span / SlotsPerSide;
        for (var i = 0; i < _slots.Length; i++)
            Place(_slots[i], cameraAlong + NearAlong + (i / 2 + Draw(0.1f, 0.9f)) * gap);
    }

    private void Place(Slot s, float along)
    {
        var pick = Draw(0f, 1f);
        s.kind = pick < 0.4f ? Kind.Leaves : pick < 0.65f ? Kind.Lotus : pick < 0.87f ? Kind.Reeds : Kind.Stones;
        var edgeKind = s.kind is Kind.Reeds or Kind.Stones;
        s.scale = s.kind switch
        {
            Kind.Leaves => Draw(0.9f, 1.3f),
            Kind.Lotus => Draw(0.9f, 1.2f),
            _ => Draw(1f, 1.5f),
        };
        var reach = (Radius(s.kind) + CircleRadius) * s.scale;
        // Leaves and flowers float near the band; reeds and stones stand farther out, at the edges of the view.
        // Most floating groups hug the band's edge, so an upright window, which shows little beyond it, still has some.
        var extra = edgeKind ? Draw(0.8f, 5f) : Draw(0f, 1f) < 0.6f ? Draw(0f, 0.4f) : Draw(0.4f, 3f);
        s.along = along;
        s.across = s.side * (SafeHalfWidth + reach + extra);
        s.phase = Draw(0f, MathF.Tau);
        s.height = s.kind switch
        {
            Kind.Reeds => WaterTop - 0.08f,
            Kind.Stones => WaterTop - 0.12f,
            _ => WaterTop + 0.07f,
        };
        s.look.sharedMesh = Get(s.kind, (int)(pick * 97f));
        var floating = s.kind is Kind.Leaves or Kind.Lotus;
        // Nothing is switched on or off in play (that costs the engine's bookkeeping): a flower not worn is parked
        // out of sight, and what does not float stands still.
        if (s.kind == Kind.Lotus)
            s.flower.transform.localPosition = Vector3.Zero;
        else
            s.flower.transform.position = Parked;
        s.turn.rotateSpeed = floating ? TurnSpeed : 0f;
        s.circling = !floating ? 0f : s.clockwise ? s.circleSpeed : -s.circleSpeed;
        s.circled = 0f;
        s.drift.localPosition = floating ? new Vector3(CircleRadius, 0f, 0f) : Vector3.Zero;
        s.drift.localRotation = Quaternion.Identity;
        s.root.localScale = new Vector3(s.scale, s.scale, s.scale);
        s.root.localRotation = Quat.Euler(0f, Draw(0f, 360f), 0f);
        s.root.position = CourseBounds.MainDirection * s.along + Across * s.across + new Vector3(0f, s.height, 0f);
    }

    protected override void Update()
    {
        if (!_built)
            return;
        var dt = Time.deltaTime;
        _time += dt;
        var cameraAlong = CameraAlong();
        for (var i = 0; i < _slots.Length; i++)
        {
            var s = _slots[i];
            // Out of the window the view needs: wrap by its whole length, so the spacing stays as it was, with a new
            // look. Behind the view it comes back past the top; ahead of it (the camera went back) below the bottom.
            var along = s.along;
            while (along < cameraAlong + NearAlong)
                along += Span;
            while (along >= cameraAlong + FarAlong)
                along -= Span;
            if (along != s.along)
            {
                Place(s, along);
            }
            else if (s.kind is Kind.Leaves or Kind.Lotus)
            {
                // Riding the low waves.
                var p = s.root.position;
                s.root.position = new Vector3(p.X, s.height + 0.025f * MathF.Sin(_time * 1.3f + s.phase), p.Z);
            }
            if (s.circling != 0f)
                Circle(s, dt);
        }
        UpdateCritters(dt, cameraAlong);
        UpdateLight();
    }

    // The drift circles its root about the up axis. The root only ever turns about that axis and scales evenly, so
    // circling it in the world is the same turn of the drift's local place and rotation: no world matrices needed.
    private static void Circle(Slot s, float dt)
    {
        s.circled = (s.circled + s.circling * dt) % 360f;
        var turn = Quat.AngleAxis(s.circled, Vector3.UnitY);
        s.drift.SetLocalPositionAndRotation(Vector3.Transform(new Vector3(CircleRadius, 0f, 0f), turn), turn);
    }

    private void UpdateCritters(float dt, float cameraAlong)
    {
        if (!_fish.active && !_dragonfly.active)
        {
            _nextCritter -= dt;
            if (_nextCritter <= 0f)
            {
                _nextCritter = Draw(9f, 18f);
                Launch(Draw(0f, 1f) < 0.5f ? _fish : _dragonfly, cameraAlong);
            }
        }
        MoveFish(dt, cameraAlong);
        MoveDragonfly(dt, cameraAlong);
    }

    private void Launch(Critter c, float cameraAlong)
    {
        c.active = true;
        c.age = 0f;
        var side = Draw(0f, 1f) < 0.5f ? -1f : 1f;
        var kind = c == _fish ? Kind.Fish : Kind.Dragonfly;
        c.across = side * (SafeHalfWidth + Radius(kind) + 0.9f + Draw(0.3f, 2.2f));
        // The fish swims down the view towards the camera; the dragonfly flies up it, away.
        c.along = c == _fish ? cameraAlong + Draw(34f, 44f) : cameraAlong + Draw(12f, 16f);
        c.speed = c == _fish ? Draw(2.4f, 3.2f) : Draw(3.4f, 4.4f);
    }

    private void MoveFish(float dt, float cameraAlong)
    {
        var c = _fish;
        if (!c.active)
            return;
        c.age += dt;
        c.along -= c.speed * dt;
        if (c.along < cameraAlong + NearAlong)
        {
            c.active = false;
            c.node.position = Parked;
            return;
        }
        var wiggle = MathF.Sin(c.age * 7f);
        // Swimming towards the camera: facing back down the diagonal, the tail swinging.
        c.node.position = CourseBounds.MainDirection * c.along + Across * (c.across + 0.15f * MathF.Sin(c.age * 1.3f))
            + new Vector3(0f, WaterTop - 0.1f, 0f);
        c.node.rotation = Quat.Euler(0f, SceneTemplates.MainDiagonalYaw + 180f + 14f * wiggle, 0f);
    }

    private void MoveDragonfly(float dt, float cameraAlong)
    {
        var c = _dragonfly;
        if (!c.active)
            return;
        c.age += dt;
        // Darts and hovers: the speed swells and falls.
        var pulse = MathF.Max(0f, MathF.Sin(c.age * 2.2f));
        c.along += c.speed * (0.25f + 1.5f * pulse * pulse) * dt;
        if (c.along > cameraAlong + 48f)
        {
            c.active = false;
            c.node.position = Parked;
            return;
        }
        var sway = 0.35f * MathF.Sin(c.age * 1.7f);
        c.node.position = CourseBounds.MainDirection * c.along + Across * (c.across + MathF.Sign(c.across) * MathF.Abs(sway))
            + new Vector3(0f, 1.5f + 0.18f * MathF.Sin(c.age * 3.1f), 0f);
        c.node.rotation = Quat.Euler(0f, SceneTemplates.MainDiagonalYaw + 10f * MathF.Sin(c.age * 5f), 0f);
    }

    // Morning warmth, noon white and a golden hour follow one another over a long run, with a slow passing cloud.
    private void UpdateLight()
    {
        if (sun == null)
            return;
        if (_mover == null)
            _mover = _camera != null ? _camera.GetComponent<cameraMove>() : null;
        var moved = _mover != null ? _mover.movedDistance : 0f;
        var warmth = 0.5f - 0.5f * MathF.Cos(moved / 140f);
        var cloud = 0.5f + 0.5f * MathF.Sin(_time * 0.23f);
        sun.color = Color.Lerp(WorldLook.SunColor, WorldLook.SunWarmColor, warmth);
        sun.intensity = WorldLook.SunIntensity * (1f - 0.07f * cloud * cloud);
        if (_camera != null)
            _camera.backgroundColor = WorldLook.BottomLitBy(sun.color, sun.intensity);
    }
}
