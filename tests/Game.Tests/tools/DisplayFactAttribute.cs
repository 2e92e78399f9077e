using Engine.Hosting;
using PondHop.Tests.Shared;

namespace Game.Tests.tools;

/// <summary>A fact that draws with the GPU; skipped, saying why, where no window can be opened (no display, no OpenGL 3.3).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> s_unavailable = new(Probe);

    public DisplayFactAttribute()
    {
        if (s_unavailable.Value is { } reason)
            Skip = reason;
    }

    private static string? Probe()
    {
        if (!WindowHost.IsDisplayAvailable(out var reason))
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
