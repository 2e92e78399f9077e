using System.Diagnostics.CodeAnalysis;
using BenchmarkDotNet.Attributes;
using CoreFramework;
using Engine.Hosting;
using Engine.Scene;
using PondHop.Core;

namespace Bench.Core;

/// <summary>Taking an instance from the 64-slot sound-player pool; goal: nothing allocated while the pool has a free instance.</summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet never disposes a benchmark object; [GlobalCleanup] disposes what [GlobalSetup] made.")]
[MemoryDiagnoser]
public class SpawnPoolBenchmarks
{
    private HeadlessHost? _host;
    private SpawnPool? _allFree;
    private SpawnPool? _oneFree;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var template = new GameObject("sfx");
        template.SetActive(false);
        _allFree = ObjectPoolManager.AddNewSpwanPool("free", template, _gVariables.SFX_POOL_SIZE, null, true);
        _oneFree = ObjectPoolManager.AddNewSpwanPool("busy", template, _gVariables.SFX_POOL_SIZE, null, true);
        for (var i = 1; i < _gVariables.SFX_POOL_SIZE; i++)
            _oneFree.GetObjectAt(i)!.SetActive(true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        ProcessState.Reset();
    }

    [Benchmark(Baseline = true)]
    public GameObject? TakeNextFree() => _allFree!.GetNextObject();

    /// <summary>Only one of the 64 is free: the take scans the whole ring.</summary>
    [Benchmark]
    public GameObject? TakeWithFullScan() => _oneFree!.GetNextObject();
}
