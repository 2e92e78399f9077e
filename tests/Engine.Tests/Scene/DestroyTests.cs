using Engine.Hosting;
using Engine.Scene;
using Engine.Tests.Hosting;
using PondHop.Tests.Shared;
using Object = Engine.Scene.Object;

namespace Engine.Tests.Scene;

public class DestroyTests
{
    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame_ChildrenIncluded()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var victim = new GameObject("victim");
        var child = new GameObject("child");
        child.transform.SetParent(victim.transform);
        victim.AddComponent<LifecycleRecorder>().Log = log;
        child.AddComponent<LifecycleRecorder>().Log = log;
        var killer = new GameObject("killer").AddComponent<DestroyInUpdate>();
        killer.Target = victim;
        host.RunFrames(1);
        log.Clear();
        killer.Armed = true;

        host.RunFrames(1);

        // Still alive for its own LateUpdate in the frame of the Destroy call, then disabled and destroyed.
        Assert.Equal([
            "victim:Update", "child:Update", "victim:LateUpdate", "child:LateUpdate",
            "victim:OnDisable", "child:OnDisable", "victim:OnDestroy", "child:OnDestroy",
        ], log.Where(l => !l.EndsWith(":FixedUpdate", StringComparison.Ordinal)));
        Assert.True(victim.IsDestroyed);
        Assert.True(victim == null);
        Assert.True(child == null);
        Assert.Equal(0, host.SceneRuntime.ActiveScene.Roots.Count(r => r.name == "victim"));
    }

    [Fact]
    public void Destroy_WithDelay_CountsGameTime()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("timed");
        Object.Destroy(go, 0.5f);
        host.RunFrames(29);
        Assert.False(go == null);
        host.RunFrames(1);
        Assert.True(go == null);

        var frozen = new GameObject("frozen");
        Object.Destroy(frozen, 0.1f);
        host.Clock.TimeScale = 0f;
        host.RunFrames(120);
        Assert.False(frozen == null);
    }

    [Fact]
    public void DestroyComponent_RemovesOnlyThatComponent()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var log = new List<string>();
        var r = go.AddComponent<LifecycleRecorder>();
        r.Log = log;
        log.Clear();

        Object.Destroy(r);
        Assert.NotNull(go.GetComponent<LifecycleRecorder>());
        host.RunFrames(1);

        Assert.Null(go.GetComponent<LifecycleRecorder>());
        Assert.False(go == null);
        Assert.Equal(["a:OnDisable", "a:OnDestroy"], log.Where(l => l.EndsWith("OnDisable", StringComparison.Ordinal) || l.EndsWith("OnDestroy", StringComparison.Ordinal)));
    }

    [Fact]
    public void BadDestroys_AreHarmless()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var go = new GameObject("a");

        Object.Destroy(null);
        Object.DestroyImmediate(null);
        Object.Destroy(go.transform);
        Object.Destroy(go);
        Object.Destroy(go);
        host.RunFrames(1);
        Object.Destroy(go);
        Object.DestroyImmediate(go);
        host.RunFrames(1);

        Assert.Contains(logs.Errors, e => e.Contains("Can't destroy the Transform", StringComparison.Ordinal));
        Assert.True(go == null);
    }

    [Fact]
    public void FindObjectOfType_SeesActiveObjectsOnly_UnlessAsked()
    {
        using var host = new HeadlessHost();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var part = hidden.AddComponent<InstantiateTests.Part>();

        Assert.Null(Object.FindObjectOfType<InstantiateTests.Part>());
        Assert.Same(part, Object.FindObjectOfType<InstantiateTests.Part>(includeInactive: true));
        Assert.Null(GameObject.Find("hidden"));

        hidden.SetActive(true);
        Assert.Same(part, Object.FindObjectOfType<InstantiateTests.Part>());
        Assert.Same(hidden, GameObject.Find("hidden"));
        Assert.Single(Object.FindObjectsOfType<InstantiateTests.Part>());
    }

    private sealed class DestroyInUpdate : MonoBehaviour
    {
        public GameObject? Target;
        public bool Armed;

        protected override void Update()
        {
            if (!Armed)
                return;
            Armed = false;
            Destroy(Target);
        }
    }
}
