using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using PondHop.Persistence;

namespace Game.Tests.persistence;

/// <summary>A fresh folder per test, removed afterwards, with the test passphrase and salt.</summary>
public sealed class SaveTestFolder : IDisposable
{
    public const string Passphrase = "Test-passphrase-0020";
    public const string SaltHex = "00112233445566778899aabbcc";

    private static CryptoUtility? s_crypto;

    public SaveTestFolder()
    {
        Path = Directory.CreateTempSubdirectory("pondhop-save-").FullName;
    }

    public string Path { get; }

    public string MainFile => System.IO.Path.Combine(Path, "marl6104sav.dat");

    public static SaveFileSettings Settings => SaveFileSettings.FromHex(Passphrase, SaltHex);

    // Derived once: the derivation is what a store costs to make.
    public static CryptoUtility Crypto => s_crypto ??= Settings.CreateCrypto();

    public DataSaveLoad NewStore(bool useEncryption = true) => new(MainFile, useEncryption, Crypto);

    /// <summary>The store that loading <paramref name="file"/> alone gives, or the failure it raises.</summary>
    public static DataSaveLoad LoadOnly(string file)
    {
        var store = new DataSaveLoad(file, true, Crypto);
        store.Load(file);
        return store;
    }

    public static void FlipByte(string file, int index)
    {
        byte[] bytes = File.ReadAllBytes(file);
        bytes[index < 0 ? bytes.Length + index : index] ^= 0x5A;
        File.WriteAllBytes(file, bytes);
    }

    [SuppressMessage("Security", "CA5350:Do not Use Weak Cryptographic Algorithms", Justification = "The save file's format: its ciphertext is guarded by a SHA-1.")]
    public static byte[] HashOfNothing() => SHA1.HashData([]);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
