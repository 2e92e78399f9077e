using Engine.Hosting;

namespace Desktop.Tests;

/// <summary>A fact that needs a real window; skipped, saying why, where none can be opened (no display, no OpenGL 3.3),
/// or, with <see cref="NeedsXdotool"/>, where xdotool (apt-get install xdotool) is missing to type into it.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> s_unavailable = new(Probe);

    public WindowFactAttribute() => Skip = Unavailable;

    /// <summary>Why no window can be opened here, or null.</summary>
    internal static string? Unavailable => s_unavailable.Value;

    public bool NeedsXdotool
    {
        get;
        set
        {
            field = value;
            if (value)
                Skip ??= XdotoolMissing;
        }
    }

    internal static string? XdotoolMissing =>
        OnPath("xdotool") ? null : "xdotool is not installed (apt-get install xdotool): no keys can be pressed in the window.";

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(folder => folder.Length > 0 && File.Exists(Path.Combine(folder, program)));

    private static string? Probe()
    {
        if (!WindowHost.IsDisplayAvailable(out var reason))
            return reason;
        try
        {
            using var host = new WindowHost(new WindowHostOptions { Width = 64, Height = 64, Audio = false });
            return null;
        }
        catch (WindowHostUnavailableException e)
        {
            return e.Message;
        }
    }
}
