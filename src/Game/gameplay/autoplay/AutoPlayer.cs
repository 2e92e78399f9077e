using CoreFramework;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Timing;
using Engine.Tweening;
using SubSystem.Network;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace PondHop.Autoplay;

/// <summary>
/// The built-in player. It plays the loaded game scene on a headless host the way a person would: it waits until
/// the animal stands ready facing the next pad, works out from the launch equations how long to hold for the
/// jump to end on that pad's centre, and presses and releases the press area through the host's pointer input.
/// After a failure it restarts, as the failure screen's restart button does, or lets the failure screens answer
/// (<see cref="AnswerFailure"/>). Each frame is timed and its allocations counted.
/// </summary>
public sealed class AutoPlayer : IDisposable
{
    // Patience in frames: for the animal to get ready, and for a launch's outcome.
    private const int ReadyPatienceFrames = 60 * 20;
    private const int OutcomePatienceFrames = 60 * 20;

    // A miss on purpose lands this far beyond the next pad's far edge (or, out of reach, in the middle of the gap).
    private const float MissOvershoot = 1.2f;

    private readonly GameHost _host;
    private readonly Action _runFrame;
    private readonly double _frameLength;
    private readonly float _missRate;
    private readonly System.Random _random;
    private readonly AutoplaySummary _summary = new();
    private readonly List<double> _cpuMicros = new(1 << 16);
    private readonly List<long> _allocated = new(1 << 16);
    private readonly List<long> _landingFrameAllocated = new(1024);
    private readonly List<long> _ordinaryLandingFrameAllocated = new(1024);
    private readonly List<long> _rewardFrameAllocated = new(1024);
    private readonly Stopwatch _watch = new();

    // What happened during the frame that ran last (set by the bus handlers).
    private PadControl? _landedPad;
    private bool _failedNotice;
    private bool _eventfulFrame;
    private bool _propTaken;
    private bool _warm;
    private int _runScore;
    private bool _attached;

    // Set while the open run is ended after the last jump: those launches are not the summary's jumps.
    private bool _closing;

    // A planned miss kept back from a pad that carries a prop, for the next jump.
    private bool _missKept;

    /// <param name="missRate">Share of the jumps aimed to miss, 0 to 1.</param>
    /// <param name="seed">Seed of the player's own choices (which jumps miss).</param>
    public AutoPlayer(HeadlessHost host, double missRate = 0, int seed = 1)
        : this(host, () => host.RunFrames(1), host.FrameLength, missRate, seed)
    {
    }

    /// <summary>A player on any host that runs one frame per <paramref name="runFrame"/> call.</summary>
    /// <param name="frameLength">The seconds each frame lasts; the hold of a press is counted in frames, so the
    /// host must pass exactly this much game time per frame.</param>
    public AutoPlayer(GameHost host, Action runFrame, double frameLength, double missRate = 0, int seed = 1)
    {
        _host = host;
        _runFrame = runFrame;
        _frameLength = frameLength;
        _missRate = (float)Math.Clamp(missRate, 0, 1);
        _random = new System.Random(seed);
    }

    public AutoplaySummary Summary => _summary;

    /// <summary>
    /// Answers a failure on the failure screens when set (the screens' own player): true when it revived and the
    /// run goes on, false when a new run started, none when the screens did not answer. Without it the player
    /// restarts the run itself, as the restart button does.
    /// </summary>
    public Func<bool?>? AnswerFailure { get; set; }

    /// <summary>How far beyond the next pad's centre an aimed jump comes down (0: the centre).</summary>
    public float AimOffset { get; set; }

    /// <summary>Runs before each jump: answers a screen that the last landing opened (the red bag's), which would take the press.</summary>
    public Action? AnswerScreens { get; set; }

    /// <summary>Whether a planned miss may go past this pad; when false the miss is kept for a later jump (the pad carries a prop to take).</summary>
    public Func<PadControl, bool>? MayMissAt { get; set; }

    /// <summary>
    /// True after a frame that belonged to a reward (its screen, its flying coins): such frames count as eventful and
    /// their allocations are reported on their own.
    /// </summary>
    public Func<bool>? RewardFrame { get; set; }

    /// <summary>The screen point pressed: the middle of the screen, on the full-screen press area.</summary>
    public Vector2 PressPoint => new(_host.ScreenSize.Width * 0.5f, _host.ScreenSize.Height * 0.5f);

