using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;

namespace Game.Desktop;

/// <summary>
/// Two calls an embedded server refuses and that change no account, sent before the game's login: a login without an
/// SDK user id, and a table call with a token that no account holds. They take the way every call takes (the form,
/// the key's unwrapping, the replay guard's statement, the text's decryption, a handler's binding, the credentials'
/// lookup, a refusal's answer), so that the compilation and the database's first statements of that way are paid
/// here, beside the first scene's build, rather than by the login and the first table call that the game waits for.
/// </summary>
public static class ServerWarmUpCalls
{
    /// <summary>The form body of a call: the pair wrapped under <paramref name="publicKeyXml"/>, the members' text
    /// encrypted under the pair, as the game's requests are made.</summary>
    public static string Body(string publicKeyXml, string membersJson)
    {
        var key = RandomNumberGenerator.GetHexString(16, lowercase: true);
        var iv = RandomNumberGenerator.GetHexString(16, lowercase: true);
        using var rsa = RSA.Create();
        rsa.FromXmlString(publicKeyXml);
        var wrapped = rsa.Encrypt(Encoding.UTF8.GetBytes("{\"key\":\"" + key + "\",\"iv\":\"" + iv + "\"}"), RSAEncryptionPadding.Pkcs1);
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(membersJson), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7);
        return "key=" + Uri.EscapeDataString(Convert.ToBase64String(wrapped))
            + "&encryptData=" + Uri.EscapeDataString(Convert.ToBase64String(cipher));
    }

    /// <summary>The calls, in order: path under the base URL and members.</summary>
    public static readonly (string Path, string Members)[] Calls =
    [
        ("User/login", "{\"qpOpenId\":\"\"}"),
        ("User/getConfig", "{\"uid\":\"1\",\"name\":\"global\",\"loginToken\":\"-\"}"),
    ];

    /// <summary>Sends <see cref="Calls"/> one after the other, as the game does; returns the answers' bodies.</summary>
    public static async Task<IReadOnlyList<string>> SendAsync(HttpClient client, Uri baseUrl, string publicKeyXml)
    {
        var answers = new List<string>(Calls.Length);
        foreach (var (path, members) in Calls)
        {
            using var content = new StringContent(Body(publicKeyXml, members), Encoding.UTF8);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
            using var answer = await client.PostAsync(new Uri(baseUrl, path), content).ConfigureAwait(false);
            answers.Add(await answer.Content.ReadAsStringAsync().ConfigureAwait(false));
        }
        return answers;
    }
}
