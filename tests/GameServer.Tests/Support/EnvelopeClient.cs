using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace GameServer.Tests.Support;

/// <summary>
/// A small client of the envelope, written from the wire format and independent of the server's own code: one AES
/// pair per call name made on first use, the pair RSA-wrapped in "key", the members as a JSON object of strings in
/// "encryptData", answers decrypted with the pair of the call.
/// </summary>
public sealed class EnvelopeClient
{
    private const string Hex = "0123456789abcdef";

    private readonly HttpClient _http;
    private readonly RSA _serverKey;
    private readonly Dictionary<string, (string Key, string Iv)> _pairs = new(StringComparer.Ordinal);

    public EnvelopeClient(HttpClient http, string serverPublicKeyPem)
    {
        _http = http;
        _serverKey = RSA.Create();
        _serverKey.ImportFromPem(serverPublicKeyPem);
    }

    public string Uid { get; set; } = "";
    public string LoginToken { get; set; } = "";
    public string SdkUserId { get; private set; } = "";

    /// <summary>Logs in and keeps the credentials for the following calls.</summary>
    public async Task<Answer> LoginAsync(string? sdkUserId = null, params (string Name, string Value)[] extra)
    {
        SdkUserId = sdkUserId ?? "sdk-" + Guid.NewGuid().ToString("N");
        (string Name, string Value)[] members =
        [
            ("qpOpenId", SdkUserId), ("clientCode", "1.0.0"), ("channel", "desktop"), ("oaid", ""), ("imei", ""),
            ("androidId", ""), ("mac", ""),
        ];
        var replaced = members.Select(m => extra.FirstOrDefault(e => e.Name == m.Name) is { Name: not null } e ? e : m);
        var answer = await PostAsync("User/login", "login", [.. replaced, .. extra.Where(e => members.All(m => m.Name != e.Name))]);
        if (answer.Code == AnswerCodes.Success)
        {
            Uid = answer.Data.GetProperty("uid").GetString()!;
            LoginToken = answer.Data.GetProperty("loginToken").GetString()!;
        }
        return answer;
    }

    /// <summary>A call after login: "uid" and "loginToken" first, then <paramref name="members"/>.</summary>
    public Task<Answer> CallAsync(string path, string method, params (string Name, string Value)[] members) =>
        PostAsync(path, method, [("uid", Uid), ("loginToken", LoginToken), .. members]);

    /// <summary>A configuration call: "uid", "name", "loginToken", as the game sends it.</summary>
    public Task<Answer> GetConfigAsync(string name, string method = "config") =>
        PostAsync("User/getConfig", method, [("uid", Uid), ("name", name), ("loginToken", LoginToken)]);

    public Task<Answer> PostAsync(string path, string method, IEnumerable<(string Name, string Value)> members) =>
        PostTextAsync(path, method, RequestText(members));

    /// <summary>Sends <paramref name="requestText"/> as it stands, encrypted under the pair of <paramref name="method"/>.</summary>
    public async Task<Answer> PostTextAsync(string path, string method, string requestText, string contentType = "application/x-www-form-urlencoded")
    {
        var (key, iv) = Pair(method);
        var form = new FormUrlEncodedContent([new("key", Wrap(key, iv)), new("encryptData", Encrypt(key, iv, requestText))]);
        form.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        return await ReadAsync(await _http.PostAsync(path, form), key, iv);
    }

    /// <summary>
    /// The form fields of <paramref name="requestText"/> under the pair of <paramref name="method"/>, as the game
    /// would send them, without sending: a request to send twice, or to forge from.
    /// </summary>
    public (string Key, string EncryptData) Seal(string method, string requestText)
    {
        var (key, iv) = Pair(method);
        return (Wrap(key, iv), Encrypt(key, iv, requestText));
    }

    /// <summary>Posts the two form fields as they stand; the answer is read with the pair of <paramref name="method"/>.</summary>
    public Task<Answer> PostSealedAsync(string path, string method, string key, string encryptData) =>
        PostRawAsync(path, new FormUrlEncodedContent([new("key", key), new("encryptData", encryptData)]), method);

    /// <summary>Posts a body as it stands; the answer is read with the pair of <paramref name="method"/> when it has one.</summary>
    public async Task<Answer> PostRawAsync(string path, HttpContent body, string method = "raw")
    {
        var (key, iv) = Pair(method);
        return await ReadAsync(await _http.PostAsync(path, body), key, iv);
    }

    public (string Key, string Iv) Pair(string method)
    {
        if (!_pairs.TryGetValue(method, out var pair))
        {
            pair = (RandomHex(), RandomHex());
            _pairs[method] = pair;
        }
        return pair;
    }

    public string Wrap(string key, string iv) => WrapText($"{{\"key\":\"{key}\",\"iv\":\"{iv}\"}}");

    /// <summary>Any text wrapped as a pair is: for pair texts a client would never send.</summary>
    public string WrapText(string pairText) =>
        Convert.ToBase64String(_serverKey.Encrypt(Encoding.UTF8.GetBytes(pairText), RSAEncryptionPadding.Pkcs1));

    public static string Encrypt(string key, string iv, string text)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7));
    }

    /// <summary>AES-128-CBC of raw bytes; <see cref="PaddingMode.None"/> lets a test write the padding itself.</summary>
    public static byte[] EncryptBytes(string key, string iv, byte[] plain, PaddingMode padding = PaddingMode.PKCS7)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes.EncryptCbc(plain, Encoding.UTF8.GetBytes(iv), padding);
    }

    /// <summary>AES-128-CBC decryption that leaves the padding in place.</summary>
    public static byte[] DecryptBytes(string key, string iv, byte[] cipher)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes.DecryptCbc(cipher, Encoding.UTF8.GetBytes(iv), PaddingMode.None);
    }

    public static string Decrypt(string key, string iv, string base64)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(base64), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7));
    }

    /// <summary>The request text as the game writes it: {"name":"value",...}, every value a JSON string.</summary>
    public static string RequestText(IEnumerable<(string Name, string Value)> members) =>
        "{" + string.Join(",", members.Select(m => JsonSerializer.Serialize(m.Name) + ":" + JsonSerializer.Serialize(m.Value))) + "}";

    private static string RandomHex() => string.Create(16, 0, (span, _) =>
    {
        for (var i = 0; i < span.Length; i++)
        {
            span[i] = Hex[RandomNumberGenerator.GetInt32(16)];
        }
    });

    private static async Task<Answer> ReadAsync(HttpResponseMessage response, string key, string iv)
    {
        var body = await response.Content.ReadAsStringAsync();
        if (body.Length == 0)
        {
            return new Answer(response.StatusCode, body, 0, null, null);
        }
        using var json = JsonDocument.Parse(body);
        var root = json.RootElement;
        var code = root.GetProperty("code").GetInt32();
        var msg = root.TryGetProperty("msg", out var m) ? m.GetString() : null;
        var data = code == 1 ? Decrypt(key, iv, root.GetProperty("data").GetString()!) : null;
        return new Answer(response.StatusCode, body, code, msg, data);
    }
}
