using System.Security.Cryptography;

namespace GameServer.Envelope;

/// <summary>
/// The AES-128-CBC key and IV that a request brings (RSA-wrapped in its field "key"). The request text is decrypted
/// with it and the answer data encrypted with it, so only that client can read its answer.
/// </summary>
public sealed class PayloadPair
{
    public const int Length = 16;

    private const int BlockSize = 16;

    private readonly byte[] _key;
    private readonly byte[] _iv;

    public PayloadPair(ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
    {
        if (key.Length != Length || iv.Length != Length)
        {
            throw new ArgumentException("key and IV are 16 bytes each");
        }
        _key = key.ToArray();
        _iv = iv.ToArray();
    }

    /// <summary>
    /// Decrypts a request text; false when the ciphertext is not whole blocks or its PKCS#7 padding is wrong. The
    /// padding is checked by hand, without an exception and without a branch on its bytes, so that a wrong padding
    /// takes the path a right one takes.
    /// </summary>
    public bool TryDecrypt(ReadOnlySpan<byte> cipher, out ArraySegment<byte> plain)
    {
        plain = default;
        // The length is the sender's own: nothing secret decides this.
        if (cipher.Length == 0 || cipher.Length % BlockSize != 0)
        {
            return false;
        }
        byte[] padded;
        using (var aes = Aes.Create())
        {
            aes.Key = _key;
            padded = aes.DecryptCbc(cipher, _iv, PaddingMode.None);
        }

        int pad = padded[^1];
        // Non-zero when the pad is 0 or above a block, or when one of the last `pad` bytes differs from it.
        var wrong = ((pad - 1) >> 31) | ((BlockSize - pad) >> 31);
        for (var i = 0; i < BlockSize; i++)
        {
            var inPad = (i - pad) >> 31; // all ones for the last `pad` bytes
            wrong |= (padded[padded.Length - 1 - i] ^ pad) & inPad;
        }
        if (wrong != 0)
        {
            return false;
        }
        plain = new ArraySegment<byte>(padded, 0, padded.Length - pad);
        return true;
    }

    public byte[] Encrypt(ReadOnlySpan<byte> plain)
    {
        using var aes = Aes.Create();
        aes.Key = _key;
        return aes.EncryptCbc(plain, _iv, PaddingMode.PKCS7);
    }
}
