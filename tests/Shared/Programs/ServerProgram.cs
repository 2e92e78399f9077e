using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace PondHop.Tests.Shared;

/// <summary>
/// The game server's own program on a loopback port of its choosing, as an operator runs it; killed when disposed.
/// </summary>
public sealed partial class ServerProgram : IAsyncDisposable
{
    /// <summary>How long the server may take to listen: a guard against a hang, not a budget.</summary>
    public static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private int _disposed;

    private ServerProgram(Process process, Uri url)
    {
        _process = process;
        Url = url;
    }

    /// <summary>Where it listens, ending in a slash: <c>http://127.0.0.1:PORT/</c>.</summary>
    public Uri Url { get; }

    /// <summary>Starts GameServer.dll on <c>--urls http://127.0.0.1:0</c> with the given arguments and waits until it
    /// listens; throws, with what it wrote, when it ends or takes too long first.</summary>
    public static async Task<ServerProgram> StartAsync(params IEnumerable<string> args)
    {
        var process = DotnetProgram.Start(DotnetProgram.GameServer, ["--urls", "http://127.0.0.1:0", .. args]);
        try
        {
            return new ServerProgram(process, await ListeningUrlAsync(process));
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw;
        }
    }

    /// <summary>A port on 127.0.0.1 that nothing listened on a moment ago: for a server that does not answer.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Sends SIGTERM, as a service manager stops it, and waits for its exit code.</summary>
    public async Task<int> TerminateAsync()
    {
        using (var term = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            await term.WaitForExitAsync();
        }
        using var limit = new CancellationTokenSource(StartLimit);
        await _process.WaitForExitAsync(limit.Token);
        return _process.ExitCode;
    }

    /// <summary>Kills it (SIGKILL: nothing of it runs on); a second call does nothing.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }
        await _process.WaitForExitAsync();
        _process.Dispose();
    }

    // The server logs its address when it listens; both pipes are read on to its end so it never blocks on one.
    private static async Task<Uri> ListeningUrlAsync(Process process)
    {
        var error = process.StandardError.ReadToEndAsync();
        var seen = new List<string>();
        using var limit = new CancellationTokenSource(StartLimit);
        try
        {
            while (await process.StandardOutput.ReadLineAsync(limit.Token) is { } line)
            {
                if (Listening().Match(line) is { Success: true } match)
                {
                    _ = process.StandardOutput.ReadToEndAsync();
                    return new Uri(match.Groups[1].Value + "/");
                }
                seen.Add(line);
            }
        }
        catch (OperationCanceledException)
        {
            throw new InvalidOperationException("the server did not listen in " + StartLimit + "\n" + string.Join("\n", seen));
        }
        throw new InvalidOperationException("the server ended before it listened\n" + string.Join("\n", seen) + "\n" + await error);
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