    /// <summary>Plays <paramref name="jumps"/> launches on the loaded game scene, restarting after every failure, and returns the summary.</summary>
    public AutoplaySummary Play(int jumps)
    {
        _summary.Runs = 1;
        while (_summary.Jumps < jumps && _host.IsRunning)
        {
            var miss = _missRate > 0f && _random.NextDouble() < _missRate;
            miss |= _missKept;
            _missKept = false;
            var outcome = Jump(miss);
            if (outcome is JumpOutcome.Failed && AnswerFailure != null)
                AnswerOnScreen();
            else if (outcome is JumpOutcome.Failed or JumpOutcome.Stalled)
                Restart();
        }
        if (AnswerFailure != null)
        {
            EndOpenRun();
            AwaitAnswers();
        }
        Dispose();
        Finish();
        return _summary;
    }

    // Patience for the server's last answers: frames of at least a millisecond each.
    private const int AnswerPatienceFrames = 60 * 60;

    // The last run's score upload is on its way when the last jump ends: a program that quits now would lose it.
    private void AwaitAnswers()
    {
        for (var i = 0; i < AnswerPatienceFrames && webSession.inFlight > 0 && _host.IsRunning; i++)
        {
            Frame();
            // The answer comes over the network in real time; headless frames need not race ahead of it.
            Thread.Sleep(1);
        }
    }

    // Patience for ending the open run: its launches until the screens start a new run (one per revive left, and one).
    private const int EndRunPatienceLaunches = 16;

    /// <summary>
    /// Ends the run still open after the last jump on the failure screens, as a player who stops playing would, so
    /// that its score is uploaded like every finished run's: it misses on purpose until the screens start a new run.
    /// These launches are not counted as jumps.
    /// </summary>
    private void EndOpenRun()
    {
        if (_runScore == 0 || !_host.IsRunning)
            return;
        _closing = true;
        try
        {
            for (var i = 0; i < EndRunPatienceLaunches && _host.IsRunning; i++)
            {
                var outcome = Jump(miss: true);
                if (outcome is JumpOutcome.Stalled)
                    return;
                if (outcome is not JumpOutcome.Failed)
                    continue;
                var answer = AnswerFailure!();
                if (answer is true)
                {
                    _summary.Revives++;
                    continue;
                }
                if (answer is null)
                {
                    Debug.LogWarning("autoplay: the failure screens did not answer: " + Describe());
                    _summary.Stalls++;
                }
                return;
            }
            Debug.LogWarning("autoplay: the last run could not be ended on the failure screens: " + Describe());
        }
        finally
        {
            _closing = false;
        }
    }

    /// <summary>
    /// One jump: waits until the animal stands ready facing the next pad, presses for the power that lands on that
    /// pad's centre (or, with <paramref name="miss"/>, past it) and waits for the outcome. A failure is left as it is.
    /// </summary>
    public JumpOutcome Jump(bool miss)
    {
        Attach();
        AnswerScreens?.Invoke();
        if (!WaitUntilReady())
        {
            if (_failedNotice)
                return JumpOutcome.Failed;
            Debug.LogWarning("autoplay: the animal did not get ready: " + Describe());
            _summary.Stalls++;
            return JumpOutcome.Stalled;
        }
        return JumpOnce(miss);
    }

    /// <summary>Runs frames until the animal stands ready to jump at the next pad; false after 20 s of waiting.</summary>
    public bool WaitUntilReady()
    {
        Attach();
        // The caller has answered an earlier failure (restart or revive) before waiting again.
        _failedNotice = false;
        for (var i = 0; i < ReadyPatienceFrames; i++)
        {
            if (IsReady(out _))
                return true;
            if (_failedNotice)
                return false;
            Frame();
        }
        return false;
    }

    /// <summary>Takes the player's listeners off the event bus.</summary>
    public void Dispose()
    {
        if (!_attached)
            return;
        _attached = false;
        Detach();
    }

    /// <summary>The frames to hold a press for a launch of about <paramref name="power"/>: one frame adds forceSpeed / 60.</summary>
    public static int FramesForPower(ncGloabalCfg config, float power, double frameLength) =>
        Math.Max(1, (int)Math.Round((power - config.minForce) / (config.forceSpeed * frameLength)));

