using System.Reflection;

namespace Game.Tests;

/// <summary>
/// The layers as the build leaves them: the game stands on the engine and the base library only (raylib and Jitter2
/// reach it through the engine's API; the host activity and the server only through the command channel and HTTP),
/// and the engine knows nothing of the game. The compiler records an assembly reference only for what the code uses,
/// so these read what the code actually calls.
/// </summary>
public sealed class LayeringTests
{
    // The base library: what the runtime itself ships (System.*, Microsoft.Win32.*, netstandard, mscorlib, …).
    private static readonly string s_runtimeFolder = Path.GetDirectoryName(typeof(object).Assembly.Location)!;

    private static bool IsBaseLibrary(AssemblyName reference) =>
        File.Exists(Path.Combine(s_runtimeFolder, reference.Name + ".dll"));

    private static string[] ReferencesOf(string assembly) =>
        [.. Assembly.Load(new AssemblyName(assembly)).GetReferencedAssemblies()
            .Where(r => !IsBaseLibrary(r)).Select(r => r.Name!).Order(StringComparer.Ordinal)];

    [Fact]
    public void GameAssembly_ReferencesTheEngineAndTheBaseLibraryOnly() =>
        Assert.Equal(["Engine"], ReferencesOf("Game"));

    [Fact]
    public void EngineAssembly_ReferencesItsOwnPackagesAndTheBaseLibraryOnly_NoGameAssembly() =>
        Assert.Equal(["Jitter2", "Raylib-cs", "StbTrueTypeSharp"], ReferencesOf("Engine"));
}
