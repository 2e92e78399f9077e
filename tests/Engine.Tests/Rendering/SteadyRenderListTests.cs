using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public class SteadyRenderListTests
{
    private sealed class Idle : MonoBehaviour
    {
    }

    public static TheoryData<string> Kinds => ["shadow", "light"];

    // The animal's shadow goes off when it falls into the water: the renderer's lists let a shadow or a light go
    // without the runtime making anything for it, on the first time of the process too (a comparer made by
    // List's own search is made once per type and process, so this looks at a kind's first removal only).
    [Theory]
    [MemberData(nameof(Kinds))]
    public void AShadowOrLightGoingOff_LeavesTheRenderersListsWithoutAllocating(string kind)
    {
        using var host = new HeadlessHost();
        var go = new GameObject(kind);
        BlobShadow? shadow = null;
        Light? light = null;
        if (kind == "shadow")
            shadow = go.AddComponent<BlobShadow>();
        else
        {
            light = go.AddComponent<Light>();
            light.type = LightType.Directional;
        }
        // The lifecycle's own path once, on an object the renderer does not know.
        var other = new GameObject("other");
        other.AddComponent<Idle>();
        host.RunFrames(2);
        other.SetActive(false);
        other.SetActive(true);
        var module = host.GetModule<RenderModule>();
        Assert.NotNull(module);

        var before = GC.GetAllocatedBytesForCurrentThread();
        go.SetActive(false);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(module.Shadows);
        Assert.Null(module.Sun);
        Assert.Equal(0, allocated);
        go.SetActive(true);
        Assert.Equal(shadow == null ? 0 : 1, module.Shadows.Count);
        Assert.Same(light, module.Sun);
    }
}
