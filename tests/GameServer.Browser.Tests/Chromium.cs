namespace GameServer.Browser.Tests;

/// <summary>
/// The distribution's Chromium (CHROMIUM_PATH, else /usr/bin/chromium). Missing, its tests skip saying why, except
/// under CI=true, where they run and fail: a CI machine without the browser must not pass by skipping.
/// </summary>
public static class Chromium
{
    public static string Path => Environment.GetEnvironmentVariable("CHROMIUM_PATH") is { Length: > 0 } path ? path : "/usr/bin/chromium";

    public static string? Unavailable =>
        File.Exists(Path) || string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
            ? null
            : $"no Chromium at {Path} (apt-get install chromium, or set CHROMIUM_PATH)";
}
