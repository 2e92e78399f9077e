using Engine.Audio;
using PondHop.Core;

namespace CoreFramework;

/// <summary>The sound effect clips by name.</summary>
[Serializable]
public class SoundSerialize : AssetSerialize<AudioClip>
{
    public Dictionary<string, AudioClip> dictAudioClips = new(StringComparer.Ordinal);
    public List<AudioClip> lsAudioClip = new();
    public List<string> lsAudioClipName = new();

    protected override string DuplicateMessage => "SoundContainer--重复key值 ";

    protected override Dictionary<string, AudioClip> Dictionary => dictAudioClips;

    protected override List<AudioClip> Assets => lsAudioClip;

    protected override List<string> Names => lsAudioClipName;
}
