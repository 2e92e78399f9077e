using GameServer.Envelope;

namespace Game.Desktop.Tests;

/// <summary>The embedded server's key pair made from the program's start: only for a game data folder whose server holds no key.</summary>
public sealed class ServerKeysAheadTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pondhop-keys-ahead-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(false)] // never started: no server folder yet
    [InlineData(true)] // a server folder without keys
    public void FirstStart_MakesAPair(bool serverFolderMade)
    {
        if (serverFolderMade)
            Directory.CreateDirectory(Path.Combine(_folder, GameServerConnection.ServerFolderName));

        using var ahead = GameServerConnection.StartKeysAhead(_folder);

        Assert.NotNull(ahead);
    }

    [Theory]
    [InlineData(EnvelopeKeys.PrivateKeyFileName)]
    [InlineData(EnvelopeKeys.PublicKeyFileName)]
    public void ServerHoldingAKey_MakesNone(string keyFile)
    {
        var server = Path.Combine(_folder, GameServerConnection.ServerFolderName);
        Directory.CreateDirectory(server);
        File.WriteAllText(Path.Combine(server, keyFile), "kept");

        Assert.Null(GameServerConnection.StartKeysAhead(_folder));
    }
}
