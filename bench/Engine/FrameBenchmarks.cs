using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;

namespace Bench.Engine;

/// <summary>
/// One headless frame of a busy scene: 1,000 active behaviours doing trivial work in Update, 200 running
/// transform tweens, one object switched on and off every frame (how a pool hands out and takes back), and a
/// coroutine waiting on a cached WaitForSeconds. Goals: under 100 µs per frame, nothing allocated.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet never disposes a benchmark object; [GlobalCleanup] disposes what [GlobalSetup] made.")]
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int BehaviourCount = 1000;
    private const int TweenCount = 200;

    private HeadlessHost _host = null!;
    private readonly List<Transform> _tweened = new();
    private Toggler _toggler = null!;
    private Coroutine _waiter = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = new GameObject("root").transform;
        for (var i = 0; i < BehaviourCount; i++)
        {
            var go = new GameObject("b");
            go.transform.SetParent(root);
            go.AddComponent<Spinner>();
        }
        for (var i = 0; i < TweenCount; i++)
        {
            var t = new GameObject("tweened").transform;
            _tweened.Add(t);
            t.TweenMove(new Vector3(i, 1f, 0f), 0.5f + i % 5 * 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        var pooled = new GameObject("pooled");
        pooled.AddComponent<Spinner>();
        _toggler = new GameObject("toggler").AddComponent<Toggler>();
        _toggler.Target = pooled;
        _waiter = _toggler.StartCoroutine(Waiter());
        // Warm up: every behaviour started, every list and pool at its final size.
        _host.RunFrames(240);
        CheckStillBusy();
    }

    /// <summary>A benchmark of a scene that quietly went idle would measure nothing.</summary>
    private void CheckStillBusy()
    {
        if (_tweened.Exists(t => !Tweens.IsTweening(t)) || _waiter.IsDone || _toggler.Toggles < 240)
            throw new InvalidOperationException("The benchmark scene is not doing its work.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CheckStillBusy();
        _host.Dispose();
    }

    [Benchmark]
    public void Frame() => _host.RunFrames(1);

    private static readonly WaitForSeconds s_wait = new(0.1f);

    private static IEnumerator Waiter()
    {
        while (true)
            yield return s_wait;
    }

    private sealed class Spinner : MonoBehaviour
    {
        private float _angle;

        protected override void Update() => _angle += Time.deltaTime * 90f;
    }

    private sealed class Toggler : MonoBehaviour
    {
        public GameObject? Target;
        public int Toggles;

        protected override void Update()
        {
            Target!.SetActive(!Target.activeSelf);
            Toggles++;
        }
    }
}
