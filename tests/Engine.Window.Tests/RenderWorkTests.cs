using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Window.Tests;

public class RenderWorkTests
{
    private const int Width = 270;
    private const int Height = 480;

    private static MeshRenderer Thing(Mesh mesh, Shader shader, Color color, Vector3 position)
    {
        var go = new GameObject(mesh.name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(shader, mesh.name) { color = color };
        return renderer;
    }

    [WindowFact]
    public void RenderWork_CountsEachPassApart_AndTheGpuCountsTheScreenOnce()
    {
        using var host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Audio = false, VSync = false, Antialiasing = false });
        host.CountGpuWork = true;
        WindowTests.MainCamera(new Vector3(0, 10, 0.01f), Vector3.Zero, Color.black);
        // A floor far wider than the view: every pixel of the screen is the floor's, exactly once.
        var floor = Thing(Primitives.Plane(400, 400, 1), Shader.Lit, new Color(0.5f, 0.5f, 0.5f), Vector3.Zero);
        var cube = Thing(Primitives.Cube(), Shader.Lit, Color.white, new Vector3(0, 1, 0));
        var water = Thing(Primitives.Plane(4, 4, 4), Shader.Water, new Color(0.2f, 0.5f, 0.8f, 0.5f), new Vector3(0, 0.2f, 0));
        cube.gameObject.AddComponent<BlobShadow>().radius = 0.8f;

        host.RunFrames(GlWorkQueriesFrames + 2);
        var work = host.RenderWork;

        Assert.Equal(2, work[RenderPass.Opaque].Draws);
        Assert.Equal(floor.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount + cube.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount,
            work[RenderPass.Opaque].Vertices);
        Assert.Equal((1, 25L, 32L), (work[RenderPass.Water].Draws, work[RenderPass.Water].Vertices, work[RenderPass.Water].Triangles));
        Assert.True(work[RenderPass.Shadows].Draws >= 1, "the cube's shadow falls on the floor");
        Assert.Equal(0, work[RenderPass.Effects].Draws);
        Assert.Equal(0, work[RenderPass.UI].Draws);
        if (!work.HasGpuFigures)
            return;
        // The floor is every pixel once, the cube a few more; the small water and the shadow less than half of it.
        var screen = Screen.width * Screen.height;
        var opaque = work[RenderPass.Opaque];
        Assert.True(opaque.FragmentsShaded > screen && opaque.FragmentsShaded < 1.2 * screen, $"opaque fragments {opaque.FragmentsShaded} on a screen of {screen}");
        Assert.True(opaque.VerticesShaded >= opaque.Vertices, $"{opaque.VerticesShaded} vertices shaded of {opaque.Vertices} sent");
        Assert.InRange(work[RenderPass.Water].FragmentsShaded, 1, screen / 2);
        Assert.InRange(work[RenderPass.Shadows].FragmentsShaded, 1, screen / 2);
        Assert.True(opaque.SamplesWritten > work[RenderPass.Water].SamplesWritten, "fewer samples of the small water than of the floor");
        Assert.Equal((0L, 0L), (work[RenderPass.UI].FragmentsShaded, work[RenderPass.Effects].FragmentsShaded));
    }

    [WindowFact]
    public void OpaqueMeshes_AreDrawnNearFirst_SoWhatTheyHideIsNeverWritten()
    {
        using var host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Audio = false, VSync = false, Antialiasing = false });
        host.CountGpuWork = true;
        WindowTests.MainCamera(new Vector3(0, 10, 0.01f), Vector3.Zero, Color.black);
        // Made far first: in the scene's order the floor would be written under the box as well.
        Thing(Primitives.Plane(400, 400, 1), Shader.Lit, new Color(0.5f, 0.5f, 0.5f), Vector3.Zero);
        var box = Thing(Primitives.Cube(), Shader.Lit, Color.white, new Vector3(0, 3, 0));
        box.transform.localScale = new Vector3(3, 1, 3);
        box.enabled = false;
        host.RunFrames(GlWorkQueriesFrames + 2);
        var floorAlone = host.RenderWork[RenderPass.Opaque].SamplesWritten;
        box.enabled = true;

        host.RunFrames(GlWorkQueriesFrames + 2);

        if (!host.RenderWork.HasGpuFigures)
            return;
        Assert.Equal(2, host.RenderWork[RenderPass.Opaque].Draws);
        Assert.Equal(floorAlone, host.RenderWork[RenderPass.Opaque].SamplesWritten);
    }

    [WindowTheory]
    [InlineData(6.3f, 0)]
    [InlineData(5.5f, 1)]
    public void TurnedMesh_IsDrawn_OnlyWhenItselfReachesIntoView(float x, int draws)
    {
        // Looking along +z, 60° up and down on 9:16, the view's right edge is at x = 3.25 at distance 10. A 4 × 4
        // tile turned by 45° at x = 6.3 lies wholly right of it, though its world box reaches back into the view;
        // at x = 5.5 its near corner is inside.
        using var host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Audio = false, VSync = false, Antialiasing = false });
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        var tile = Thing(Primitives.Cube(), Shader.Lit, Color.white, new Vector3(x, 0, 10));
        tile.transform.localScale = new Vector3(4, 0.1f, 4);
        tile.transform.rotation = Quat.Euler(0, 45, 0);

        host.RunFrames(2);

        Assert.Equal(draws, host.RenderWork[RenderPass.Opaque].Draws);
    }

    [WindowTheory]
    [InlineData(2.2f, 0)]
    [InlineData(0.5f, 1)]
    public void TurnedReceiver_TakesAShadow_OnlyWhereTheShadowReachesItself(float xz, int draws)
    {
        // A 4 × 4 tile turned by 45° reaches ±2.83 along x and z, but only where |x + z| and |x - z| are under 2.83.
        // A shadow of radius 0.5 at (2.2, 2.2) is in its world box and 1.1 beyond its edge; at (0.5, 0.5) it is on it.
        using var host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Audio = false, VSync = false, Antialiasing = false });
        WindowTests.MainCamera(new Vector3(0, 10, 0.01f), Vector3.Zero, Color.black);
        var tile = Thing(Primitives.Plane(4, 4, 1), Shader.Lit, new Color(0.5f, 0.5f, 0.5f), Vector3.Zero);
        tile.transform.rotation = Quat.Euler(0, 45, 0);
        var shadow = new GameObject("Caster").AddComponent<BlobShadow>();
        shadow.radius = 0.5f;
        shadow.maxHeight = 2f;
        shadow.transform.position = new Vector3(xz, 0.5f, xz);

        host.RunFrames(2);

        Assert.Equal(draws, host.RenderWork[RenderPass.Shadows].Draws);
    }

    // The GPU's figures come this many frames late.
    private const int GlWorkQueriesFrames = 3;
}
