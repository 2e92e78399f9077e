using CoreFramework;
using Engine.Audio;
using Game.Tests.gameplay;
using PondHop.Autoplay;
using PondHop.Scenes;
using Xunit.Abstractions;

namespace Game.Tests.scenes;

/// <summary>
/// What a player hears, rendered through the mixer as a device would take it: a scripted run of the built-in player
/// (charges, jumps, landings, centre landings, a fall), a coin grant and a button press, saved as a WAV file (test
/// output folder "sound"). Each moment must be heard at a sensible level right after it happens, and nothing may
/// clip.
/// </summary>
public sealed class SoundMixTests(ITestOutputHelper output) : GameSceneTest
{
    private const int Rate = AudioMixer.OutputRate;
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "sound");

    [Fact]
    public void ScriptedRun_EveryMomentIsHeard_AndNothingClips()
    {
        var recorder = AudioRecorder.AttachTo(host);
        LoadGame();
        var moments = new Dictionary<string, int>();
        void mark(string what)
        {
            moments.TryAdd(what, recorder.FrameCount);
        }
        _eventManager.attachEvent(moments, eventType.ANIMAL_JUMPING, _ => mark("jump"));
        // The put-down on the start pad lands without a sound: the first landing that counts follows a jump.
        _eventManager.attachEvent(recorder, eventType.iPadLanded, _ =>
        {
            if (moments.ContainsKey("jump"))
                mark("landing");
        });
        _eventManager.attachEvent(output, eventType.SCORE_UPDATE, p =>
        {
            if (p is true)
                mark("centre");
        });
        _eventManager.attachEvent(Folder, eventType.FALL_IN_WATER, _ => mark("fall"));
        var restX = float.NaN;
        using var player = new AutoPlayer(host, () =>
        {
            host.RunFrames(1);
            // The charge begins where the squash starts to grow.
            var animal = Spawner.currentAnimal?.ActiveControl;
            if (animal == null)
                return;
            var x = animal.transform.localScale.X;
            if (animal.inputEnabled && !float.IsNaN(restX) && x > restX + 1e-4f)
                mark("charge");
            restX = x;
        }, host.FrameLength);
        // Jumps to the middle of each pad (centre landings), then one that misses.
        for (var i = 0; i < 4; i++)
            Assert.Equal(JumpOutcome.Landed, player.Jump(miss: false));
        Assert.Equal(JumpOutcome.Failed, player.Jump(miss: true));
        host.RunFrames(60);
        mark("coin");
        SoundManager.playSound("sfx_gain_props");
        host.RunFrames(30);
        mark("button");
        SoundManager.playClickSound();
        host.RunFrames(30);

        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, "scripted-run.wav");
        recorder.WriteWav(path);
        output.WriteLine("wrote " + path);
        // The file reads back as what was recorded.
        var clip = WavFile.Load(path);
        Assert.Equal((2, Rate, recorder.FrameCount), (clip.channels, clip.frequency, clip.samples));

        var samples = recorder.Samples;
        foreach (var what in new[] { "charge", "jump", "landing", "centre", "fall", "coin", "button" })
        {
            Assert.True(moments.TryGetValue(what, out var at), "no " + what + " in the run");
            var (rms, peak) = Level(samples, at, 0.2);
            output.WriteLine($"{what,-8} at {at / (double)Rate:0.00} s: rms {rms:0.000}, peak {peak:0.000}");
            Assert.True(rms is > 0.03 and < 0.5, $"{what}: rms {rms} (heard between 0.03 and 0.5)");
        }
        var (_, loudest) = Level(samples, 0, recorder.FrameCount / (double)Rate);
        Assert.True(loudest < 0.98, $"the run clips: peak {loudest}");
    }

    /// <summary>The RMS level and the peak of <paramref name="seconds"/> of a stereo recording from a frame on.</summary>
    internal static (double rms, double peak) Level(ReadOnlySpan<float> stereo, int fromFrame, double seconds)
    {
        var from = fromFrame * 2;
        var to = Math.Min(stereo.Length, from + (int)(seconds * Rate) * 2);
        double sum = 0, peak = 0;
        for (var i = from; i < to; i++)
        {
            sum += stereo[i] * (double)stereo[i];
            peak = Math.Max(peak, Math.Abs(stereo[i]));
        }
        return (to > from ? Math.Sqrt(sum / (to - from)) : 0, peak);
    }
}
