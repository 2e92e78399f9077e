using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scene;
using Engine.Timing;
using PondHop.Tests.Shared;
using static Engine.Input.Input;

namespace Engine.Tests.Hosting;

public class HostTests
{
    [Fact]
    public void Modules_RunTheirHooksInFrameOrder()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.AddModule(new FirstModule { Log = log, Name = "m1" });
        host.AddModule(new SecondModule { Log = log, Name = "m2" });
        new GameObject("b").AddComponent<PhaseRecorder>().Log = log;

        host.RunFrames(2);

        Assert.Equal([
            "m1:input", "m2:input", "Update", "m1:tweens", "m2:tweens", "LateUpdate", "m1:draw", "m2:draw",
            "m1:input", "m2:input", "FixedUpdate", "m1:fixed", "m2:fixed", "Update", "m1:tweens", "m2:tweens",
            "LateUpdate", "m1:draw", "m2:draw",
        ], log);
        Assert.Throws<InvalidOperationException>(() => host.AddModule(new FirstModule()));
        Assert.Same(host.Modules[1], host.GetOrAddModule<SecondModule>());
    }

    [Fact]
    public void PostedActionsAndAwaitContinuations_RunOnTheMainThreadInAFrame()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var frameSeen = -1;
        var worker = new Thread(() => MainThread.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            frameSeen = Time.frameCount;
        }));
        worker.Start();
        worker.Join();
        Assert.Equal(-1, ranOn);

        host.RunFrames(1);
        Assert.Equal(mainThread, ranOn);
        Assert.Equal(1, frameSeen);

        var awaiter = new GameObject("a").AddComponent<AwaitsBackgroundWork>();
        host.RunFrames(1); // Start begins the await
        var completer = new Thread(() => awaiter.Work.SetResult());
        completer.Start();
        completer.Join();
        Assert.Equal(-1, awaiter.ContinuedOnThread);
        host.RunFrames(1);
        Assert.Equal(mainThread, awaiter.ContinuedOnThread);
        Assert.True(awaiter.ContinuedInFrame);
    }

    [Fact]
    public void PauseFocusAndQuit_ReachActiveBehaviours()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var active = new GameObject("a").AddComponent<AppMessages>();
        active.Log = log;
        var inactive = new GameObject("i");
        inactive.AddComponent<AppMessages>().Log = log;
        inactive.SetActive(false);
        var quitEvents = 0;
        Application.quitting += () => quitEvents++;

        host.SetPaused(true);
        host.SetPaused(true); // no change, no message
        host.SetFocused(false);
        host.SetPaused(false);
        Application.Quit();

        Assert.Equal(["pause:True", "focus:False", "pause:False", "quit"], log);
        Assert.Equal(1, quitEvents);
        Assert.False(host.IsRunning);
        host.RunFrames(5); // a stopped host runs no frames
        Assert.Equal(0, Time.frameCount);
    }

    [Fact]
    public void ThrowingBehaviour_IsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var failures = new List<Exception>();
        host.CallbackFailed += failures.Add;
        new GameObject("bad").AddComponent<Throws>();
        var good = new GameObject("good").AddComponent<PhaseRecorder>();

        host.RunFrames(3);

        Assert.Equal(3, good.Log.Count(l => l == "Update"));
        Assert.Equal(3, failures.Count);
        Assert.Equal(3, logs.Errors.Count());
    }

    [Fact]
    public void PointerPressTakenByAModule_DoesNotReachWorldInput()
    {
        using var host = new HeadlessHost();
        var ui = new ConsumingModule();
        host.AddModule(ui);

        host.Click(new Vector2(10f, 20f));
        host.RunFrames(1);
        Assert.True(GetMouseButtonDown(0));
        Assert.True(GetMouseButton(0));
        Assert.Equal(new Vector3(10f, 20f, 0f), mousePosition);
        Assert.Equal(1, touchCount);
        host.RunFrames(1);
        Assert.True(GetMouseButtonUp(0));
        Assert.False(GetMouseButton(0));

        ui.Consume = true; // the press lands on a widget: its release is the widget's too
        host.PointerDown(new Vector2(5f, 5f));
        host.RunFrames(1);
        ui.Consume = false;
        host.PointerUp(new Vector2(5f, 5f));
        host.RunFrames(1);
        Assert.False(GetMouseButtonDown(0));
        Assert.False(GetMouseButtonUp(0));
        Assert.False(GetMouseButton(0));
        Assert.Equal(2, ui.PressesSeen);

        host.KeyDown(KeyCode.Space);
        host.RunFrames(1);
        Assert.True(GetKeyDown(KeyCode.Space));
        host.RunFrames(1);
        Assert.True(GetKey(KeyCode.Space));
        Assert.False(GetKeyDown(KeyCode.Space));
    }

    [Fact]
    public void HeadlessDriver_ChecksItsArguments()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.RunFrames(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Advance(double.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.FrameLength = 0);
        Assert.Throws<ArgumentNullException>(() => host.RunUntil(null!, 5));
        Assert.False(host.RunUntil(() => false, 5));
        Assert.Equal(5, Time.frameCount);
        Assert.Equal(30, host.Advance(0.5));
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject("g").layer = 32);
        Assert.Throws<ArgumentException>(() => new GameObject("g").AddComponent(typeof(string)));
        Assert.Equal(750, Screen.width);
        Assert.Equal(1334, Screen.height);
        Assert.Equal(-1, Application.targetFrameRate);
    }

    private abstract class RecordingModule : EngineModule
    {
        public List<string> Log = new();
        public string Name = "";

        protected internal override void OnInput() => Log.Add($"{Name}:input");

        protected internal override void OnFixedStep(float dt) => Log.Add($"{Name}:fixed");

        protected internal override void OnTweens(float dt, float unscaledDt) => Log.Add($"{Name}:tweens");

        protected internal override void OnDraw() => Log.Add($"{Name}:draw");
    }

    private sealed class FirstModule : RecordingModule
    {
    }

    private sealed class SecondModule : RecordingModule
    {
    }

    private sealed class ConsumingModule : EngineModule
    {
        public bool Consume;
        public int PressesSeen;

        protected internal override void OnInput()
        {
            var input = Host!.InputState;
            for (var i = 0; i < input.EventCount; i++)
            {
                if (input.GetEvent(i).Kind == PointerEventKind.Down)
                    PressesSeen++;
                if (Consume)
                    input.Consume(i);
            }
        }
    }

    private sealed class PhaseRecorder : MonoBehaviour
    {
        public List<string> Log = new();

        protected override void FixedUpdate() => Log.Add("FixedUpdate");

        protected override void Update() => Log.Add("Update");

        protected override void LateUpdate() => Log.Add("LateUpdate");
    }

    private sealed class AppMessages : MonoBehaviour
    {
        public List<string> Log = new();

        protected override void OnApplicationPause(bool pauseStatus) => Log.Add($"pause:{pauseStatus}");

        protected override void OnApplicationFocus(bool hasFocus) => Log.Add($"focus:{hasFocus}");

        protected override void OnApplicationQuit() => Log.Add("quit");
    }

    private sealed class Throws : MonoBehaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken update");
    }

    private sealed class AwaitsBackgroundWork : MonoBehaviour
    {
        public readonly TaskCompletionSource Work = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int ContinuedOnThread = -1;
        public bool ContinuedInFrame;

        protected override async void Start()
        {
            await Work.Task;
            ContinuedOnThread = Environment.CurrentManagedThreadId;
            ContinuedInFrame = GameHost.Current!.InFrame;
        }
    }
}
