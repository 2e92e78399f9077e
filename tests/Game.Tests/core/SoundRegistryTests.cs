using CoreFramework;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using PondHop.Core;

namespace Game.Tests.core;

/// <summary>The sound and icon registries and the pooled sound players, without a sound device.</summary>
public class SoundRegistryTests : CoreSceneTest
{
    private static AudioClip Clip(string name, float seconds) => AudioSynth.Tone(name, Waveform.Sine, 440f, seconds);

    /// <summary>A scene with the pool host (its sound-player template) and a sound registry holding <paramref name="clips"/>.</summary>
    private void Scene(params AudioClip[] clips)
    {
        var template = new GameObject("SfxPlayer");
        template.AddComponent<AudioSource>().playOnAwake = false;
        template.AddComponent<AudioAutoRelease>();
        template.SetActive(false);
        // The pool host wakes with its template set, as in a built scene.
        var poolHost = new GameObject("pool");
        poolHost.SetActive(false);
        poolHost.AddComponent<SceneMoldPool>().SfxPoolObject = template;
        poolHost.SetActive(true);
        var sounds = new GameObject("sounds").AddComponent<SoundContainer>();
        foreach (var clip in clips)
            sounds.sps.AddElement(clip.name, clip);
        sounds.sps.InitDictionary();
        host.RunFrames(1);
    }

    [Fact]
    public void DuplicateNames_KeepTheFirst_AndLogEachLaterOne_MismatchedListsLeaveTheRegistryEmpty()
    {
        var first = Clip("a", 0.1f);
        var registry = new SoundSerialize();
        registry.AddElement("hop", first);
        registry.AddElement("hop", Clip("b", 0.1f));
        registry.AddElement("", first);
        registry.AddElement("nothing", null);
        registry.InitDictionary();

        Assert.Same(first, registry.Get("hop"));
        Assert.Equal(["SoundContainer--重复key值 hop"], logged);
        Assert.Equal(2, registry.lsAudioClipName.Count);

        var broken = new SoundSerialize();
        broken.lsAudioClipName.Add("orphan");
        broken.InitDictionary();
        Assert.Empty(broken.dictAudioClips);
        Assert.Contains(AssetSerialize<AudioClip>.CountMismatchMessage, logged);
    }

    [Fact]
    public void Sprites_AreKeyedByTheirOwnNames_NotByTheNameList()
    {
        var image = SpriteFactory.Circle(8, Engine.Color.white, name: "ai_Chick");
        var registry = new SpriteSerialize();
        registry.lsSprite.Add(image);
        registry.lsSpriteName.Add("something else");
        registry.InitDictionary();

        Assert.Same(image, registry.Get("ai_Chick"));
        Assert.Null(registry.Get("something else"));
    }

    [Fact]
    public void LookupsWithoutARegistry_LogNotInited_AndPlayNothing()
    {
        Assert.Null(SoundContainer.GetAudioClip("sfx_jump"));
        Assert.Null(SpriteContainer.GetSprite("ai_Chick"));
        Assert.Null(SoundManager.playSound("sfx_jump"));
        Assert.Contains("SoundContainer not Inited yet", logged);
        Assert.Contains("SpriteContainer not Inited yet", logged);
    }

    [Fact]
    public void AOneShot_StaysInUseForItsLengthOfGameTime_AlsoWhileTheGameIsPaused()
    {
        Scene(Clip("sfx_land", 0.3f));
        var player = SoundManager.playSound("sfx_land")!;
        Assert.True(player.gameObject.activeSelf && player.source!.isPlaying);
        Assert.Equal(0.5f, player.DespawnDelay, 3);
        Assert.Null(SoundManager.playSound("missing"));

        Time.timeScale = 0f;
        host.Advance(2.0);
        Assert.True(player.gameObject.activeSelf);
        Time.timeScale = 1f;
        host.Advance(0.55);
        Assert.False(player.gameObject.activeSelf);
        Assert.Equal((AudioAutoRelease.DefaultDelay, 1f, (AudioClip?)null), (player.DespawnDelay, player.source!.volume, player.source.clip));
    }

    [Fact]
    public void ALoopingPlayer_IsHandedOutInactive_PlaysUntilDeactivated_AndComesBackAtFullVolume()
    {
        Scene(Clip("sfx_accforce_03", 0.2f));
        var player = SoundManager.AllocSound("sfx_accforce_03", loop: true)!;
        Assert.Equal((false, 0f), (player.gameObject.activeSelf, player.DespawnDelay));

        player.setVolum(0.5f);
        player.gameObject.SetActive(true);
        host.Advance(3.0);
        Assert.True(player.gameObject.activeSelf && player.source!.isPlaying && player.source.loop);

        player.gameObject.SetActive(false);
        Assert.Equal((1f, false), (player.source!.volume, player.source.loop));
    }

    [Fact]
    public void TakingAndPlayingSounds_AllocatesNothing()
    {
        Scene(Clip("sfx_jump", 0.1f));
        for (var i = 0; i < 3; i++)
        {
            SoundManager.playSound("sfx_jump");
            host.RunFrames(20);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        SoundManager.playSound("sfx_jump");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
