using System.Security.Cryptography;
using GameServer.Envelope;
using Microsoft.Extensions.Logging.Abstractions;

namespace GameServer.Tests.Envelope;

/// <summary>A key pair made ahead of the server's start: stored only by a folder's first start, as one made in place.</summary>
public sealed class KeyPairAheadTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pondhop-keys-ahead-").FullName;

    private string PrivatePath => Path.Combine(_dir, EnvelopeKeys.PrivateKeyFileName);
    private string PublicPath => Path.Combine(_dir, EnvelopeKeys.PublicKeyFileName);

    [Fact]
    public void FirstStart_StoresThePairMadeAhead_AsAPairMadeInPlace()
    {
        // The server owns the pair once it takes it.
        var known = RSA.Create(EnvelopeKeys.KeySizeBits);
        var privatePem = known.ExportPkcs8PrivateKeyPem();
        var publicPem = known.ExportSubjectPublicKeyInfoPem();
        var ahead = new KeyPairAhead(Task.FromResult(known));

        using (var keys = EnvelopeKeys.LoadOrCreate(_dir, ahead, NullLogger.Instance))
            Assert.Equal(publicPem, keys.PublicKeyPem);

        Assert.Equal(privatePem + "\n", File.ReadAllText(PrivatePath));
        Assert.Equal(publicPem + "\n", File.ReadAllText(PublicPath));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrivatePath));
        Assert.Null(ahead.Take());
        // A later start reads the stored pair.
        using var again = EnvelopeKeys.LoadOrCreate(_dir, NullLogger.Instance);
        Assert.Equal(publicPem, again.PublicKeyPem);
    }

    [Theory]
    [InlineData(true, true)] // the pair
    [InlineData(true, false)] // the public key written anew from the private key
    public void FolderHoldingAKey_KeepsIt_AndLeavesThePairMadeAhead(bool keepPrivate, bool keepPublic)
    {
        EnvelopeKeys.LoadOrCreate(_dir, NullLogger.Instance).Dispose();
        var privateKey = File.ReadAllText(PrivatePath);
        var publicKey = File.ReadAllText(PublicPath);
        if (!keepPrivate)
            File.Delete(PrivatePath);
        if (!keepPublic)
            File.Delete(PublicPath);
        var made = RSA.Create(EnvelopeKeys.KeySizeBits);
        var ahead = new KeyPairAhead(Task.FromResult(made));

        EnvelopeKeys.LoadOrCreate(_dir, ahead, NullLogger.Instance).Dispose();

        Assert.Equal(privateKey, File.ReadAllText(PrivatePath));
        Assert.Equal(publicKey, File.ReadAllText(PublicPath));
        using var untaken = ahead.Take();
        Assert.Same(made, untaken);
    }

    [Fact]
    public void PublicKeyAlone_StillStopsTheStart_AndNoPairIsMadeFromTheOneAhead()
    {
        EnvelopeKeys.LoadOrCreate(_dir, NullLogger.Instance).Dispose();
        File.Delete(PrivatePath);
        var publicKey = File.ReadAllText(PublicPath);
        var made = RSA.Create(EnvelopeKeys.KeySizeBits);
        var ahead = new KeyPairAhead(Task.FromResult(made));

        Assert.Throws<DataFolderException>(() => EnvelopeKeys.LoadOrCreate(_dir, ahead, NullLogger.Instance));

        Assert.False(File.Exists(PrivatePath));
        Assert.Equal(publicKey, File.ReadAllText(PublicPath));
        using var untaken = ahead.Take();
        Assert.Same(made, untaken);
    }

    [Theory]
    [InlineData(EnvelopeKeys.PrivateKeyFileName)]
    [InlineData(EnvelopeKeys.PublicKeyFileName)]
    public void StartFor_AFolderHoldingAKeyFile_MakesNothing(string keyFile)
    {
        File.WriteAllText(Path.Combine(_dir, keyFile), "kept");

        Assert.Null(KeyPairAhead.StartFor(_dir));
    }

    [Fact]
    public void StartFor_AnEmptyFolder_MakesAPairOfTheServersSize_GivenOnce()
    {
        using var ahead = KeyPairAhead.StartFor(_dir);

        Assert.NotNull(ahead);
        using var pair = ahead.Take();
        Assert.NotNull(pair);
        Assert.Equal(EnvelopeKeys.KeySizeBits, pair.KeySize);
        // A private key, made: it signs.
        Assert.NotEmpty(pair.ExportRSAPrivateKey());
        Assert.Null(ahead.Take());
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