    /// <summary>
    /// The power that carries a launch along the unit <paramref name="aim"/> from <paramref name="start"/> to the
    /// horizontal distance <paramref name="distance"/> when it comes down through the height
    /// <paramref name="landingHeight"/>; clamped to the configured range. The flight follows the physics' fixed steps:
    /// y(t) = y0 + vy·t + g·t·(t + dt)/2.
    /// </summary>
    public static float PowerForDistance(ncGloabalCfg config, Vector3 aim, Vector3 start, float landingHeight, float distance)
    {
        float low = config.minForce, high = config.maxForce;
        if (Reach(aim, start, landingHeight, high) < distance)
            return high;
        for (var i = 0; i < 40; i++)
        {
            var mid = 0.5f * (low + high);
            if (Reach(aim, start, landingHeight, mid) < distance)
                low = mid;
            else
                high = mid;
        }
        return 0.5f * (low + high);
    }

    // The horizontal distance at which a launch of the given power comes down through the landing height.
    private static float Reach(Vector3 aim, Vector3 start, float landingHeight, float power)
    {
        var g = Physics.gravity.Y;
        var dt = Time.fixedDeltaTime;
        var vy = aim.Y * power;
        var vh = MathF.Sqrt(aim.X * aim.X + aim.Z * aim.Z) * power;
        // 0.5·g·t² + (vy + 0.5·g·dt)·t + (y0 − h) = 0, the later root.
        var a = 0.5f * g;
        var b = vy + 0.5f * g * dt;
        var c = start.Y - landingHeight;
        var disc = b * b - 4f * a * c;
        if (disc < 0f)
            return 0f;
        var t = (-b - MathF.Sqrt(disc)) / (2f * a);
        return vh * MathF.Max(0f, t);
    }

    private static animalControl? Animal => AnimalCreator.Instance?.currentAnimal?.ActiveControl;

    private static bool IsReady(out PadControl? target)
    {
        target = null;
        var a = Animal;
        if (a == null || a.failed || a.landing || a.pressing || !a.inputEnabled)
            return false;
        // An animal made by a skin change has not heard of the next pad: the pad it stands on knows it.
        var next = a.nextPad ?? a.LastPad?.NextPad;
        if (next == null || next == a.LastPad || !next.gameObject.activeSelf || next.padIndex < 0)
            return false;
        if (Tweens.IsTweening(next.transform) || Tweens.IsTweening(a.transform))
            return false;
        if (a.body != null && a.body.velocity.LengthSquared() > 1e-4f)
            return false;
        target = next;
        return true;
    }

    private JumpOutcome JumpOnce(bool miss)
    {
        IsReady(out var target);
        var a = Animal!;
        if (miss && !_closing && MayMissAt != null && !MayMissAt(target!))
        {
            miss = false;
            _missKept = true;
        }
        var config = netConfigBase.getConfig<ncGloabalCfg>()!;
        var power = AimPower(a, target!, miss, AimOffset);
        var hold = FramesForPower(config, power, _frameLength);

        _host.InputState.Enqueue(new PointerEvent(PointerEventKind.Down, PressPoint));
        for (var i = 0; i < hold; i++)
            Frame();
        _host.InputState.Enqueue(new PointerEvent(PointerEventKind.Up, PressPoint));
        var releasedAt = Time.time;
        Frame();
        if (a.inputEnabled && !a.failed)
        {
            // The release launched nothing (the press was taken from the animal).
            return JumpOutcome.NotLaunched;
        }
        if (!_closing)
        {
            _summary.Jumps++;
            if (miss)
                _summary.MissesPlanned++;
        }

        for (var i = 0; i < OutcomePatienceFrames; i++)
        {
            if (_landedPad == target)
            {
                if (!_closing)
                    _summary.Landed++;
                return JumpOutcome.Landed;
            }
            if (_failedNotice)
            {
                if (!_closing)
                    _summary.Failed++;
                _summary.FailWaitSecondsMax = Math.Max(_summary.FailWaitSecondsMax, Time.time - releasedAt);
                return JumpOutcome.Failed;
            }
            if (IsReady(out var again) && again == target && Animal == a)
            {
                if (!_closing)
                    _summary.Stayed++;
                return JumpOutcome.Stayed;
            }
            Frame();
        }
        Debug.LogWarning("autoplay: a launch had no outcome: " + Describe());
        _summary.Stalls++;
        return JumpOutcome.Stalled;
    }

