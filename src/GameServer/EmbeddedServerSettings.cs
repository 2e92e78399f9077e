using GameServer.Envelope;
using Microsoft.Extensions.Logging;

namespace GameServer;

/// <summary>How a program starts the server inside itself (<see cref="GameServerApp.StartAsync(EmbeddedServerSettings, CancellationToken)"/>).</summary>
public sealed class EmbeddedServerSettings
{
    /// <summary>Folder of the key pair and the database, for example DATA_DIR/server.</summary>
    public required string DataDir { get; init; }

    /// <summary>A tables file; null serves the defaults.</summary>
    public string? TablesFile { get; init; }

    /// <summary>Further settings by configuration key, for example "GameServer:WeChat:CodeSecret".</summary>
    public IReadOnlyDictionary<string, string?> Configuration { get; init; } = new Dictionary<string, string?>();

    /// <summary>A key pair made ahead (<see cref="KeyPairAhead.StartFor"/>), stored if this start makes the folder's
    /// first pair; the caller still disposes it.</summary>
    public KeyPairAhead? KeyPairAhead { get; init; }

    /// <summary>Where the server's log goes; null keeps the console logger.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }
}
