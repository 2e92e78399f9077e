using System.Globalization;
using System.Net;
using GameServer.OperatorConsole;
using GameServer.OperatorConsole.Data;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;

namespace GameServer.Tests.Support;

/// <summary>
/// The server with its console and <see cref="TestTables.FixedEconomy"/>, an operator of each role (password
/// <see cref="Password"/>), and a header that plays a request's remote address for the loopback rule.
/// </summary>
public class ConsoleFactory : ServerFactory
{
    public const string Password = "a-long-enough-password";

    /// <summary>A request with this header comes "from" the address it names.</summary>
    public const string RemoteHeader = "X-Test-Remote-Address";

    private readonly SemaphoreSlim _seeding = new(1, 1);
    private bool _seeded;

    protected override string? TablesJson => TestTables.FixedEconomy();

    /// <summary>Add the three operators at start; false for a console with none.</summary>
    protected virtual bool WithOperators => true;

    internal IConsoleStore Store => Services.GetRequiredService<IConsoleStore>();

    /// <summary>A browser-like client of the console: cookies kept, redirects not followed.</summary>
    public async Task<ConsoleClient> ConsoleAsync(string? signInAs = null)
    {
        await SeedAsync();
        var client = new ConsoleClient(CreateClient(new WebApplicationFactoryClientOptions { AllowAutoRedirect = false, HandleCookies = true }));
        if (signInAs is not null)
        {
            var answer = await client.SignInAsync(signInAs, Password);
            Assert.True(answer.StatusCode == HttpStatusCode.Redirect, $"{signInAs} did not sign in: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
        }
        return client;
    }

    /// <summary>A signed-in player of the game holding <paramref name="coins"/>, paid in by an adjustment (so the ledger holds), bound to WeChat when asked.</summary>
    public async Task<EnvelopeClient> PlayerAsync(int coins = 0, bool bound = false, int score = 0)
    {
        await SeedAsync();
        var client = NewClient();
        (await client.LoginAsync()).EnsureOk();
        if (coins != 0)
        {
            var outcome = await Store.AdjustCoinsAsync(long.Parse(client.Uid, CultureInfo.InvariantCulture), coins, "test seed",
                AuditEntry.Of("test", 0, "seed", client.Uid, "", ""), default);
            Assert.Equal(coins, outcome.Balance);
        }
        if (score > 0)
        {
            (await client.CallAsync("User/levelUp", "postScore", ("score", score.ToString(CultureInfo.InvariantCulture)), ("relive", "0"), ("type", "2"))).EnsureOk();
        }
        if (bound)
        {
            (await client.CallAsync("User/wechatBind", "bindWX", ("code", WeChatCode("p" + Guid.NewGuid().ToString("N"))))).EnsureOk();
        }
        return client;
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        base.ConfigureWebHost(builder);
        builder.ConfigureTestServices(services => services.AddSingleton<IStartupFilter, RemoteAddressFilter>());
    }

    private async Task SeedAsync()
    {
        await _seeding.WaitAsync();
        try
        {
            if (_seeded || !WithOperators)
            {
                return;
            }
            foreach (var role in OperatorRoles.All)
            {
                await Store.AddOperatorAsync(role + "1", role, OperatorPasswords.Hash(role + "1", Password), AuditEntry.Of("test", 0, "seed", role, "", ""), default);
            }
            _seeded = true;
        }
        finally
        {
            _seeding.Release();
        }
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing)
        {
            _seeding.Dispose();
        }
    }

    private sealed class RemoteAddressFilter : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use((context, nextMiddleware) =>
            {
                if (context.Request.Headers.TryGetValue(RemoteHeader, out var address))
                {
                    context.Connection.RemoteIpAddress = IPAddress.Parse(address.ToString());
                }
                return nextMiddleware(context);
            });
            next(app);
        };
    }
}
