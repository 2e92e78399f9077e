using System.Net;
using GameServer.Envelope;
using GameServer.Tables;
using Microsoft.Extensions.Logging;

namespace GameServer.Tests.Hosting;

/// <summary>The server as the game starts it: inside the process, on a real loopback port.</summary>
public sealed class EmbeddedServerTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "pondhop-server-tests", Guid.NewGuid().ToString("N"), "server");
    private readonly CapturedLog _log = new();

    [Fact]
    public async Task FreshFolder_GetsKeysAndDatabase_AndAnswers()
    {
        await using var server = await StartAsync();

        Assert.Equal("127.0.0.1", server.BaseUrl.Host);
        Assert.EndsWith("/", server.BaseUrl.AbsoluteUri);
        Assert.Equal(Path.Combine(_dataDir, EnvelopeKeys.PublicKeyFileName), server.PublicKeyPemPath);
        Assert.Equal(server.PublicKeyPem.Trim(), File.ReadAllText(server.PublicKeyPemPath).Trim());
        Assert.True(File.Exists(Path.Combine(_dataDir, "gameserver.db")));
        var privateKey = Path.Combine(_dataDir, EnvelopeKeys.PrivateKeyFileName);
        Assert.Contains("PRIVATE KEY", File.ReadAllText(privateKey));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(privateKey));
        }
        // The pair is made before the host's loggers exist; its line still reaches them.
        Assert.Contains(_log.Lines, l => l.Contains($"Made a new {EnvelopeKeys.KeySizeBits}-bit server key pair"));

        var client = Client(server);
        (await client.LoginAsync()).EnsureOk();
        (await client.GetConfigAsync("global")).EnsureOk();
    }

    [Fact]
    public async Task FreshFolder_WithAPairMadeAhead_ServesAndStoresThatPair()
    {
        var known = System.Security.Cryptography.RSA.Create(EnvelopeKeys.KeySizeBits);
        var publicPem = known.ExportSubjectPublicKeyInfoPem();
        using var ahead = new KeyPairAhead(Task.FromResult(known));

        await using var server = await GameServerApp.StartAsync(new EmbeddedServerSettings
        {
            DataDir = _dataDir,
            KeyPairAhead = ahead,
            ConfigureLogging = logging => logging.AddProvider(_log),
        });

        Assert.Equal(publicPem, server.PublicKeyPem);
        Assert.Equal(publicPem + "\n", File.ReadAllText(server.PublicKeyPemPath));
        Assert.Contains(_log.Lines, l => l.Contains($"Made a new {EnvelopeKeys.KeySizeBits}-bit server key pair"));
        (await Client(server).LoginAsync()).EnsureOk();
    }

    [Fact]
    public async Task Restart_OnTheSameFolder_KeepsAccountsAndKeys()
    {
        string pem, sdkUserId, uid;
        await using (var first = await StartAsync())
        {
            pem = first.PublicKeyPem;
            var client = Client(first);
            await client.LoginAsync();
            (sdkUserId, uid) = (client.SdkUserId, client.Uid);
            (await client.CallAsync("User/levelUp", "postScore", ("score", "42"), ("relive", "0"), ("type", "1"))).EnsureOk();
        }

        await using var second = await StartAsync();
        Assert.Equal(pem, second.PublicKeyPem);
        var again = Client(second);
        var login = (await again.LoginAsync(sdkUserId)).EnsureOk().Data;
        Assert.Equal(uid, again.Uid);
        Assert.Equal(42, login.GetProperty("maxScore").GetInt32());
    }

    [Fact]
    public async Task PrivateKeyLeftReadableByOthers_IsTightenedOnStart()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        await (await StartAsync()).DisposeAsync();
        var privateKey = Path.Combine(_dataDir, EnvelopeKeys.PrivateKeyFileName);
        File.SetUnixFileMode(privateKey, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        await using var server = await StartAsync();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(privateKey));
    }

    [Fact]
    public async Task BrokenPrivateKey_StopsTheStart_AndIsKept()
    {
        Directory.CreateDirectory(_dataDir);
        var privateKey = Path.Combine(_dataDir, EnvelopeKeys.PrivateKeyFileName);
        File.WriteAllText(privateKey, "not a key");

        var e = await Assert.ThrowsAsync<DataFolderException>(() => StartAsync());
        Assert.Equal(privateKey, e.FilePath);
        Assert.Contains(EnvelopeKeys.PrivateKeyFileName, e.Message);
        Assert.Equal("not a key", File.ReadAllText(privateKey));
    }

    [Fact]
    public async Task TablesFile_ReplacesTheDefaults()
    {
        var tables = TestTables.Defaults();
        tables["function"]![0]!["redbag_space"] = 4;
        var file = WriteTables(tables.ToJsonString());

        await using var server = await StartAsync(file);
        var client = Client(server);
        await client.LoginAsync();
        Assert.Equal(4, (await client.GetConfigAsync("function")).EnsureOk().Data[0].GetProperty("redbag_space").GetInt32());
    }

    [Fact]
    public async Task UnusableTablesFile_StopsTheStart_NamingTheFile()
    {
        var file = WriteTables("{ not json");
        var e = await Assert.ThrowsAsync<TablesException>(() => StartAsync(file));
        Assert.Contains(file, e.Message);
    }

    [Fact]
    public async Task MissingTablesFile_StopsTheStart() =>
        await Assert.ThrowsAsync<TablesException>(() => StartAsync(Path.Combine(_dataDir, "..", "missing.json")));

    [Theory]
    [InlineData("GameServer:WeChat:CodeSecret", "short")]
    [InlineData("GameServer:MaxBodyBytes", "10")]
    [InlineData("GameServer:LoginTokenLifetime", "00:00:00")]
    [InlineData("GameServer:Storage:Provider", "postgres")]
    public async Task SettingOutOfRange_StopsTheStart(string key, string value)
    {
        var e = await Assert.ThrowsAnyAsync<Exception>(() => GameServerApp.StartAsync(new EmbeddedServerSettings
        {
            DataDir = _dataDir,
            Configuration = new Dictionary<string, string?> { [key] = value },
            ConfigureLogging = logging => logging.AddProvider(_log),
        }));
        Assert.True(e is Microsoft.Extensions.Options.OptionsValidationException or InvalidOperationException, e.ToString());
        Assert.Contains(key.Split(':')[^1], e.Message);
    }

    [Fact]
    public async Task KestrelCapsTheBody_EvenWithoutALength()
    {
        await using var server = await StartAsync();
        using var http = new HttpClient { BaseAddress = server.BaseUrl };
        var body = new StreamContent(new MemoryStream(new byte[100_000]));
        body.Headers.ContentLength = null;
        var response = await http.PostAsync("User/login", body);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        (await Client(server).LoginAsync()).EnsureOk();
    }

    [Fact]
    public async Task LogLines_NamePathMethodCodeAndTime_ButNoSecrets()
    {
        string token, uid;
        await using (var server = await StartAsync())
        {
            var client = Client(server);
            await client.LoginAsync("secret-sdk-user");
            (token, uid) = (client.LoginToken, client.Uid);
            var redBag = (await client.CallAsync("User/getToken", "redBagToken")).EnsureOk().Data.GetProperty("token").GetString()!;
            await client.CallAsync("User/reward", "reward", ("token", redBag));
            await client.PostRawAsync("User/login", new StringContent("garbage"));

            var lines = _log.Lines;
            Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"/User/login POST code=1 status=200 \d+\.\d ms"));
            Assert.Contains(lines, l => l.Contains($"/User/reward POST code={AnswerCodes.VideoNotFinished}"));
            Assert.Contains(lines, l => l.Contains($"/User/login POST code={AnswerCodes.BadEnvelope} status=400"));
            var keyText = File.ReadAllText(Path.Combine(_dataDir, EnvelopeKeys.PrivateKeyFileName)).Split('\n')[1];
            foreach (var secret in new[] { token, redBag, "secret-sdk-user", keyText })
            {
                Assert.DoesNotContain(lines, l => l.Contains(secret));
            }
        }
        Assert.NotEmpty(uid);
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Path.GetDirectoryName(_dataDir)!, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private Task<RunningGameServer> StartAsync(string? tablesFile = null) =>
        GameServerApp.StartAsync(new EmbeddedServerSettings
        {
            DataDir = _dataDir,
            TablesFile = tablesFile,
            ConfigureLogging = logging => logging.AddProvider(_log),
        });

    private static EnvelopeClient Client(RunningGameServer server) =>
        new(new HttpClient { BaseAddress = server.BaseUrl }, server.PublicKeyPem);

    private string WriteTables(string text)
    {
        var path = Path.Combine(Path.GetDirectoryName(_dataDir)!, "tables.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }
}
