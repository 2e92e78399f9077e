using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scene;
using PhysicsApi = Engine.Physics.Physics;

namespace Bench.Physics;

/// <summary>
/// The physics of a scene like the game's: one animal (a dynamic capsule, rotation frozen) hopping along
/// 25 pads, each a solid box with a landing trigger on top, two border walls and one large water trigger,
/// with behaviours hearing every message. A fixed step is the module's whole step: transform sync, the
/// single-threaded Jitter step, write-back and message delivery. Goal: nothing allocated per step.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet never disposes a benchmark object; [GlobalCleanup] disposes what [GlobalSetup] made.")]
[MemoryDiagnoser]
public class PondPhysicsBenchmarks
{
    private const int PadCount = 25;
    private const float PadSpacing = 2f;
    private const int StepsPerHop = 50;
    private const float Dt = 0.02f;

    private HeadlessHost _host = null!;
    private PhysicsModule _module = null!;
    private Rigidbody _animal = null!;
    private int _step;
    private int _pad;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var water = new GameObject("water") { layer = 4 };
        water.transform.position = new Vector3(25, -1.5f, 0);
        water.transform.localScale = new Vector3(200, 2, 200);
        water.AddComponent<BoxCollider>().isTrigger = true;
        water.AddComponent<MessageCounter>();

        for (int i = 0; i < 2; i++)
        {
            var border = new GameObject("border") { layer = 13 };
            border.transform.position = new Vector3(25, 0, i == 0 ? -6 : 6);
            border.transform.localScale = new Vector3(80, 4, 1);
            border.AddComponent<BoxCollider>();
        }

        for (int i = 0; i < PadCount; i++)
        {
            var pad = new GameObject("pad") { layer = 8 };
            pad.transform.position = new Vector3(i * PadSpacing, 0, 0);
            pad.transform.localScale = new Vector3(1.5f, 1, 1.5f);
            pad.AddComponent<BoxCollider>();
            var volume = new GameObject("landing");
            volume.transform.SetParent(pad.transform, false);
            volume.transform.localPosition = new Vector3(0, 0.5f, 0);
            volume.transform.localScale = new Vector3((1.5f * 0.5f - 0.2f) / 1.5f, 0.2f, (1.5f * 0.5f - 0.2f) / 1.5f);
            volume.AddComponent<BoxCollider>().isTrigger = true;
            volume.AddComponent<MessageCounter>();
        }

        var animal = new GameObject("animal") { layer = 10 };
        animal.transform.position = new Vector3(0, 0.9f, 0);
        var capsule = animal.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 0.8f;
        _animal = animal.AddComponent<Rigidbody>();
        _animal.freezeRotation = true;
        animal.AddComponent<MessageCounter>();

        _module = PhysicsModule.For(animal);
        // Warm up: every pair seen once, every list at its final size.
        for (int i = 0; i < 4000; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>1,000 fixed steps: the mean divided by 1,000 is the cost of one step.</summary>
    [Benchmark]
    public void Steps1000()
    {
        for (int i = 0; i < 1000; i++) Step();
    }

    /// <summary>1,000 unlimited rays along the course against the border layer, and 1,000 short ones down onto pads.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "BenchmarkDotNet runs instance methods only.")]
    [Benchmark]
    public int Raycasts2000()
    {
        int hits = 0;
        for (int i = 0; i < 1000; i++)
        {
            if (PhysicsApi.Raycast(new Vector3(i % PadCount * PadSpacing, 0, 0), Vector3.UnitZ, out _, float.PositiveInfinity, 1 << 13)) hits++;
            if (PhysicsApi.Raycast(new Vector3(i % PadCount * PadSpacing, 3, 0), -Vector3.UnitY, out _, 5f, 1 << 8)) hits++;
        }

        return hits;
    }

    private void Step()
    {
        if (_step++ % StepsPerHop == 0) Hop();
        _module.OnFixedStep(Dt);
    }

    // A hop of one pad spacing: 4 units/s up gives 0.82 s of flight.
    private void Hop()
    {
        if (++_pad >= PadCount || _animal.transform.position.Y < 0.3f)
        {
            _pad = 0;
            _animal.transform.position = new Vector3(0, 0.9f, 0);
        }

        _animal.velocity = Vector3.Zero;
        _animal.AddForce(new Vector3(PadSpacing / 0.815f, 4f, 0), ForceMode.VelocityChange);
    }

    private sealed class MessageCounter : MonoBehaviour
    {
        public int Count { get; private set; }

        protected override void OnTriggerEnter(Collider other) => Count++;

        protected override void OnTriggerStay(Collider other) => Count++;

        protected override void OnTriggerExit(Collider other) => Count++;

        protected override void OnCollisionEnter(Collision collision) => Count++;
    }
}
