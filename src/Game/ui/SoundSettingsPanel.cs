using CoreFramework;
using Engine;
using Engine.Timing;
using Engine.UI;

namespace UIFramework;

/// <summary>
/// The sound settings, opened from the HUD's gear: a switch for the sound effects and one for the music, each
/// applied at once and kept in the save file. The game stands still while the panel is up.
/// </summary>
public class SoundSettingsPanel : uiCanvasBase
{
    public Button? GearButton;
    public ToggleSwitch? SoundSwitch;
    public ToggleSwitch? MusicSwitch;
    public Button? CloseButton;

    [NonSerialized]
    public float LastTimeScale = 1f;

    protected override void onCreate()
    {
        base.onCreate();
        GearButton?.onClick.AddListener(OnGearClick);
        SoundSwitch?.Button?.onClick.AddListener(OnSoundClick);
        MusicSwitch?.Button?.onClick.AddListener(OnMusicClick);
        CloseButton?.onClick.AddListener(OnCloseClick);
        gameObject.SetActive(false);
    }

    public override uiCanvasBase show(Action? callback)
    {
        SoundSwitch?.Show(SoundManager.SoundOn);
        MusicSwitch?.Show(SoundManager.MusicOn);
        LastTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        return base.show(callback);
    }

    public void OnGearClick()
    {
        // Over another frozen screen the panel would save its 0 as the time scale to restore.
        if (Showing || uiManager.Instance is { } manager && manager.ModalUp())
            return;
        SoundManager.playClickSound();
        show(null);
    }

    public void OnSoundClick()
    {
        if (!Showing || SoundSwitch == null)
            return;
        var on = !SoundManager.SoundOn;
        // The click of switching on is the first sound the player hears again; switching off is silent.
        SoundManager.SetSoundOn(on);
        SoundManager.playClickSound();
        SoundSwitch.Show(on);
    }

    public void OnMusicClick()
    {
        if (!Showing || MusicSwitch == null)
            return;
        SoundManager.playClickSound();
        var on = !SoundManager.MusicOn;
        SoundManager.SetMusicOn(on);
        MusicSwitch.Show(on);
    }

    public void OnCloseClick()
    {
        if (!Showing)
            return;
        SoundManager.playClickSound();
        Time.timeScale = LastTimeScale;
        close(null);
    }
}
