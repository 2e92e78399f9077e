using CoreFramework;
using Engine;
using Engine.Rendering;

namespace PondHop.Scenes.Art;

/// <summary>
/// The animal icons shipped beside the program ("assets/icons/ai_" + key + ".png", written by the icon tool),
/// loaded into a sprite registry under their file names, where the skin shop looks them up by
/// <see cref="AnimalInfo.iconName"/>.
/// </summary>
public static class AnimalIconFiles
{
    public const string Prefix = "ai_";

    /// <summary>The icons' folder beside the program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "icons");

    /// <summary>
    /// Appends every "ai_*.png" of <paramref name="directory"/> (the shipped folder by default) to
    /// <paramref name="sprites"/>, in name order, and returns how many; a missing folder adds none, an unreadable
    /// file is skipped after a warning. The registry sees them at its next <c>InitDictionary</c> (a container
    /// filled while its scene is being built wakes with them).
    /// </summary>
    public static int AddTo(SpriteSerialize sprites, string? directory = null)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var dir = directory ?? DefaultDirectory;
        if (!Directory.Exists(dir))
            return 0;
        var added = 0;
        foreach (var file in Directory.GetFiles(dir, Prefix + "*.png").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("AnimalIconFiles: " + file + " could not be read: " + e.Message);
                continue;
            }
            var texture = new Texture2D(1, 1, name);
            if (!texture.LoadImage(bytes))
            {
                Debug.LogWarning("AnimalIconFiles: " + file + " is not an image");
                continue;
            }
            var sprite = Sprite.Create(texture);
            sprite.name = name;
            sprites.AddElement(name, sprite);
            added++;
        }
        return added;
    }
}
