using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using GameServer;
using Microsoft.Data.Sqlite;
using PondHop.Tests.Shared;

namespace Game.Desktop.Tests;

/// <summary>The calls that warm an embedded server before the login, and the HTTP client's exchange before any server.</summary>
public sealed class ServerWarmUpCallsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pondhop-warm-up-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Refused by each call's own check, after the envelope was read (the way the game's calls take), not at the
    /// envelope; sent twice, as two starts would: no account made.
    /// </summary>
    [Fact]
    public async Task Calls_AreRefusedByTheirOwnChecks_AndMakeNoAccount()
    {
        var serverData = Path.Combine(_folder, "server");
        await using (var server = await GameServerApp.StartAsync(serverData))
        {
            using var rsa = RSA.Create();
            rsa.ImportFromPem(server.PublicKeyPem);
            using var client = new HttpClient();

            for (var round = 0; round < 2; round++)
            {
                var answers = await ServerWarmUpCalls.SendAsync(client, server.BaseUrl, rsa.ToXmlString(includePrivateParameters: false));

                Assert.Equal([AnswerCodes.SdkUserRefused, AnswerCodes.LoginExpired], answers.Select(CodeOf));
            }
        }
        using var connection = ServerDatabase.OpenReadOnly(serverData);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM accounts";
        Assert.Equal(0, Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task HttpClientWarmUp_CompletesAnExchangeWithItsOwnListener() =>
        Assert.True(await HttpClientWarmUp.RunAsync());

    private static int CodeOf(string answer)
    {
        using var json = JsonDocument.Parse(answer);
        return json.RootElement.GetProperty("code").GetInt32();
    }
}
