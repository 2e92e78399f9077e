using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public class ViewFrustumTests
{
    // Camera at the origin looking along +Z, 60° vertical on 540 × 960: at distance 10 the view reaches ±5.77 up
    // and ±3.25 across.
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "ahead", new Vector3(0, 0, 10), Vector3.One, true },
        { "behind", new Vector3(0, 0, -10), Vector3.One, false },
        { "off to the right", new Vector3(6, 0, 10), Vector3.One, false },
        { "off the top", new Vector3(0, 8, 10), Vector3.One, false },
        { "across the right edge", new Vector3(3.5f, 0, 10), Vector3.One, true },
        { "beyond the far plane", new Vector3(0, 0, 1200), Vector3.One, false },
        { "across the near plane", new Vector3(0, 0, 0.2f), new Vector3(0.5f, 0.5f, 0.5f), true },
        { "a pond around the eye", new Vector3(0, -2, 0), new Vector3(1000, 0.3f, 1000), true },
        { "a wall wider than the view", new Vector3(0, 0, 20), new Vector3(100, 100, 0.1f), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Intersects_KeepsWhatTheCameraCanSee_DropsWhatLiesWhollyOutside(string what, Vector3 centre, Vector3 size, bool visible)
    {
        using var host = new HeadlessHost { ScreenSize = new System.Drawing.Size(540, 960) };
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 60f;

        Assert.True(visible == new ViewFrustum(cam).Intersects(new Bounds(centre, size)), what);
    }
}
