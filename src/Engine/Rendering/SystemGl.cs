using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// GL entry points raylib does not offer, looked up in the system's GL library (GLX on Linux, WGL on Windows) for
/// the context current on the calling thread. Raylib keeps its own loader's table to itself.
/// </summary>
internal static unsafe class SystemGl
{
    /// <summary>A function looked up by its GL name, or 0 where the library or the function cannot be had.</summary>
    public static bool TryLoader(out Func<string, nint> lookUp)
    {
        lookUp = _ => 0;
        string library, loader;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            (library, loader) = ("libGL.so.1", "glXGetProcAddressARB");
        else if (OperatingSystem.IsWindows())
            (library, loader) = ("opengl32.dll", "wglGetProcAddress");
        else
            return false;
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, loader, out var address))
            return false;
        var getProc = (delegate* unmanaged<byte*, nint>)address;
        lookUp = name =>
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
                return getProc(p);
        };
        return true;
    }
}
