using System.Runtime.CompilerServices;
using Engine.Hosting;

namespace PondHop.Tests.Shared;

internal static class OneWindowPerProcess
{
    // The window tests open hosts one after another; they share the one window (see KeepWindowBetweenHosts).
    [ModuleInitializer]
    internal static void KeepTheWindow() => WindowHost.KeepWindowBetweenHosts = true;
}
