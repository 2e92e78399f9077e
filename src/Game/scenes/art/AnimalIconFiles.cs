using CoreFramework;
using Engine;
using Engine.Rendering;
using PondHop.Core;

namespace PondHop.Scenes.Art;

/// <summary>
/// The animal icons shipped beside the program ("assets/icons/ai_" + key + ".png", written by the icon tool),
/// loaded into a sprite registry under their file names, where the skin shop looks them up by
/// <see cref="AnimalInfo.iconName"/>.
/// </summary>
public static class AnimalIconFiles
{
    public const string Prefix = "ai_";

    // Read ahead by Prepare and taken by the next fill from the shipped folder; every later fill reads afresh.
    [KeptAcrossReset("a one-time read ahead of the shipped files: taken by the first fill, the same icons a fresh read gives")]
    private static Task<List<Icon>>? s_prepared;

    /// <summary>The icons' folder beside the program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "icons");

    /// <summary>
    /// Starts reading and decoding the shipped icons on the thread pool (a few tens of milliseconds that the game
    /// scene's build would otherwise spend); the next <see cref="AddTo"/> from the shipped folder takes them.
    /// </summary>
    public static void Prepare() => Volatile.Write(ref s_prepared, Task.Run(() => Read(DefaultDirectory)));

    /// <summary>
    /// Appends every "ai_*.png" of <paramref name="directory"/> (the shipped folder by default) to
    /// <paramref name="sprites"/>, in name order, and returns how many; a missing folder adds none, an unreadable
    /// file is skipped after a warning. The registry sees them at its next <c>InitDictionary</c> (a container
    /// filled while its scene is being built wakes with them).
    /// </summary>
    public static int AddTo(SpriteSerialize sprites, string? directory = null)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var icons = directory is null && Interlocked.Exchange(ref s_prepared, null) is { } prepared
            ? prepared.GetAwaiter().GetResult()
            : Read(directory ?? DefaultDirectory);
        var added = 0;
        foreach (var icon in icons)
        {
            if (icon.Texture is not { } texture)
            {
                Debug.LogWarning(icon.Problem);
                continue;
            }
            var sprite = Sprite.Create(texture);
            sprite.name = icon.Name;
            sprites.AddElement(icon.Name, sprite);
            added++;
        }
        return added;
    }

    // Files and pixels only, no scene or GPU: any thread.
    private static List<Icon> Read(string dir)
    {
        var icons = new List<Icon>();
        if (!Directory.Exists(dir))
            return icons;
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
                icons.Add(new Icon(name, null, "AnimalIconFiles: " + file + " could not be read: " + e.Message));
                continue;
            }
            var texture = new Texture2D(1, 1, name);
            icons.Add(texture.LoadImage(bytes)
                ? new Icon(name, texture, "")
                : new Icon(name, null, "AnimalIconFiles: " + file + " is not an image"));
        }
        return icons;
    }

    private readonly record struct Icon(string Name, Texture2D? Texture, string Problem);
}
