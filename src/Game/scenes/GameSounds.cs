using CoreFramework;
using Engine.Audio;
using Engine.Scene;
using PondHop.Core;

namespace PondHop.Scenes;

/// <summary>
/// The game's sound assets, made in code once per process: one short clip per sound name the game plays, and the
/// main music loop. Clips are assets: every scene shares them.
/// </summary>
public static class GameSounds
{
    // Made once, on whichever thread asks first (see Prepare); a second asker waits for the first one's clips.
    [KeptAcrossReset("an asset cache: made from constants on first use, equal whenever it is made again")]
    private static readonly Lazy<(string name, AudioClip clip)[]> _effects = new(MakeEffects);
    [KeptAcrossReset("an asset cache: made from constants on first use, equal whenever it is made again")]
    private static readonly Lazy<AudioClip> _mainMusic = new(MakeMainMusic);

    /// <summary>Every sound name the game plays, with its clip.</summary>
    public static IReadOnlyList<(string name, AudioClip clip)> Effects => _effects.Value;

    public static AudioClip MainMusic => _mainMusic.Value;

    /// <summary>
    /// Makes every clip now, on any thread: the synthesis takes a good part of a tenth of a second, which a program
    /// can spend beside its window's opening instead of in its first scene.
    /// </summary>
    public static void Prepare()
    {
        _ = _mainMusic.Value;
        _ = _effects.Value;
    }

    /// <summary>Fills a sound registry with every effect.</summary>
    public static void Fill(SoundSerialize registry)
    {
        foreach (var (name, clip) in Effects)
            registry.AddElement(name, clip);
    }

    /// <summary>The persistent sound manager with the main music on its own node.</summary>
    public static SoundManager CreateSoundManager()
    {
        var go = new GameObject(nameof(SoundManager));
        var music = new GameObject("MainMusic");
        music.transform.SetParent(go.transform, false);
        var source = music.AddComponent<AudioSource>();
        source.clip = MainMusic;
        source.loop = true;
        source.playOnAwake = false;
        source.volume = 1f;
        var manager = go.AddComponent<SoundManager>();
        manager._audio_source = source;
        return manager;
    }

    // Levels leave room for the loudest moment (a centre landing that takes a prop) over the music: the mixer clamps.
    private static (string, AudioClip)[] MakeEffects() =>
    [
        ("sfx_jump", AudioSynth.Sweep("sfx_jump", Waveform.Square, 320f, 760f, 0.16f, 0.35f)),
        ("sfx_land", AudioSynth.Sweep("sfx_land", Waveform.Triangle, 220f, 110f, 0.12f, 0.34f)),
        ("sfx_accforce_03", AudioSynth.Sweep("sfx_accforce_03", Waveform.Sawtooth, 180f, 420f, 2f, 0.25f, 0.05f, 0.05f)),
        ("sfx_double_score", AudioSynth.Sequence("sfx_double_score", 0.02f,
            AudioSynth.Tone("a", Waveform.Square, 880f, 0.08f, 0.22f), AudioSynth.Tone("b", Waveform.Square, 1320f, 0.12f, 0.22f))),
        ("sfx_drop_water", AudioSynth.Sweep("sfx_drop_water", Waveform.Noise, 600f, 200f, 0.35f, 0.32f, 0.005f, 0.25f)),
        ("_sfx_relive", AudioSynth.Sweep("_sfx_relive", Waveform.Sine, 440f, 990f, 0.4f, 0.4f)),
        ("sfx_gain_props", AudioSynth.Sequence("sfx_gain_props", 0.01f,
            AudioSynth.Tone("a", Waveform.Triangle, 660f, 0.07f, 0.3f), AudioSynth.Tone("b", Waveform.Triangle, 990f, 0.1f, 0.3f))),
        ("sfx_pop_redbag", AudioSynth.Sweep("sfx_pop_redbag", Waveform.Sine, 500f, 1200f, 0.2f)),
        ("sfx_lottery", AudioSynth.Sweep("sfx_lottery", Waveform.Square, 400f, 900f, 0.6f, 0.25f)),
        ("sfx_frame_popup", AudioSynth.Sweep("sfx_frame_popup", Waveform.Sine, 600f, 800f, 0.1f)),
        ("sfx_game_failed", AudioSynth.Sweep("sfx_game_failed", Waveform.Triangle, 400f, 120f, 0.7f, 0.34f)),
        ("sfx_new_record_2", AudioSynth.Sequence("sfx_new_record_2", 0.02f,
            AudioSynth.Tone("a", Waveform.Square, 523f, 0.1f, 0.3f), AudioSynth.Tone("b", Waveform.Square, 659f, 0.1f, 0.3f),
            AudioSynth.Tone("c", Waveform.Square, 784f, 0.2f, 0.3f))),
        ("sfx_use_skin", AudioSynth.Sweep("sfx_use_skin", Waveform.Sine, 700f, 1400f, 0.18f)),
        ("sfx_button_click_02", AudioSynth.Tone("sfx_button_click_02", Waveform.Square, 1000f, 0.04f, 0.25f, 0.002f, 0.02f)),
        ("tanchuang", AudioSynth.Sweep("tanchuang", Waveform.Sine, 900f, 600f, 0.12f)),
    ];

    // A gentle eight-note loop over a soft bass.
    private static AudioClip MakeMainMusic()
    {
        float[] melody = [523f, 659f, 784f, 659f, 587f, 698f, 880f, 698f];
        var notes = new AudioClip[melody.Length];
        for (var i = 0; i < melody.Length; i++)
            notes[i] = AudioSynth.Tone("note", Waveform.Triangle, melody[i], 0.45f, 0.11f, 0.02f, 0.15f);
        var tune = AudioSynth.Sequence("tune", 0.05f, notes);
        var bass = AudioSynth.Sequence("bass", 0f,
            AudioSynth.Tone("c", Waveform.Sine, 131f, 2f, 0.12f, 0.05f, 0.3f), AudioSynth.Tone("f", Waveform.Sine, 175f, 2f, 0.12f, 0.05f, 0.3f));
        return AudioSynth.Mix("main_music", tune, bass);
    }
}
