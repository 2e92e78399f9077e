/*
 * Checks what a running server reports about itself and how it holds back a single busy account.
 * The health and flood tests run the server through a factory, with the settings each test needs.
 * The readiness test also closes a real PostgreSQL database to new connections and opens it again,
 * through an administrative connection to another database. The metrics test starts the server as
 * a separate program, makes three calls whose outcome is known, and matches the exposed text
 * against them.
 */
using System.Net;
using Npgsql;

namespace GameServer.Tests.Hosting;

/// <summary>What an operator's tools read: liveness, readiness, metrics; and the refusal of one account's flood.</summary>
public sealed class OperationsTests
{
    [Fact]
    public async Task Health_AndReadiness_AnswerOnSqlite()
    {
        await using var server = new ServerFactory();
        using var http = server.CreateClient();

        Assert.Equal("Healthy", await http.GetStringAsync("/healthz"));
        Assert.Equal("Healthy", await http.GetStringAsync("/readyz"));
    }

    [Fact]
    public async Task Readiness_OnPostgres_FollowsTheDatabase_WhileTheProcessStaysAlive()
    {
        // A database made for this test alone, so shutting it disturbs no other test. The call
        // returns a connection string, from which the bare name is parsed for the SQL below.
        var database = await (await PostgresCluster.GetAsync()).CreateDatabaseAsync();
        var name = new NpgsqlConnectionStringBuilder(database).Database!;
        await using var server = new Factory([new("GameServer:Postgres", database)]);
        using var http = server.CreateClient();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/readyz")).StatusCode);

        // The database refuses every connection, the server's open ones closed too.
        await AdminAsync(database, $"ALTER DATABASE {name} ALLOW_CONNECTIONS false");
        // Disallowing connections stops only new ones, while sessions already open live on. They
        // are ended separately, or the readiness probe could still succeed over a pooled
        // connection.
        await AdminAsync(database, $"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}' AND pid <> pg_backend_pid()");
        // Both answers are only collected here and asserted after connections are allowed again,
        // so a failed assertion does not leave the database shut.
        var down = await http.GetAsync("/readyz");
        var alive = await http.GetAsync("/healthz");
        await AdminAsync(database, $"ALTER DATABASE {name} ALLOW_CONNECTIONS true");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
        Assert.Equal(HttpStatusCode.OK, alive.StatusCode);
        // A pooled connection the database closed fails once, when next used, and is dropped.
        var ready = false;
        // Stops at the first OK, and allows at most three probes, since the earlier ones may each
        // pick up a dead pooled connection.
        for (var attempt = 0; attempt < 3 && !ready; attempt++)
        {
            ready = (await http.GetAsync("/readyz")).StatusCode == HttpStatusCode.OK;
        }
        Assert.True(ready, "not ready again after the database came back");
    }

