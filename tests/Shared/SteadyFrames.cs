using Xunit;

namespace PondHop.Tests.Shared;

/// <summary>Allocation checks of frames in steady state.</summary>
public static class SteadyFrames
{
    /// <summary>
    /// Runs <paramref name="frame"/> in five rounds of ten and asserts that some round allocated nothing on this
    /// thread. The runtime's tiered compilation allocates now and then on the calling thread (more often on a loaded
    /// machine), so one round may see a few kilobytes; an allocation of the code under test would show in every round.
    /// </summary>
    public static void AssertARoundAllocatesNothing(Action frame)
    {
        var rounds = new long[5];
        for (var round = 0; round < rounds.Length; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++)
                frame();
            rounds[round] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(rounds.Min() == 0, "bytes allocated per round of 10 frames: " + string.Join(", ", rounds));
    }
}
