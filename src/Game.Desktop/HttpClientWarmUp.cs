using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace Game.Desktop;

/// <summary>
/// The HTTP client's first exchange compiles a good part of the client (a fifth of a second of the start, much of it
/// generic code that the precompiled build cannot hold), and needs no game server: one form post to a listener of its
/// own on the loopback address, from the program's start, so that neither the warm-up of the server nor the login
/// pays it. Failures are ignored: the real exchanges report their own.
/// </summary>
public static class HttpClientWarmUp
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    // As the game's calls are: a form of a few fields.
    private const string Form = "key=a&encryptData=b";

    private static readonly byte[] Answer = Encoding.ASCII.GetBytes("HTTP/1.1 204 No Content\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    public static Task Begin() => Task.Run(RunAsync);

    /// <summary>One exchange; true when the answer came back.</summary>
    public static async Task<bool> RunAsync()
    {
        using var timeout = new CancellationTokenSource(Limit);
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        try
        {
            listener.Start();
            var address = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
            var serve = ServeOneAsync(listener, timeout.Token);
            using var client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Limit };
            using var content = new StringContent(Form, Encoding.UTF8);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
            using var answer = await client.PostAsync(address, content, timeout.Token).ConfigureAwait(false);
            _ = await answer.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            await serve.ConfigureAwait(false);
            return answer.StatusCode == HttpStatusCode.NoContent;
        }
        catch (Exception e) when (e is SocketException or HttpRequestException or IOException or OperationCanceledException)
        {
            return false;
        }
    }

    // Reads the whole request (headers, then the form) before answering, so that closing never resets it.
    private static async Task ServeOneAsync(TcpListener listener, CancellationToken ct)
    {
        using var socket = await listener.AcceptSocketAsync(ct).ConfigureAwait(false);
        var buffer = new byte[8192];
        var total = 0;
        var body = Encoding.UTF8.GetByteCount(Form);
        while (total < buffer.Length)
        {
            var read = await socket.ReceiveAsync(buffer.AsMemory(total), ct).ConfigureAwait(false);
            if (read == 0)
                break;
            total += read;
            var end = buffer.AsSpan(0, total).IndexOf("\r\n\r\n"u8);
            if (end >= 0 && total >= end + 4 + body)
                break;
        }
        await socket.SendAsync(Answer, ct).ConfigureAwait(false);
        socket.Shutdown(SocketShutdown.Both);
    }
}
