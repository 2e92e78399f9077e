/*
 * Measures posting on the event manager with ten listeners, with and without a payload, and with
 * an event type nobody here listens to. Setup resets the process-wide state before attaching, so
 * listeners left by an earlier run do not add to the ten, and Cleanup resets it again.
 */
using System.Diagnostics.CodeAnalysis;
using BenchmarkDotNet.Attributes;
using CoreFramework;
using PondHop.Core;

namespace Bench.Core;

/// <summary>One event posted to ten listeners; goal: under 200 ns and nothing allocated for a reference payload.</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private const int ListenerCount = 10;
    private readonly object _payload = new();
    /// <summary>
    /// One distinct object per listener, held here for the whole run and passed as the first
    /// argument of attachEvent.
    /// </summary>
    private readonly object[] _listeners = new object[ListenerCount];
    private int _received;

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        for (var i = 0; i < ListenerCount; i++)
        {
            _listeners[i] = new object();
            _eventManager.attachEvent(_listeners[i], eventType.iPadLanded, OnLanded);
        }
    }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "BenchmarkDotNet runs instance methods only.")]
    [GlobalCleanup]
    public void Cleanup() => ProcessState.Reset();

    private void OnLanded(object? param)
    {
        // A post that arrives with null still runs the handler but leaves the count alone.
        if (param is not null)
            _received++;
    }

    [Benchmark(Baseline = true)]
    public void PostReferencePayload() => _eventManager.postEvent(eventType.iPadLanded, _payload);

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "BenchmarkDotNet runs instance methods only.")]
    [Benchmark]
    public void PostNoPayload() => _eventManager.postEvent(eventType.iPadLanded);

    /// <summary>
    /// Setup attaches OnLanded to iPadLanded only, so this post reaches none of the ten.
    /// </summary>
    [Benchmark]
    public void PostToNobody() => _eventManager.postEvent(eventType.LPCOINS_GET, _payload);

    public int Received => _received;
}
