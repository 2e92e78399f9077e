namespace Engine.Tweening;

/// <summary>
/// A running tween: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/> of them.
/// </summary>
/// <remarks>
/// A killed tween (by <see cref="Kill"/>, by completing with auto-kill on, or with its sequence) stays dead: controls
/// on it do nothing. Only a manager with <see cref="TweenManager.RecycleInstances"/> on hands the instance out again
/// as another tween; its callers must drop their references in <c>OnKill</c>.
/// A tween plays as soon as it is created: its first tick after the delay captures the start value and fires
/// <c>OnStart</c>. A tween put into a sequence is driven by that sequence and ignores its own play controls.
/// </remarks>
public abstract partial class Tween
{
    internal TweenManager? Manager;
    internal Sequence? Parent;

    // Bumped every time the instance goes back to the pool, so a waiter can tell its tween from a reused one.
    internal int Version;

    internal double DurationSeconds;
    internal float DelaySeconds;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal bool RealTime;
    internal bool AutoKill = true;
    internal object? Target;
    internal object? Id;

    internal Ease EaseType;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal float Amplitude = Easing.DefaultAmplitude;
    internal float Period = Easing.DefaultPeriod;
    internal Func<float, float>? CustomEase;

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    // Playhead in seconds from the start, loops included, delay excluded. Double so that a tween looping for
    // hours lands on the same in-loop position as a fresh one.
    private double _position;
    private double _delayElapsed;
    private bool _playing = true;
    private bool _killed;
    private bool _complete;
    private bool _started;
    private bool _startupDone;

    // The next render is not continuous with the last one (first start, restart, rewind): a sequence snaps its
    // children before playing on.
    private bool _fresh = true;

    private readonly Ease _defaultEase;

    private protected Tween(Ease defaultEase) => EaseType = _defaultEase = defaultEase;

    internal bool IsKilled => _killed;
    internal bool HasStarted => _started;
    internal bool StartupDone => _startupDone;
    internal bool IsNested => Parent != null;

    /// <summary>Seconds of all loops (+∞ when it loops for ever); delay excluded.</summary>
    internal double FullDuration =>
        DurationSeconds <= 0d ? 0d : Loops < 0 ? double.PositiveInfinity : DurationSeconds * Loops;

    /// <summary>Captures start values on the first render (after the delay, or at <c>From</c>).</summary>
    internal abstract void Startup();

    /// <summary>
    /// Shows in-loop time <paramref name="to"/> of loop <paramref name="loop"/>, coming from <paramref name="from"/>
    /// (both already mirrored for a backwards yoyo loop).
    /// </summary>
    /// <param name="fresh">The last render was elsewhere: snap to <paramref name="from"/> first.</param>
    /// <param name="jump">A seek rather than played time: sequence callbacks on the way are skipped.</param>
    internal abstract void Render(int loop, double from, double to, bool fresh, bool jump);

    internal void MarkStartupDone() => _startupDone = true;

    /// <summary>Set while the instance waits in the pool.</summary>
    internal bool InPool;

    /// <summary>The next instance of the same type waiting in the pool, while this one waits there.</summary>
    internal Tween? NextFree;

    internal void Activate(TweenManager manager)
    {
        Manager = manager;
        InPool = false;
        _killed = false;
    }

    internal float EvaluateEase(float t) =>
        CustomEase?.Invoke(t) ?? Easing.Evaluate(EaseType, t, Overshoot, Amplitude, Period);

    /// <summary>Advances by played time; called by the manager for independent tweens.</summary>
    internal void Update(float dt)
    {
        if (_killed || !_playing || _complete) return;
        if (_delayElapsed < DelaySeconds)
        {
            _delayElapsed += dt;
            if (_delayElapsed < DelaySeconds) return;
            dt = (float)(_delayElapsed - DelaySeconds);
            _delayElapsed = DelaySeconds;
        }
        if (dt <= 0f && _started && !_fresh) return;
        MoveTo(_position + dt, jump: false);
    }

    /// <summary>
    /// Moves the playhead to <paramref name="to"/> (clamped to the tween), rendering each loop crossed and firing
    /// the callbacks due on the way.
    /// </summary>
    internal void MoveTo(double to, bool jump)
    {
        if (_killed) return;
        if (!_startupDone)
        {
            _startupDone = true;
            Startup();
        }
        if (!_started)
        {
            _started = true;
            StartCallback?.Invoke();
            if (_killed) return;
        }

        var end = FullDuration;
        to = Math.Clamp(to, 0d, end);
        var from = _position;
        _position = to;
        var (loop, pos) = Split(from);
        var (toLoop, toPos) = Split(to);
        var fresh = _fresh;
        _fresh = false;

        if (to >= from)
        {
            if (jump && loop != toLoop)
            {
                (loop, pos, fresh) = (toLoop, 0d, true);
            }
            while (loop < toLoop)
            {
                RenderLoop(loop, pos, DurationSeconds, fresh, jump);
                if (_killed) return;
                StepCompleteCallback?.Invoke();
                if (_killed) return;
                loop++;
                pos = 0d;
                fresh = LoopType != LoopType.Yoyo;
            }
        }
        else
        {
            if (jump && loop != toLoop)
            {
                (loop, pos, fresh) = (toLoop, DurationSeconds, true);
            }
            while (loop > toLoop)
            {
                RenderLoop(loop, pos, 0d, fresh, jump);
                if (_killed) return;
                loop--;
                pos = DurationSeconds;
                fresh = LoopType != LoopType.Yoyo;
            }
            _complete = false;
        }
        RenderLoop(toLoop, pos, toPos, fresh, jump);
        if (_killed) return;
        UpdateCallback?.Invoke();
        if (_killed) return;

        if (to >= end && !_complete)
        {
            _complete = true;
            StepCompleteCallback?.Invoke();
            if (_killed) return;
            CompleteCallback?.Invoke();
            if (AutoKill && Parent == null && _complete) Kill();
        }
    }

    private void RenderLoop(int loop, double from, double to, bool fresh, bool jump)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            from = DurationSeconds - from;
            to = DurationSeconds - to;
        }
        Render(loop, from, to, fresh, jump);
    }

    // Loop index and in-loop time of a playhead; the very end belongs to the last loop, at its end.
    private (int Loop, double Position) Split(double position)
    {
        if (DurationSeconds <= 0d) return (0, 0d);
        var d = DurationSeconds;
        var loop = Math.Floor(position / d);
        if (Loops > 0 && loop >= Loops) return (Loops - 1, d);
        if (loop >= int.MaxValue) loop = int.MaxValue - 1;
        return ((int)loop, Math.Clamp(position - loop * d, 0d, d));
    }

    /// <summary>Back to the state of a freshly spawned instance, ready for the pool.</summary>
    internal virtual void Reset()
    {
        Version++;
        Manager = null;
        Parent = null;
        DurationSeconds = 0d;
        DelaySeconds = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        RealTime = false;
        AutoKill = true;
        Target = null;
        Id = null;
        EaseType = _defaultEase;
        Overshoot = Easing.DefaultOvershoot;
        Amplitude = Easing.DefaultAmplitude;
        Period = Easing.DefaultPeriod;
        CustomEase = null;
        StartCallback = UpdateCallback = StepCompleteCallback = CompleteCallback = KillCallback = null;
        _position = 0d;
        _delayElapsed = 0d;
        _playing = true;
        _killed = true; // a pooled instance is dead to any stale reference until it is spawned again
        _complete = false;
        _started = false;
        _startupDone = false;
        _fresh = true;
    }
}
