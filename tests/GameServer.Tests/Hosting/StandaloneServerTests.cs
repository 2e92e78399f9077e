/*
 * Runs the server as a real process and checks its command line, its exit codes and messages, and
 * its shutdown. Tests of a working server start it, wait until it is up, and read the public key
 * from its data folder to talk to it. Tests of a broken setting run it to its end through
 * RunServerAsync and inspect the exit code and the error output. All of them work under one
 * temporary folder per test, removed in Dispose.
 */
using GameServer.Envelope;

namespace GameServer.Tests.Hosting;

/// <summary>The server's own program, as an operator runs it: its command line, its exit on a broken setting.</summary>
public sealed class StandaloneServerTests : IDisposable
{
    /// <summary>
    /// Only a path: xUnit builds the class anew for each test, so each gets its own. Tests that put
    /// a file there first must create the folder themselves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondhop-server-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task CommandLine_ServesFromTheGivenFolder_WithTheGivenTables()
    {
        var tables = TestTables.Defaults();
        // The value asked for again at the end of the test, to show that the given file is what
        // the server hands to clients.
        tables["function"]![0]!["animal_space"] = 9;
        Directory.CreateDirectory(_dir);
        var tablesFile = Path.Combine(_dir, "tables.json");
        File.WriteAllText(tablesFile, tables.ToJsonString());
        var dataDir = Path.Combine(_dir, "data");

        await using var server = await ServerProgram.StartAsync("--data-dir", dataDir, "--tables", tablesFile);

        var client = new EnvelopeClient(new HttpClient { BaseAddress = server.Url }, File.ReadAllText(Path.Combine(dataDir, EnvelopeKeys.PublicKeyFileName)));
        (await client.LoginAsync()).EnsureOk();
        Assert.Equal(9, (await client.GetConfigAsync("function")).EnsureOk().Data[0].GetProperty("animal_space").GetInt32());
    }

    [Fact]
    public async Task BrokenTablesFile_EndsTheProgram_WithAMessage()
    {
        Directory.CreateDirectory(_dir);
        var tablesFile = Path.Combine(_dir, "tables.json");
        // Well-formed JSON with unusable content, so the program has to reject what the file says,
        // not its syntax. The message must name the file.
        File.WriteAllText(tablesFile, """{ "global": "nothing" }""");

        var run = await RunServerAsync("--data-dir", Path.Combine(_dir, "data"), "--tables", tablesFile);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("did not start", run.StandardError);
        Assert.Contains(tablesFile, run.StandardError);
    }

