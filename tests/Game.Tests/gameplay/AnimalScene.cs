using System.Numerics;
using CoreFramework;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using PondHop.Core;
using SubSystem.Network;
using UIFramework;

namespace Game.Tests.gameplay;

/// <summary>
/// A small course for the animal's tests: pads laid along +X (pivot at the bottom, landing volume at the top, as
/// the game's pads), a solid bottom on the ground layer under a shallow water volume, the press area on a canvas,
/// the trajectory preview with its line, and the jump tuning of the default server tables. Records the bus events
/// the animal posts.
/// </summary>
public sealed class AnimalScene : IDisposable
{
    public const string DefaultGlobalJson = """
        [{ "animal_zoom": [1, 1, 1], "min_force": 3, "max_force": 10.5, "press_speed_1sc": 5,
           "maxforce_zoom": [1.25, 0.6, 1.25], "ground_cartoontime": 2, "fly_times": 1.25, "angle": 45,
           "roll_distance": 4.5, "revive_limit": 2 }]
        """;

    /// <summary>Mask of pads, ground and water: what a flight ends on.</summary>
    public const int LandingMask = (1 << _gVariables.LAYER_PAD) | (1 << _gVariables.LAYER_GROUND) | (1 << _gVariables.LAYER_WATER);

    private static readonly eventType[] s_recorded =
    [
        eventType.iPadLanded, eventType.GAME_FAILED, eventType.ANIMAL_JUMPING, eventType.FALL_IN_WATER,
    ];

    private readonly object _listener = new();

    public AnimalScene(string globalJson = DefaultGlobalJson, float waterTop = -0.2f, float bottomTop = -0.6f)
    {
        ProcessState.Reset();
        Host = new HeadlessHost();
        Config = new ncGloabalCfg(globalJson);
        netConfigBase.rigisterConfig(Config);
        foreach (eventType e in s_recorded)
            _eventManager.attachEvent(_listener, e, payload => Events.Add((e, payload)));

        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        canvas.AddComponent<GraphicRaycaster>();
        Panel = uiInputPanel.CreateFullScreen(canvas.transform);
        var preview = new GameObject("track prediction");
        Line = preview.AddComponent<LineRenderer>();
        Prediction = preview.AddComponent<PhysicsTrackPrediction>();

        Bottom = Box("bottom", new Vector3(0, bottomTop - 0.5f, 0), new Vector3(200, 1, 200), _gVariables.LAYER_GROUND);
        if (waterTop > bottomTop)
        {
            float depth = waterTop - bottomTop;
            Water = Box("water", new Vector3(0, bottomTop + depth * 0.5f, 0), new Vector3(200, depth, 200),
                _gVariables.LAYER_WATER, trigger: true);
            Water.AddComponent<SimpleWaterBody>();
        }
    }

    public HeadlessHost Host { get; }

    public ncGloabalCfg Config { get; }

    public uiInputPanel Panel { get; }

    public PhysicsTrackPrediction Prediction { get; }

    public LineRenderer Line { get; }

    public GameObject Bottom { get; }

    public GameObject? Water { get; }

    public List<PadControl> Pads { get; } = [];

    public animalControl? Animal { get; private set; }

    /// <summary>What the animal and the water posted, in order.</summary>
    public List<(eventType type, object? payload)> Events { get; } = [];

    public int Count(eventType type) => Events.Count(e => e.type == type);

    public static Vector2 ScreenCentre => new(375, 667);

    /// <summary>A pad standing at <paramref name="position"/> (its bottom), sized like a course pad laid along +X.</summary>
    public PadControl Pad(Vector3 position, Vector3 size)
    {
        var pad = new GameObject("pad" + Pads.Count) { layer = _gVariables.LAYER_PAD };
        pad.transform.position = position;
        pad.AddComponent<BoxCollider>().center = new Vector3(0, 0.5f, 0);
        var volume = new GameObject("landing") { layer = _gVariables.LAYER_PAD };
        volume.transform.SetParent(pad.transform, false);
        volume.transform.localPosition = new Vector3(0, 1, 0);
        volume.AddComponent<BoxCollider>().isTrigger = true;
        volume.AddComponent<attachedCollision>();
        var control = pad.AddComponent<PadControl>();
        control.setSize(size, genDirection.toLeft);
        control.padIndex = Pads.Count;
        if (Pads.Count > 0)
            Pads[^1].NextPad = control;
        Pads.Add(control);
        return control;
    }

