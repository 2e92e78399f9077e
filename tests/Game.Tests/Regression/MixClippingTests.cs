using CoreFramework;
using Engine.Audio;
using Game.Tests.gameplay;
using Game.Tests.scenes;
using PondHop.Scenes;
using Xunit.Abstractions;

namespace Game.Tests.Regression;

/// <summary>The main music under the loudest moments of play, rendered through the mixer: it must not clip.</summary>
public sealed class MixClippingTests(ITestOutputHelper output) : GameSceneTest
{
    /// <summary>Found on 2026-12-25 when the mix was first rendered to a file: a centre landing that took a prop over the music reached full scale (the mixer clamped it).</summary>
    [Fact]
    public void MainMusic_UnderTheLoudestMoments_DoesNotClip()
    {
        var recorder = AudioRecorder.AttachTo(host);
        LoadGame();
        var music = GameSounds.CreateSoundManager();
        SoundManager.playMainBGM();
        host.RunFrames(30);
        // A centre landing that collects a prop: all at once, over the music.
        SoundManager.playSound("sfx_land");
        SoundManager.playSound("sfx_double_score");
        SoundManager.playSound("sfx_gain_props");
        host.RunFrames(40);
        SoundManager.playSound("sfx_drop_water");
        SoundManager.playSound("sfx_game_failed");
        host.RunFrames(60);

        var (rms, peak) = SoundMixTests.Level(recorder.Samples, 0, recorder.FrameCount / (double)AudioMixer.OutputRate);
        output.WriteLine($"music and moments: rms {rms:0.000}, peak {peak:0.000}");
        Assert.True(peak < 0.98, $"clips: peak {peak}");
        Assert.True(rms > 0.03, $"too quiet: rms {rms}");
        Engine.Scene.Object.Destroy(music.gameObject);
    }
}
