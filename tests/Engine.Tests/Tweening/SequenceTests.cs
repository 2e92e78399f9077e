using Engine.Tweening;
using PondHop.Tests.Shared;

namespace Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly TweenClock _clock = new();
    private readonly List<string> _log = [];
    private float _a;
    private float _b;
    private float _c;

    public void Dispose() => _clock.Dispose();

    private static Tweener<float> Linear(Func<float> get, Action<float> set, float end, float duration) =>
        Tweens.To(get, set, end, duration).SetEase(Ease.Linear);

    private Tweener<float> A(float end, float duration) => Linear(() => _a, v => _a = v, end, duration);
    private Tweener<float> B(float end, float duration) => Linear(() => _b, v => _b = v, end, duration);
    private Tweener<float> C(float end, float duration) => Linear(() => _c, v => _c = v, end, duration);

    [Fact]
    public void AppendJoinIntervalInsert_PlaceTweensOnTheTimeline()
    {
        // a: 0 – 1, interval 1 – 1.5, b: 1.5 – 2, c joins b: 1.5 – 1.75, then a second a-tween inserted at 2.5 – 3.
        var s = Tweens.Sequence()
            .Append(A(1f, 1f))
            .AppendInterval(0.5f)
            .Append(B(1f, 0.5f))
            .Join(C(1f, 0.25f))
            .Insert(2.5f, A(0f, 0.5f));
        Assert.Equal(3f, s.Duration(), 1e-6f);

        _clock.Advance(0.5f);
        Assert.Equal((0.5f, 0f, 0f), (_a, _b, _c), new FloatTupleComparer());
        _clock.Advance(1.25f);
        Assert.Equal((1f, 0.5f, 1f), (_a, _b, _c), new FloatTupleComparer());
        _clock.Advance(1f);
        Assert.Equal((0.5f, 1f, 1f), (_a, _b, _c), new FloatTupleComparer());
        _clock.Advance(0.5f);
        Assert.Equal(0f, _a, 1e-4f);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void OneTickAcrossEverything_HappensInTimelineOrder()
    {
        var s = Tweens.Sequence()
            .Append(A(1f, 0.2f).OnStart(() => _log.Add("a start")).OnComplete(() => _log.Add("a done")))
            .AppendCallback(() => _log.Add("callback at a's end"))
            .Append(B(1f, 0.2f).OnStart(() => _log.Add("b start")).OnComplete(() => _log.Add("b done")))
            .InsertCallback(0.1f, () => _log.Add("callback at 0.1"))
            .PrependCallback(() => _log.Add("callback at 0"))
            .OnStart(() => _log.Add("sequence start"))
            .OnComplete(() => _log.Add("sequence done"));
        _clock.Tick(1f);
        Assert.Equal(
            [
                "sequence start", "callback at 0", "a start", "callback at 0.1", "a done", "callback at a's end",
                "b start", "b done", "sequence done",
            ],
            _log);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void AppendedTween_StartsFromWhereThePreviousLeftTheValue()
    {
        // The pop of a screen element: 0 → 1.2 in 0.2 s, then → 1 in 0.1 s.
        Tweens.Sequence().Append(A(1.2f, 0.2f)).Append(A(1f, 0.1f));
        _clock.Advance(0.25f);
        Assert.Equal(1.1f, _a, 1e-3f);
        _clock.Advance(0.05f);
        Assert.Equal(1f, _a, 1e-4f);
    }

    [Fact]
    public void CallbackBeforeATween_CanSetTheValueThatTweenStartsFrom()
    {
        Tweens.Sequence().AppendInterval(0.1f).AppendCallback(() => _a = 10f).Append(A(20f, 1f));
        _clock.Tick(0.6f);
        Assert.Equal(15f, _a, 1e-3f);
    }

    [Fact]
    public void EmptySequence_CompletesAsSoonAsItStarts_AfterItsDelay()
    {
        var done = 0;
        Tweens.Sequence().SetDelay(0.5f).OnComplete(() => done++);
        Tweens.Sequence().OnComplete(() => done++);
        _clock.Tick();
        Assert.Equal(1, done);
        _clock.Advance(0.5f);
        Assert.Equal(2, done);
    }

    [Fact]
    public void NestedTweenDelay_BecomesAnOffsetOnTheTimeline()
    {
        var s = Tweens.Sequence().Append(A(1f, 1f).SetDelay(0.5f)).Join(B(1f, 0.5f));
        Assert.Equal(1.5f, s.Duration());
        _clock.Advance(0.5f);
        Assert.Equal((0f, 1f), (_a, _b), new FloatPairComparer());
        _clock.Advance(0.5f);
        Assert.Equal(0.5f, _a, 1e-4f);
    }

    [Fact]
    public void PrependAndPrependInterval_MoveEverythingLater()
    {
        var s = Tweens.Sequence().Append(A(1f, 1f)).Prepend(B(1f, 0.5f)).PrependInterval(0.25f);
        Assert.Equal(1.75f, s.Duration());
        _clock.Advance(0.5f);
        Assert.Equal((0f, 0.5f), (_a, _b), new FloatPairComparer());
        _clock.Advance(0.75f);
        Assert.Equal((0.5f, 1f), (_a, _b), new FloatPairComparer());
    }

    [Fact]
    public void RestartLoops_ReplayTheChildrenAndCallbacks_EachLoop()
    {
        var steps = 0;
        Tweens.Sequence()
            .AppendCallback(() => _log.Add("begin"))
            .Append(A(1f, 0.5f))
            .Append(A(2f, 0.5f))
            .AppendCallback(() => _log.Add("end"))
            .SetLoops(3)
            .OnStepComplete(() => steps++);
        _clock.Advance(1.25f);
        Assert.Equal(0.5f, _a, 1e-3f); // second loop, a quarter in: the first child replays from its start
        _clock.Advance(2f);
        Assert.Equal(["begin", "end", "begin", "end", "begin", "end"], _log);
        Assert.Equal(3, steps);
        Assert.Equal(2f, _a, 1e-4f);
    }

    [Fact]
    public void YoyoLoop_PlaysTheTimelineBackwards_WithCallbacksInReverse()
    {
        Tweens.Sequence()
            .Append(A(1f, 0.5f))
            .AppendCallback(() => _log.Add("middle"))
            .Append(B(1f, 0.5f))
            .InsertCallback(0.75f, () => _log.Add("three quarters"))
            .SetLoops(2, LoopType.Yoyo);
        _clock.Advance(1f);
        Assert.Equal(["middle", "three quarters"], _log);
        _clock.Advance(0.5f);
        Assert.Equal((1f, 0f), (_a, _b), new FloatPairComparer());
        Assert.Equal(["middle", "three quarters", "three quarters", "middle"], _log);
        _clock.Advance(0.25f);
        Assert.Equal(0.5f, _a, 1e-3f);
        _clock.Advance(0.5f);
        Assert.Equal(0f, _a, 1e-4f);
    }

    [Fact]
    public void NestedSequence_PlaysInsideItsParent()
    {
        var inner = Tweens.Sequence().Append(B(1f, 0.5f)).AppendCallback(() => _log.Add("inner end"));
        Tweens.Sequence().Append(A(1f, 0.5f)).Append(inner).AppendCallback(() => _log.Add("outer end"));
        _clock.Advance(0.75f);
        Assert.Equal((1f, 0.5f), (_a, _b), new FloatPairComparer());
        _clock.Advance(0.5f);
        Assert.Equal(["inner end", "outer end"], _log);
    }

    [Fact]
    public void Kill_KillsTheChildren_WithoutCompletingAnything()
    {
        var s = Tweens.Sequence()
            .Append(A(1f, 1f).OnComplete(() => _log.Add("a done")).OnKill(() => _log.Add("a killed")))
            .OnComplete(() => _log.Add("done"))
            .OnKill(() => _log.Add("killed"));
        _clock.Advance(0.5f);
        s.Kill();
        _clock.Advance(1f);
        Assert.Equal(["a killed", "killed"], _log);
        Assert.Equal(0.5f, _a, 1e-3f);
    }

    [Fact]
    public void Complete_JumpsToTheEnd_SkippingOwnCallbacksUnlessAsked()
    {
        var first = Tweens.Sequence().Append(A(1f, 1f)).AppendCallback(() => _log.Add("first")).Append(B(1f, 1f));
        var second = Tweens.Sequence().AppendCallback(() => _log.Add("second")).Append(C(1f, 1f));
        first.Complete();
        second.Complete(withCallbacks: true);
        Assert.Equal((1f, 1f, 1f), (_a, _b, _c));
        Assert.Equal(["second"], _log);
    }

    [Fact]
    public void Rewind_PutsEveryChildBackAtItsStart()
    {
        _a = 3f;
        var s = Tweens.Sequence().Append(A(5f, 0.5f)).Append(A(9f, 0.5f)).SetAutoKill(false);
        _clock.Advance(1f);
        Assert.Equal(9f, _a, 1e-4f);
        s.Rewind();
        Assert.Equal(3f, _a, 1e-4f);
    }

    [Fact]
    public void RealTimeSequence_RunsAtTimeScaleZero()
    {
        Tweens.Sequence().Append(A(1f, 1f)).SetUpdate(true);
        for (var i = 0; i < 30; i++) _clock.Tick(0f, TweenClock.Frame);
        Assert.Equal(0.5f, _a, 1e-3f);
    }

    [Fact]
    public void NestedTween_NoLongerPlaysOnItsOwn_OrAnswersKillByTarget()
    {
        var target = new object();
        var child = A(1f, 1f).SetTarget(target);
        var s = Tweens.Sequence().AppendInterval(1f).Append(child);
        _clock.Advance(0.5f);
        Assert.Equal(0f, _a);
        Assert.Equal(0, Tweens.Kill(target));
        child.Pause();
        _clock.Advance(1f);
        Assert.Equal(0.5f, _a, 1e-3f);
        Assert.Equal(1, _clock.Manager.ActiveCount);
        Assert.True(s.IsPlaying());
    }

    [Fact]
    public void Misuse_IsRefused()
    {
        var started = A(1f, 1f);
        _clock.Tick();
        var s = Tweens.Sequence();
        Assert.Throws<ArgumentException>(() => s.Append(started));
        var child = B(1f, 1f);
        s.Append(child);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(child));
        Assert.Throws<ArgumentException>(() => s.Append(s));
        _clock.Tick();
        Assert.Throws<InvalidOperationException>(() => s.Append(C(1f, 1f)));
    }

    // A decoration builds its looping pulse when it is made and plays it when it is first shown: that first play
    // must find its timeline laid out already, not lay it out on the frame it appears.
    [Fact]
    public void FirstPlayOfASequenceBuiltEarlier_AllocatesNothing()
    {
        var pulses = new Sequence[70];
        for (var i = 0; i < pulses.Length; i++)
        {
            pulses[i] = Tweens.Sequence()
                .Append(A(1f, 0.5f))
                .Append(A(0.5f, 0.5f))
                .AppendCallback(() => _log.Add("half"))
                .Append(A(0f, 0.5f))
                .SetLoops(-1, LoopType.Restart);
            pulses[i].Pause();
        }

        var next = 0;
        void ShowADecoration()
        {
            pulses[next++].Play();
            _clock.Tick();
        }

        for (var i = 0; i < 20; i++)
            ShowADecoration();
        Assert.True(pulses[0].IsPlaying());

        SteadyFrames.AssertARoundAllocatesNothing(ShowADecoration);
    }

    private sealed class FloatPairComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f;

        public int GetHashCode((float, float) obj) => 0;
    }

    private sealed class FloatTupleComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f
            && MathF.Abs(x.Item3 - y.Item3) < 1e-3f;

        public int GetHashCode((float, float, float) obj) => 0;
    }
}
