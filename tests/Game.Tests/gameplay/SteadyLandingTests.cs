using System.Numerics;
using System.Text.Json.Nodes;
using CoreFramework;
using PondHop.Scenes;
using PondHop.Tests.Shared;

namespace Game.Tests.gameplay;

/// <summary>Landings once the course is warm: the pad laid, its rise, the score and its streak allocate nothing.</summary>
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
}