    /// <summary>
    /// The animal as the spawner makes it: a 0.5-unit box body of mass 1 with its pivot at the feet, an aim node and a
    /// model node, standing 0.3 above <paramref name="pad"/> and facing +X, configured on it.
    /// </summary>
    public animalControl SpawnAnimal(PadControl pad, string name = "Chick")
    {
        var go = new GameObject(name) { layer = _gVariables.LAYER_ANIMAL };
        go.transform.position = pad.transform.position + new Vector3(0, pad.Height + 0.3f, 0);
        go.transform.rotation = Quat.Euler(0, 90, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.5f);
        box.center = new Vector3(0, 0.25f, 0);
        var body = go.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.freezeRotation = true;
        go.AddComponent<SimpleBuoyancy>();
        var aim = new GameObject("aim");
        aim.transform.SetParent(go.transform, false);
        var model = new GameObject("model");
        model.transform.SetParent(go.transform, false);
        model.AddComponent<animalRotTag>();

        var animal = go.AddComponent<animalControl>();
        animal.forceDirTans = aim.transform;
        animal.animalName = name;
        go.transform.localScale = Config.animalScale;
        animal.ForceAngle = Config.forceAngle;
        animal.ApplyConfig(pad);
        go.GetComponent<SimpleBuoyancy>()!.enabled = false;
        animal.setTrackPrediction(Prediction);
        animal.showTrackPrediction = true;
        Animal = animal;
        return animal;
    }

    /// <summary>Two pads of 2.6 × 1 × 2.6 with a gap of <paramref name="gap"/>, and the animal settled on the first.</summary>
    public animalControl TwoPads(float gap = 1.5f)
    {
        var size = new Vector3(2.6f, 1f, 2.6f);
        PadControl start = Pad(Vector3.Zero, size);
        Pad(new Vector3(2.6f + gap, 0, 0), size);
        animalControl animal = SpawnAnimal(start);
        Assert.True(Host.RunUntil(() => animal.inputEnabled, 120), "the animal never settled on its start pad");
        Host.RunFrames(10);
        return animal;
    }

    /// <summary>Presses the press area now and releases it <paramref name="frames"/> frames later.</summary>
    public void Hold(int frames)
    {
        Host.PointerDown(ScreenCentre);
        Host.RunFrames(frames);
        Host.PointerUp(ScreenCentre);
        Host.RunFrames(1);
    }

    /// <summary>Frames to hold for a launch power: each frame of holding adds <c>forceSpeed</c> / 60.</summary>
    public int FramesForPower(float power) =>
        (int)MathF.Round((power - Config.minForce) * 60f / Config.forceSpeed);

    /// <summary>The power whose predicted flight from the animal's position ends <paramref name="distance"/> away.</summary>
    public float PowerForDistance(animalControl animal, float distance)
    {
        float low = Config.minForce, high = Config.maxForce;
        for (var i = 0; i < 40; i++)
        {
            float mid = (low + high) * 0.5f;
            if (PredictedDistance(animal, mid) < distance) low = mid;
            else high = mid;
        }
        return (low + high) * 0.5f;
    }

    public float PredictedDistance(animalControl animal, float power)
    {
        var distance = 0f;
        Prediction.caculateTraJectoryTime(animal.aimDirection * power, animal.body!, animal.transform.position, LandingMask,
            ref distance);
        return distance;
    }

    public static GameObject Box(string name, Vector3 centre, Vector3 size, int layer, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = centre;
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>().isTrigger = trigger;
        return go;
    }

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
    }
}