    [Fact]
    public async Task Metrics_CountCallsCoinsAndWithdrawals_AndTimeRsaAndTheDatabase_WithoutAccountsOrTokens()
    {
        // A program of its own: the metrics of servers in one process (the other tests') would add up.
        var dir = Directory.CreateTempSubdirectory("pondhop-metrics-").FullName;
        var tables = Path.Combine(dir, "tables.json");
        await File.WriteAllTextAsync(tables, TestTables.FixedEconomy());
        await using var server = await ServerProgram.StartAsync("--data-dir", Path.Combine(dir, "data"), "--tables", tables);
        using var http = new HttpClient { BaseAddress = server.Url };
        // The folder is new, so the key file exists only once the program has started and written
        // it; reading it earlier would fail.
        var client = new EnvelopeClient(http, await File.ReadAllTextAsync(Path.Combine(dir, "data", "server_public.pem")));
        (await client.LoginAsync()).EnsureOk();
        (await client.CallAsync("User/reward", "reward", ("token", ""), ("id", "1"))).EnsureOk();
        (await client.CallAsync("User/cash", "cash", ("id", "1"))).EnsureRefused(AnswerCodes.WeChatNotBound);

        // The text is fetched while the program still runs. The program is then stopped before its
        // data folder is deleted from under it.
        var text = await http.GetStringAsync("/metrics");
        await server.DisposeAsync();
        Directory.Delete(dir, recursive: true);

        // The [^}]* parts let other labels stand between the named ones, but call must come before
        // code. One login was made, so its count is exactly 1.
        Assert.Matches(@"gameserver_call_duration_seconds_count\{[^}]*call=""/User/login""[^}]*code=""1""[^}]*\} 1", text);
        Assert.Matches(@"gameserver_call_duration_seconds_count\{[^}]*call=""/User/cash""[^}]*code=""10025""[^}]*\} 1", text);
        Assert.Matches(@"gameserver_coins_issued_total\{[^}]*cause=""normal_red_bag""[^}]*\} 1000", text);
        Assert.Matches(@"gameserver_withdrawals_total\{[^}]*state=""refused""[^}]*\} 1", text);
        // Three sealed calls were made (login, reward, cash), the refused one included, so RSA was
        // timed three times. The number of database operations is not fixed here, so the next
        // check only asks that it is not zero.
        Assert.Matches(@"gameserver_rsa_duration_seconds_count\{[^}]*\} 3", text);
        Assert.Matches(@"gameserver_database_duration_seconds_count\{[^}]*\} [1-9]", text);
        // Latencies in seconds: buckets of milliseconds, not the defaults' 0, 5, 10, ... seconds.
        foreach (var histogram in new[] { "call", "rsa", "database" })
        {
            // Matches a bucket bound below a hundredth of a second, such as 0.005. Doubled braces
            // are literal ones inside the interpolated string.
            Assert.Matches($@"gameserver_{histogram}_duration_seconds_bucket\{{[^}}]*le=""0\.00[0-9]+""\}}", text);
        }
        Assert.Matches(@"http_server_request_duration_seconds_bucket\{[^}]*http_route=""/User/reward""", text);
        Assert.DoesNotContain(client.SdkUserId, text);
        Assert.DoesNotContain(client.LoginToken, text);
    }

    [Fact]
    public async Task OneAccountsFlood_IsRefusedWithItsCode_WhileOthersAreServed()
    {
        // One call a second with a burst of two: ten calls sent back to back run past it. How many
        // are refused depends on how fast they run, so the test asks only for at least one.
        await using var server = new Factory([new("GameServer:RateLimit:PerSecond", "1"), new("GameServer:RateLimit:Burst", "2")]);
        var flooder = server.NewClient();
        var other = server.NewClient();
        (await flooder.LoginAsync()).EnsureOk();
        (await other.LoginAsync()).EnsureOk();

        var answers = new List<Answer>();
        for (var i = 0; i < 10; i++)
        {
            answers.Add(await flooder.CallAsync("User/levelUp", "levelUp", ("score", "1"), ("relive", "0"), ("type", "1")));
        }

        var refused = answers.Where(a => a.Code != AnswerCodes.Success).ToArray();
        Assert.NotEmpty(refused);
        Assert.All(refused, a => Assert.Equal(HttpStatusCode.TooManyRequests, a.Status));
        Assert.All(refused, a => a.EnsureRefused(AnswerCodes.TooManyRequests));
        (await other.CallAsync("User/levelUp", "levelUp", ("score", "1"), ("relive", "0"), ("type", "1"))).EnsureOk();
        // The login carries no account yet: it is never limited.
        (await flooder.LoginAsync(flooder.SdkUserId)).EnsureOk();
    }

    /// <summary>
    /// Connects to the "postgres" database, because the one under test may be refusing connections
    /// at that moment. Pooling is off, so the session really closes on dispose instead of lingering
    /// in a pool.
    /// </summary>
    private static async Task AdminAsync(string database, string sql)
    {
        var admin = new NpgsqlConnectionStringBuilder(database) { Database = "postgres", Pooling = false };
        await using var connection = new NpgsqlConnection(admin.ToString());
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private sealed class Factory(KeyValuePair<string, string?>[] settings, string? tables = null) : ServerFactory
    {
        protected override IEnumerable<KeyValuePair<string, string?>> Settings => settings;

        protected override string? TablesJson => tables;
    }
}
