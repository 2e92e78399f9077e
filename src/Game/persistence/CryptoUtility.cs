using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The save file's cipher: AES-256-CBC with PKCS#7 padding under a key and IV derived once from the passphrase,
/// and the SHA-1 that guards the ciphertext. Deriving costs a PBKDF2 run, so make one per process and share it.
/// Not thread-safe (the AES instance is reused); the game uses it from the main thread only.
/// </summary>
public class CryptoUtility
{
    public const int HashSize = 20;

    private const int Iterations = 1000;
    private const int KeySize = 32;
    private const int IvSize = 16;

    private readonly byte[] m_keyBytes;
    private readonly byte[] m_ivBytes;
    private readonly Aes m_aes;

    /// <param name="key">The passphrase; its UTF-8 bytes are the PBKDF2 password.</param>
    /// <param name="salt">The program's key-derivation salt (13 bytes in the game's settings).</param>
    public CryptoUtility(string key, ReadOnlySpan<byte> salt)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (salt.IsEmpty)
            throw new ArgumentException("The key-derivation salt is empty.", nameof(salt));

        // One derived stream: bytes 0-31 are the key, 32-47 the IV.
        byte[] derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(key), salt, Iterations,
            HashAlgorithmName.SHA1, KeySize + IvSize);
        m_keyBytes = derived[..KeySize];
        m_ivBytes = derived[KeySize..];
        m_aes = Aes.Create();
        m_aes.Key = m_keyBytes;
    }

    public byte[] Encrypt(byte[] clearTextBytes) =>
        m_aes.EncryptCbc(clearTextBytes, m_ivBytes, PaddingMode.PKCS7);

    /// <summary>The ciphertext's length for <paramref name="clearTextLength"/> bytes of clear text.</summary>
    public int CiphertextLength(int clearTextLength) => m_aes.GetCiphertextLengthCbc(clearTextLength, PaddingMode.PKCS7);

    /// <summary>Encrypts into <paramref name="destination"/>, <see cref="CiphertextLength"/> bytes long.</summary>
    public void Encrypt(ReadOnlySpan<byte> clearText, Span<byte> destination) =>
        m_aes.EncryptCbc(clearText, m_ivBytes, destination, PaddingMode.PKCS7);

    /// <summary>Decrypts from <paramref name="offset"/> to the end of the array.</summary>
    /// <exception cref="CryptographicException">The ciphertext is not whole blocks or its padding is wrong.</exception>
    public byte[] Decrypt(byte[] encryptedBytes, int offset) =>
        m_aes.DecryptCbc(encryptedBytes.AsSpan(offset), m_ivBytes, PaddingMode.PKCS7);

    // The one-shot hash is stateless, so every store can share it without a hasher instance.
    [SuppressMessage("Security", "CA5350:Do not Use Weak Cryptographic Algorithms", Justification = "The save file's format: a SHA-1 of the ciphertext guards it, and existing saves carry that hash.")]
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The system's instance member: the store hashes through its CryptoUtility.")]
    public byte[] ComputeHash(byte[] data) => SHA1.HashData(data);

    [SuppressMessage("Security", "CA5350:Do not Use Weak Cryptographic Algorithms", Justification = "The save file's format: a SHA-1 of the ciphertext guards it, and existing saves carry that hash.")]
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The system's instance member: the store hashes through its CryptoUtility.")]
    public byte[] ComputeHash(byte[] data, int offset, int count) => SHA1.HashData(data.AsSpan(offset, count));

    /// <summary>The hash of <paramref name="data"/> into <paramref name="destination"/>, <see cref="HashSize"/> bytes long.</summary>
    [SuppressMessage("Security", "CA5350:Do not Use Weak Cryptographic Algorithms", Justification = "The save file's format: a SHA-1 of the ciphertext guards it, and existing saves carry that hash.")]
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The store hashes through its CryptoUtility, as with the other overloads.")]
    public void ComputeHash(ReadOnlySpan<byte> data, Span<byte> destination) => SHA1.HashData(data, destination);
}
