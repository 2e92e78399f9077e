using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace GameServer.Tests.Regression;

/// <summary>
/// Requests that the client breaks on the wire, over a real socket: answered with the status Kestrel gives the fault,
/// logged as a warning at most, without a stack trace. The fixture lowers Kestrel's limits so the faults come fast.
/// </summary>
public sealed class ClientFaultTests(ClientFaultTests.Server server) : IClassFixture<ClientFaultTests.Server>
{
    /// <summary>Kestrel's own limit of the request head's size (32 KiB).</summary>
    private const int HeaderLimit = 32 * 1024;

    public sealed class Server : IAsyncLifetime
    {
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondhop-server-tests", Guid.NewGuid().ToString("N"));

        internal CapturedLog Log { get; } = new();

        public RunningGameServer Running { get; private set; } = null!;

        public async Task InitializeAsync() => Running = await GameServerApp.StartAsync(new EmbeddedServerSettings
        {
            DataDir = _dir,
            Configuration = new Dictionary<string, string?>
            {
                // Kestrel's least grace period is just above its one-second heartbeat.
                ["GameServer:MinBodyBytesPerSecond"] = "1000",
                ["GameServer:BodyRateGracePeriod"] = "00:00:01.1",
                // What an operator may switch on; Kestrel's debug lines carry its own stack traces.
                ["Logging:LogLevel:Microsoft.AspNetCore"] = "Information",
            },
            ConfigureLogging = logging => logging.AddProvider(Log),
        });

        public async Task DisposeAsync()
        {
            await Running.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(_dir, recursive: true);
        }
    }

    public static TheoryData<string, Func<Stream, Socket, Task>, int?, int?> Faults => new()
    {
        // why, what the client does, status (null: the client left, no answer can go out), answer code (null: no body)
        { "bad chunking", (stream, _) => WriteAsync(stream, Head("Transfer-Encoding: chunked") + "zz\r\nkey=a\r\n0\r\n\r\n"), 400, AnswerCodes.BadEnvelope },
        { "a chunk longer than it said", (stream, _) => WriteAsync(stream, Head("Transfer-Encoding: chunked") + "3\r\nkey=abcdef\r\n0\r\n\r\n"), 400, AnswerCodes.BadEnvelope },
        { "a body cut short", async (stream, socket) =>
            {
                await WriteAsync(stream, Head("Content-Length: 500") + "key=abc&encryptData=");
                socket.Shutdown(SocketShutdown.Send);
            }, null, null },
        { "a body too slow", Trickle, 408, AnswerCodes.BadEnvelope },
        { "a chunked body above the cap", (stream, _) => WriteAsync(stream, Head("Transfer-Encoding: chunked") + $"4e20\r\n{new string('a', 20_000)}\r\n0\r\n\r\n"), 413, AnswerCodes.TooLarge },
        { "headers above the limit", (stream, _) => WriteAsync(stream, Head($"X-Padding: {new string('a', HeaderLimit)}", "Content-Length: 0")), 431, null },
    };

    /// <summary>Found 2026-12-25: bad chunking and a body too slow or cut short were answered 500, with a stack trace in the log.</summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public async Task ClientFault_GetsItsStatus_AndNoErrorInTheLog(string why, Func<Stream, Socket, Task> send, int? status, int? code)
    {
        var served = RequestLines().Count;
        var (answeredStatus, body) = await ExchangeAsync(send);
        // Kestrel answers a head above its limit before any request runs; every other fault ends in a request line.
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (status != 431 && RequestLines().Count == served)
        {
            await Task.Delay(10, guard.Token);
        }

        Assert.True(status == answeredStatus, $"{why}: HTTP {answeredStatus} {body}");
        Assert.DoesNotContain(RequestLines(), l => l.Contains("status=500"));
        if (code is { } expected)
        {
            Assert.Equal(expected, JsonDocument.Parse(body).RootElement.GetProperty("code").GetInt32());
        }
        Assert.True(server.Log.Failures.Count == 0, string.Join("\n", server.Log.Failures));
        var client = new EnvelopeClient(new HttpClient { BaseAddress = server.Running.BaseUrl }, server.Running.PublicKeyPem);
        (await client.LoginAsync()).EnsureOk();
    }

    private List<string> RequestLines() => [.. server.Log.Lines.Where(l => l.Contains("GameServer.Requests") && l.Contains(" POST code="))];

    private static string Head(params string[] headers) =>
        "POST /User/login HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\n"
        + string.Concat(headers.Select(h => h + "\r\n")) + "\r\n";

    private static async Task WriteAsync(Stream stream, string text)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text));
        await stream.FlushAsync();
    }

    /// <summary>A byte now and then, far below the lowered rate, until the server ends the exchange.</summary>
    private static async Task Trickle(Stream stream, Socket socket)
    {
        await WriteAsync(stream, Head("Content-Length: 2000"));
        _ = Task.Run(async () =>
        {
            try
            {
                for (var i = 0; i < 2000; i++)
                {
                    await stream.WriteAsync("a"u8.ToArray());
                    await Task.Delay(100);
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // The server answered and closed.
            }
        });
    }

    /// <summary>Sends the request and reads one answer: its head, then as much body as its Content-Length says.</summary>
    private async Task<(int? Status, string Body)> ExchangeAsync(Func<Stream, Socket, Task> send)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Running.BaseUrl.Host, server.Running.BaseUrl.Port);
        var stream = tcp.GetStream();
        await send(stream, tcp.Client);

        // A guard against a hang, not a measure: the slowest fault ends within a few heartbeats.
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var answer = new List<byte>();
        var buffer = new byte[4096];
        int? end = null;
        try
        {
            int read;
            while ((end is null || answer.Count < end) && (read = await stream.ReadAsync(buffer, guard.Token)) > 0)
            {
                answer.AddRange(buffer.AsSpan(0, read));
                var text = Encoding.UTF8.GetString([.. answer]);
                var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (split >= 0)
                {
                    var length = System.Text.RegularExpressions.Regex.Match(text[..split], @"(?im)^Content-Length: *(\d+)");
                    end = split + 4 + (length.Success ? int.Parse(length.Groups[1].Value, CultureInfo.InvariantCulture) : 0);
                }
            }
        }
        catch (IOException)
        {
            // Reset: after the answer, the server dropped the rest of the body; without one, it dropped the connection.
        }
        var full = Encoding.UTF8.GetString([.. answer]);
        if (full.Length == 0)
        {
            return (null, "");
        }
        Assert.StartsWith("HTTP/1.1 ", full);
        var head = full.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (int.Parse(full.AsSpan(9, 3), CultureInfo.InvariantCulture), full[(head + 4)..]);
    }
}
