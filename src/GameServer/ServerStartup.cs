using GameServer.Envelope;
using GameServer.Storage;
using GameServer.Tables;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace GameServer;

/// <summary>
/// Runs before the server listens: loads the tables and the key pair (making it on first start) and prepares the
/// database, so that a broken setting stops the start instead of the first request.
/// </summary>
internal sealed partial class ServerStartup(
    DataFolder folder, EnvelopeKeys keys, GameTables tables, IGameStore store, IOptions<GameServerOptions> options,
    IServer server, IHostApplicationLifetime lifetime, ILogger<ServerStartup> logger) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await store.InitializeAsync(cancellationToken);
        var source = string.IsNullOrEmpty(options.Value.TablesFile) ? "the default tables" : options.Value.TablesFile;
        LogStarted(logger, folder.Path, keys.PublicKeyPemPath, source, tables.Cash.Items.Length);
        lifetime.ApplicationStarted.Register(WarnWhenExposed);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    private void WarnWhenExposed()
    {
        var addresses = server.Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        foreach (var address in addresses)
        {
            if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && !uri.IsLoopback && uri.Scheme == Uri.UriSchemeHttp)
            {
                LogPlainHttpExposed(logger, address);
            }
        }
        if (addresses.Count > 0 && options.Value.WeChat.CodeSecret == GameServerApp.ShippedWeChatSecret()
            && addresses.Any(a => Uri.TryCreate(a, UriKind.Absolute, out var u) && !u.IsLoopback))
        {
            LogShippedWeChatSecret(logger);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Data in {DataDir}; public key {PublicKey}; {Source} with {Tiers} withdrawal tiers")]
    private static partial void LogStarted(ILogger logger, string dataDir, string publicKey, string source, int tiers);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Listening on {Address} without TLS; clients other than on this machine need HTTPS")]
    private static partial void LogPlainHttpExposed(ILogger logger, string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The WeChat code secret is the shipped default; set GameServer:WeChat:CodeSecret on both sides")]
    private static partial void LogShippedWeChatSecret(ILogger logger);
}
