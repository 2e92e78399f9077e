/*
 * Drives the pad course through landings and restarts and checks the pads, their shadows, their
 * pools and the sections they are drawn from. A test loads the game scene, parks the animal so
 * that it posts no landings of its own, and then posts iPadLanded itself. A landing on the newest
 * pad lays the next one at once, below its final height, and host time must pass before that pad
 * has risen and has its shadow. Course, Spawner and Animal reach the scene's live instances, so
 * they can be used after LoadGame has run.
 */
using System.Numerics;
using CoreFramework;
using Engine.Scene;
using PondHop.Scenes;

namespace Game.Tests.gameplay;

/// <summary>The pad course on the game scene, with landings posted the way the animal posts them.</summary>
public class CourseTests : GameSceneTest
{
    /// <summary>
    /// Handlers run inside the post, so callers can check the laid pad on the very next line.
    /// </summary>
    private static void Land(PadControl pad) => _eventManager.postEvent(eventType.iPadLanded, pad);

    /// <summary>Lands on the newest pad and lets it rise into place.</summary>
    private PadControl LandOnNewest()
    {
        // Remembered before the landing because the post moves LastPad on. The method therefore
        // returns the pad that was laid, not the one landed on.
        var newest = Course.LastPad!;
        Land(newest);
        host.Advance(PadCreator.RiseDuration + 0.05);
        return Course.LastPad!;
    }

    [Fact]
    public void StartPad_AtOrigin_IndexZero_DoesNotScore_HasShadowAndAnimal()
    {
        LoadGame();
        ParkAnimal();

        var start = Assert.Single(Course.Pads);
        // ScoreGained is already true on the start pad, which is what keeps a landing on it from
        // scoring.
        Assert.Equal((Vector3.Zero, 0, true), (start.transform.position, start.padIndex, start.ScoreGained));
        Assert.NotNull(start._shadow!.shadowGO);
        Assert.Equal(_gVariables.LAYER_PADDUMMY, start._shadow.shadowGO!.layer);
        // The shadow is a look-alike: it carries neither a pad nor a landing volume, so it cannot
        // be landed on as a pad.
        Assert.Null(start._shadow.shadowGO.GetComponent<PadControl>());
        Assert.Null(start._shadow.shadowGO.GetComponentInChildren<attachedCollision>(true));
        Assert.Equal(Spawner.currentAnimal!.key, Animal.gameObject.name);
        Assert.Empty(Errors);
    }

    [Fact]
    public void FirstLanding_LaysPadOne_PregenAtOnce_GenAfterTheRise_AndOnlyOnce()
    {
        LoadGame();
        ParkAnimal();
        var pregen = Listen(eventType.NEXT_PAD_PREGEN);
        var gen = Listen(eventType.iNextPadGen);
        var start = Course.LastPad!;

        Land(start);
        var next = Assert.IsType<PadControl>(Assert.Single(pregen));
        Assert.Equal((1, next), (next.padIndex, start.NextPad));
        Assert.Empty(gen);
        Assert.True(next.transform.position.Y < -1.9f);
        Assert.Null(next._shadow!.shadowGO);

        // The rise ends between 0.3 s and 0.45 s after the landing, so iNextPadGen must be missing
        // at the first check and present at the second.
        host.Advance(0.3);
        Assert.Empty(gen);
        host.Advance(0.15);
        Assert.Same(next, Assert.Single(gen));
        Assert.Equal(0f, next.transform.position.Y, 4);
        Assert.NotNull(next._shadow.shadowGO);

        // Landing again on a pad that has its next pad (a revive) lays nothing.
        Land(start);
        // Longer than a whole rise, so a second pad would have had time to appear.
        host.Advance(0.5);
        Assert.Single(pregen);
    }

