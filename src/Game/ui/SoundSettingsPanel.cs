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
    public Button? gearButton;
    public ToggleSwitch? soundSwitch;
    public ToggleSwitch? musicSwitch;
    public Button? btnClose;

    [NonSerialized]
    public float lastTimeScale = 1f;

    protected override void onCreate()
    {
        base.onCreate();
        gearButton?.onClick.AddListener(onGearClick);
        soundSwitch?.button?.onClick.AddListener(onSoundClick);
        musicSwitch?.button?.onClick.AddListener(onMusicClick);
        btnClose?.onClick.AddListener(onCloseClick);
        gameObject.SetActive(false);
    }

    public override uiCanvasBase show(Action? callback)
    {
        soundSwitch?.show(SoundManager.soundOn);
        musicSwitch?.show(SoundManager.musicOn);
        lastTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        return base.show(callback);
    }

    public void onGearClick()
    {
        if (Showing)
            return;
        SoundManager.playClickSound();
        show(null);
    }

    public void onSoundClick()
    {
        if (!Showing || soundSwitch == null)
            return;
        var on = !SoundManager.soundOn;
        // The click of switching on is the first sound the player hears again; switching off is silent.
        SoundManager.setSoundOn(on);
        SoundManager.playClickSound();
        soundSwitch.show(on);
    }

    public void onMusicClick()
    {
        if (!Showing || musicSwitch == null)
            return;
        SoundManager.playClickSound();
        var on = !SoundManager.musicOn;
        SoundManager.setMusicOn(on);
        musicSwitch.show(on);
    }

    public void onCloseClick()
    {
        if (!Showing)
            return;
        SoundManager.playClickSound();
        Time.timeScale = lastTimeScale;
        close(null);
    }
}
