using System.Runtime.CompilerServices;
using Engine.Hosting;

[assembly: TestFramework("PondHop.Tests.Shared.OneThreadTestFramework", "Desktop.Tests")]

namespace Desktop.Tests;

internal static class OneWindowPerProcess
{
    // The window tests here open hosts one after another; they share the one window (see KeepWindowBetweenHosts).
    [ModuleInitializer]
    internal static void KeepTheWindow() => WindowHost.KeepWindowBetweenHosts = true;
}
