using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Loads the native libraries a window opens with (raylib, the X client libraries, the GL dispatch and Mesa's
/// driver) on the thread pool, so that the window's own start finds them loaded: on Linux the driver's load alone
/// (Mesa links LLVM) is a good part of what opening the window costs, and needs no window. The libraries stay
/// loaded, as the window would leave them; one that is missing is left to the window to report.
/// </summary>
public static class WindowLibraries
{
    // In the order the window loads them; the X libraries are those raylib's GLFW asks for.
    private static readonly string[] s_system =
    [
        "libX11.so.6", "libXxf86vm.so.1", "libXi.so.6", "libXrandr.so.2", "libXcursor.so.1", "libXinerama.so.1",
        "libX11-xcb.so.1", "libGLX.so.0", "libGLX_mesa.so.0", "libGL.so.1",
    ];

    // Mesa builds its drivers as one library with a name per driver (or as small ones over one shared library): the
    // software driver's name loads the code every Mesa driver runs on.
    private const string MesaDriver = "swrast_dri.so";

    /// <summary>Starts the loads; does nothing off Linux, or where NVIDIA's own driver (not Mesa) draws.</summary>
    public static Task Preload() => Preload(OperatingSystem.IsLinux(), NvidiaPresent(), DriverFolders());

    internal static Task Preload(bool linux, bool nvidia, IEnumerable<string> driverFolders)
    {
        if (!linux)
            return Task.CompletedTask;
        return Task.Run(() =>
        {
            NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _);
            foreach (var name in s_system)
                NativeLibrary.TryLoad(name, out _);
            if (nvidia)
                return;
            foreach (var folder in driverFolders)
            {
                var path = Path.Combine(folder, MesaDriver);
                if (File.Exists(path) && NativeLibrary.TryLoad(path, out _))
                    return;
            }
        });
    }

    /// <summary>Where Mesa looks for its drivers: LIBGL_DRIVERS_PATH, else the distributions' folders.</summary>
    internal static IEnumerable<string> DriverFolders()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } paths)
        {
            foreach (var folder in paths.Split(':', StringSplitOptions.RemoveEmptyEntries))
                yield return folder;
            yield break;
        }
        var triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            Architecture.Arm => "arm-linux-gnueabihf",
            _ => null,
        };
        if (triplet is not null)
            yield return $"/usr/lib/{triplet}/dri";
        yield return "/usr/lib64/dri";
        yield return "/usr/lib/dri";
    }

    private static bool NvidiaPresent()
    {
        try
        {
            return Directory.Exists("/dev") && Directory.EnumerateFileSystemEntries("/dev", "nvidia*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
