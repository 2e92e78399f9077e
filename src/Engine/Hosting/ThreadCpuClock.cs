using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// The calling thread's own processor time, where the system reports it (Linux); elsewhere 0. Read beside the wall
/// clock it tells a frame that worked from one that waited (for the rasteriser, or for a processor on a busy machine).
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int ThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool s_available = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ThreadCpuTimeId, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Seconds of processor time the calling thread has used, or 0 where unknown.</summary>
    public static double Seconds()
    {
        if (!s_available || ClockGetTime(ThreadCpuTimeId, out var t) != 0)
            return 0;
        return t.Seconds + t.Nanoseconds * 1e-9;
    }
}
