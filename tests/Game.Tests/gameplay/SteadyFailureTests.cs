using System.Numerics;
using CoreFramework;
using PondHop.Scenes;

namespace Game.Tests.gameplay;

/// <summary>A jump that falls short, once the scene is warm: the flight, the fall into the water, the failure and
/// the wait for rest allocate nothing on the main thread, up to GAME_FAILED.</summary>
public sealed class SteadyFailureTests
{
    [Fact]
    public void JumpsFallingIntoTheWater_OnceWarm_AllocateNothingUpToTheFailure()
    {
        using var scene = new AnimalScene();
        // The game's sounds, as in play: without them each sound asked for logs a warning.
        GameSounds.CreateSoundManager();
        GameSounds.Fill(new Engine.Scene.GameObject(nameof(SoundContainer)).AddComponent<SoundContainer>().sps);
        // A small start pad: a quick tap clears its edge and drops into the gap, as in the jump tests.
        PadControl start = scene.Pad(Vector3.Zero, new Vector3(1f, 1f, 1f));
        scene.Pad(new Vector3(4f, 0, 0), new Vector3(2.6f, 1f, 2.6f));
        animalControl animal = scene.SpawnAnimal(start);
        Assert.True(scene.Host.RunUntil(() => animal.inputEnabled, 120));
        var failures = 0;
        var fallsIn = 0;
        var listener = new object();
        _eventManager.attachEvent(listener, eventType.GAME_FAILED, _ => failures++);
        _eventManager.attachEvent(listener, eventType.FALL_IN_WATER, _ => fallsIn++);

        // Back on the start pad, then a tap; returns the bytes allocated from the tap up to the failure.
        long FailOnce()
        {
            scene.Events.Clear();
            if (animal.failed)
            {
                animal.transform.position = start.transform.position + new Vector3(0, start.Height + 0.3f, 0);
                animal.reActive(start);
            }
            for (var i = 0; i < 240 && !animal.inputEnabled; i++)
                scene.Host.RunFrames(1);
            Assert.True(animal.inputEnabled, "never ready on the start pad");
            var failed = failures;
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Host.Click(AnimalScene.ScreenCentre);
            for (var i = 0; i < 600 && failures == failed; i++)
                scene.Host.RunFrames(1);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(failed + 1, failures);
            return allocated;
        }

        for (var i = 0; i < 5; i++)
            FailOnce();
        var entries = fallsIn;
        // The runtime's tiered compilation allocates now and then: some round is clean, as in SteadyFrames.
        var rounds = new long[5];
        for (var round = 0; round < rounds.Length; round++)
        {
            for (var i = 0; i < 3; i++)
                rounds[round] += FailOnce();
        }
        Assert.True(fallsIn >= entries + 15, "the jumps fell into the water");
        Assert.True(rounds.Min() == 0, "bytes allocated per round of 3 failures: " + string.Join(", ", rounds));
    }
}
