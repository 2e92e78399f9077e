using System.Security.Cryptography;

namespace GameServer.Envelope;

/// <summary>
/// A server key pair made on the thread pool from the program's start, for a data folder that holds no key yet: a
/// first start then finds it made instead of making it while the game waits. The server stores it as it stores one
/// it makes itself (<see cref="EnvelopeKeys.LoadOrCreate(string, KeyPairAhead?, Microsoft.Extensions.Logging.ILogger)"/>);
/// a folder that holds a key by then keeps its own and this one is thrown away. Made only here, so always of
/// <see cref="EnvelopeKeys.KeySizeBits"/> bits.
/// </summary>
public sealed class KeyPairAhead : IDisposable
{
    private readonly Task<RSA> _making;
    private int _given;

    // Tests hand in a pair they know.
    internal KeyPairAhead(Task<RSA> making) => _making = making;

    /// <summary>Starts making a pair for <paramref name="dataDir"/>, or null when it holds a key file already (or
    /// cannot be looked into): that folder's start makes no new pair, so there is nothing to make ahead.</summary>
    public static KeyPairAhead? StartFor(string dataDir)
    {
        try
        {
            if (File.Exists(Path.Combine(dataDir, EnvelopeKeys.PrivateKeyFileName))
                || File.Exists(Path.Combine(dataDir, EnvelopeKeys.PublicKeyFileName)))
            {
                return null;
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return new KeyPairAhead(Task.Run(Make));
    }

    /// <summary>The pair, waiting for it if need be; the caller owns it. Null once given away or disposed.</summary>
    /// <exception cref="CryptographicException">The pair could not be made, as when made in place.</exception>
    internal RSA? Take()
    {
        if (Interlocked.Exchange(ref _given, 1) != 0)
            return null;
        return _making.GetAwaiter().GetResult();
    }

    /// <summary>Throws the pair away unless it was taken, once it is made.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _given, 1) != 0)
            return;
        _making.ContinueWith(static t =>
        {
            if (t.IsCompletedSuccessfully)
                t.Result.Dispose();
            else
                _ = t.Exception;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static RSA Make()
    {
        var rsa = RSA.Create(EnvelopeKeys.KeySizeBits);
        try
        {
            // The key is made on its first use, not by Create: used here, on this thread.
            _ = rsa.ExportParameters(includePrivateParameters: false);
            return rsa;
        }
        catch
        {
            rsa.Dispose();
            throw;
        }
    }
}
