/*
 * Starts the server on a newly created PostgreSQL database and checks that the console's pages
 * answer 404 while a player can still log in, take a reward and read a config table. The nested
 * factory hands the database to the server through its settings.
 */
using System.Net;

namespace GameServer.Tests.OperatorConsole;

/// <summary>On a store that keeps no console data (PostgreSQL so far) the console is off and the game runs as before.</summary>
public sealed class ConsoleOnAnotherStoreTests
{
    [Fact]
    public async Task OnPostgres_TheConsoleIsOff_AndTheGameIsServed()
    {
        var database = await (await PostgresCluster.GetAsync()).CreateDatabaseAsync();
        using var server = new PostgresFactory(database);
        // Redirects are not followed, so a redirect to the sign-in page would show up as such and
        // fail the 404 checks.
        using var http = server.CreateClient(new Microsoft.AspNetCore.Mvc.Testing.WebApplicationFactoryClientOptions { AllowAutoRedirect = false });

        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/console/login")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/console")).StatusCode);
        var player = server.NewClient();
        (await player.LoginAsync()).EnsureOk();
        (await player.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureOk();
        (await player.GetConfigAsync("cash")).EnsureOk();
    }

    private sealed class PostgresFactory(string database) : ServerFactory
    {
        protected override IEnumerable<KeyValuePair<string, string?>> Settings => [new("GameServer:Postgres", database)];
    }
}
