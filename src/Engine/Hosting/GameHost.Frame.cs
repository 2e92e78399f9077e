using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine.Hosting;

// One frame, in this order. This is the only place the order is written down.
//
//  1. Clock        frameCount + 1; the frame's real time gives unscaled delta; capped at maximumDeltaTime and
//                  times timeScale it gives deltaTime and advances game time.
//  2. Input        pointer and key events queued since the last frame become this frame's; modules' OnInput
//                  (the UI dispatcher) may consume them; the rest reaches world input (Input.GetMouseButton...).
//  3. Main thread  actions posted with MainThread.Post and await continuations run.
//  4. Start        for behaviours enabled since the last frame.
//  5. Fixed steps  as many as fit into the game time that passed (none while timeScale is 0), each:
//                  FixedUpdate → modules' OnFixedStep (the physics step and its trigger and collision
//                  callbacks) → WaitForFixedUpdate coroutines.
//  6. Start        for behaviours enabled during the fixed steps.
//  7. Update
//  8. Coroutines   resumed from null, WaitForSeconds, WaitForSecondsRealtime, custom waits and other coroutines.
//  9. Tweens       modules' OnTweens(deltaTime, unscaledDeltaTime).
// 10. LateUpdate
// 11. Drawing      modules' OnDraw.
// 12. End of frame WaitForEndOfFrame coroutines → destruction that is due (Destroy, delayed Destroy) → a scene
//                  load that is due → quit, if asked.
public abstract partial class GameHost
{
    private readonly ConcurrentQueue<WorkItem> _mainThreadQueue = new();
    private readonly MainThreadSynchronizationContext _syncContext;
    private int _mainThreadId;

    /// <summary>The context that brings await continuations back to the frame loop; installed during frames.</summary>
    public SynchronizationContext SynchronizationContext => _syncContext;

    /// <summary>Whether the caller is on the thread that runs the frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Queues an action for the main-thread phase of the next frame (or this one, if not reached yet). Thread-safe.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _mainThreadQueue.Enqueue(new WorkItem(action, null, null));
    }

    internal void Post(SendOrPostCallback callback, object? state) =>
        _mainThreadQueue.Enqueue(new WorkItem(null, callback, state));

    /// <summary>Runs one frame that took realDelta seconds of real time, at realtimeNow seconds since start.</summary>
    /// <exception cref="InvalidOperationException">The host stopped, or a frame is already running.</exception>
    protected void RunFrame(double realDelta, double realtimeNow)
    {
        var started = StepStarted != 0 ? StepStarted : Stopwatch.GetTimestamp();
        StepStarted = 0;
        if (!IsRunning)
            throw new InvalidOperationException("The host has stopped and runs no more frames.");
        if (InFrame)
            throw new InvalidOperationException("A frame is already running.");
        var previousContext = SynchronizationContext.Current;
        s_current = this;
        _mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        InFrame = true;
        try
        {
            var clock = Clock;
            var scenes = SceneRuntime;
            var probe = Probe;
            probe?.Mark(FramePhase.Window);

            clock.BeginFrame(realDelta, realtimeNow);

            InputState.BeginFrame();
            for (int i = 0, n = _modules.Count; i < n; i++)
                Guard(_modules[i], static m => m.OnInput());
            InputState.ApplyToWorld();
            probe?.Mark(FramePhase.Input);

            DrainMainThreadQueue();
            probe?.Mark(FramePhase.MainThread);

            scenes.RunPendingStarts();
            probe?.Mark(FramePhase.Start);

            var fixedDt = clock.FixedDeltaTime;
            while (clock.TryBeginFixedStep())
            {
                clock.InFixedTimeStep = true;
                scenes.RunFixedUpdate();
                for (int i = 0, n = _modules.Count; i < n; i++)
                {
                    try
                    {
                        _modules[i].OnFixedStep(fixedDt);
                    }
                    catch (Exception e)
                    {
                        ReportException(e);
                    }
                }
                Coroutines.RunFixedPass();
                clock.InFixedTimeStep = false;
            }
            probe?.Mark(FramePhase.Fixed);

            scenes.RunPendingStarts();
            scenes.RunUpdate();
            probe?.Mark(FramePhase.Update);
            Coroutines.RunFramePass();
            probe?.Mark(FramePhase.Coroutines);

            var dt = clock.DeltaTime;
            var unscaledDt = clock.UnscaledDeltaTime;
            for (int i = 0, n = _modules.Count; i < n; i++)
            {
                try
                {
                    _modules[i].OnTweens(dt, unscaledDt);
                }
                catch (Exception e)
                {
                    ReportException(e);
                }
            }

            probe?.Mark(FramePhase.Tweens);
            scenes.RunLateUpdate();
            probe?.Mark(FramePhase.LateUpdate);

            for (int i = 0, n = _modules.Count; i < n; i++)
                Guard(_modules[i], static m => m.OnDraw());

            Coroutines.RunEndOfFramePass();
            scenes.ProcessDestroyQueue();
            scenes.ProcessLoads();
        }
        finally
        {
            Clock.InFixedTimeStep = false;
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
            LastFrameSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        }
        if (QuitRequested)
            Quit();
    }

    private void Guard(EngineModule module, Action<EngineModule> hook)
    {
        try
        {
            hook(module);
        }
        catch (Exception e)
        {
            ReportException(e);
        }
    }

    /// <summary>
    /// The wall time the last frame took, from the start of the host's step (the window's own work before the frame
    /// loop) to the end of the frame loop; what the caller does between frames is not in it.
    /// </summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>Set by a host whose step does work of its own before <see cref="RunFrame"/>: the step's start.</summary>
    private protected long StepStarted { get; set; }

    /// <summary>Runs what was queued before the drain began; what those actions post waits for the next frame.</summary>
    private void DrainMainThreadQueue()
    {
        var count = _mainThreadQueue.Count;
        for (var i = 0; i < count && _mainThreadQueue.TryDequeue(out var item); i++)
        {
            try
            {
                if (item.Action is not null)
                    item.Action();
                else
                    item.Callback!(item.State);
                Probe?.CountMainThreadItem();
            }
            catch (Exception e)
            {
                ReportException(e);
            }
        }
    }

    private readonly record struct WorkItem(Action? Action, SendOrPostCallback? Callback, object? State);
}