    [Fact]
    public void TwentyFirstPad_ParksTheOldest_InItsPool_WithoutShadow()
    {
        LoadGame();
        ParkAnimal();
        var start = Course.LastPad!;
        var startShadow = start._shadow!.shadowGO!;
        // The start pad plus MaxPads − 1 landings fill the course, with indices 0 to 19, before
        // anything has to leave it.
        for (var i = 0; i < PadCreator.MaxPads - 1; i++)
            LandOnNewest();
        Assert.Equal(PadCreator.MaxPads, Course.Pads.Count);
        Assert.Same(start, Course.Pads[0]);

        LandOnNewest();

        Assert.Equal(PadCreator.MaxPads, Course.Pads.Count);
        Assert.DoesNotContain(start, Course.Pads);
        // A pad going back to its pool loses its index and its scale, so its next use does not
        // inherit them.
        Assert.Equal((false, -1, _gVariables.POOL_DEACTIVE_POS, Vector3.One),
            (start.gameObject.activeSelf, start.padIndex, start.transform.position, start.transform.localScale));
        // The shadow is kept for the pad's next use, hidden in the pool.
        Assert.Equal((false, _gVariables.POOL_DEACTIVE_POS), (startShadow.activeSelf, startShadow.transform.position));
        Assert.Equal(20, Course.LastPad!.padIndex);
        Assert.Equal(1, Course.Pads[0].padIndex);
    }

    [Fact]
    public void PadPools_OnceFilled_HoldTheWholeCourseOfOneKind_WithoutGrowingOrMakingShadows()
    {
        LoadGame();
        ParkAnimal();
        // One frame for every pool is enough to bring them all to their full count.
        host.RunFrames(Course._pad_pools.Count);
        Assert.All(Course._pad_pools, p => Assert.Equal(PadCreator.PoolFullCount, p.m_iCacheSize));
        // The worst draw of the sixteen kinds: every pad of the course from one pool.
        var pool = Course._pad_pools[0];
        // With one pool left in the list, every further pad has to come from it.
        Course._pad_pools.RemoveRange(1, Course._pad_pools.Count - 1);
        var shadows = Engine.Scene.Object.FindObjectsOfType<Transform>(includeInactive: true)
            .Count(t => t.name.EndsWith("_shadow", StringComparison.Ordinal));
        // Twice the course length: the first 19 landings fill the course and the others make the
        // pool hand out pads while old ones return.
        for (var i = 0; i < PadCreator.MaxPads * 2; i++)
            LandOnNewest();
        Assert.Equal(PadCreator.PoolFullCount, pool.m_iCacheSize);
        Assert.Equal(shadows, Engine.Scene.Object.FindObjectsOfType<Transform>(includeInactive: true)
            .Count(t => t.name.EndsWith("_shadow", StringComparison.Ordinal)));
        Assert.Empty(Errors);
    }

    [Fact]
    public void PadPools_StillFilling_AddNoCopiesInALandingsFrame_ButInTheNext()
    {
        LoadGame();
        ParkAnimal();
        static int Copies() => Course._pad_pools.Sum(p => p.m_iCacheSize);
        // Taken before the landing, while the pools are still short of their full count; with full
        // pools the comparison below would prove nothing.
        var before = Copies();

        Land(Course.LastPad!);
        host.RunFrames(1);
        Assert.False(Course.PoolsFilled);
        Assert.Equal(before, Copies());
        // Filling skips the frame in which a pad is laid and goes on in the following one.
        host.RunFrames(1);
        Assert.True(Copies() > before, "no pool filled after the landing's frame");
        Assert.Empty(Errors);
    }

