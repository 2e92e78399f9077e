using System.Collections;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;
using PondHop.Tests.Shared;

namespace Engine.Tests.Timing;

public class CoroutineTests
{
    [Fact]
    public void GameTimeWait_StandsStillAtTimeScaleZero_WhileRealtimeWaitGoesOn()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var gameDone = false;
        var realDone = false;
        runner.StartCoroutine(After(new WaitForSeconds(1f), () => gameDone = true));
        runner.StartCoroutine(After(new WaitForSecondsRealtime(1f), () => realDone = true));
        Time.timeScale = 0f;

        host.RunFrames(59);
        Assert.False(realDone);
        host.RunFrames(1);
        Assert.True(realDone);
        host.RunFrames(600);
        Assert.False(gameDone);

        Time.timeScale = 1f;
        Assert.True(host.RunUntil(() => gameDone, 60));
    }

    [Fact]
    public void Yields_ResumeAtTheirPhases()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        runner.Log = log;
        runner.StartCoroutine(Phases(log));
        Assert.Equal(["start"], log); // runs to its first yield at once

        host.RunFrames(3);

        Assert.Equal([
            "start",
            "f1:Update", "after null",   // frame 1: resumes after Update
            "after end of frame",        // frame 1: end of frame
            "f2:FixedUpdate", "after fixed update", // frame 2 holds the first fixed step
            "f2:Update",
            "f3:FixedUpdate", "f3:Update", // game time 0.05 holds the second step (0.04)
        ], log);
    }

    [Fact]
    public void NestedRoutinesAndCoroutines_AreWaitedFor()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        runner.StartCoroutine(Outer(runner, log));
        host.RunFrames(10);
        Assert.Equal(["outer", "inner 1", "inner 2", "after inner", "other", "after other"], log);
    }

    [Fact]
    public void Deactivation_StopsCoroutines_DisablingDoesNot()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var ticks = 0;
        runner.StartCoroutine(Forever(() => ticks++));

        runner.enabled = false;
        host.RunFrames(3);
        Assert.Equal(3, ticks);

        runner.gameObject.SetActive(false);
        runner.gameObject.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void StopCoroutine_ExceptionsAndInactiveObjects_GiveClearOutcomes()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var runner = new GameObject("r").AddComponent<Runner>();
        var ticks = 0;
        var co = runner.StartCoroutine(Forever(() => ticks++));
        host.RunFrames(2);
        runner.StopCoroutine(co);
        host.RunFrames(2);
        Assert.Equal(2, ticks);
        Assert.True(co.IsDone);

        var failing = runner.StartCoroutine(Throws());
        Assert.True(failing.IsDone);
        Assert.Contains(logs.Errors, e => e.Contains("boom", StringComparison.Ordinal));

        runner.gameObject.SetActive(false);
        var refused = runner.StartCoroutine(Forever(() => ticks++));
        Assert.True(refused.IsDone);
        Assert.Contains(logs.Errors, e => e.Contains("inactive", StringComparison.Ordinal));
        Assert.Throws<ArgumentNullException>(() => runner.StartCoroutine(null!));
        host.RunFrames(1); // the host goes on
    }

    private static IEnumerator After(object wait, Action done)
    {
        yield return wait;
        done();
    }

    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }

    private static IEnumerator Throws()
    {
        throw new InvalidOperationException("boom");
#pragma warning disable CS0162 // the yield makes this an iterator
        yield break;
#pragma warning restore CS0162
    }

    private static IEnumerator Phases(List<string> log)
    {
        log.Add("start");
        yield return null;
        log.Add("after null");
        yield return new WaitForEndOfFrame();
        log.Add("after end of frame");
        yield return new WaitForFixedUpdate();
        log.Add("after fixed update");
    }

    private static IEnumerator Outer(MonoBehaviour owner, List<string> log)
    {
        log.Add("outer");
        yield return Inner(log);
        log.Add("after inner");
        yield return owner.StartCoroutine(Other(log));
        log.Add("after other");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner 1");
        yield return null;
        log.Add("inner 2");
        yield return null;
    }

    private static IEnumerator Other(List<string> log)
    {
        yield return new WaitForSeconds(0.05f);
        log.Add("other");
    }

    private sealed class Runner : MonoBehaviour
    {
        public List<string>? Log;

        protected override void FixedUpdate() => Log?.Add($"f{Time.frameCount}:FixedUpdate");

        protected override void Update() => Log?.Add($"f{Time.frameCount}:Update");
    }
}
