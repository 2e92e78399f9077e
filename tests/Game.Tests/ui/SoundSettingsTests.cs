/*
 * Checks that the sound and music switches act at once, are saved, and are read back after a
 * restart. The tests go through the HUD's gear and the panel's buttons, or call SoundManager
 * directly where the panel does not matter. Results are read in three places that must agree: the
 * switch on the panel, the _gameProgress key and the audio sources themselves. Opening the panel
 * freezes the game, so its animations are waited out in real time.
 */
using CoreFramework;
using Engine.Scene;
using Engine.Timing;
using PondHop.Scenes;
using UIFramework;

namespace Game.Tests.ui;

/// <summary>The sound settings from the HUD's gear: the two switches, applied at once, kept in the save file and read again by a new process.</summary>
public sealed class SoundSettingsTests : ScreensTest
{
    private readonly SoundManager _sound;

    /// <summary>
    /// The base constructor has already built the scene and its screens when the sound manager is
    /// created here.
    /// </summary>
    public SoundSettingsTests() => _sound = GameSounds.CreateSoundManager();

    /// <summary>
    /// Passing true includes inactive objects, without which the panel could not be found while it
    /// is closed.
    /// </summary>
    private SoundSettingsPanel Panel => manager.GetComponentInChildren<SoundSettingsPanel>(true)!;

    private void OpenFromTheGear()
    {
        host.RunFrames(1);
        Press(Panel.GearButton!);
        SettleAnimation();
        Assert.True(Panel.Showing);
    }

    [Fact]
    public void Gear_OpensThePanelOverAFrozenGame_AndCloseLetsItRunAgain()
    {
        OpenFromTheGear();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Panel.SoundSwitch!.IsOn);
        Assert.True(Panel.MusicSwitch!.IsOn);

        Press(Panel.CloseButton!);
        SettleAnimation();

        Assert.False(Panel.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void SoundOff_StopsWhatPlays_AndNoClipStartsAfter_AlsoOnePreparedBefore()
    {
        host.RunFrames(1);
        var playing = SoundManager.playSound("sfx_game_failed")!;
        // Allocated but not started, so it stands for a clip that was made ready before the switch
        // went off.
        var charge = SoundManager.AllocSound("sfx_accforce_03", true)!;
        host.RunFrames(1);
        Assert.True(playing.source!.isPlaying);
        OpenFromTheGear();

        Press(Panel.SoundSwitch!.Button!);

        Assert.False(SoundManager.SoundOn);
        Assert.False(Panel.SoundSwitch.IsOn);
        // The default is the opposite of the expected value, so this fails if the key was never
        // written.
        Assert.False(_gameProgress.GetBool(SoundManager.SoundOnKey, true));
        Assert.False(playing.source.isPlaying);
        // The charge loop was prepared while sound was on and starts only now.
        charge.gameObject.SetActive(true);
        var jump = SoundManager.playSound("sfx_jump");
        host.RunFrames(1);
        Assert.False(charge.source!.isPlaying);
        // With sound off, playSound still returns an object, only a silent one, so a caller gets
        // the same kind of result either way.
        Assert.NotNull(jump);
        Assert.False(jump.source!.isPlaying);
        charge.gameObject.SetActive(false);

        Press(Panel.SoundSwitch.Button!);

        Assert.True(SoundManager.SoundOn);
        Assert.True(_gameProgress.GetBool(SoundManager.SoundOnKey, false));
        Assert.True(SoundManager.playSound("sfx_jump")!.source!.isPlaying);
    }

    [Fact]
    public void MusicOff_StopsItAtOnce_KeepsItOffOnANewRun_AndOnResumesIt()
    {
        SoundManager.playMainBGM();
        host.RunFrames(1);
        Assert.True(_sound._audio_source!.isPlaying);
        OpenFromTheGear();

        Press(Panel.MusicSwitch!.Button!);

        Assert.False(_sound._audio_source.isPlaying);
        Assert.False(_gameProgress.GetBool(SoundManager.MusicOnKey, true));
        // A new run starts the music again; it stays off.
        SoundManager.playMainBGM();
        Assert.False(_sound._audio_source.isPlaying);

        Press(Panel.MusicSwitch.Button!);

        Assert.True(_sound._audio_source.isPlaying);
        Assert.True(_gameProgress.GetBool(SoundManager.MusicOnKey, false));
    }

    /// <summary>
    /// Stopping the music while the switch is off still counts: switching back on resumes only
    /// music the game wants playing, unlike in the test above, where it was never stopped.
    /// </summary>
    [Fact]
    public void MusicOn_WhenTheGameHasStoppedIt_StaysQuiet()
    {
        SoundManager.SetMusicOn(false);
        SoundManager.stopMainBGM();
        SoundManager.SetMusicOn(true);
        Assert.False(_sound._audio_source!.isPlaying);
    }

    /// <summary>
    /// Both switches on is left out because a fresh game starts that way, so it would pass with
    /// nothing saved.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Switches_SurviveARestart(bool soundOn, bool musicOn)
    {
        // The progress store's write-back, as the first scene makes it.
        new GameObject(nameof(_gameProgress)).AddComponent<_gameProgress>();
        SoundManager.SetSoundOn(soundOn);
        SoundManager.SetMusicOn(musicOn);
        // Gives the _gameProgress component a frame in which to write the changed values to disk.
        host.RunFrames(1);
        Assert.True(_gameProgress.LastSaveOk);

        // A new process: the store is opened again from the file and a new sound manager reads it.
        _gameProgress.ResetStatics();
        // The old manager is forgotten and destroyed at once, before the new one is created;
        // otherwise the values checked below could come from its memory and not from the file.
        Singleton<SoundManager>.ForgetInstance();
        Engine.Scene.Object.DestroyImmediate(_sound.gameObject);
        var again = GameSounds.CreateSoundManager();
        SoundManager.playMainBGM();

        Assert.Equal(soundOn, SoundManager.SoundOn);
        Assert.Equal(musicOn, SoundManager.MusicOn);
        Assert.Equal(musicOn, again._audio_source!.isPlaying);
        OpenFromTheGear();
        Assert.Equal(soundOn, Panel.SoundSwitch!.IsOn);
        Assert.Equal(musicOn, Panel.MusicSwitch!.IsOn);
    }
}
