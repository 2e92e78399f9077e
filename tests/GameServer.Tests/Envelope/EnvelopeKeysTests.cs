using GameServer.Envelope;
using Microsoft.Extensions.Logging.Abstractions;

namespace GameServer.Tests.Envelope;

/// <summary>The key pair of a data folder that several servers start on at once.</summary>
public sealed class EnvelopeKeysTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pondhop-keys-").FullName;

    [Fact]
    public async Task KeyPair_OfServersStartingAtOnce_IsMadeOnce_AndReadByAll()
    {
        var starts = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
        {
            using var keys = EnvelopeKeys.LoadOrCreate(_dir, NullLogger.Instance);
            return keys.PublicKeyPem;
        })));

        Assert.Single(starts.Distinct(StringComparer.Ordinal));
        Assert.Equal(starts[0] + "\n", File.ReadAllText(Path.Combine(_dir, EnvelopeKeys.PublicKeyFileName)));
        using var again = EnvelopeKeys.LoadOrCreate(_dir, NullLogger.Instance);
        Assert.Equal(starts[0], again.PublicKeyPem);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
