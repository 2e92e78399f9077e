using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;

namespace GameServer.Envelope;

/// <summary>
/// The server's RSA key pair. Made on first start in the data folder (private key readable by the owner only, public
/// key as server_public.pem for the clients) and loaded, checked to be one pair, on every later start. RSA objects are not documented as safe
/// for concurrent use, so unwrapping borrows one from a pool.
/// </summary>
public sealed partial class EnvelopeKeys : IDisposable
{
    public const string PrivateKeyFileName = "server_private.pem";
    public const string PublicKeyFileName = "server_public.pem";
    public const int KeySizeBits = 2048;

    /// <summary>Made on a start that finds a key file missing: the lock under which one server of several makes it.</summary>
    public const string CreationLockFileName = "server_keys.lock";

    private static readonly TimeSpan CreationLockWait = TimeSpan.FromSeconds(60);

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly byte[] _pkcs8;
    private readonly ConcurrentBag<RSA> _pool = [];

    private EnvelopeKeys(byte[] pkcs8, string publicKeyPem, string publicKeyPemPath)
    {
        _pkcs8 = pkcs8;
        PublicKeyPem = publicKeyPem;
        PublicKeyPemPath = publicKeyPemPath;
    }

    public string PublicKeyPem { get; }
    public string PublicKeyPemPath { get; }

    /// <summary>
    /// Loads the pair from <paramref name="dataDir"/>, making it only when the folder holds neither file. A missing
    /// public key is written anew from the private key; every other fault stops the start and leaves the files as
    /// they are, since the clients hold the public key and a new pair would lock them out.
    /// </summary>
    /// <exception cref="DataFolderException">A key file is missing beside the other, holds no usable key, or
    /// the two files are not one pair.</exception>
    public static EnvelopeKeys LoadOrCreate(string dataDir, ILogger logger) => LoadOrCreate(dataDir, null, logger);

    /// <inheritdoc cref="LoadOrCreate(string, ILogger)"/>
    /// <param name="ahead">A pair made ahead, stored as the new pair if one is made; otherwise left untaken.</param>
    public static EnvelopeKeys LoadOrCreate(string dataDir, KeyPairAhead? ahead, ILogger logger)
    {
        var privatePath = Path.Combine(dataDir, PrivateKeyFileName);
        var publicPath = Path.Combine(dataDir, PublicKeyFileName);
        if (File.Exists(privatePath) && File.Exists(publicPath))
        {
            return LoadOrCreate(dataDir, privatePath, publicPath, null, logger);
        }
        // Several servers starting on one folder at once: one makes the pair (or the missing public key) while the
        // others wait on the lock file, then find both files and read them.
        using var creating = LockForCreation(dataDir);
        return LoadOrCreate(dataDir, privatePath, publicPath, ahead, logger);
    }

    private static EnvelopeKeys LoadOrCreate(string dataDir, string privatePath, string publicPath, KeyPairAhead? ahead, ILogger logger)
    {
        // Only a folder that holds neither file gets a new pair; a pair made ahead is never laid over a kept key.
        var madeAhead = !File.Exists(privatePath) && !File.Exists(publicPath) ? ahead?.Take() : null;
        using var rsa = madeAhead ?? RSA.Create();
        var made = false;
        if (File.Exists(privatePath))
        {
            ImportPrivateKey(rsa, privatePath);
            TightenPermissions(privatePath, logger);
        }
        else if (File.Exists(publicPath))
        {
            throw new DataFolderException(privatePath,
                $"{privatePath} is missing beside {publicPath}: the clients hold that public key, so no new pair is made. " +
                $"Restore {PrivateKeyFileName} from a backup, or move {PublicKeyFileName} away as well to make a new pair (the clients then need the new {PublicKeyFileName}).");
        }
        else
        {
            if (madeAhead is null)
                rsa.KeySize = KeySizeBits;
            WriteOwnerOnly(privatePath, rsa.ExportPkcs8PrivateKeyPem());
            made = true;
        }

        var publicPem = rsa.ExportSubjectPublicKeyInfoPem();
        if (File.Exists(publicPath))
        {
            CheckPublicKey(rsa, publicPath, privatePath);
        }
        else
        {
            // Derived from the private key, so it is the one the clients were given.
            WriteReadable(publicPath, publicPem);
            if (made)
            {
                LogKeyPairMade(logger, KeySizeBits, dataDir);
            }
            else
            {
                LogPublicKeyRewritten(logger, publicPath, privatePath);
            }
        }
        return new EnvelopeKeys(rsa.ExportPkcs8PrivateKey(), publicPem, publicPath);
    }

