using System.Numerics;
using System.Text.Json.Nodes;
using CoreFramework;
using PondHop.Scenes;
using PondHop.Tests.Shared;

namespace Game.Tests.gameplay;

/// <summary>Landings once the course is warm: the pad laid, its rise, the score and its streak, and a prop taken on
/// the pad, allocate nothing in the landing's frame.</summary>
public sealed class SteadyLandingTests : GameSceneTest
{
    /// <summary>Lets the newest pad rise, then lands on its centre (a streak that only grows).</summary>
    private void LandOnCentre()
    {
        host.Advance(PadCreator.RiseDuration + 0.05);
        var pad = Course.LastPad!;
        Animal.transform.position = pad.transform.position + new Vector3(0f, pad.Height + 3f, 0f);
        _eventManager.postEvent(eventType.iPadLanded, pad);
    }

    [Fact]
    public void CentreLandingsOnPadsWithoutProps_OnceTheCourseIsWarm_AllocateNothing()
    {
        var tables = JsonNode.Parse(OfflineConfigTables.DefaultTablesJson())!.AsObject();
        tables["function"] = JsonNode.Parse("[{\"redbag_space\":0,\"redbagcoin_times\":0,\"animal_space\":0}]");
        LoadGame(tables.ToJsonString());
        ParkAnimal();
        // Past the small numbers boxed once, and past most of the pools' growth and first uses (shadow copies): with
        // sixteen pad kinds drawn at random, a pool still grows now and then.
        for (var i = 0; i < 200; i++)
            LandOnCentre();
        Assert.Equal(199, ScoreManager.Instance!.doubleCount); // the start pad scores nothing

        SteadyFrames.AssertARoundAllocatesNothing(LandOnCentre);
    }

    /// <summary>Lets the newest pad rise, then lands on it; the animal is parked again (a skin change makes a new one).</summary>
    private long LandOnNewestCountingTheLanding()
    {
        host.Advance(PadCreator.RiseDuration + 0.05);
        ParkAnimal();
        var pad = Course.LastPad!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        _eventManager.postEvent(eventType.iPadLanded, pad);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // A prop on every pad: the gift (its reward call goes out in the next frame), the skin (changed 0.1 s later).
    [Theory]
    [InlineData("gift", 0, 1, 0)]
    [InlineData("skin", 0, 0, 1)]
    public void LandingsOnPadsWithAProp_OnceTheCourseIsWarm_AllocateNothingInTheLandingItself(string prop, int redbag, int gift, int skin)
    {
        var tables = JsonNode.Parse(OfflineConfigTables.DefaultTablesJson())!.AsObject();
        tables["function"] = JsonNode.Parse($"[{{\"redbag_space\":{redbag},\"redbagcoin_times\":{gift},\"animal_space\":{skin}}}]");
        LoadGame(tables.ToJsonString());
        ParkAnimal();
        for (var i = 0; i < 60; i++)
            LandOnNewestCountingTheLanding();
        host.Advance(PadCreator.RiseDuration + 0.05);
        Assert.NotNull(Course.LastPad!.padProps);

        // The runtime's tiered compilation allocates now and then: some round of ten is clean, as in SteadyFrames.
        var rounds = new long[5];
        for (var round = 0; round < rounds.Length; round++)
        {
            for (var i = 0; i < 10; i++)
                rounds[round] += LandOnNewestCountingTheLanding();
        }
        Assert.True(rounds.Min() == 0, prop + ": bytes allocated per round of 10 landings: " + string.Join(", ", rounds));
    }
}
