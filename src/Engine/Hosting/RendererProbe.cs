using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>Which OpenGL renderer draws the window: a GPU, or the CPU (Mesa's llvmpipe and the like), where
/// multisampling costs more than it gives. Antialiasing has to be chosen before the window opens (raylib does not
/// reliably open a second window in one process), so <see cref="SoftwareExpected()"/> guesses it from the machine;
/// <see cref="CurrentName"/> reads the answer once the window is open.</summary>
public static class RendererProbe
{
    private const uint GlRendererName = 0x1F01;

    private static readonly string[] s_softwareNames =
        ["llvmpipe", "softpipe", "swiftshader", "software rasterizer", "basic render driver", "gdi generic"];

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetString(uint name);

    /// <summary>The GL_RENDERER string of the context that is current on this thread (the window's), or null when
    /// it cannot be read.</summary>
    public static string? CurrentName()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle))
            return null;
        if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export))
            return null;
        var text = Marshal.GetDelegateForFunctionPointer<GetString>(export)(GlRendererName);
        return text == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(text);
    }

    /// <summary>
    /// Whether GL will draw on the CPU here: Mesa is told to (LIBGL_ALWAYS_SOFTWARE, GALLIUM_DRIVER=llvmpipe), or a
    /// Linux machine has no GPU device node at all. Always false on other systems (their drivers draw on the GPU).
    /// </summary>
    public static bool SoftwareExpected(Func<string, string?> environment, Func<string, bool> anyDevice)
    {
        if (environment("LIBGL_ALWAYS_SOFTWARE") is "1" or "true"
            || environment("GALLIUM_DRIVER") is "llvmpipe" or "softpipe")
            return true;
        return OperatingSystem.IsLinux() && !anyDevice("/dev/dri/renderD*") && !anyDevice("/dev/nvidia*");
    }

    /// <summary><see cref="SoftwareExpected(Func{string, string?}, Func{string, bool})"/> on this machine.</summary>
    public static bool SoftwareExpected() => SoftwareExpected(Environment.GetEnvironmentVariable, AnyDevice);

    private static bool AnyDevice(string pattern)
    {
        var folder = Path.GetDirectoryName(pattern)!;
        try
        {
            return Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder, Path.GetFileName(pattern)).Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>Whether <paramref name="rendererName"/> (a GL_RENDERER string) names a renderer that draws on the CPU.</summary>
    public static bool IsSoftware(string? rendererName) =>
        rendererName is not null
        && Array.Exists(s_softwareNames, n => rendererName.Contains(n, StringComparison.OrdinalIgnoreCase));
}
