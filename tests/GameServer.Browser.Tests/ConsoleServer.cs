/*
 * Hosts the real server for browser tests and seeds it. The constructor sets the clock and data
 * folder, starts Kestrel, which calls ConfigureWebHost to apply the test settings, and then adds
 * the operators through the running server's store. PlayerAsync and WeChatCode serve the game's
 * side, using the same keys, secret and clock as the server. Disposing stops the host and removes
 * the folder.
 */
using GameServer.OperatorConsole;
using GameServer.OperatorConsole.Data;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace GameServer.Browser.Tests;

/// <summary>
/// The stand-alone server with its console on a real loopback port (a browser cannot reach an in-memory server),
/// on a fresh data folder, <see cref="TestTables.FixedEconomy"/>, a hand-moved clock and an operator of each role.
/// </summary>
public sealed class ConsoleServer : WebApplicationFactory<Program>
{
    public const string Password = "browser-test-password";
    public const string WeChatSecret = "browser-test-wechat-secret-0123";

    private int _nonce;

    public ConsoleServer(DateTimeOffset? start = null)
    {
        // Clock and DataDir must be set before StartServer, because ConfigureWebHost reads both
        // while the host is being built.
        Clock = new ManualClock(start ?? DateTimeOffset.UtcNow);
        DataDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pondhop-browser-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        // Port 0 lets the system pick a free port, so several servers can run at once.
        UseKestrel(0);
        StartServer();
        // Gives names such as viewer1, finance1 and admin1. It blocks on the task because a
        // constructor cannot await.
        foreach (var role in OperatorRoles.All)
        {
            Store.AddOperatorAsync(role + "1", role, OperatorPasswords.Hash(role + "1", Password), AuditEntry.Of("test", 0, "seed", role, "", ""), default)
                .GetAwaiter().GetResult();
        }
    }

    public string DataDir { get; }

    public ManualClock Clock { get; }

    public Uri BaseUrl => ClientOptions.BaseAddress;

    internal IConsoleStore Store => Services.GetRequiredService<IConsoleStore>();

    /// <summary>The game's side: a new player logged in, over the real port.</summary>
    public async Task<EnvelopeClient> PlayerAsync(string? sdkUserId = null)
    {
        var client = new EnvelopeClient(new HttpClient { BaseAddress = BaseUrl }, Services.GetRequiredService<Envelope.EnvelopeKeys>().PublicKeyPem);
        (await client.LoginAsync(sdkUserId)).EnsureOk();
        return client;
    }

    /// <summary>
    /// Stamped with the server's own clock, so a code stays current however far a test has moved
    /// it. The counter makes codes differ even for one seed.
    /// </summary>
    public string WeChatCode(string seed) =>
        Accounts.WeChatCodes.Create(WeChatSecret, seed, Clock.GetUtcNow().ToUnixTimeSeconds(), $"nonce{Interlocked.Increment(ref _nonce):D12}");

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        var tables = System.IO.Path.Combine(DataDir, "tables.json");
        File.WriteAllText(tables, TestTables.FixedEconomy());
        builder.UseSetting("GameServer:DataDir", DataDir);
        builder.UseSetting("GameServer:TablesFile", tables);
        builder.UseSetting("GameServer:WeChat:CodeSecret", WeChatSecret);
        // A test's players call far faster than people do.
        builder.UseSetting("GameServer:RateLimit:PerSecond", "0");
        builder.ConfigureLogging(logging => logging.ClearProviders());
        // Test services are registered after the application's own, so this clock is the one
        // resolved.
        builder.ConfigureTestServices(services => services.AddSingleton<TimeProvider>(Clock));
    }

    protected override void Dispose(bool disposing)
    {
        // The host stops first and the pools are cleared next, so that the database files are
        // closed before the delete. A folder that still cannot be removed does not fail the tests.
        base.Dispose(disposing);
        if (disposing)
        {
            SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
