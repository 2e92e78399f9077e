using System.Text.Json.Nodes;
using GameServer.Accounts;
using GameServer.Envelope;
using Npgsql;

namespace GameServer.Tests.Support;

/// <summary>
/// Several of the server's own programs on one PostgreSQL database and one data folder, started at once (so that
/// they race for the key pair and the schema), with nginx in front of them as shipped. The tables are
/// <see cref="TestTables.FixedEconomy"/>; a video token may be redeemed at once.
/// </summary>
public class ServerInstances : IAsyncLifetime
{
    public const string WeChatSecret = ServerFactory.WeChatSecret;

    private int _nonce;

    public string Root { get; } = Directory.CreateTempSubdirectory("pondhop-instances-").FullName;

    public string DataDir => Path.Combine(Root, "data");

    public string Database { get; private set; } = "";

    public ServerProgram[] Servers { get; private set; } = [];

    public NginxBalancer? Balancer { get; private set; }

    public string PublicKeyPem { get; private set; } = "";

    /// <summary>How many instances to start.</summary>
    protected virtual int Count => 3;

    /// <summary>Whether nginx goes in front of them.</summary>
    protected virtual bool WithBalancer => true;

    /// <summary>Settings of every instance, as command-line arguments.</summary>
    protected virtual IEnumerable<string> Settings => ["--GameServer:NormalRewardDailyLimit=5"];

    public async Task InitializeAsync()
    {
        Database = await (await PostgresCluster.GetAsync()).CreateDatabaseAsync();
        var tables = Path.Combine(Root, "tables.json");
        await File.WriteAllTextAsync(tables, Tables().ToJsonString());
        Servers = await Task.WhenAll(Enumerable.Range(0, Count).Select(_ => StartInstanceAsync(tables)));
        PublicKeyPem = await File.ReadAllTextAsync(Path.Combine(DataDir, EnvelopeKeys.PublicKeyFileName));
        if (WithBalancer)
        {
            Balancer = await NginxBalancer.StartAsync(Servers.Select(s => s.Url));
        }
    }

    /// <summary>Another instance on the same folder and database.</summary>
    public Task<ServerProgram> StartInstanceAsync() => StartInstanceAsync(Path.Combine(Root, "tables.json"));

    /// <summary>A client of instance <paramref name="instance"/>, or of the balancer for -1.</summary>
    public EnvelopeClient Client(int instance) =>
        new(new HttpClient { BaseAddress = instance < 0 ? Balancer!.Url : Servers[instance].Url }, PublicKeyPem);

    /// <summary>A client of <paramref name="instance"/> with the credentials of <paramref name="loggedIn"/>: the same player on another instance.</summary>
    public EnvelopeClient SamePlayer(EnvelopeClient loggedIn, int instance)
    {
        var client = Client(instance);
        client.Uid = loggedIn.Uid;
        client.LoginToken = loggedIn.LoginToken;
        return client;
    }

    /// <summary>A WeChat code for <paramref name="seed"/>, issued now.</summary>
    public string WeChatCode(string seed) =>
        WeChatCodes.Create(WeChatSecret, seed, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), $"nonce{Interlocked.Increment(ref _nonce):D12}{Guid.NewGuid():N}");

    public async Task<long> ScalarAsync(string sql, params (string Name, object Value)[] parameters)
    {
        await using var connection = new NpgsqlConnection(Database + ";Pooling=false");
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }
        return Convert.ToInt64(await command.ExecuteScalarAsync() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
    }

    public Task SetCoinsAsync(EnvelopeClient client, int coins) =>
        ScalarAsync("UPDATE accounts SET coins = @c WHERE id = @id", ("c", coins), ("id", long.Parse(client.Uid, System.Globalization.CultureInfo.InvariantCulture)));

    public async Task DisposeAsync()
    {
        if (Balancer is not null)
        {
            await Balancer.DisposeAsync();
        }
        foreach (var server in Servers)
        {
            await server.DisposeAsync();
        }
        NpgsqlConnection.ClearAllPools();
        Directory.Delete(Root, recursive: true);
    }

    protected virtual JsonObject Tables() => JsonNode.Parse(TestTables.FixedEconomy())!.AsObject();

    private Task<ServerProgram> StartInstanceAsync(string tables) => ServerProgram.StartAsync(
        ["--data-dir", DataDir, "--postgres", Database, "--tables", tables,
         "--GameServer:VideoTokenMinAge=00:00:00", "--GameServer:WeChat:CodeSecret=" + WeChatSecret,
         // A test's players call far faster than people; the limit has its own test.
         "--GameServer:RateLimit:PerSecond=0", .. Settings]);
}
