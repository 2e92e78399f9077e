using Engine.Audio;
using PondHop.Core;

namespace CoreFramework;

/// <summary>The clips of the persistent clip registry by name.</summary>
[Serializable]
public class AudioClipSerialize : AssetSerialize<AudioClip>
{
    public Dictionary<string, AudioClip> dictSprites = new(StringComparer.Ordinal);
    public List<AudioClip> lsSprite = new();
    public List<string> lsSpriteName = new();

    protected override string DuplicateMessage => "AudioClipSerialize--重复key值 ";

    protected override Dictionary<string, AudioClip> Dictionary => dictSprites;

    protected override List<AudioClip> Assets => lsSprite;

    protected override List<string> Names => lsSpriteName;
}