    [Fact]
    public void APadBackFromItsPool_ShowsItsKeptShadow_AtItsNewPlaceAndScale()
    {
        LoadGame();
        ParkAnimal();
        var start = Course.LastPad!;
        // Maps a pad instance to the shadow last seen with it. The start pad is entered by hand
        // because no landing in the loop returns it first.
        var shadows = new Dictionary<PadControl, GameObject> { [start] = start._shadow!.shadowGO! };
        // Enough pads that some pool, filled to its full count, hands one out a second time.
        var landings = PadCreator.PoolFullCount * Course._pad_pools.Count + PadCreator.MaxPads;
        // The pools hold at most PoolFullCount copies each, so this many landings exceed all
        // copies by MaxPads and some pad must repeat.
        for (var i = 0; i < landings; i++)
        {
            var pad = LandOnNewest();
            var shadow = pad._shadow!.shadowGO!;
            if (shadows.TryGetValue(pad, out var earlier))
                Assert.Same(earlier, shadow);
            shadows[pad] = shadow;
            Assert.True(shadow.activeSelf);
            Assert.Equal(pad.transform.position, shadow.transform.position);
            // The shadow is 2 percent smaller than its pad and must follow the newly drawn scale,
            // not the one from its earlier use.
            Assert.Equal(pad.transform.localScale * 0.98f, shadow.transform.localScale);
        }
        // Pads came back from their pools, and no pad has more than one shadow: the shadows made ahead for the
        // copies not yet laid included, there is one per copy in the pools.
        Assert.True(shadows.Count < landings);
        var live = Engine.Scene.Object.FindObjectsOfType<Transform>(includeInactive: true)
            .Count(t => t.name.EndsWith("_shadow", StringComparison.Ordinal));
        // Inactive objects are counted too, so a second shadow made for a reused pad would show up
        // here even when hidden.
        Assert.Equal(Course._pad_pools.Sum(p => p.m_iCacheSize), live);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Pads_FollowOneAnother_AlongXOrZ_WithGapsOfTheSection_InsideTheBorders()
    {
        LoadGame();
        ParkAnimal();
        var directions = new HashSet<genDirection>();
        for (var i = 0; i < 60; i++)
        {
            var previous = Course.LastPad!;
            var next = LandOnNewest();
            // Read after the landing, because the landing may move on to the next section and the
            // new pad is drawn from that one.
            var section = difficultSet.Instance!.CurrentConfig!;
            var step = next.transform.position - previous.transform.position;
            // toLeft means a step along +X; the other direction steps along +Z.
            var alongX = next.Direction == genDirection.toLeft;
            directions.Add(next.Direction);
            Assert.Equal(0f, alongX ? step.Z : step.X, 3);
            Assert.Equal(0f, step.Y, 3);
            // The distance between centres minus half of both lengths is the free space between
            // the edges. Lengths 3 and 2 with centres 4 apart leave 1.5.
            var gap = (alongX ? step.X : step.Z) - previous.Length * 0.5f - next.Length * 0.5f;
            Assert.InRange(gap, section.distMin - 1e-3f, section.distMax + 1e-3f);
            // The walls run along the diagonal, so the sideways measure is Z − X. A pad of length
            // 2 at (4, 0, 6) reaches 2 + 1 = 3.
            var p = next.transform.position;
            // The whole pad stays between the walls.
            Assert.InRange(MathF.Abs(p.Z - p.X) + next.Length * 0.5f, 0f, GameScene.BorderHalfBand);
        }
        Assert.Equal(2, directions.Count);
        Assert.DoesNotContain(logged, l => l.text.Contains("no room"));
    }

    [Fact]
    public void SectionEnd_MovesOneSectionPerLanding_AndRestartGoesBackToTheFirst()
    {
        LoadGame();
        ParkAnimal();
        var difficulty = difficultSet.Instance!;
        var firstEnd = difficulty.Configs[0].endPadIndex;
        // Afterwards the newest pad has the index firstEnd, but the last one landed on is firstEnd
        // − 1, so the first section still holds.
        for (var i = 0; i < firstEnd; i++)
            LandOnNewest();
        Assert.Equal(0, difficulty.CurrentConfig!.configIndex);

        var sectionEnd = Course.LastPad!;
        Assert.Equal(firstEnd, sectionEnd.padIndex);
        Land(sectionEnd);
        Assert.Equal(1, difficulty.CurrentConfig!.configIndex);
        // The difficulty hears the landing first: the pad it laid is drawn from the new section.
        var laid = sectionEnd.NextPad!;
        var section = difficulty.CurrentConfig;
        Assert.InRange(laid.Length, section.minPadScale.X, section.maxPadScale.X);

        _eventManager.postEvent(eventType.RESTART_GAME);
        Assert.Equal(0, difficulty.CurrentConfig!.configIndex);
    }

    [Fact]
    public void Restart_ReplacesTheCourse_ByOneStartPadWhereTheNewestStood()
    {
        LoadGame();
        ParkAnimal();
        for (var i = 0; i < 5; i++)
            LandOnNewest();
        // Copied, since the restart changes the course's own list.
        var old = Course.Pads.ToList();
        var newestPosition = Course.LastPad!.transform.position;

        _eventManager.postEvent(eventType.RESTART_GAME);

        var start = Assert.Single(Course.Pads);
        Assert.Equal((newestPosition, 0, true), (start.transform.position, start.padIndex, start.ScoreGained));
        Assert.NotNull(start._shadow!.shadowGO);
        // The start pad is left out because its pool may hand out one of the old instances again.
        Assert.All(old.Where(p => p != start), p => Assert.Equal(-1, p.padIndex));
        var animal = Animal.transform.position;
        Assert.Equal((newestPosition.X, newestPosition.Z), (animal.X, animal.Z));
        Assert.Equal(start.Height + AnimalCreator.SpawnLift, animal.Y, 3);
    }

    [Theory]
    [InlineData(3f, 1f, 3f)]
    [InlineData(1.4f, 0.6f, 1.9f)]
    [InlineData(0.5f, 2f, 0.5f)]
    public void LandingVolume_CoversTheTopButARim_AtAFixedHeight_NeverBelowFivePercent(float x, float y, float z)
    {
        LoadGame();
        ParkAnimal();
        var pad = Course.LastPad!;
        pad.transform.localScale = new Vector3(x, y, z);
        // Called by hand after the scale change, because the volume sits under the scaled pad and
        // must be fitted to its new size.
        pad.adjustCollider();

        // The volume's box spans two units across at unit scale and one unit up.
        var volume = pad._ac!.transform.lossyScale * new Vector3(2f, 1f, 2f);
        // A rim of 0.2 is taken from either side: a width of 3 gives (1.5 − 0.2) × 2 = 2.6, and
        // 0.5 gives 0.1. The 5 percent floor takes over below a width of about 0.44.
        Assert.Equal(MathF.Max(0.05f * x, x * 0.5f - 0.2f) * 2f, volume.X, 3);
        Assert.Equal(0.2f, volume.Y, 4);
        Assert.Equal(MathF.Max(0.05f * z, z * 0.5f - 0.2f) * 2f, volume.Z, 3);
    }

    [Fact]
    public void NoRoomTowardsOneBorder_EveryPadTurnsTheOtherWay()
    {
        LoadGame();
        ParkAnimal();
        var pad = Course.LastPad!;
        // 1.5 from the +Z wall: not even the smallest pad and gap fit that way.
        pad.transform.position = new Vector3(0f, 0f, GameScene.BorderHalfBand - 1.5f);
        host.RunFrames(1);

        // The direction is drawn at random, so one good draw could be luck; forty show that the
        // blocked side is never kept.
        for (var i = 0; i < 40; i++)
        {
            var next = Course.genNextPadByDiffset(pad);
            Assert.Equal(pad.transform.position.Z, next.Z, 4);
            // A step along +X lowers Z − X and so leads away from the wall the pad is close to.
            Assert.True(next.X > pad.transform.position.X);
            Assert.Equal(genDirection.toLeft, Course.CurrentDirection);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void Heights_StayNearThePreviousPad_OnlyWithAHeightOffset(float offset)
    {
        LoadGame();
        ParkAnimal();
        // A wide height range, 0.5 to 3, lets a limit set by the offset stand out from a free
        // draw.
        var section = new diffConfig
        {
            minPadScale = new Vector3(1f, 0.5f, 1f),
            maxPadScale = new Vector3(2f, 3f, 2f),
            heighOffset = offset,
        };
        var previous = Course.LastPad!;
        var heights = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            var size = section.genScale(previous);
            Assert.InRange(size.X, 1f, 2f);
            Assert.InRange(size.Y, 0.5f, 3f);
            // genScale returns the size and also stores it in nextScale; the two must agree.
            Assert.Equal(size, section.nextScale);
            heights.Add(size.Y);
        }
        // With an offset of 0.3 the heights stay within 0.3 of the previous pad, though not under
        // the section's minimum of 0.5. With 0 there is no such limit, and among 200 draws some
        // must lie more than 0.5 away.
        if (offset > 0f)
            Assert.All(heights, h => Assert.InRange(h, MathF.Max(0.5f, previous.Height - offset), previous.Height + offset));
        else
            Assert.Contains(heights, h => MathF.Abs(h - previous.Height) > 0.5f);
        // Without a previous pad the height is drawn freely.
        Assert.Contains(Enumerable.Range(0, 200).Select(_ => section.genScale(null).Y), h => MathF.Abs(h - previous.Height) > 0.5f);
    }
}
