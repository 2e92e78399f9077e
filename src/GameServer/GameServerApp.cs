using System.Text.Json;
using System.Threading.RateLimiting;
using GameServer.Accounts;
using GameServer.Endpoints;
using GameServer.Envelope;
using GameServer.Operations;
using GameServer.Storage;
using GameServer.Tables;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using OpenTelemetry.Metrics;

namespace GameServer;

/// <summary>
/// Puts the game server together: settings, services, the envelope pipeline and the calls. A program can also run
/// it inside itself on a free loopback port (<see cref="StartAsync(string, string?, CancellationToken)"/>).
/// </summary>
public static class GameServerApp
{
    private const string SettingsResource = "GameServer.gameserver.json";
    private const string ReadyTag = "ready";

    private static readonly Dictionary<string, string> SwitchMappings = new()
    {
        ["--data-dir"] = $"{GameServerOptions.Section}:{nameof(GameServerOptions.DataDir)}",
        ["--tables"] = $"{GameServerOptions.Section}:{nameof(GameServerOptions.TablesFile)}",
        ["--postgres"] = $"{GameServerOptions.Section}:{nameof(GameServerOptions.Postgres)}",
    };

    /// <summary>
    /// Adds the server's settings (gameserver.json as the lowest layer, then --data-dir and --tables from
    /// <paramref name="args"/>) and services to <paramref name="builder"/>.
    /// </summary>
    public static WebApplicationBuilder AddGameServer(this WebApplicationBuilder builder, string[]? args = null)
    {
        ((IConfigurationBuilder)builder.Configuration).Sources.Insert(0, new EmbeddedJsonSource(SettingsResource));
        if (args is { Length: > 0 })
        {
            builder.Configuration.AddCommandLine(args, SwitchMappings);
        }

        var services = builder.Services;
        services.AddOptions<GameServerOptions>()
            .BindConfiguration(GameServerOptions.Section)
            .Validate(o => o.MaxBodyBytes is >= 1024 and <= 1 << 20, "GameServer:MaxBodyBytes must lie between 1024 and 1048576")
            .Validate(o => o.MinBodyBytesPerSecond > 0 && o.BodyRateGracePeriod > TimeSpan.FromSeconds(1),
                "GameServer:MinBodyBytesPerSecond must be above 0 and GameServer:BodyRateGracePeriod above one second")
            .Validate(o => o.LoginTokenLifetime > TimeSpan.Zero, "GameServer:LoginTokenLifetime must be above 0")
            .Validate(o => o.VideoTokenMinAge >= TimeSpan.Zero && o.VideoTokenLifetime > o.VideoTokenMinAge,
                "GameServer:VideoTokenLifetime must be above GameServer:VideoTokenMinAge, which must not be negative")
            .Validate(o => o.NormalRewardDailyLimit >= 0, "GameServer:NormalRewardDailyLimit must not be negative")
            .Validate(o => o.CashLogLimit is > 0 and <= 1000, "GameServer:CashLogLimit must lie between 1 and 1000")
            .Validate(o => o.WeChat.CodeSecret.Length >= 16, "GameServer:WeChat:CodeSecret needs at least 16 characters")
            .Validate(o => o.WeChat.CodeLifetime > TimeSpan.Zero && o.WeChat.CodeClockSkew >= TimeSpan.Zero && o.WeChat.RebindWindow > TimeSpan.Zero,
                "GameServer:WeChat:CodeLifetime and RebindWindow must be above 0, CodeClockSkew not negative")
            .ValidateOnStart();
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(sp => new DataFolder(Settings(sp).ResolveDataDir()));
        services.AddSingleton(sp => EnvelopeKeys.LoadOrCreate(
            sp.GetRequiredService<DataFolder>().Path, sp.GetRequiredService<ILoggerFactory>().CreateLogger<EnvelopeKeys>()));
        services.AddSingleton(sp => GameTables.Load(Settings(sp).TablesFile));
        services.AddSingleton<IGameStore>(CreateStore);
        services.AddSingleton<WeChatCodes>();
        services.AddSingleton<GameMetrics>();
        services.AddHostedService<ServerStartup>();
        services.AddHealthChecks().AddCheck<StoreReadyCheck>("store", tags: [ReadyTag]);
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<GameServerOptions>>((limiter, server) =>
        {
            var limit = server.Value.RateLimit;
            // After the credentials check: the account is known, and one account's flood is refused alone.
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, long>(context =>
                limit.PerSecond > 0 && context.Features.Get<Player>() is { } player
                    ? RateLimitPartition.GetTokenBucketLimiter(player.Id, _ => new TokenBucketRateLimiterOptions
                    {
                        TokenLimit = Math.Max(limit.Burst, 1),
                        TokensPerPeriod = limit.PerSecond,
                        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    })
                    : RateLimitPartition.GetNoLimiter(0L));
            limiter.OnRejected = (rejected, _) =>
                new ValueTask(AnswerWriter.WriteRefusalAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests, Refusals.TooManyRequests));
        });
        services.AddOptions<KestrelServerOptions>().Configure<IOptions<GameServerOptions>>((kestrel, server) =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = server.Value.MaxBodyBytes;
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(server.Value.MinBodyBytesPerSecond, server.Value.BodyRateGracePeriod);
        });
        return builder;
    }

    /// <summary>
    /// Loads the key pair and the tables and checks the database, as the start would, but before the host
    /// starts: a damaged file then ends the start with its own message rather than the host's failure log.
    /// </summary>
    /// <exception cref="DataFolderException">A file of the data folder cannot be used; it is left as it was.</exception>
    /// <exception cref="TablesException">The tables file is unusable.</exception>
    /// <exception cref="OptionsValidationException">A setting is out of range.</exception>
    public static async Task PrepareAsync(this WebApplication app, CancellationToken ct = default)
    {
        app.Services.GetRequiredService<EnvelopeKeys>();
        app.Services.GetRequiredService<GameTables>();
        await app.Services.GetRequiredService<IGameStore>().InitializeAsync(ct);
    }

    /// <summary>The envelope and credential checks, in front of the calls.</summary>
    public static WebApplication UseGameServer(this WebApplication app)
    {
        app.UseMiddleware<EnvelopeMiddleware>();
        app.UseMiddleware<CredentialsMiddleware>();
        app.UseRateLimiter();
        return app;
    }

    /// <summary>
    /// Metrics in the Prometheus format (OpenTelemetry: ASP.NET Core's and <see cref="GameMetrics"/>), for a server
    /// that runs on its own; <see cref="MapOperations"/> serves them with the health checks.
    /// </summary>
    public static WebApplicationBuilder AddOperations(this WebApplicationBuilder builder)
    {
        builder.Services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddAspNetCoreInstrumentation()
            .AddMeter(GameMetrics.MeterName)
            .AddPrometheusExporter());
        return builder;
    }

    /// <summary>/healthz (the process answers), /readyz (keys, tables and database ready) and /metrics.</summary>
    public static WebApplication MapOperations(this WebApplication app)
    {
        app.MapHealthChecks("/healthz", new HealthCheckOptions { Predicate = _ => false });
        app.MapHealthChecks("/readyz", new HealthCheckOptions { Predicate = check => check.Tags.Contains(ReadyTag) });
        app.MapPrometheusScrapingEndpoint();
        return app;
    }

    /// <summary>Starts the server inside the calling program on 127.0.0.1 and a free port.</summary>
    /// <param name="dataDir">Folder of the key pair and the database; made when missing.</param>
    /// <param name="tablesFile">A tables file, or null for the defaults.</param>
    /// <exception cref="DataFolderException">A file of the data folder cannot be used; it is left as it was.</exception>
    /// <exception cref="TablesException">The tables file is unusable.</exception>
    /// <exception cref="OptionsValidationException">A setting is out of range.</exception>
    public static Task<RunningGameServer> StartAsync(string dataDir, string? tablesFile = null, CancellationToken ct = default) =>
        StartAsync(new EmbeddedServerSettings { DataDir = dataDir, TablesFile = tablesFile }, ct);

    /// <inheritdoc cref="StartAsync(string, string?, CancellationToken)"/>
    public static async Task<RunningGameServer> StartAsync(EmbeddedServerSettings settings, CancellationToken ct = default)
    {
        // The key pair (made on a first start) and the tables take longer than the host's build and need none of
        // it: made beside it. Their errors come out where the host resolves them, as they would without this.
        var keysLog = new DeferredLogger();
        // Opened before the keys are made, so that it still knows whether this is a first start.
        var folder = new DataFolder(new GameServerOptions { DataDir = settings.DataDir }.ResolveDataDir());
        var keysMade = Task.Run(() => EnvelopeKeys.LoadOrCreate(folder.Path, settings.KeyPairAhead, keysLog), CancellationToken.None);
        var tablesRead = Task.Run(() => GameTables.Load(settings.TablesFile), CancellationToken.None);

        try
        {
            return await StartHostAsync(settings, folder, keysMade, keysLog, tablesRead, ct);
        }
        catch
        {
            // A failed start leaves nothing running or writing in the data folder once the caller hears of it.
            try
            {
                await Task.WhenAll(keysMade, tablesRead);
            }
            catch (Exception)
            {
                // The host's start failed on it already, or failed first.
            }
            if (keysMade.IsCompletedSuccessfully)
                keysMade.Result.Dispose();
            throw;
        }
    }

    private static async Task<RunningGameServer> StartHostAsync(EmbeddedServerSettings settings, DataFolder folder, Task<EnvelopeKeys> keysMade,
        DeferredLogger keysLog, Task<GameTables> tablesRead, CancellationToken ct)
    {
        // The slim host: Kestrel for plain HTTP on loopback, no hosting-startup assemblies, no HTTPS or HTTP/3 set-up,
        // the console logger only; its defaults cost a tenth of a second of a start that the game waits for.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(GameServerApp).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Only the server's own settings: the host program's appsettings.json and environment are its own business.
        ((IConfigurationBuilder)builder.Configuration).Sources.Clear();
        builder.AddGameServer();
        // One local player: no per-account limit unless the program asks for one.
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            [$"{GameServerOptions.Section}:{nameof(GameServerOptions.RateLimit)}:{nameof(RateLimitOptions.PerSecond)}"] = "0",
        });
        builder.Configuration.AddInMemoryCollection(settings.Configuration);
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            [$"{GameServerOptions.Section}:{nameof(GameServerOptions.DataDir)}"] = settings.DataDir,
            [$"{GameServerOptions.Section}:{nameof(GameServerOptions.TablesFile)}"] = settings.TablesFile ?? "",
        });
        builder.Services.AddSingleton(folder);
        builder.Services.AddSingleton(sp =>
        {
            var keys = keysMade.GetAwaiter().GetResult();
            keysLog.PassTo(sp.GetRequiredService<ILoggerFactory>().CreateLogger<EnvelopeKeys>());
            return keys;
        });
        builder.Services.AddSingleton(_ => tablesRead.GetAwaiter().GetResult());
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        if (settings.ConfigureLogging is { } configure)
        {
            builder.Logging.ClearProviders();
            configure(builder.Logging);
        }

        var app = builder.Build();
        app.UseGameServer();
        app.MapUserCalls();
        try
        {
            await app.PrepareAsync(ct);
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var keys = app.Services.GetRequiredService<EnvelopeKeys>();
        return new RunningGameServer(app, new Uri(address.TrimEnd('/') + "/"), keys.PublicKeyPemPath, keys.PublicKeyPem);
    }

    /// <summary>The WeChat code secret as shipped in gameserver.json.</summary>
    internal static string ShippedWeChatSecret()
    {
        using var stream = EmbeddedJsonSource.Open(SettingsResource);
        using var json = JsonDocument.Parse(stream, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        return json.RootElement.GetProperty(GameServerOptions.Section).GetProperty("WeChat").GetProperty("CodeSecret").GetString() ?? "";
    }

    private static GameServerOptions Settings(IServiceProvider services) => services.GetRequiredService<IOptions<GameServerOptions>>().Value;

    private static IGameStore CreateStore(IServiceProvider services)
    {
        var store = CreateStoreOf(services);
        var metrics = services.GetRequiredService<GameMetrics>();
        if (store is IStoreProbe probe)
        {
            probe.DatabaseTime = metrics.Database;
        }
        return store;
    }

    private static IGameStore CreateStoreOf(IServiceProvider services)
    {
        var settings = Settings(services);
        var storage = settings.Storage;
        if (!string.IsNullOrWhiteSpace(settings.Postgres))
        {
            return new PostgresGameStore(settings.Postgres, services.GetRequiredService<TimeProvider>());
        }
        if (string.Equals(storage.Provider, "postgres", StringComparison.OrdinalIgnoreCase)
            && !string.IsNullOrWhiteSpace(storage.ConnectionString))
        {
            return new PostgresGameStore(storage.ConnectionString, services.GetRequiredService<TimeProvider>());
        }
        if (!string.Equals(storage.Provider, "sqlite", StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidOperationException(
                $"GameServer:Storage:Provider \"{storage.Provider}\" is not known; \"sqlite\" is, and \"postgres\" with GameServer:Storage:ConnectionString");
        }
        var folder = services.GetRequiredService<DataFolder>();
        var connectionString = string.IsNullOrWhiteSpace(storage.ConnectionString)
            ? SqliteGameStore.ConnectionStringFor(folder.Path)
            : storage.ConnectionString;
        return new SqliteGameStore(connectionString, folder.FirstStart, services.GetRequiredService<TimeProvider>());
    }
}
