using Engine.Hosting;
using Engine.Scene;
using PondHop.Tests.Shared;
using Object = Engine.Scene.Object;

namespace Engine.Tests.Scene;

public class SceneLoadTests
{
    [Fact]
    public void AsyncLoad_HoldsAt09UntilActivationIsAllowed()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("game", s => _ = new GameObject("pad"));
        var completed = 0;

        var op = SceneManager.LoadSceneAsync("game");
        op.allowSceneActivation = false;
        op.completed += _ => completed++;
        host.RunFrames(30);

        Assert.Equal(0.9f, op.progress, 1e-6f);
        Assert.False(op.isDone);
        Assert.NotEqual("game", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("pad"));

        op.allowSceneActivation = true;
        host.RunFrames(1);

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completed);
        Assert.Equal("game", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("pad"));
        op.completed += _ => completed++; // late handlers are called at once
        Assert.Equal(2, completed);
    }

    // A paced load rises over the engine's three frames; an unpaced one is held at 0.9 from the start and, once
    // allowed, is in at the end of the frame it was asked in.
    [Theory]
    [InlineData(true, 0f, 3)]
    [InlineData(false, 0.9f, 1)]
    public void AsyncLoad_Paced_RisesOverFrames_Unpaced_IsInAtTheEndOfItsFrame(bool paced, float progressAtOnce, int framesToActivation)
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("game", s => _ = new GameObject("pad"));

        var op = SceneManager.LoadSceneAsync("game", paced);
        Assert.Equal(progressAtOnce, op.progress, 1e-6f);
        var frames = 0;
        while (!op.isDone && frames < 30)
        {
            host.RunFrames(1);
            frames++;
        }

        Assert.Equal(framesToActivation, frames);
        Assert.Equal("game", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("pad"));
    }

    [Fact]
    public void AsyncLoad_Unpaced_StillHoldsUntilActivationIsAllowed()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("game", s => _ = new GameObject("pad"));

        var op = SceneManager.LoadSceneAsync("game", paced: false);
        op.allowSceneActivation = false;
        host.RunFrames(5);
        Assert.False(op.isDone);
        Assert.Equal(0.9f, op.progress, 1e-6f);
        Assert.Null(GameObject.Find("pad"));

        op.allowSceneActivation = true;
        host.RunFrames(1);
        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("pad"));
    }

    [Fact]
    public void Load_DestroysOldSceneButKeepsPersistentObjects()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("menu", s => _ = new GameObject("menuThing"));
        SceneManager.RegisterScene("game", s => _ = new GameObject("gameThing"));
        SceneManager.LoadScene("menu");
        var log = new List<string>();
        var manager = new GameObject("manager");
        manager.AddComponent<LifecycleRecorder>().Log = log;
        var managerChild = new GameObject("managerChild");
        managerChild.transform.SetParent(manager.transform);
        Object.DontDestroyOnLoad(manager);
        var menuThing = GameObject.Find("menuThing");
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.name);
        log.Clear();

        SceneManager.LoadScene("game");

        Assert.True(menuThing == null);
        Assert.False(manager == null);
        Assert.False(managerChild == null);
        Assert.Empty(log); // no OnDisable/OnDestroy for the persistent object
        Assert.Equal("DontDestroyOnLoad", manager.scene.name);
        Assert.Equal(["game"], loaded);
        Assert.NotNull(GameObject.Find("gameThing"));
        Assert.Same(manager, GameObject.Find("manager"));
    }

    [Fact]
    public void BuiltObjects_WakeAfterTheBuilderSetTheirFields()
    {
        using var host = new HeadlessHost();
        var seen = -1;
        SceneManager.RegisterScene("s", _ =>
        {
            var r = new GameObject("x").AddComponent<ReadsOnAwake>();
            r.Value = 7;
            r.OnAwake = v => seen = v;
        });

        SceneManager.LoadScene("s");

        Assert.Equal(7, seen);
    }

    [Fact]
    public void LoadScene_InsideAFrame_SwitchesAtTheEndOfIt()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("next", s => _ = new GameObject("nextThing"));
        var loader = new GameObject("loader").AddComponent<LoadsInUpdate>();
        host.RunFrames(1);
        Assert.Equal("next", SceneManager.GetActiveScene().name);
        Assert.Equal("Untitled", loader.SceneSeenInLateUpdate);
        Assert.True(loader == null);
    }

    [Fact]
    public void UnknownScene_AndNonRootPersistence_GiveClearOutcomes()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("nowhere"));
        Assert.Throws<ArgumentNullException>(() => SceneManager.RegisterScene("x", null!));

        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        Object.DontDestroyOnLoad(child);
        Assert.Equal("Untitled", child.scene.name);
        Assert.Contains(logs.Lines, l => l.Type == LogType.Warning && l.Text.Contains("root", StringComparison.Ordinal));
    }

    private sealed class ReadsOnAwake : MonoBehaviour
    {
        public int Value;
        public Action<int>? OnAwake;

        protected override void Awake() => OnAwake?.Invoke(Value);
    }

    private sealed class LoadsInUpdate : MonoBehaviour
    {
        public string? SceneSeenInLateUpdate;
        private bool _asked;

        protected override void Update()
        {
            if (_asked)
                return;
            _asked = true;
            SceneManager.LoadScene("next");
        }

        protected override void LateUpdate() => SceneSeenInLateUpdate ??= SceneManager.GetActiveScene().name;
    }
}
