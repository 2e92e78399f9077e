namespace GameServer.Browser.Tests;

/// <summary>A test in a real headless Chromium; skipped as <see cref="Chromium.Unavailable"/> says.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute() => Skip = Chromium.Unavailable;
}
