using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Bench.Kill;

/// <summary>
/// The programs a kill run starts, each a dll next to the bench run by the dotnet host. Every one still running is
/// killed when the run ends (<see cref="Dispose"/>) or is interrupted (SIGINT, SIGTERM, SIGHUP, SIGQUIT), so a
/// broken run leaves no child saving or serving behind.
/// </summary>
internal sealed class ChildProcesses : IDisposable
{
    private readonly ConcurrentDictionary<int, Process> _running = new();
    private readonly PosixSignalRegistration[] _signals;

    public ChildProcesses()
    {
        // The handler leaves the signal's default (the end of this process) in place once the children are gone.
        _signals = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT }
            .Select(signal => PosixSignalRegistration.Create(signal, _ => KillAll()))];
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>Starts <paramref name="dll"/> (a file beside the bench) with its output and error read through pipes.</summary>
    public Process Start(string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + dll);
        _running[process.Id] = process;
        return process;
    }

    /// <summary>SIGKILL (what <see cref="Process.Kill()"/> sends on Linux), then waits until the process is gone.</summary>
    public async Task KillAsync(Process process)
    {
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It had ended already.
        }
        await process.WaitForExitAsync();
        _running.TryRemove(process.Id, out _);
        process.Dispose();
    }

    public void Dispose()
    {
        KillAll();
        foreach (var signal in _signals)
        {
            signal.Dispose();
        }
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
    }

    /// <summary>A TCP port of 127.0.0.1 that was free a moment ago (bound to port 0, then released).</summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private void OnProcessExit(object? sender, EventArgs e) => KillAll();

    private void KillAll()
    {
        foreach (var (id, process) in _running)
        {
            try
            {
                process.Kill();
                process.WaitForExit(5000);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Ended meanwhile.
            }
            _running.TryRemove(id, out _);
        }
    }

    // `dotnet run` starts the bench through its own apphost, so the host is found on the PATH unless the SDK named it.
    private static string DotnetHost()
    {
        var named = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(named) && File.Exists(named))
        {
            return named;
        }
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
