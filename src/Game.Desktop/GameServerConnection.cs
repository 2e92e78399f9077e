using System.Security.Cryptography;
using GameServer;
using GameServer.Envelope;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using SubSystem.Network;

namespace Game.Desktop;

/// <summary>
/// The game server the game plays against: the one named by --server/--server-public-key (or the "Server"
/// settings), else the reference server started inside this process on 127.0.0.1 and a free port, with its data in
/// DATA_DIR/server. Dispose to stop an embedded server.
/// </summary>
public sealed class GameServerConnection : IAsyncDisposable
{
    public const string ServerFolderName = "server";

    private static readonly TimeSpan WarmUpLimit = TimeSpan.FromSeconds(5);

    private readonly RunningGameServer? _embedded;
    private readonly Task _warmUp;

    private GameServerConnection(string baseUrl, string publicKeyXml, RunningGameServer? embedded)
    {
        BaseUrl = baseUrl;
        PublicKeyXml = publicKeyXml;
        _embedded = embedded;
        _warmUp = embedded is null ? Task.CompletedTask : Task.Run(() => WarmUpAsync(embedded.BaseUrl));
    }

    /// <summary>The server base URL, ending in a slash.</summary>
    public string BaseUrl { get; }

    /// <summary>The server's RSA public key in the XML key form the game wraps its pairs with.</summary>
    public string PublicKeyXml { get; }

    public bool IsEmbedded => _embedded is not null;

    /// <exception cref="SettingsException">The named server's URL or key file is unusable, or the embedded server
    /// cannot start; the message says which.</exception>
    /// <exception cref="DataFolderException">A file of the embedded server's data folder is damaged; it is kept as
    /// it is (<see cref="DidNotStart"/> says so).</exception>
    /// <param name="keysAhead">The embedded server's key pair if made ahead (<see cref="StartKeysAhead"/>); the
    /// caller disposes it.</param>
    public static async Task<GameServerConnection> OpenAsync(CommandLineOptions options, DesktopSettings settings,
        KeyPairAhead? keysAhead = null, CancellationToken ct = default)
    {
        string? url = options.Server?.AbsoluteUri ?? NonEmpty(settings.Configuration["Server:Url"]);
        string? keyFile = options.ServerPublicKey ?? NonEmpty(settings.Configuration["Server:PublicKeyFile"]);
        if ((url is null) != (keyFile is null))
            throw new SettingsException("the settings \"Server:Url\" and \"Server:PublicKeyFile\" go together");
        if (url is not null)
            return new GameServerConnection(CheckedBaseUrl(url), ReadKeyFile(keyFile!), null);
        return await StartEmbeddedAsync(settings, keysAhead, ct).ConfigureAwait(false);
    }

    /// <summary><see cref="OpenAsync"/> for a caller that must not await: it runs off the calling thread, so no
    /// continuation of the server's start can wait for a game loop that is itself waiting.</summary>
    /// <exception cref="SettingsException">As <see cref="OpenAsync"/>.</exception>
    /// <exception cref="DataFolderException">As <see cref="OpenAsync"/>.</exception>
    public static GameServerConnection Open(CommandLineOptions options, DesktopSettings settings, KeyPairAhead? keysAhead = null) =>
        Task.Run(() => OpenAsync(options, settings, keysAhead)).GetAwaiter().GetResult();

    /// <summary>
    /// Starts making the embedded server's key pair for the game's data folder <paramref name="dataFolder"/> when
    /// its server folder holds none yet (a first start): the pair takes a good part of the start to make and needs
    /// nothing else. Null when there is nothing to make.
    /// </summary>
    public static KeyPairAhead? StartKeysAhead(string dataFolder)
    {
        try
        {
            return KeyPairAhead.StartFor(Path.Combine(DataFolder.Resolve(dataFolder), ServerFolderName));
        }
        catch (ArgumentException)
        {
            // The settings' load reports an unusable folder.
            return null;
        }
    }

    /// <summary>The line for standard error when the embedded server refused its data folder.</summary>
    public static string DidNotStart(DataFolderException e) => "PondHop: the game server did not start: " + e.Message;

    /// <summary>Stops an embedded server, off the calling thread.</summary>
    public void Close() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        await _warmUp.ConfigureAwait(false);
        if (_embedded is not null)
            await _embedded.DisposeAsync().ConfigureAwait(false);
    }

    // The first request to a new server pays for its connection and its routing table (a quarter of a second):
    // paid here, beside the first scene's build, instead of by the login. The answer (404) does not matter.
    private static async Task WarmUpAsync(Uri baseUrl)
    {
        try
        {
            using var client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = WarmUpLimit };
            using var answer = await client.GetAsync(baseUrl, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // The login finds out for itself.
        }
    }

    private static async Task<GameServerConnection> StartEmbeddedAsync(DesktopSettings settings, KeyPairAhead? keysAhead, CancellationToken ct)
    {
        var configuration = new Dictionary<string, string?>();
        // The desktop host signs the WeChat codes that the server verifies: both must hold the same secret.
        if (NonEmpty(settings.Configuration["DesktopHost:WeChat:CodeSecret"]) is { } secret)
            configuration["GameServer:WeChat:CodeSecret"] = secret;
        var level = Enum.TryParse(settings.Configuration["Server:EmbeddedLogLevel"], out LogLevel parsed) ? parsed : LogLevel.Warning;
        RunningGameServer server;
        try
        {
            server = await GameServerApp.StartAsync(new EmbeddedServerSettings
            {
                DataDir = Path.Combine(settings.DataFolder, ServerFolderName),
                TablesFile = NonEmpty(settings.Configuration["Server:TablesFile"]),
                Configuration = configuration,
                KeyPairAhead = keysAhead,
                // Standard output belongs to the game; the server's lines go to standard error.
                ConfigureLogging = logging => logging
                    .AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace)
                    .AddFilter<Microsoft.Extensions.Logging.Console.ConsoleLoggerProvider>((_, l) => l >= level),
            }, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is GameServer.Tables.TablesException or OptionsValidationException
                                      or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            throw new SettingsException("the embedded game server cannot start: " + e.Message);
        }
        try
        {
            var xml = ToXmlKey(server.PublicKeyPem, server.PublicKeyPemPath);
            return new GameServerConnection(server.BaseUrl.AbsoluteUri, xml, server);
        }
        catch
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static string CheckedBaseUrl(string url)
    {
        if (!url.EndsWith('/'))
            url += "/";
        if (!webSession.checkAddress(url, out _, out string refusal))
            throw new SettingsException($"the game server URL cannot be used: {refusal}");
        return url;
    }

    private static string ReadKeyFile(string keyFile)
    {
        string pem;
        try
        {
            pem = File.ReadAllText(keyFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"cannot read the server's public key file {keyFile}: {e.Message}");
        }
        return ToXmlKey(pem, keyFile);
    }

    // The set-up conversion of the PEM key into the key form the game uses.
    private static string ToXmlKey(string pem, string source)
    {
        try
        {
            return RSAAlgorithm.importPemPublicKey(pem);
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            throw new SettingsException($"{source} holds no RSA public key: {e.Message}");
        }
    }

    private static string? NonEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
