using Engine;
using Engine.Rendering;

namespace CoreFramework;

/// <summary>The scene's icon registry, used by the screens.</summary>
public class SpriteContainer : SingletonComp<SpriteContainer>
{
    public const string FallbackName = "sprite_missing";

    public SpriteSerialize sps = new();

    /// <summary>Shown for a name the registry lacks (the server's tables name some icons); none leaves such an image empty.</summary>
    public Sprite? fallback;

    // Names already reported missing: one line each, not one per refresh.
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        base.Awake();
        sps.InitDictionary();
    }

    /// <summary>The image named <paramref name="name"/>, or none.</summary>
    public static Sprite? GetSprite(string name)
    {
        if (_instance == null)
        {
            Debug.LogWarning("SpriteContainer not Inited yet");
            return null;
        }
        return _instance.sps.Get(name);
    }

    /// <summary>
    /// The image named <paramref name="name"/>; for a name the registry lacks the fallback picture, after one
    /// warning per name.
    /// </summary>
    public static Sprite? GetSpriteOrFallback(string? name)
    {
        if (_instance == null)
        {
            Debug.LogWarning("SpriteContainer not Inited yet");
            return null;
        }
        var key = name ?? "";
        var sprite = key.Length > 0 ? _instance.sps.Get(key) : null;
        if (sprite != null)
            return sprite;
        if (_instance._missing.Add(key))
            Debug.LogWarning("SpriteContainer: no picture named \"" + key + "\", showing the fallback");
        return _instance.fallback;
    }
}
