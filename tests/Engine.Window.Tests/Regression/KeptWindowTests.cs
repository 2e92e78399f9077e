using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Window.Tests.Regression;

/// <summary>The window tests' one window, kept open from host to host (see WindowHost.KeepWindowBetweenHosts).</summary>
public class KeptWindowTests
{
    /// <summary>Found 2026-12-23: a window opened after another closed brought OpenGL up again with a pointer into the unloaded driver, and crashed the test process now and then; hosts now take turns in one kept window.</summary>
    [WindowFact]
    public void HostsInTurn_ShareTheOneWindow_EachAtItsOwnSize()
    {
        using (var first = new WindowHost(new WindowHostOptions { Width = 300, Height = 400, Audio = false, VSync = false }))
        {
            WindowTests.MainCamera(new Vector3(0, 0, -10), Vector3.Zero, new Color(1, 0, 0));
            first.RunFrames(2);
        }

        using var second = new WindowHost(new WindowHostOptions { Width = 360, Height = 640, Audio = false, VSync = false });
        WindowTests.MainCamera(new Vector3(0, 0, -10), Vector3.Zero, new Color(0, 0, 1));
        second.RunFrames(3);

        Assert.True(second.IsRunning);
        Assert.Equal((360, 640), (Screen.width, Screen.height));
        var shot = Screenshot.Take(second, "second-host");
        Assert.Equal((360, 640), (shot.Width, shot.Height));
        Assert.True(WindowTests.Near(shot.Pixels.GetPixel(350, 630), new Color(0, 0, 1), 0.1f), "the second host's frame does not fill the window");
    }
}
