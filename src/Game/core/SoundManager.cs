using Engine.Audio;
using Engine.Scene;
using Engine.Tweening;

namespace CoreFramework;

/// <summary>
/// Plays the game's sounds: a sound effect takes a player from the scene's pool of sound players; the main
/// music is one looping source of its own. The player's two switches, kept in the save file, silence them: with
/// sound off no effect starts (a player still runs its time, silent), with music off the music stops until it is
/// switched on again.
/// </summary>
public class SoundManager : Singleton<SoundManager>
{
    public const float BgmFadeSeconds = 2f;

    /// <summary>The progress keys of the two switches; both on when missing.</summary>
    public const string SoundOnKey = "sysconfig_sound_on";

    public const string MusicOnKey = "sysconfig_music_on";

    /// <summary>The main music source, on its own node (clip, loop and volume from the scene data).</summary>
    public AudioSource? _audio_source;

    private bool _soundOn = true;
    private bool _musicOn = true;

    // Whether the game has the music playing, switch aside: switching music on again resumes it only then.
    private bool _musicWanted;

    /// <summary>False while the player has switched sound effects off.</summary>
    public static bool SoundOn => _instance == null || _instance._soundOn;

    /// <summary>False while the player has switched the music off.</summary>
    public static bool MusicOn => _instance == null || _instance._musicOn;

    protected override void Awake()
    {
        SetAsPersistant();
        if (_gameProgress.CanOpen)
        {
            _soundOn = _gameProgress.GetBool(SoundOnKey, true);
            _musicOn = _gameProgress.GetBool(MusicOnKey, true);
        }
    }

    /// <summary>Switches sound effects on or off and keeps it; off also silences the effects playing now.</summary>
    public static void SetSoundOn(bool on)
    {
        var manager = _instance;
        if (manager == null)
            return;
        manager._soundOn = on;
        keep(SoundOnKey, on);
        if (on)
            return;
        var pool = SceneMoldPool.Instance?.SfxPool;
        if (pool == null)
            return;
        // The players stay with their users (a charge loop is deactivated by its animal); only their clips stop.
        for (var i = 0; i < pool.m_iCacheSize; i++)
        {
            var player = pool.GetObjectAt(i);
            if (player != null && player.activeSelf)
                player.GetComponent<AudioSource>()?.Stop();
        }
    }

    /// <summary>Switches the music on or off and keeps it; off stops it at once, on resumes it if the game plays it.</summary>
    public static void SetMusicOn(bool on)
    {
        var manager = _instance;
        if (manager == null)
            return;
        manager._musicOn = on;
        keep(MusicOnKey, on);
        var source = manager._audio_source;
        if (source == null)
            return;
        if (!on)
            source.Stop();
        else if (manager._musicWanted && !source.isPlaying)
            source.Play();
    }

    /// <summary>Plays the registered clip <paramref name="clipName"/>; none when it is missing or no player is free.</summary>
    public static AudioAutoRelease? playSound(string clipName)
    {
        var clip = SoundContainer.GetAudioClip(clipName);
        return clip == null ? null : playSound(clip);
    }

    /// <summary>Plays <paramref name="clip"/> on a pooled player; none without a clip or a sound pool.</summary>
    public static AudioAutoRelease? playSound(AudioClip? clip)
    {
        if (clip == null)
            return null;
        var player = take();
        if (player == null)
            return null;
        player.SetClip(clip, false);
        player.gameObject.SetActive(true);
        return player;
    }

    /// <summary>A player prepared with the clip but not active: the caller sets the volume and activates it.</summary>
    public static AudioAutoRelease? AllocSound(string clipName, bool loop)
    {
        var clip = SoundContainer.GetAudioClip(clipName);
        if (clip == null)
            return null;
        var player = take();
        player?.SetClip(clip, loop);
        return player;
    }

    public static void playClickSound() => playSound("sfx_button_click_02");

    public static void playPopupSound() => playSound("tanchuang");

    public static void playFramSound() => playSound("tanchuang");

    public static void playMainBGM()
    {
        if (_instance != null)
            _instance._musicWanted = true;
        if (mainSource() is { } source)
        {
            source.Stop();
            if (MusicOn)
                source.Play();
        }
    }

    public static void stopMainBGM()
    {
        if (_instance != null)
            _instance._musicWanted = false;
        mainSource()?.Stop();
    }

    public static void FadeInBGM() => mainSource()?.TweenVolume(1f, BgmFadeSeconds);

    public static void FadeOutBGM() => mainSource()?.TweenVolume(0f, BgmFadeSeconds);

    /// <summary>
    /// Plays <paramref name="clipName"/> in place of the main music, which fades out and fades back in when the
    /// clip's player ends; when the clip is missing the music stays faded out.
    /// </summary>
    public static AudioAutoRelease? playBGM(string clipName)
    {
        FadeOutBGM();
        var player = playSound(clipName);
        if (player != null)
            player.endCallback = FadeInBGM;
        return player;
    }

    // Without a save file (a tool, a test) the switch holds for the process only.
    private static void keep(string key, bool on)
    {
        if (_gameProgress.CanOpen)
            _gameProgress.SetBool(key, on);
    }

    private static AudioAutoRelease? take() =>
        SceneMoldPool.Instance == null ? null : SceneMoldPool.Instance.GetSfxComponent();

    private static AudioSource? mainSource() => _instance != null ? _instance._audio_source : null;
}
