using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scene;
using Engine.Tweening;

namespace Bench.Tweening;

/// <summary>
/// The tween phase of one frame with 200 transform tweens running on 200 scene objects (moves, rotations beyond
/// 360°, scales, punches, look-ats, on every loop type); goal: nothing allocated.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet never disposes a benchmark object; [GlobalCleanup] disposes what [GlobalSetup] made.")]
[MemoryDiagnoser]
public class TransformTweenBenchmarks
{
    private const int TweenCount = 200;
    private const float Frame = 1f / 60f;
    private HeadlessHost _host = null!;
    private TweenManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var loopTypes = Enum.GetValues<LoopType>();
        for (var i = 0; i < TweenCount; i++)
        {
            var t = new GameObject("o" + i).transform;
            var duration = 0.5f + i % 5 * 0.3f;
            Tween tween = (i % 5) switch
            {
                0 => t.TweenMove(new Vector3(i, 1, 2), duration),
                1 => t.TweenLocalRotate(new Vector3(720, 0, 0), duration, RotateMode.FastBeyond360),
                2 => t.TweenScale(1.5f, duration),
                3 => t.TweenPunchScale(Vector3.One, duration),
                _ => t.TweenLookAt(new Vector3(5, 0, i), duration, AxisConstraint.Y),
            };
            tween.SetLoops(-1, loopTypes[i % loopTypes.Length]);
        }
        _manager = _host.GetModule<TweeningModule>()!.Manager;
        for (var i = 0; i < 120; i++) _manager.Tick(Frame, Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Tick200TransformTweens() => _manager.Tick(Frame, Frame);
}
