using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Scene;
using PondHop.Core;

namespace SubSystem.Network;

/// <summary>
/// One exchange: posts the prepared form to <see cref="webSite"/> + the call's path and reports the end once,
/// on the main thread, through <see cref="OnWebRet"/>. The server's certificate is checked the ordinary way;
/// plain HTTP is spoken only to a loopback address.
/// </summary>
public class webSession
{
    /// <summary>Answers larger than this end the exchange as failed; no answer of the game comes near it.</summary>
    public const int MaxAnswerBytes = 2 * 1024 * 1024;

    /// <summary>The server base URL, ending in a slash. Set by the server manager.</summary>
    [SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The system's own static: the server base URL of every exchange; ProcessState.Reset puts it back.")]
    public static string webSite = "";

    /// <summary>The object the transfers run for (the server manager). The transfer itself does not depend on it.</summary>
    [SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The system's own static: the object the transfers run for; ProcessState.Reset puts it back.")]
    public static MonoBehaviour? runingTarget;

    // One client for the process: connections to the server are kept and reused between calls.
    private static readonly HttpClient _client = new(new SocketsHttpHandler
    {
        // A redirect could lead a plain-HTTP loopback call elsewhere; the server never redirects.
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        MaxResponseContentBufferSize = MaxAnswerBytes,
    };

    [KeptAcrossReset("counts exchanges on the wire; only their ends can bring it back to 0")]
    private static int s_inFlight;

    private readonly string _url;
    public webSecretDataPost post_data;
    public Action<webRet, webSession>? OnWebRet;
    public readonly Dictionary<string, string> requestHeader = new(StringComparer.OrdinalIgnoreCase);
    public HttpRequestMessage? webRequest;
    private bool _started;
    private bool _finished;

    public webSession(string url, webSecretDataPost data, webContentType ct)
    {
        _url = url;
        post_data = data;
        requestHeader["Content-Type"] = ct == webContentType.Json ? "application/json" : "application/x-www-form-urlencoded";
    }

    public string getData => post_data.retData;

    public string ErrorInfo => post_data.ErrorRet;

    public int RetCode => post_data.retCode;

    public string url => _url;

    public bool isStarted => _started;

    /// <summary>True once <see cref="OnWebRet"/> has been called.</summary>
    public bool isFinished => _finished;

    /// <summary>Exchanges started whose answer has not been delivered yet (a program waits for them before it quits).</summary>
    public static int inFlight => Volatile.Read(ref s_inFlight);

    /// <summary>
    /// Starts the transfer; <see cref="OnWebRet"/> is called exactly once, in a later frame on the main thread.
    /// A session runs once: a second start is refused with an error line and reports nothing more.
    /// </summary>
    /// <exception cref="InvalidOperationException">No host is running.</exception>
    public void startSession()
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("a server call needs a running game host");
        if (_started)
        {
            Debug.LogError($"the exchange \"{_url}\" was started twice; the second start is ignored");
            return;
        }
        _started = true;
        Interlocked.Increment(ref s_inFlight);

        if (!checkAddress(webSite + _url, out var address, out var refusal))
        {
            Debug.LogError($"server call \"{_url}\" not sent: {refusal}");
            host.Post(() => finish(webRet.failed, null));
            return;
        }
        _ = transfer(host, address!);
    }

    /// <summary>Whether <paramref name="text"/> is an address the game may post to: HTTPS, or HTTP to a loopback address.</summary>
    public static bool checkAddress(string text, out Uri? address, out string refusal)
    {
        refusal = "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out address))
        {
            refusal = "the server address is not an absolute URL (is the server base URL set?)";
            return false;
        }
        if (address.Scheme == Uri.UriSchemeHttps)
            return true;
        if (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback)
            return true;
        refusal = address.Scheme == Uri.UriSchemeHttp
            ? $"plain HTTP is allowed only to a loopback address, not to {address.Host}; use https://"
            : $"the scheme \"{address.Scheme}\" is not https";
        address = null;
        return false;
    }

    private async Task transfer(GameHost host, Uri address)
    {
        string? body = null;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, address);
            var content = new ByteArrayContent(Encoding.UTF8.GetBytes(post_data.PostForm));
            foreach (var (name, value) in requestHeader)
            {
                if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
                    content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                else
                    request.Headers.TryAddWithoutValidation(name, value);
            }
            request.Content = content;
            webRequest = request;
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            if ((int)response.StatusCode >= 400)
                Debug.LogWarning($"server call \"{_url}\" failed: HTTP {(int)response.StatusCode}");
            else
                body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            // The message names the transport problem (refused, reset, too large, time-out), never the request.
            Debug.LogWarning($"server call \"{_url}\" failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            webRequest = null;
        }

        host.Post(() => finish(body == null ? webRet.failed : null, body));
    }

    // Main thread.
    private void finish(webRet? transportResult, string? body)
    {
        webRet ret;
        try
        {
            ret = transportResult ?? post_data.parseReturn(body!);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"server answer to \"{_url}\" unreadable: {e.GetType().Name}");
            ret = webRet.failed;
        }
        _finished = true;
        Interlocked.Decrement(ref s_inFlight);
        OnWebRet?.Invoke(ret, this);
    }
}
