using Engine.Hosting;

namespace Engine.Tests.Hosting;

public sealed class WindowLibrariesTests
{
    /// <summary>No window opens in this process: what is mapped after the preload, the preload loaded.</summary>
    [Fact]
    public async Task Preload_LeavesRaylibAndMesasDriverLoadedWithoutAWindow()
    {
        var folder = WindowLibraries.DriverFolders().FirstOrDefault(f => File.Exists(Path.Combine(f, "swrast_dri.so")));
        // Only a Linux machine with Mesa has the driver to load (the CI machine does).
        if (!OperatingSystem.IsLinux() || folder is null)
            return;

        await WindowLibraries.Preload(linux: true, nvidia: false, ["/nonexistent/dri", folder]);

        var mapped = await File.ReadAllTextAsync("/proc/self/maps");
        Assert.Contains(Path.Combine(folder, "swrast_dri.so"), mapped, StringComparison.Ordinal);
        Assert.Contains("raylib", mapped, StringComparison.Ordinal);
    }
}
