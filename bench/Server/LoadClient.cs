using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Bench.Server;

/// <summary>One player of the load: the envelope as the game speaks it (a pair per call name, wrapped anew for every request).</summary>
internal sealed class LoadClient(HttpClient http, string serverPublicKeyPem, string sdkUserId)
{
    private readonly RSA _serverKey = ClientPairs.ImportServerKey(serverPublicKeyPem);
    private readonly ClientPairs _pairs = new();

    public string Uid { get; private set; } = "";
    public string LoginToken { get; private set; } = "";

    public async Task<bool> LoginAsync()
    {
        var data = await CallAsync("User/login", "login",
            [("qpOpenId", sdkUserId), ("clientCode", "1.0.0"), ("channel", "desktop"), ("oaid", ""), ("imei", ""), ("androidId", ""), ("mac", "")]);
        if (data is null)
        {
            return false;
        }
        using var json = JsonDocument.Parse(data);
        Uid = json.RootElement.GetProperty("uid").GetString()!;
        LoginToken = json.RootElement.GetProperty("loginToken").GetString()!;
        return true;
    }

    public async Task<bool> NormalRedBagAsync() =>
        await CallAsync("User/reward", "reward", [("uid", Uid), ("loginToken", LoginToken), ("token", ""), ("id", "1")]) is not null;

    public async Task<bool> ConfigAsync() =>
        await CallAsync("User/getConfig", "score", [("uid", Uid), ("name", "score"), ("loginToken", LoginToken)]) is not null;

    /// <summary>The decrypted answer data, or null for any failure.</summary>
    private async Task<string?> CallAsync(string path, string method, (string Name, string Value)[] members)
    {
        var (key, iv, pairJson) = _pairs.Of(method);
        var text = "{" + string.Join(",", members.Select(m => JsonSerializer.Serialize(m.Name) + ":" + JsonSerializer.Serialize(m.Value))) + "}";
        string wrapped, sealedText;
        using (var aes = Aes.Create())
        {
            aes.Key = key;
            sealedText = Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(text), iv, PaddingMode.PKCS7));
        }
        wrapped = Convert.ToBase64String(_serverKey.Encrypt(Encoding.UTF8.GetBytes(pairJson), RSAEncryptionPadding.Pkcs1));
        using var form = new FormUrlEncodedContent([new("key", wrapped), new("encryptData", sealedText)]);
        using var response = await http.PostAsync(path, form);
        if (!response.IsSuccessStatusCode)
        {
            return null;
        }
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStreamAsync());
        if (answer.RootElement.GetProperty("code").GetInt32() != 1)
        {
            return null;
        }
        using var decrypt = Aes.Create();
        decrypt.Key = key;
        return Encoding.UTF8.GetString(decrypt.DecryptCbc(Convert.FromBase64String(answer.RootElement.GetProperty("data").GetString()!), iv, PaddingMode.PKCS7));
    }
}
