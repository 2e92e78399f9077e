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
        var (surface, _) = WaterUnderView(frame.transform, eye, lookAt);

        // On the water's top, within half a cell (along each of the parent's axes) of where the view meets it.
        Assert.Equal(0.3f, surface.position.Y, 3);
        var offset = surface.parent!.InverseTransformPoint(lookAt) - surface.localPosition;
        Assert.InRange(MathF.Abs(offset.X), 0f, WaterSurface.CellSize / 2 + 1e-3f);
        Assert.InRange(MathF.Abs(offset.Z), 0f, WaterSurface.CellSize / 2 + 1e-3f);
        // Whole cells: the corners stay on one lattice fixed to the parent, so the waves do not slide.
        foreach (var c in new[] { surface.localPosition.X, surface.localPosition.Z })
            Assert.Equal(0f, MathF.IEEERemainder(c, WaterSurface.CellSize), 3);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Tiles_UnderAView_HoldEveryPointTheWavesCanReachInView(Vector3 eye, Vector3 lookAt)
    {
        // The renderer skips a tile whose box is out of view: a point of the moving surface outside every box would
        // be a hole in the water.
        var (surface, cam) = WaterUnderView(null, eye, lookAt);

        var tiles = surface.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(WaterSurface.TileMeshes.Count, tiles.Length);
        var waves = WorldLook.WaterMaterial.GetFloat("_WaveHeight");
        Assert.InRange(waves, 0f, WaterSurface.WaveReach);
        const float half = WaterSurface.CellSize * WaterSurface.Cells / 2;
        var checkedPoints = 0;
        for (var vy = 0f; vy <= 1f; vy += 0.05f)
        {
            for (var vx = 0f; vx <= 1f; vx += 0.05f)
            {
                var ray = cam.ViewportPointToRay(new Vector3(vx, vy, 0f));
                foreach (var lift in new[] { -waves, 0f, waves })
                {
                    var y = surface.position.Y + lift;
                    if (ray.direction.Y > -1e-3f)
                        continue;
                    var p = ray.origin + ray.direction * ((y - ray.origin.Y) / ray.direction.Y);
                    var local = p - surface.position;
                    if (MathF.Abs(local.X) > half || MathF.Abs(local.Z) > half)
                        continue; // past the patch's edge, as before it was tiled
                    checkedPoints++;
                    Assert.Contains(tiles, t => Holds(t.bounds, p));
                }
            }
        }
        Assert.NotEqual(0, checkedPoints);

        static bool Holds(Engine.Physics.Bounds b, Vector3 p)
        {
            const float e = 1e-3f;
            return p.X >= b.min.X - e && p.X <= b.max.X + e && p.Y >= b.min.Y - e && p.Y <= b.max.Y + e && p.Z >= b.min.Z - e && p.Z <= b.max.Z + e;
        }
    }

    /// <summary>The scene's water under <paramref name="parent"/> (or at the root) and a camera looking at it, two frames on.</summary>
    private (Transform Surface, Camera Camera) WaterUnderView(Transform? parent, Vector3 eye, Vector3 lookAt)
    {
        var water = new GameObject("Water");
        if (parent is not null)
            water.transform.SetParent(parent, false);
        water.transform.localPosition = new Vector3(0f, 0.15f, 0f);
        SceneVisuals.Water(water.transform, new Vector3(1000f, 0.3f, 1000f));
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = eye;
        cam.transform.LookAt(lookAt);
        var surface = water.GetComponentInChildren<WaterSurface>()!.transform;
        _host.RunFrames(2);
        return (surface, cam);
    }
}
