/*
 * Takes one server on a new PostgreSQL database through the console's two states. With no operator
 * stored the sign-in page answers 404, though the game calls succeed; after an operator is written
 * straight to the store, the same running server lets that operator in. The player made in the
 * first half is then looked up in the console and in the ledger.
 */
using System.Net;
using GameServer.OperatorConsole;
using GameServer.OperatorConsole.Data;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;

namespace GameServer.Tests.OperatorConsole;

/// <summary>On PostgreSQL, whatever store the run's other tests use: the console is off until an operator exists, then signs in; the game is served all along.</summary>
public sealed class ConsoleOnPostgresTests
{
    [Fact]
    public async Task OnPostgres_TheConsoleOpensWithItsFirstOperator_AndTheGameIsServed()
    {
        var database = await (await PostgresCluster.GetAsync()).CreateDatabaseAsync();
        using var server = new PostgresFactory(database);
        using var http = server.CreateClient(new WebApplicationFactoryClientOptions { AllowAutoRedirect = false });

        // This has to run before the operator is added below, since the stored operator is what
        // turns the 404 into a sign-in page.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/console/login")).StatusCode);
        var player = server.NewClient();
        (await player.LoginAsync()).EnsureOk();
        (await player.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureOk();
        (await player.GetConfigAsync("cash")).EnsureOk();

        var store = server.Services.GetRequiredService<IConsoleStore>();
        // The name goes into the hash call together with the password, so it must be the name the
        // operator is stored under.
        Assert.True(await store.AddOperatorAsync("ann", OperatorRoles.Viewer, OperatorPasswords.Hash("ann", ConsoleFactory.Password),
            AuditEntry.Of("test", 0, "seed", "ann", "", ""), default));
        var console = new ConsoleClient(server.CreateClient(new WebApplicationFactoryClientOptions { AllowAutoRedirect = false, HandleCookies = true }));
        Assert.Equal(HttpStatusCode.Redirect, (await console.SignInAsync("ann", ConsoleFactory.Password)).StatusCode);
        Assert.Contains(player.Uid, await console.PageAsync("/console/players"), StringComparison.Ordinal);
        var ledger = await store.GetLedgerAsync(long.Parse(player.Uid, System.Globalization.CultureInfo.InvariantCulture), 0, 10, default);
        var gold = (await player.LoginAsync(player.SdkUserId)).EnsureOk().Gold;
        // Single also proves that the one reward made exactly one entry.
        Assert.Equal(("red_bag", gold), (ledger.Single().Cause, ledger.Single().Balance));
    }

    private sealed class PostgresFactory(string database) : ServerFactory
    {
        protected override IEnumerable<KeyValuePair<string, string?>> Settings => [new("GameServer:Postgres", database)];
    }
}
