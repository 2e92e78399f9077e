using System.Collections;
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;
using Object = Engine.Scene.Object;

namespace Engine.Tests.Tweening;

public sealed class HostTweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<Exception> _failures = [];
    private readonly List<string> _log = [];

    public HostTweenTests() => _host.CallbackFailed += _failures.Add;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FirstTween_AddsTheTweeningModule_OncePerHost()
    {
        Assert.Null(_host.GetModule<TweeningModule>());
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f);
        Tweens.To(() => value, v => value = v, 1f, 1f);
        Assert.Single(_host.Modules.OfType<TweeningModule>());
        Assert.Equal(2, _host.GetModule<TweeningModule>()!.Manager.ActiveCount);

        using var second = new HeadlessHost();
        Tweens.To(() => value, v => value = v, 1f, 1f);
        Assert.Equal(1, second.GetModule<TweeningModule>()!.Manager.ActiveCount);
        _host.MakeCurrent();
    }

    [Fact]
    public void AtTimeScaleZero_RealTimeTweensRun_AndGameTimeTweensStandStill()
    {
        var game = new GameObject("game").transform;
        var real = new GameObject("real").transform;
        game.TweenMoveX(1f, 1f).SetEase(Ease.Linear);
        real.TweenMoveX(1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        _host.RunFrames(30);
        Assert.Equal(0f, game.position.X);
        Assert.Equal(0.5f, real.position.X, 1e-3f);

        Time.timeScale = 2f;
        _host.RunFrames(15);
        Assert.Equal(0.5f, game.position.X, 1e-3f);
        Assert.Equal(0.75f, real.position.X, 1e-3f);
    }

    [Fact]
    public void TweenOnADestroyedObject_StopsQuietly()
    {
        var go = new GameObject("pad");
        go.transform.TweenMove(new Vector3(0, 2, 0), 1f)
            .OnComplete(() => _log.Add("complete"))
            .OnKill(() => _log.Add("kill"));
        _host.RunFrames(10);
        Object.Destroy(go);
        _host.RunFrames(1); // destroyed at the end of this frame
        var updates = 0;
        Tweens.To(() => 0f, _ => updates++, 1f, 1f).SetTarget(go); // a tween made on it afterwards
        _host.RunFrames(60);
        Assert.Empty(_log);
        Assert.Equal(0, updates);
        Assert.Empty(_failures);
        Assert.False(Tweens.IsTweening(go.transform));
        Assert.Equal(0, _host.GetModule<TweeningModule>()!.Manager.ActiveCount);
    }

    [Fact]
    public void DestroyedObjectInsideASequence_DropsOut_AndTheSequencePlaysOn()
    {
        var doomed = new GameObject("doomed");
        var kept = new GameObject("kept");
        Tweens.Sequence()
            .Append(doomed.transform.TweenMoveX(5f, 0.5f))
            .Join(kept.transform.TweenMoveX(5f, 0.5f))
            .AppendCallback(() => _log.Add("callback"))
            .OnComplete(() => _log.Add("complete"));
        _host.RunFrames(6);
        Object.DestroyImmediate(doomed);
        _host.Advance(1);
        Assert.Equal(["callback", "complete"], _log);
        Assert.Equal(5f, kept.transform.position.X, 1e-4f);
        Assert.Empty(_failures);
    }

    [Fact]
    public void SequenceTargetedAtADestroyedObject_StopsQuietly_WithItsChildren()
    {
        var screen = new GameObject("screen");
        Tweens.Sequence()
            .Append(new GameObject("elsewhere").transform.TweenScale(2f, 1f).OnKill(() => _log.Add("child kill")))
            .AppendCallback(() => _log.Add("callback"))
            .SetTarget(screen)
            .OnKill(() => _log.Add("kill"));
        _host.RunFrames(5);
        Object.Destroy(screen);
        _host.Advance(2);
        Assert.Empty(_log);
        Assert.Equal(0, _host.GetModule<TweeningModule>()!.Manager.ActiveCount);
    }

    [Fact]
    public void WaitForCompletion_ResumesACoroutineOnceTheTweenIsDone()
    {
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        var tween = waiter.transform.TweenScale(2f, 0.5f);
        waiter.StartCoroutine(waiter.WaitFor(tween));
        var killed = waiter.transform.TweenMoveY(1f, 10f);
        var second = new GameObject("second").AddComponent<Waiter>();
        second.StartCoroutine(second.WaitFor(killed));

        _host.RunFrames(20);
        Assert.Equal(-1, waiter.ResumedAtFrame);
        killed.Kill();
        _host.RunFrames(1);
        Assert.NotEqual(-1, second.ResumedAtFrame);

        // The scale tween completes in frame 30's tween phase; coroutines run before tweens, so frame 31 resumes.
        _host.RunFrames(20);
        Assert.Equal(31, waiter.ResumedAtFrame);
    }

    [Fact]
    public void WaitForCompletion_IsNotFooledWhenThePooledInstanceIsReused()
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.1f);
        _host.GetModule<TweeningModule>()!.Manager.RecycleInstances = true;
        var wait = tween.WaitForCompletion();
        _host.Advance(0.2);
        var reused = Tweens.To(() => value, v => value = v, 1f, 10f);
        Assert.Same(tween, reused);
        Assert.False(wait.keepWaiting);
    }

    [Fact]
    public void StaleReferenceToAFinishedTween_CannotTouchTheNextOne()
    {
        var a = 0f;
        var b = 0f;
        var finished = Tweens.To(() => a, v => a = v, 1f, 0.1f);
        _host.Advance(0.2);
        var next = Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        Assert.NotSame(finished, next);
        finished.Kill();
        finished.Pause();
        _host.Advance(0.5);
        Assert.Equal(0.5f, b, 1e-3f);
    }

    [Fact]
    public void ThrowingCallback_IsReported_AndOnlyItsTweenStops()
    {
        var a = 0f;
        var b = 0f;
        Tweens.To(() => a, v => a = v, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        _host.Advance(0.5);
        Assert.Single(_failures);
        Assert.Equal("boom", _failures[0].Message);
        Assert.Equal(0.5f, b, 1e-3f);
        Assert.Equal(1, _host.GetModule<TweeningModule>()!.Manager.ActiveCount);
    }

    [Fact]
    public void HostStop_DropsTheTweens_WithoutCallbacks()
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).OnKill(() => _log.Add("kill"));
        var manager = _host.GetModule<TweeningModule>()!.Manager;
        _host.RunFrames(2);
        _host.Dispose();
        Assert.Empty(_log);
        Assert.Equal(0, manager.ActiveCount);
    }

    public sealed class Waiter : MonoBehaviour
    {
        public int ResumedAtFrame { get; private set; } = -1;

        public IEnumerator WaitFor(Tween tween)
        {
            yield return tween.WaitForCompletion();
            ResumedAtFrame = Time.frameCount;
        }
    }
}
