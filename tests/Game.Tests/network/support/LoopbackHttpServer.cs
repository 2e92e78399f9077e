using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Game.Tests.network.support;

/// <summary>
/// A bare HTTP/1.1 responder on 127.0.0.1 and a free port: one request per connection, answered by a handler
/// that sees the path, headers and body, so tests can send answers no real server would.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public sealed record Request(string Path, IReadOnlyDictionary<string, string> Headers, string Body);

    /// <summary>Status, body; a null body closes the connection without answering.</summary>
    public sealed record Response(int Status, byte[]? Body)
    {
        public static Response Text(string body, int status = 200) => new(status, Encoding.UTF8.GetBytes(body));
    }

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<Request, Response> _handler;
    private readonly CancellationTokenSource _stop = new();

    private readonly X509Certificate2? _certificate;

    /// <param name="certificate">Speaks TLS with this certificate when given.</param>
    public LoopbackHttpServer(Func<Request, Response> handler, X509Certificate2? certificate = null)
    {
        _handler = handler;
        _certificate = certificate;
        _listener.Start();
        _ = acceptLoop();
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseUrl => $"{(_certificate == null ? "http" : "https")}://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public List<Request> Received { get; } = new();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task acceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            _ = serve(client);
        }
    }

    private async Task serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (_certificate != null)
                {
                    var tls = new SslStream(stream);
                    await tls.AuthenticateAsServerAsync(_certificate);
                    stream = tls;
                }
                var head = new List<byte>();
                while (!endsWithBlankLine(head))
                {
                    var b = stream.ReadByte();
                    if (b < 0)
                        return;
                    head.Add((byte)b);
                }
                var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
                var path = lines[0].Split(' ')[1];
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var line in lines.Skip(1))
                {
                    var colon = line.IndexOf(':');
                    headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
                }
                var length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text, CultureInfo.InvariantCulture) : 0;
                var body = new byte[length];
                await stream.ReadExactlyAsync(body);
                var request = new Request(path, headers, Encoding.UTF8.GetString(body));
                lock (Received)
                    Received.Add(request);

                var response = _handler(request);
                if (response.Body == null)
                    return;
                var header = $"HTTP/1.1 {response.Status} X\r\nContent-Type: application/json\r\nContent-Length: {response.Body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
                await stream.WriteAsync(response.Body);
            }
            catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException)
            {
                // The client went away first, or refused the certificate; nothing to answer.
            }
        }
    }

    private static bool endsWithBlankLine(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';
}
