using System.Security.Cryptography;
using System.Text;

namespace Bench.Server;

/// <summary>
/// A load client's side of the envelope's keys, as the game keeps them: one AES pair per call name, made on first
/// use, and the server's public key that wraps it.
/// </summary>
internal sealed class ClientPairs
{
    private readonly Dictionary<string, (byte[] Key, byte[] Iv, string Json)> _pairs = [];

    /// <summary>The pair of <paramref name="method"/>: key and IV bytes, and the pair text that is wrapped.</summary>
    public (byte[] Key, byte[] Iv, string Json) Of(string method)
    {
        if (!_pairs.TryGetValue(method, out var pair))
        {
            var key = Hex();
            var iv = Hex();
            pair = (Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(iv), $"{{\"key\":\"{key}\",\"iv\":\"{iv}\"}}");
            _pairs[method] = pair;
        }
        return pair;
    }

    public static RSA ImportServerKey(string pem)
    {
        var rsa = RSA.Create();
        rsa.ImportFromPem(pem);
        return rsa;
    }

    private static string Hex() => string.Create(16, 0, (span, _) =>
    {
        for (var i = 0; i < span.Length; i++)
        {
            span[i] = "0123456789abcdef"[RandomNumberGenerator.GetInt32(16)];
        }
    });
}
