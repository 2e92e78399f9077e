using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using PondHop.Scenes;
using PondHop.Scenes.Art;

namespace Game.Tests.art;

public sealed class WaterSurfaceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<Vector3, Vector3> Views => new()
    {
        // eye, looked-at point on the water
        { new Vector3(-20f, 27f, -20f), new Vector3(3.3f, 0.3f, 7.9f) },
        { new Vector3(130f, 27f, 95f), new Vector3(151.2f, 0.3f, 120.6f) },
        { new Vector3(0f, 10f, 0f), new Vector3(-0.9f, 0.3f, 0.4f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Patch_UnderAView_MovesInWholeCellsOfItsTurnedParent(Vector3 eye, Vector3 lookAt)
    {
        var frame = new GameObject("Frame");
        frame.transform.rotation = Quat.Euler(0f, 45f, 0f);
        frame.transform.position = new Vector3(10f, 0f, 10f);
        var water = new GameObject("Water");
        water.transform.SetParent(frame.transform, false);
        water.transform.localPosition = new Vector3(0f, 0.15f, 0f);
        SceneVisuals.Water(water.transform, new Vector3(1000f, 0.3f, 1000f));
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = eye;
        cam.transform.LookAt(lookAt);
        var surface = water.GetComponentInChildren<WaterSurface>()!.transform;

        _host.RunFrames(2);

        // On the water's top, within half a cell (along each of the parent's axes) of where the view meets it.
        Assert.Equal(0.3f, surface.position.Y, 3);
        var offset = surface.parent!.InverseTransformPoint(lookAt) - surface.localPosition;
        Assert.InRange(MathF.Abs(offset.X), 0f, WaterSurface.CellSize / 2 + 1e-3f);
        Assert.InRange(MathF.Abs(offset.Z), 0f, WaterSurface.CellSize / 2 + 1e-3f);
        // Whole cells: the corners stay on one lattice fixed to the parent, so the waves do not slide.
        foreach (var c in new[] { surface.localPosition.X, surface.localPosition.Z })
            Assert.Equal(0f, MathF.IEEERemainder(c, WaterSurface.CellSize), 3);
    }
}
