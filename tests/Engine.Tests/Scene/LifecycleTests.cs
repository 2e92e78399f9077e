using Engine.Hosting;
using Engine.Scene;
using Object = Engine.Scene.Object;

namespace Engine.Tests.Scene;

public class LifecycleTests
{
    [Fact]
    public void FirstFrames_RunMessagesInEngineOrder()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var r = go.AddComponent<LifecycleRecorder>();
        // On an active object they come at once, in the call itself.
        Assert.Equal(["a:Awake", "a:OnEnable"], r.Log);

        var log = r.Log;
        log.Clear();
        host.RunFrames(2); // game time 1/60 then 2/60: the first fixed step (0.02) falls in frame 2

        Assert.Equal([
            "a:Start", "a:Update", "a:LateUpdate",
            "a:FixedUpdate", "a:Update", "a:LateUpdate",
        ], log);
    }

    [Fact]
    public void AddComponent_OnInactiveObject_AwakesAndEnablesOnActivation()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<LifecycleRecorder>();
        var log = r.Log;
        Assert.Empty(log);

        go.SetActive(true);
        Assert.Equal(["a:Awake", "a:OnEnable"], log);
    }

    [Fact]
    public void Activation_ThroughHierarchy_FollowsAncestorsAndSelf()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var root = new GameObject("root");
        var child = new GameObject("child");
        var grandchild = new GameObject("grandchild");
        child.transform.SetParent(root.transform);
        grandchild.transform.SetParent(child.transform);
        root.SetActive(false);
        foreach (var go in new[] { root, child, grandchild })
            go.AddComponent<LifecycleRecorder>().Log = log;
        grandchild.SetActive(false);

        root.SetActive(true); // grandchild stays inactive: its own activeSelf is false
        Assert.Equal(["root:Awake", "root:OnEnable", "child:Awake", "child:OnEnable"], log);
        Assert.False(grandchild.activeInHierarchy);

        log.Clear();
        child.SetActive(false);
        Assert.Equal(["child:OnDisable"], log);

        log.Clear();
        grandchild.SetActive(true); // parent inactive: nothing yet
        Assert.Empty(log);
        Assert.False(grandchild.activeInHierarchy);

        child.SetActive(true);
        Assert.Equal(["child:OnEnable", "grandchild:Awake", "grandchild:OnEnable"], log);
    }

    [Fact]
    public void Reparenting_UnderInactiveParent_DisablesAndBackEnables()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var go = new GameObject("a");
        go.AddComponent<LifecycleRecorder>().Log = log;
        log.Clear();

        go.transform.SetParent(hidden.transform);
        go.transform.SetParent(null);

        Assert.Equal(["a:OnDisable", "a:OnEnable"], log);
    }

    [Fact]
    public void Start_WaitsUntilEnabled_AndRunsOnce()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<LifecycleRecorder>();
        r.Log = log;
        r.enabled = false;
        go.SetActive(true); // Awake runs even though the behaviour is disabled
        host.RunFrames(1);
        Assert.Equal(["a:Awake"], log);

        r.enabled = true;
        host.RunFrames(1);
        r.enabled = false;
        r.enabled = true;
        host.RunFrames(1);

        Assert.Equal(1, log.Count(l => l == "a:Start"));
        Assert.Equal(2, log.Count(l => l == "a:Update"));
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start"], log.Take(3));
    }

    [Fact]
    public void OnDestroy_OnlyWhenAwakeRan()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var sleeping = new GameObject("sleeping");
        sleeping.SetActive(false);
        sleeping.AddComponent<LifecycleRecorder>().Log = log;
        var awake = new GameObject("awake");
        awake.AddComponent<LifecycleRecorder>().Log = log;
        log.Clear();

        Object.DestroyImmediate(sleeping);
        Object.DestroyImmediate(awake);

        Assert.Equal(["awake:OnDisable", "awake:OnDestroy"], log);
        Assert.True(sleeping == null);
        Assert.True(awake == null);
    }

    [Fact]
    public void Behaviour_EnabledDuringUpdate_GetsFirstUpdateNextFrame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var go = new GameObject("spawner");
        var spawner = go.AddComponent<SpawnInUpdate>();
        spawner.Log = log;
        host.RunFrames(1);
        Assert.Equal(["spawned:Awake", "spawned:OnEnable"], log);

        log.Clear();
        host.RunFrames(1);
        Assert.Equal(["spawned:Start", "spawned:Update", "spawned:LateUpdate"],
            log.Where(l => !l.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void DisablingAnother_DuringUpdate_SkipsItsUpdateThisFrame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var first = new GameObject("first").AddComponent<DisableOther>();
        var second = new GameObject("second").AddComponent<LifecycleRecorder>();
        second.Log = log;
        first.Other = second;
        host.RunFrames(1);
        Assert.DoesNotContain("second:Update", log);
        Assert.Contains("second:OnDisable", log);
    }

    private sealed class SpawnInUpdate : MonoBehaviour
    {
        public List<string> Log = new();
        private bool _done;

        protected override void Update()
        {
            if (_done)
                return;
            _done = true;
            var go = new GameObject("spawned");
            go.SetActive(false);
            go.AddComponent<LifecycleRecorder>().Log = Log;
            go.SetActive(true);
        }
    }

    private sealed class DisableOther : MonoBehaviour
    {
        public Behaviour? Other;

        protected override void Update()
        {
            if (Other != null)
                Other.enabled = false;
        }
    }
}
