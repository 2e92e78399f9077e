using CoreFramework;
using Engine.Hosting;
using Engine.Scene;
using PondHop.Scenes.Art;

namespace Game.Desktop;

/// <summary>
/// --generate-icons DIR: opens a small window, loads the icon studio and writes one cut-out PNG per animal
/// template ("ai_" + its name) into DIR. Needs a display with OpenGL 3.3 (a virtual one will do).
/// </summary>
public static class IconGeneration
{
    public static int Run(string outputDirectory)
    {
        if (!WindowHost.IsDisplayAvailable(out var reason))
        {
            Console.Error.WriteLine("PondHop: icons need a display. " + reason);
            return Launcher.ExitFailed;
        }
        try
        {
            var written = Generate(outputDirectory, out var expected);
            Console.Out.WriteLine($"PondHop: {written} of {expected} animal icons written to {Path.GetFullPath(outputDirectory)}");
            return written == expected && expected > 0 ? Launcher.ExitOk : Launcher.ExitFailed;
        }
        catch (WindowHostUnavailableException e)
        {
            Console.Error.WriteLine("PondHop: " + e.Message);
            return Launcher.ExitFailed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("PondHop: the icons could not be written to " + outputDirectory + ": " + e.Message);
            return Launcher.ExitFailed;
        }
    }

    /// <summary>Writes the icons; returns how many, and in <paramref name="expected"/> how many templates there are.</summary>
    /// <exception cref="WindowHostUnavailableException">No window could be opened.</exception>
    public static int Generate(string outputDirectory, out int expected)
    {
        using var host = new WindowHost(new WindowHostOptions
        {
            Title = "PondHop icons",
            Width = 256,
            Height = 256,
            Resizable = false,
            VSync = false,
            Audio = false,
        });
        IconStudio.Register(outputDirectory);
        SceneManager.LoadScene(IconStudio.SceneName);
        // The first frame wakes the studio and gives the renderer its scene; the icons are drawn after it.
        host.RunFrames(1);
        var writer = Engine.Scene.Object.FindObjectOfType<AnimalIconGennerator>()!;
        expected = writer.GetComponent<AnimalCreator>()!.animalTemplates.Count;
        var written = 0;
        MainThread.Post(() => written = writer.genIconFiles());
        host.RunFrames(1);
        return written;
    }
}