    /// <summary>
    /// Holds <see cref="CreationLockFileName"/> exclusively (an advisory lock, released when the process ends),
    /// waiting while another server holds it.
    /// </summary>
    private static FileStream LockForCreation(string dataDir)
    {
        var path = Path.Combine(dataDir, CreationLockFileName);
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, options);
            }
            catch (IOException e) when (File.Exists(path))
            {
                if (waited.Elapsed > CreationLockWait)
                {
                    throw new DataFolderException(path,
                        $"{path} stayed locked for {CreationLockWait.TotalSeconds:0} s: another server is making the key pair in {dataDir} and did not finish.", e);
                }
                Thread.Sleep(20);
            }
        }
    }

    /// <summary>RSA-decrypts (PKCS#1 v1.5) a wrapped key pair. False for anything that does not decrypt.</summary>
    public bool TryUnwrap(ReadOnlySpan<byte> wrapped, Span<byte> plain, out int written)
    {
        var rsa = Rent();
        try
        {
            return rsa.TryDecrypt(wrapped, plain, RSAEncryptionPadding.Pkcs1, out written);
        }
        catch (CryptographicException)
        {
            written = 0;
            return false;
        }
        finally
        {
            _pool.Add(rsa);
        }
    }

    public void Dispose()
    {
        CryptographicOperations.ZeroMemory(_pkcs8);
        while (_pool.TryTake(out var rsa))
        {
            rsa.Dispose();
        }
    }

    private RSA Rent()
    {
        if (_pool.TryTake(out var rsa))
        {
            return rsa;
        }
        rsa = RSA.Create();
        rsa.ImportPkcs8PrivateKey(_pkcs8, out _);
        return rsa;
    }

    private static void ImportPrivateKey(RSA rsa, string privatePath)
    {
        var advice = $"It is kept as it is: restore it from a backup, or move both {PrivateKeyFileName} and {PublicKeyFileName} away " +
            $"to make a new pair (the clients then need the new {PublicKeyFileName}).";
        try
        {
            rsa.ImportFromPem(ReadKeyFile(privatePath));
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            throw new DataFolderException(privatePath, $"{privatePath} holds no RSA private key. {advice}", e);
        }
        try
        {
            // A public key imports as well; only the private half can unwrap.
            rsa.ExportRSAPrivateKey();
        }
        catch (CryptographicException e)
        {
            throw new DataFolderException(privatePath, $"{privatePath} holds a public key, not the private key. {advice}", e);
        }
        if (rsa.KeySize < KeySizeBits)
        {
            throw new DataFolderException(privatePath, $"{privatePath} holds a {rsa.KeySize}-bit key; at least {KeySizeBits} bits are needed.");
        }
    }

    private static void CheckPublicKey(RSA privateKey, string publicPath, string privatePath)
    {
        using var published = RSA.Create();
        try
        {
            published.ImportFromPem(ReadKeyFile(publicPath));
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            throw new DataFolderException(publicPath,
                $"{publicPath} holds no RSA public key. It is kept as it is: restore it from a backup, or move it away to write it anew from {PrivateKeyFileName}.", e);
        }
        var expected = privateKey.ExportParameters(includePrivateParameters: false);
        var found = published.ExportParameters(includePrivateParameters: false);
        if (!expected.Modulus.AsSpan().SequenceEqual(found.Modulus) || !expected.Exponent.AsSpan().SequenceEqual(found.Exponent))
        {
            throw new DataFolderException(publicPath,
                $"{publicPath} and {privatePath} are not one key pair. Both are kept as they are: put back the file that belongs with the other " +
                $"(the clients hold the {PublicKeyFileName} they were given).");
        }
    }

    private static string ReadKeyFile(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(path, $"{path} cannot be read: {e.Message}", e);
        }
    }

    private static void WriteReadable(string path, string text)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, text + "\n");
        File.Move(temp, path, overwrite: false);
    }

    private static void WriteOwnerOnly(string path, string text)
    {
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Write('\n');
        }
        if (!OperatingSystem.IsWindows())
        {
            // FileMode.Create keeps the mode of a leftover temp file; set it again.
            File.SetUnixFileMode(temp, OwnerOnly);
        }
        File.Move(temp, path, overwrite: false);
    }

    private static void TightenPermissions(string path, ILogger logger)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~OwnerOnly) != 0)
        {
            File.SetUnixFileMode(path, OwnerOnly);
            LogPermissionsTightened(logger, path);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Made a new {Bits}-bit server key pair in {DataDir}")]
    private static partial void LogKeyPairMade(ILogger logger, int bits, string dataDir);

    [LoggerMessage(Level = LogLevel.Information, Message = "Wrote {PublicKey} anew from {PrivateKey}")]
    private static partial void LogPublicKeyRewritten(ILogger logger, string publicKey, string privateKey);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{File} was readable by others; its mode is now 600")]
    private static partial void LogPermissionsTightened(ILogger logger, string file);
}
