using System.Diagnostics;
using Raylib_cs;

namespace Engine.Hosting;

public sealed partial class WindowHost
{
    private const int BareWarmUpFrames = 30;

    /// <summary>
    /// The yardstick of a frame-rate measurement: this window cleared and presented, nothing else, uncapped and without
    /// vsync, until <paramref name="frames"/> were timed (after a short warm-up) or <paramref name="limit"/> passed.
    /// Returns each frame's length in seconds. The host's own frame cap comes back on its next frame, its vsync at once.
    /// </summary>
    /// <exception cref="ObjectDisposedException">The host was disposed.</exception>
    public List<double> MeasureBareFrames(int frames, TimeSpan limit)
    {
        ObjectDisposedException.ThrowIf(!_windowOpen, this);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Raylib.SetTargetFPS(0);
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        var lengths = new List<double>(frames);
        var total = Stopwatch.StartNew();
        long last = 0;
        for (var i = 0; lengths.Count < frames && total.Elapsed < limit; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(150, 200, 235, 255));
            Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            if (i >= BareWarmUpFrames)
                lengths.Add(Stopwatch.GetElapsedTime(last, now).TotalSeconds);
            last = now;
        }
        _appliedFrameRate = int.MinValue;
        if (_vsync)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        return lengths;
    }
}
