using System.Diagnostics;
using Engine.Hosting;

namespace PondHop.Tests.Shared;

/// <summary>
/// A fact for a program that opens its own window (the game started as a player starts it): skipped, saying why,
/// where there is no display (./test.sh runs the tests under a virtual screen when it can), or, with
/// <see cref="NeedsXdotool"/>, where xdotool is missing to press keys in it.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = Display.Missing;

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

/// <summary>What the tests on a screen need of this machine, and xdotool to type into a window.</summary>
public static class Display
{
    /// <summary>Why no window can be opened on this machine's display, or null.</summary>
    public static string? Missing => WindowHost.IsDisplayAvailable(out var reason) ? null : reason;

    /// <summary>Why no keys can be typed into a window here, or null.</summary>
    public static string? XdotoolMissing =>
        OnPath("xdotool") ? null : "xdotool is not installed (apt-get install xdotool): no keys can be pressed in the window.";

    /// <summary>Runs xdotool with the arguments and fails the test, with its error output, when it fails.</summary>
    public static void Xdotool(params string[] args)
    {
        using var tool = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardError = true })
            ?? throw new InvalidOperationException("xdotool did not start");
        var error = tool.StandardError.ReadToEnd();
        tool.WaitForExit();
        Assert.True(tool.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {error}");
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(folder => folder.Length > 0 && File.Exists(Path.Combine(folder, program)));
}
