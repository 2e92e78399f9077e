using Engine.Rendering;
using PondHop.Core;

namespace CoreFramework;

/// <summary>The icon images, keyed by each image's own name (the name list only labels duplicates).</summary>
[Serializable]
public class SpriteSerialize : AssetSerialize<Sprite>
{
    public Dictionary<string, Sprite> dictSprites = new(StringComparer.Ordinal);
    public List<Sprite> lsSprite = new();
    public List<string> lsSpriteName = new();

    protected override string DuplicateMessage => "SpriteContainer--重复key值 ";

    protected override Dictionary<string, Sprite> Dictionary => dictSprites;

    protected override List<Sprite> Assets => lsSprite;

    protected override List<string> Names => lsSpriteName;

    protected override string KeyOf(int index) => lsSprite[index].name;
}