    [Fact]
    public async Task Postgres_OnTheCommandLine_HoldsTheAccounts_AndTheFolderOnlyTheKeys()
    {
        var cluster = await PostgresCluster.GetAsync();
        var database = await cluster.CreateDatabaseAsync();
        var dataDir = Path.Combine(_dir, "data");

        string uid;
        // The first program has ended before the second starts on the same folder and database.
        // The database is named by the short option first and by the full setting next; the same
        // uid for the same login shows that both lead to the same accounts.
        await using (var server = await ServerProgram.StartAsync("--data-dir", dataDir, "--postgres", database))
        {
            var client = new EnvelopeClient(new HttpClient { BaseAddress = server.Url }, File.ReadAllText(Path.Combine(dataDir, EnvelopeKeys.PublicKeyFileName)));
            uid = (await client.LoginAsync("sdk-on-postgres")).EnsureOk().Data.GetProperty("uid").GetString()!;
        }
        await using (var again = await ServerProgram.StartAsync("--data-dir", dataDir, "--GameServer:Postgres=" + database))
        {
            var client = new EnvelopeClient(new HttpClient { BaseAddress = again.Url }, File.ReadAllText(Path.Combine(dataDir, EnvelopeKeys.PublicKeyFileName)));
            Assert.Equal(uid, (await client.LoginAsync("sdk-on-postgres")).EnsureOk().Data.GetProperty("uid").GetString());
        }

        // The whole list of files is compared, so a local database file in the folder would fail
        // the test. Both sides are sorted because the order of GetFiles is not guaranteed.
        string[] expected = [EnvelopeKeys.PrivateKeyFileName, EnvelopeKeys.PublicKeyFileName, EnvelopeKeys.CreationLockFileName];
        Assert.Equal(expected.Order(StringComparer.Ordinal), Directory.GetFiles(dataDir).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The first string is readable but points at a port where nothing should listen, so connecting
    /// fails; the second already fails when it is parsed.
    /// </summary>
    public static TheoryData<string, string> UnusablePostgres => new()
    {
        // connection string (the password in it must not show), what the message says
        { $"Host=127.0.0.1;Port={ServerProgram.FreePort()};Username=game;Password=hunter2-secret;Database=game;Timeout=3", "PostgreSQL database \"game\" on 127.0.0.1" },
        { "Host=127.0.0.1;Username=game;Password=hunter2-secret;Max Pool Size=16", "connection string cannot be read" },
    };

    [Theory, MemberData(nameof(UnusablePostgres))]
    public async Task UnusablePostgres_EndsTheProgram_WithAMessage_WithoutThePassword(string connection, string message)
    {
        var run = await RunServerAsync("--data-dir", Path.Combine(_dir, "data"), "--postgres", connection);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("did not start", run.StandardError);
        Assert.Contains(message, run.StandardError);
        Assert.DoesNotContain("hunter2-secret", run.ToString());
        // This is how a line of a .NET stack trace begins: the operator gets a message, not an
        // unhandled exception.
        Assert.DoesNotContain("   at ", run.ToString());
    }

    [Fact]
    public async Task Sigterm_FinishesTheCallInFlight_ThenEndsTheProgram()
    {
        var dataDir = Path.Combine(_dir, "data");
        await using var server = await ServerProgram.StartAsync("--data-dir", dataDir);
        // Used only to seal the login, never to send it, so its HttpClient needs no address.
        var client = new EnvelopeClient(new HttpClient(), File.ReadAllText(Path.Combine(dataDir, EnvelopeKeys.PublicKeyFileName)));
        var (key, data) = client.Seal("login", EnvelopeClient.RequestText([("qpOpenId", "sdk-sigterm")]));
        var body = System.Text.Encoding.ASCII.GetBytes(await new FormUrlEncodedContent([new("key", key), new("encryptData", data)]).ReadAsStringAsync());
        // A raw socket, because the test must stop halfway through the body, which an ordinary
        // HttpClient post would send in one go.
        using var socket = new System.Net.Sockets.TcpClient();
        await socket.ConnectAsync("127.0.0.1", server.Url.Port);
        var stream = socket.GetStream();
        var head = $"POST /User/login HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {body.Length}\r\n\r\n";
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
        await stream.FlushAsync();
        // The call is in flight (its body half sent) when the stop comes.
        await Task.Delay(200);

        // Not awaited yet: the program is expected to wait for the open call, whose second half is
        // sent only below. Awaiting here would block the test on itself.
        var exit = server.TerminateAsync();
        await Task.Delay(300);
        await stream.WriteAsync(body.AsMemory(body.Length / 2));
        // The request does not ask for the connection to be closed, so reading to the end returns
        // only when the stopping server closes it.
        var answer = await new StreamReader(stream).ReadToEndAsync();

        Assert.StartsWith("HTTP/1.1 200", answer, StringComparison.Ordinal);
        Assert.Contains("\"code\":1,", answer, StringComparison.Ordinal);
        Assert.Equal(0, await exit);
    }

    public void Dispose()
    {
        try
        {
            // A test may end without the folder ever having been made; then there is nothing to
            // remove.
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>The server's own program, on a port of its choosing, run to its end.</summary>
    internal static Task<ProgramRun> RunServerAsync(params string[] args) =>
        DotnetProgram.RunAsync(DotnetProgram.GameServer, ["--urls", "http://127.0.0.1:0", .. args]);
}
