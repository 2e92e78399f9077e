using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoreFramework;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using PondHop.Core;
using SubSystem.Network;

namespace Bench.Gameplay;

/// <summary>
/// The animal while the player holds a charge: every frame the power and the squash grow, every physics step the
/// preview samples and draws the arc into its line. And the flight prediction the release makes (50 arc segments,
/// each a ray cast). Goal: nothing allocated by either.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet never disposes a benchmark object; [GlobalCleanup] disposes what [GlobalSetup] made.")]
[MemoryDiagnoser]
public class AnimalBenchmarks
{
    private const int LandingMask = (1 << _gVariables.LAYER_PAD) | (1 << _gVariables.LAYER_GROUND) | (1 << _gVariables.LAYER_WATER);

    private HeadlessHost _host = null!;
    private animalControl _animal = null!;
    private PhysicsTrackPrediction _prediction = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        netConfigBase.rigisterConfig(new ncGloabalCfg("""
            [{ "animal_zoom": [1, 1, 1], "min_force": 3, "max_force": 10.5, "press_speed_1sc": 5,
               "maxforce_zoom": [1.25, 0.6, 1.25], "ground_cartoontime": 2, "fly_times": 1.25, "angle": 45,
               "roll_distance": 4.5, "revive_limit": 2 }]
            """));
        var preview = new GameObject("track prediction");
        preview.AddComponent<LineRenderer>();
        _prediction = preview.AddComponent<PhysicsTrackPrediction>();

        var bottom = new GameObject("bottom") { layer = _gVariables.LAYER_GROUND };
        bottom.transform.position = new Vector3(0, -1, 0);
        bottom.transform.localScale = new Vector3(200, 1, 200);
        bottom.AddComponent<BoxCollider>();
        PadControl start = Pad(Vector3.Zero);
        for (var i = 1; i < 20; i++)
            Pad(new Vector3(i * 4.1f, 0, 0));

        var go = new GameObject("Chick") { layer = _gVariables.LAYER_ANIMAL };
        go.transform.position = new Vector3(0, 1.3f, 0);
        go.transform.rotation = Quat.Euler(0, 90, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.5f);
        box.center = new Vector3(0, 0.25f, 0);
        go.AddComponent<Rigidbody>().freezeRotation = true;
        var aim = new GameObject("aim");
        aim.transform.SetParent(go.transform, false);
        new GameObject("model").AddComponent<animalRotTag>().transform.SetParent(go.transform, false);
        _animal = go.AddComponent<animalControl>();
        _animal.forceDirTans = aim.transform;
        _animal.ForceAngle = 45f;
        _animal.ApplyConfig(start);
        _animal.setTrackPrediction(_prediction);
        _animal.showTrackPrediction = true;
        _host.RunFrames(120);
        // Held for good: the power reaches its top and stays there, the arc is redrawn every step.
        _animal.onPressDown();
        _host.RunFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        ProcessState.Reset();
    }

    /// <summary>One second of charging: 60 frames, 50 physics steps each drawing a 50-point arc.</summary>
    [Benchmark]
    public void ChargingSecond() => _host.RunFrames(60);

    /// <summary>The prediction a release makes.</summary>
    [Benchmark]
    public float PredictFlight()
    {
        var distance = 0f;
        return _prediction.caculateTraJectoryTime(_animal.aimDirection * 8f, _animal.body!, _animal.transform.position,
            LandingMask, ref distance);
    }

    private static PadControl Pad(Vector3 position)
    {
        var pad = new GameObject("pad") { layer = _gVariables.LAYER_PAD };
        pad.transform.position = position;
        pad.AddComponent<BoxCollider>().center = new Vector3(0, 0.5f, 0);
        var volume = new GameObject("landing") { layer = _gVariables.LAYER_PAD };
        volume.transform.SetParent(pad.transform, false);
        volume.transform.localPosition = new Vector3(0, 1, 0);
        volume.AddComponent<BoxCollider>().isTrigger = true;
        volume.AddComponent<attachedCollision>();
        var control = pad.AddComponent<PadControl>();
        control.setSize(new Vector3(2.6f, 1f, 2.6f), genDirection.toLeft);
        return control;
    }
}