    private static string Describe()
    {
        var a = Animal;
        if (a == null)
            return "no animal";
        var next = a.nextPad;
        return $"failed={a.failed} jumping={a.jumping} landing={a.landing} pressing={a.pressing} input={a.inputEnabled} " +
            $"at={a.transform.position} velocity={a.body?.velocity} last={a.LastPad?.padIndex} next={next?.padIndex} " +
            $"nextActive={next?.gameObject.activeSelf} nextAt={next?.transform.position} " +
            $"turning={Tweens.IsTweening(a.transform)} rising={next != null && Tweens.IsTweening(next.transform)}";
    }

    // Aims at the next pad's centre; a planned miss aims past its far edge, or short into the gap when that is out of reach.
    private static float AimPower(animalControl a, PadControl target, bool miss, float offset)
    {
        var config = netConfigBase.getConfig<ncGloabalCfg>()!;
        var aim = a.aimDirection;
        var flat = Vector3.Normalize(new Vector3(aim.X, 0f, aim.Z));
        var start = a.transform.position;
        var toCentre = target.transform.position - start;
        var distance = Vector3.Dot(new Vector3(toCentre.X, 0f, toCentre.Z), flat);
        // The landing volume's top: the animal's feet meet it first.
        var landingHeight = target.transform.position.Y + target.Height + target.acLossyScale.Y * 0.5f;
        if (!miss)
            return PowerForDistance(config, aim, start, landingHeight, distance + offset);

        // Past the far edge the arc is still above the landing volume, so it comes down in the water beyond.
        var beyond = distance + target.Length * 0.5f + MissOvershoot;
        if (Reach(aim, start, landingHeight, config.maxForce) > beyond + 0.5f)
            return PowerForDistance(config, aim, start, landingHeight, beyond);
        var nearEdge = distance - target.Length * 0.5f;
        return PowerForDistance(config, aim, start, 0f, Math.Max(0.3f, nearEdge - 0.5f));
    }

    private void AnswerOnScreen()
    {
        switch (AnswerFailure!())
        {
            case true:
                _summary.Revives++;
                break;
            case false:
                NewRun();
                break;
            default:
                Debug.LogWarning("autoplay: the failure screens did not answer: " + Describe());
                _summary.Stalls++;
                Restart();
                break;
        }
    }

    // The bookkeeping of a run that ended: the screens or the player started the next one.
    private void NewRun()
    {
        _bestRun();
        _summary.Runs++;
        _runScore = 0;
        _eventfulFrame = true;
    }

    /// <summary>Starts a new run, as the failure screen's restart button does.</summary>
    public void Restart()
    {
        _failedNotice = false;
        _eventManager.postEvent(eventType.RESTART_GAME);
        NewRun();
    }

    private void _bestRun() => _summary.BestRunScore = Math.Max(_summary.BestRunScore, _runScore);

    /// <summary>Runs one frame timed and counted like the player's own (for the screens' player).</summary>
    public void TimedFrame() => Frame();

    /// <summary>One host frame, timed, with its allocations counted.</summary>
    private void Frame()
    {
        _landedPad = null;
        _eventfulFrame = false;
        _propTaken = false;
        var landingAround = Animal is { landing: true };
        var before = GC.GetAllocatedBytesForCurrentThread();
        _watch.Restart();
        _runFrame();
        _watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A landing goes on until the squash is over and the new pad has risen: its frames are the landing's.
        landingAround |= Animal is { landing: true };
        if (!_warm)
        {
            _summary.WarmupFrames++;
            _warm = _landedPad != null && _landedPad.padIndex >= 1;
            return;
        }
        _summary.Frames++;
        _cpuMicros.Add(_watch.Elapsed.TotalMicroseconds);
        _allocated.Add(allocated);
        if (RewardFrame?.Invoke() == true)
        {
            _eventfulFrame = true;
            _rewardFrameAllocated.Add(allocated);
        }
        if (_landedPad != null)
        {
            _landingFrameAllocated.Add(allocated);
            if (!_propTaken)
                _ordinaryLandingFrameAllocated.Add(allocated);
        }
        else if (!_eventfulFrame && !landingAround && allocated > 0)
        {
            _summary.QuietFramesAllocating++;
            _summary.AllocatedBytesQuietFramesMax = Math.Max(_summary.AllocatedBytesQuietFramesMax, allocated);
        }
    }

