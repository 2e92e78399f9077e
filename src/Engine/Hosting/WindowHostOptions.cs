namespace Engine.Hosting;

/// <summary>How the window host opens its window and what it does on its own (timed screenshots).</summary>
public sealed class WindowHostOptions
{
    public string Title { get; set; } = "PondHop";

    /// <summary>Window size in pixels; portrait 540 × 960 by default (the design aspect).</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public bool Resizable { get; set; } = true;

    /// <summary>Wait for the display's refresh when the driver allows it.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Smooth 3D edges (4× multisampling) when the driver allows it.</summary>
    public bool Antialiasing { get; set; } = true;

    /// <summary>Open sound output; without a device (or with this off) the game runs silent.</summary>
    public bool Audio { get; set; } = true;

    /// <summary>Take a screenshot once this much real time has passed since start (seconds); null for none.</summary>
    public double? ScreenshotAtSeconds { get; set; }

    /// <summary>Where the timed screenshot goes (a .png path); the screenshots folder of the data folder when null.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Quit once the timed screenshot is written.</summary>
    public bool QuitAfterScreenshot { get; set; }

    /// <summary>
    /// Each frame passes exactly this many seconds of game and real time, whatever the wall clock says (as the
    /// headless host does): for a player that counts its presses in frames, and for measuring uncapped. Null (the
    /// default) follows the wall clock. Timed screenshots keep to the wall clock either way.
    /// </summary>
    public double? FixedFrameSeconds { get; set; }

    /// <summary>Stop after this many frames (tests and demos); null runs until quit.</summary>
    public int? MaxFrames { get; set; }
}
