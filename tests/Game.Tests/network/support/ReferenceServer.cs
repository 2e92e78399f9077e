using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using GameServer;
using Microsoft.Extensions.Logging;
using Response = Game.Tests.network.support.LoopbackHttpServer.Response;

namespace Game.Tests.network.support;

/// <summary>
/// The reference game server in this process on a free loopback port, shared by the tests of one class, behind a
/// recording proxy: the proxy opens each request with the server's private key (to see the call's members in
/// order) and can answer a request itself instead of forwarding it.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "xunit ends the fixture through IAsyncLifetime.DisposeAsync, which disposes the client and the proxy.")]
public class ReferenceServer : IAsyncLifetime
{
    public sealed record Seen(string Path, List<(string name, string value)> Members);

    public const string WeChatSecret = "test-wechat-code-secret-0123";

    private readonly string _folder = Directory.CreateTempSubdirectory("pondhop-server-").FullName;
    private readonly HttpClient _forward = new();
    private RunningGameServer? _server;
    private LoopbackHttpServer? _proxy;
    private RSA? _privateKey;

    /// <summary>The proxy's base URL: what the game is pointed at.</summary>
    public string BaseUrl => _proxy!.BaseUrl;

    public string PublicKeyPem => _server!.PublicKeyPem;

    public string DataDir => _folder;

    public List<Seen> Requests { get; } = new();

    /// <summary>Answers a request in place of the server when it returns a response.</summary>
    public Func<Seen, Response?>? Override { get; set; }

    /// <summary>Settings over the fixture's own, for the tests of a class that need the server configured otherwise.</summary>
    protected virtual IReadOnlyDictionary<string, string?> ExtraSettings { get; } = new Dictionary<string, string?>();

    /// <summary>A tables file in place of the server's default tables.</summary>
    protected virtual string? TablesFile => null;

    public async Task InitializeAsync()
    {
        // Tests redeem video tokens at once.
        var settings = new Dictionary<string, string?>
        {
            ["GameServer:VideoTokenMinAge"] = "00:00:00",
            ["GameServer:WeChat:CodeSecret"] = WeChatSecret,
        };
        foreach (var (key, value) in ExtraSettings)
            settings[key] = value;
        _server = await GameServerApp.StartAsync(new EmbeddedServerSettings
        {
            DataDir = _folder,
            TablesFile = TablesFile,
            Configuration = settings,
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
        });
        _privateKey = RSA.Create();
        _privateKey.ImportFromPem(File.ReadAllText(Path.Combine(_folder, "server_private.pem")));
        _proxy = new LoopbackHttpServer(forward);
    }

    public void Clear()
    {
        lock (Requests)
            Requests.Clear();
        Override = null;
    }

    public List<Seen> Snapshot()
    {
        lock (Requests)
            return Requests.ToList();
    }

    public async Task DisposeAsync()
    {
        _proxy?.Dispose();
        if (_server != null)
            await _server.DisposeAsync();
        _privateKey?.Dispose();
        _forward.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private Response forward(LoopbackHttpServer.Request request)
    {
        var seen = new Seen(request.Path.TrimStart('/'), TestServerKey.Members(TestServerKey.Open(request.Body, _privateKey).requestText));
        lock (Requests)
            Requests.Add(seen);
        if (Override?.Invoke(seen) is { } answer)
            return answer;
        using var content = new StringContent(request.Body, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = _forward.PostAsync(new Uri(_server!.BaseUrl, seen.Path), content).GetAwaiter().GetResult();
        return new Response((int)response.StatusCode, response.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult());
    }
}
