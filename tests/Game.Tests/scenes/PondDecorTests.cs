using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Game.Tests.gameplay;
using PondHop.Autoplay;
using PondHop.Gameplay;
using PondHop.Scenes;
using PondHop.Scenes.Art;
using Xunit.Abstractions;

namespace Game.Tests.scenes;

/// <summary>
/// The pond's decorations over a long run of the built-in player, with misses and restarts: none ever reaches into
/// the course's band (where the pads, the flights and the aim arc are), every pad stays inside that band, and the
/// decorations keep up with the camera (some are always ahead in view, none is left behind).
/// </summary>
public sealed class PondDecorTests(ITestOutputHelper output) : GameSceneTest
{
    [Fact]
    public void LongAutoplayRun_NoDecorationReachesIntoTheCourseBand_AndTheyKeepUpWithTheCamera()
    {
        LoadGame();
        var decor = Engine.Scene.Object.FindObjectOfType<PondDecor>()!;
        Assert.NotNull(decor);
        var camera = Camera.main!;
        var worstDecor = float.MaxValue;
        var widestPad = 0f;
        var critters = 0;
        var frames = 0;
        var minAhead = int.MaxValue;

        void check()
        {
            frames++;
            foreach (var s in decor.Slots)
            {
                // Where it is in the world, not where it was meant to be: the drift circles and the spin included.
                var at = s.drift.position;
                var across = Vector3.Dot(at, PondDecor.Across);
                var reach = PondModels.Radius(s.kind) * s.scale;
                worstDecor = MathF.Min(worstDecor, MathF.Abs(across) - reach);
            }
            foreach (var (c, kind) in new[] { (decor.Fish, PondModels.Kind.Fish), (decor.Dragonfly, PondModels.Kind.Dragonfly) })
            {
                if (!c.active)
                    continue;
                critters++;
                var across = Vector3.Dot(c.node.position, PondDecor.Across);
                worstDecor = MathF.Min(worstDecor, MathF.Abs(across) - PondModels.Radius(kind));
            }
            foreach (var pad in Course.Pads)
            {
                if (!pad.gameObject.activeInHierarchy)
                    continue;
                var half = pad.transform.localScale * 0.5f;
                var p = pad.transform.position;
                for (var sx = -1; sx <= 1; sx += 2)
                {
                    for (var sz = -1; sz <= 1; sz += 2)
                        widestPad = MathF.Max(widestPad, MathF.Abs(Vector3.Dot(p + new Vector3(sx * half.X, 0f, sz * half.Z), PondDecor.Across)));
                }
            }
            var cameraAlong = Vector3.Dot(camera.transform.position, CourseBounds.MainDirection);
            var ahead = decor.Slots.Count(s => s.along > cameraAlong + 12f && s.along < cameraAlong + 50f);
            minAhead = Math.Min(minAhead, ahead);
            Assert.DoesNotContain(decor.Slots, s => s.along < cameraAlong + PondDecor.NearAlong - 1f || s.along > cameraAlong + PondDecor.FarAlong + 40f);
        }

        // Every tenth jump misses: the player restarts the run, as the restart button does.
        using var player = new AutoPlayer(host, () =>
        {
            host.RunFrames(1);
            check();
        }, host.FrameLength, missRate: 0.1, seed: 5);
        var summary = player.Play(260);

        output.WriteLine($"frames {frames}, runs {summary.Runs}, nearest decoration {worstDecor:0.00}, widest pad {widestPad:0.00}, critter frames {critters}, fewest ahead {minAhead}");
        Assert.True(summary.Landed > 150, summary.ToJson());
        Assert.True(summary.Runs > 1, summary.ToJson());
        Assert.True(widestPad < PondDecor.SafeHalfWidth, $"a pad reached {widestPad} across the diagonal");
        Assert.True(worstDecor >= PondDecor.SafeHalfWidth, $"a decoration reached {worstDecor} across the diagonal");
        Assert.True(critters > 0, "no fish or dragonfly passed in the whole run");
        Assert.True(minAhead >= 8, $"only {minAhead} decorations ahead in view");
    }

    [Fact]
    public void FloatingDecorations_CircleTheirRootAboutTheUpAxis_AtTheirSpeed()
    {
        LoadGame();
        var decor = Engine.Scene.Object.FindObjectOfType<PondDecor>()!;
        var floating = decor.Slots.Where(s => s.circling != 0f).ToList();
        Assert.NotEmpty(floating);
        var before = floating.Select(s => (s.along, offset: s.drift.position - s.root.position, root: s.root.rotation, drift: s.drift.rotation)).ToList();
        var start = host.Clock.TimeExact;
        host.RunFrames(90);
        var seconds = (float)(host.Clock.TimeExact - start);

        var checkedSlots = 0;
        for (var i = 0; i < floating.Count; i++)
        {
            var s = floating[i];
            if (s.along != before[i].along)
                continue;
            checkedSlots++;
            // In the world: the root's own spin, then the circle about the root's place and the up axis.
            var turn = Quat.AngleAxis(s.circling * seconds, Vector3.UnitY) * s.root.rotation * Quaternion.Inverse(before[i].root);
            var offset = s.drift.position - s.root.position;
            var expected = Vector3.Transform(before[i].offset, turn);
            Assert.True(Vector3.Distance(expected, offset) < 1e-3f, $"drift at {offset} from its root, expected {expected}");
            var rotation = Quaternion.Dot(turn * before[i].drift, s.drift.rotation);
            Assert.True(MathF.Abs(rotation) > 0.99999f, $"drift turned to {s.drift.rotation}");
        }
        Assert.True(checkedSlots > 0, "every floating decoration was laid anew");
    }
}
