/*
 * Shows that a change to the game tables made in one instance's operator console is picked up by
 * another through the shared database. The test adds an operator straight into the store, reads a
 * value as a player on instance 1, saves a new value through the console on instance 0, and reads
 * it again after a new login on instance 1.
 */
using System.Net;
using GameServer.OperatorConsole;
using GameServer.OperatorConsole.Data;
using GameServer.Storage;

namespace GameServer.Tests.Hosting;

/// <summary>Two of the server's own programs on one PostgreSQL database: a table saved in one's console reaches the next login on the other, without a restart.</summary>
public sealed class TablesAcrossInstancesTests(TablesAcrossInstancesTests.TwoInstances instances) : IClassFixture<TablesAcrossInstancesTests.TwoInstances>
{
    [Fact]
    public async Task TableSavedInOneConsole_ReachesTheNextLogin_OnTheOtherInstance()
    {
        await using (var store = new PostgresGameStore(instances.Database))
        {
            await store.InitializeAsync(default);
            Assert.True(await store.AddOperatorAsync("admin1", OperatorRoles.Admin, OperatorPasswords.Hash("admin1", ConsoleFactory.Password),
                AuditEntry.Of("test", 0, "seed", "admin1", "", ""), default));
        }
        var player = instances.Client(1);
        (await player.LoginAsync()).EnsureOk();
        // The starting value, read before the save, so that the 9 seen later can only come from
        // it.
        Assert.Equal(5, RedBagSpace(await player.GetConfigAsync("function")));

        // Redirects are not followed because the redirect itself is what the test asserts, and the
        // cookies carry the sign-in over to the save.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = true, CookieContainer = new CookieContainer() })
        {
            BaseAddress = instances.Servers[0].Url,
        };
        var admin = new ConsoleClient(http);
        Assert.Equal(HttpStatusCode.Redirect, (await admin.SignInAsync("admin1", ConsoleFactory.Password)).StatusCode);
        // A plain text replacement: if the spacing or the value in the table's text differs,
        // nothing is replaced, and the later check for 9 fails.
        var json = TablesEditor.Member(TestTables.FixedEconomy(), "function").Replace("\"redbag_space\": 5", "\"redbag_space\": 9", StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.Redirect,
            (await admin.PostAsync("/console/tables/function?handler=save", [("name", "function"), ("json", json), ("baseVersion", "0")])).StatusCode);

        // The next login on the other instance takes the saved version, a returning player's as a new one's.
        (await player.LoginAsync(player.SdkUserId)).EnsureOk();
        Assert.Equal(9, RedBagSpace(await player.GetConfigAsync("function")));
        var newcomer = instances.Client(1);
        (await newcomer.LoginAsync()).EnsureOk();
        Assert.Equal(9, RedBagSpace(await newcomer.GetConfigAsync("function")));
    }

    private static int RedBagSpace(Answer answer) => answer.EnsureOk().Data[0].GetProperty("redbag_space").GetInt32();

    public sealed class TwoInstances : ServerInstances
    {
        protected override int Count => 2;

        /// <summary>
        /// The test picks the instance for every call, so a balancer would have nothing to do.
        /// </summary>
        protected override bool WithBalancer => false;
    }
}
