using System.Drawing;
using Engine.Rendering;
using Game.Tests.gameplay;
using PondHop.Scenes;
using SubSystem.Network;
using Vector3 = System.Numerics.Vector3;

namespace Game.Tests.scenes;

/// <summary>
/// Where the game camera shows the course on portrait screens: the pad the animal stands on and the next pad
/// around the middle, the farthest next pad the difficulty table can lay (either way) well inside, and a long miss
/// past it still inside, both when the animal lands and once the camera has caught up with it.
/// </summary>
public class CameraFramingTests : GameSceneTest
{
    /// <summary>A region of the screen as fractions from the lower-left corner.</summary>
    private readonly record struct Box(float left, float bottom, float right, float top)
    {
        public bool holds(Vector3 viewport) =>
            viewport.Z > 0f && viewport.X >= left && viewport.X <= right && viewport.Y >= bottom && viewport.Y <= top;
    }

    // Where the current pad and the next one belong: about the middle, the next pad and its arc above.
    private static readonly Box CurrentPad = new(0.3f, 0.38f, 0.7f, 0.55f);
    private static readonly Box NextPad = new(0.12f, 0.45f, 0.88f, 0.72f);
    // The whole course band well inside; a miss anywhere inside, clear of the score and buttons at the top.
    private static readonly Box Band = new(0.1f, 0.2f, 0.9f, 0.75f);
    private static readonly Box Miss = new(0.04f, 0.05f, 0.96f, 0.8f);

    public static TheoryData<int, int> Screens => new() { { 750, 1334 }, { 540, 960 }, { 720, 1280 }, { 720, 1600 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void CoursePadsAndALongMiss_StayInTheFrame(int width, int height)
    {
        host.ScreenSize = new Size(width, height);
        LoadGame();
        var camera = Camera.main!;
        var follow = camera.GetComponent<cameraMove>()!;
        Vector3 right = follow.dirRef!.right;
        var sections = netConfigBase.getConfig<ncDifficultSet>()!.dataList;
        Assert.NotEmpty(sections);

        // The farthest next pad: the largest pads of a section with its largest gap between them.
        float reach = sections.Max(s => s.maxPadScale.X + s.distMax);
        float padTop = sections.Max(s => s.maxPadScale.Y);
        float widestPad = sections.Max(s => s.maxPadScale.X);
        float animalTop = GameScene.AnimalBodySize.Y;
        float miss = 1.5f * reach;
        var startPad = Course.LastPad!;
        Vector3 start = startPad.transform.position;
        Vector3 up = Vector3.UnitY, alongX = Vector3.UnitX, alongZ = Vector3.UnitZ;
        // A pad pressed against a border reaches out to its far corner, half a pad beyond the border's line.
        float borderCorner = (GameScene.BorderHalfBand + widestPad * 0.5f) / MathF.Sqrt(2f);

        var onStart = new (string what, Vector3 world, Box where)[]
        {
            ("animal on the start pad", start + up * (startPad.Height + animalTop), CurrentPad),
            ("start pad at the water", start, CurrentPad),
            ("farthest next pad along +X", start + alongX * reach + up * (padTop + animalTop), NextPad),
            ("farthest next pad along +Z", start + alongZ * reach + up * (padTop + animalTop), NextPad),
            ("farthest next pad along +X, at the water", start + alongX * reach, NextPad),
            ("farthest next pad along +Z, at the water", start + alongZ * reach, NextPad),
            // A 45 degree jump of that reach peaks a quarter of it above the pads.
            ("top of the arc along +X", start + alongX * (reach * 0.5f) + up * (padTop + animalTop + reach * 0.25f), Band),
            ("pad corner against the right border", start + right * borderCorner + up * padTop, Band),
            ("pad corner against the left border", start - right * borderCorner + up * padTop, Band),
            ("miss along +X, splash", start + alongX * miss + up, Miss),
            ("miss along +Z, splash", start + alongZ * miss + up, Miss),
            ("miss along +X, in the water", start + alongX * miss, Miss),
            ("miss along +Z, in the water", start + alongZ * miss, Miss),
        };
        var failures = outside(camera, onStart);

        // The camera catches up with the animal floating where it fell; sideways it does not follow.
        foreach (var (name, direction) in new[] { ("+X", alongX), ("+Z", alongZ) })
        {
            Vector3 fell = start + direction * miss;
            ParkAnimal();
            Animal.transform.position = fell;
            host.RunFrames(600);
            failures.AddRange(outside(camera, [($"animal floating after a miss along {name}", fell + up * 0.5f, Miss)]));
        }

        Assert.True(failures.Count == 0, $"{width} x {height}:\n" + string.Join("\n", failures));
    }

    private static List<string> outside(Camera camera, IEnumerable<(string what, Vector3 world, Box where)> points)
    {
        var failures = new List<string>();
        foreach (var (what, world, where) in points)
        {
            Vector3 screen = camera.WorldToScreenPoint(world);
            var viewport = new Vector3(screen.X / camera.pixelWidth, screen.Y / camera.pixelHeight, screen.Z);
            if (!where.holds(viewport))
                failures.Add($"{what}: at ({viewport.X:0.000}, {viewport.Y:0.000}), depth {viewport.Z:0.0}; wanted within {where}");
        }
        return failures;
    }
}