    private void Attach()
    {
        if (_attached)
            return;
        _attached = true;
        _eventManager.attachEvent(this, eventType.iPadLanded, p =>
        {
            _landedPad = p as PadControl;
            _eventfulFrame = true;
        });
        _eventManager.attachEvent(this, eventType.GAME_FAILED, _ =>
        {
            _failedNotice = true;
            _eventfulFrame = true;
        });
        _eventManager.attachEvent(this, eventType.SCORE_ADD, p =>
        {
            var points = p is int n ? n : 0;
            _summary.Score += points;
            _runScore += points;
        });
        _eventManager.attachEvent(this, eventType.SCORE_UPDATE, p =>
        {
            if (p is true)
                _summary.CentreLandings++;
        });
        _eventManager.attachEvent(this, eventType.ANIMAL_JUMPING, _ => _eventfulFrame = true);
        _eventManager.attachEvent(this, eventType.iNextPadGen, _ => _eventfulFrame = true);
        // A restart, whoever asks for it (the screens' restart and give-up buttons, the player itself), builds a new run.
        _eventManager.attachEvent(this, eventType.RESTART_GAME, _ => _eventfulFrame = true);
        // A prop taken on landing opens the red bag screen, asks the server for the gift or changes the animal.
        _eventManager.attachEvent(this, eventType.LPCOINST_TRIGGER, _ => _propTaken = true);
        _eventManager.attachEvent(this, eventType.LPPADGIFT_GET, _ => _propTaken = true);
        _eventManager.attachEvent(this, eventType.ANIMAL_CHANGE, _ => _propTaken = true);
    }

    private void Detach()
    {
        _eventManager.dettachEvent(this, eventType.iPadLanded);
        _eventManager.dettachEvent(this, eventType.GAME_FAILED);
        _eventManager.dettachEvent(this, eventType.SCORE_ADD);
        _eventManager.dettachEvent(this, eventType.SCORE_UPDATE);
        _eventManager.dettachEvent(this, eventType.ANIMAL_JUMPING);
        _eventManager.dettachEvent(this, eventType.iNextPadGen);
        _eventManager.dettachEvent(this, eventType.RESTART_GAME);
        _eventManager.dettachEvent(this, eventType.LPCOINST_TRIGGER);
        _eventManager.dettachEvent(this, eventType.LPPADGIFT_GET);
        _eventManager.dettachEvent(this, eventType.ANIMAL_CHANGE);
    }

    private void Finish()
    {
        _bestRun();
        if (_cpuMicros.Count == 0)
            return;
        var cpu = _cpuMicros.ToArray();
        Array.Sort(cpu);
        _summary.FrameCpuMicrosMedian = Percentile(cpu, 0.5);
        _summary.FrameCpuMicrosP99 = Percentile(cpu, 0.99);
        _summary.FrameCpuMicrosMax = cpu[^1];
        var allocated = _allocated.Select(v => (double)v).ToArray();
        Array.Sort(allocated);
        _summary.AllocatedBytesPerFrameMedian = Percentile(allocated, 0.5);
        if (_landingFrameAllocated.Count > 0)
        {
            var landing = _landingFrameAllocated.Select(v => (double)v).ToArray();
            Array.Sort(landing);
            _summary.AllocatedBytesLandingFrameMedian = Percentile(landing, 0.5);
        }
        if (_ordinaryLandingFrameAllocated.Count > 0)
        {
            var ordinary = _ordinaryLandingFrameAllocated.Select(v => (double)v).ToArray();
            Array.Sort(ordinary);
            _summary.AllocatedBytesOrdinaryLandingFrameMedian = Percentile(ordinary, 0.5);
            _summary.OrdinaryLandingFramesAllocating = ordinary.Count(v => v > 0);
        }
        if (RewardFrame != null && _rewardFrameAllocated.Count > 0)
        {
            var reward = _rewardFrameAllocated.Select(v => (double)v).ToArray();
            Array.Sort(reward);
            _summary.AllocatedBytesRewardFrameMedian = Percentile(reward, 0.5);
            _summary.AllocatedBytesRewardFrameMax = (long)reward[^1];
        }
    }

    // Nearest-rank percentile of sorted values.
    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
