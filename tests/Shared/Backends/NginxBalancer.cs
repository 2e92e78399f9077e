using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace PondHop.Tests.Shared;

/// <summary>
/// nginx from the distribution in front of server instances, run with the configuration the repository ships
/// (deploy/nginx, copied beside the tests) in a folder of its own; only the instances' ports and its own port are
/// changed. Stopped (SIGQUIT, which takes its workers along) when disposed.
/// </summary>
public sealed partial class NginxBalancer : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _prefix;

    private NginxBalancer(Process process, string prefix, Uri url)
    {
        _process = process;
        _prefix = prefix;
        Url = url;
    }

    /// <summary>Where it listens, ending in a slash.</summary>
    public Uri Url { get; }

    /// <summary>The nginx program, or null with why it is missing.</summary>
    public static string? FindProgram(out string why)
    {
        why = "nginx is not installed (apt-get install nginx; .ci/run does)";
        return ((IEnumerable<string>)["/usr/sbin/nginx"])
            .Concat((Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, "nginx")))
            .FirstOrDefault(File.Exists);
    }

    /// <summary>Starts nginx in front of <paramref name="backends"/> and waits until it accepts connections.</summary>
    public static async Task<NginxBalancer> StartAsync(IEnumerable<Uri> backends)
    {
        var nginx = FindProgram(out var why) ?? throw new InvalidOperationException(why);
        var shipped = Path.Combine(AppContext.BaseDirectory, "deploy", "nginx");
        var prefix = Directory.CreateTempSubdirectory("pondhop-nginx-").FullName;
        // nginx's workers run as "nobody" when it is started as root: they must reach the folder.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(prefix, (UnixFileMode)Convert.ToInt32("755", 8));
        }
        var port = FreePort();
        var servers = string.Concat(backends.Select(b => $"    server 127.0.0.1:{b.Port};\n"));
        var site = await File.ReadAllTextAsync(Path.Combine(shipped, "gameserver.conf"));
        site = UpstreamServers().Replace(site, servers, 1);
        site = Listen().Replace(site, $"listen 127.0.0.1:{port};", 1);
        await File.WriteAllTextAsync(Path.Combine(prefix, "gameserver.conf"), site);
        File.Copy(Path.Combine(shipped, "nginx.conf"), Path.Combine(prefix, "nginx.conf"));

        var process = Process.Start(new ProcessStartInfo(nginx, ["-p", prefix + "/", "-c", Path.Combine(prefix, "nginx.conf")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("could not start nginx");
        _ = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var balancer = new NginxBalancer(process, prefix, new Uri($"http://127.0.0.1:{port}/"));
        for (var waited = Stopwatch.StartNew(); ; await Task.Delay(20))
        {
            if (process.HasExited)
            {
                var log = Path.Combine(prefix, "error.log");
                throw new InvalidOperationException($"nginx ended (exit {process.ExitCode}): {await errors}\n{(File.Exists(log) ? File.ReadAllText(log) : "")}");
            }
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return balancer;
            }
            catch (SocketException) when (waited.Elapsed < TimeSpan.FromSeconds(30))
            {
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            using (var quit = Process.Start("kill", ["-QUIT", _process.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                await quit.WaitForExitAsync();
            }
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try
            {
                await _process.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                _process.Kill(entireProcessTree: true);
            }
        }
        _process.Dispose();
        try
        {
            Directory.Delete(_prefix, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [GeneratedRegex(@"(    server 127\.0\.0\.1:\d+;\n)+")]
    private static partial Regex UpstreamServers();

    [GeneratedRegex(@"listen 127\.0\.0\.1:\d+;")]
    private static partial Regex Listen();
}
