using Engine.Hosting;

namespace PondHop.Tests.Shared;

/// <summary>
/// A fact that opens a window in the test process: skipped, saying why, where none can be opened (no display, no
/// OpenGL 3.3), or, with <see cref="NeedsXdotool"/>, where xdotool is missing to type into it. Such tests run on
/// the <see cref="TestThread"/>, which owns the window.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowProbe.Unavailable;

    public bool NeedsXdotool
    {
        get;
        set
        {
            field = value;
            if (value)
                Skip ??= Display.XdotoolMissing;
        }
    }
}

/// <summary>A theory that opens a window in the test process; skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowProbe.Unavailable;

    public bool NeedsXdotool
    {
        get;
        set
        {
            field = value;
            if (value)
                Skip ??= Display.XdotoolMissing;
        }
    }
}

internal static class WindowProbe
{
    private static readonly Lazy<string?> s_unavailable = new(Probe);

    /// <summary>Why no window can be opened in this process, or null; a window is opened once, on the test thread, to see.</summary>
    public static string? Unavailable => s_unavailable.Value;

    private static string? Probe()
    {
        if (Display.Missing is { } reason)
            return reason;
        string? unavailable = null;
        TestThread.Run(() =>
        {
            try
            {
                using var host = new WindowHost(new WindowHostOptions { Width = 64, Height = 64, Audio = false });
            }
            catch (WindowHostUnavailableException e)
            {
                unavailable = e.Message;
            }
        });
        return unavailable;
    }
}
