using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Bench.Server;

namespace Bench.Kill;

internal enum Outcome
{
    /// <summary>Answered with code 1: the server acknowledged the call.</summary>
    Ok,

    /// <summary>Answered with a refusal code: the call changed nothing.</summary>
    Refused,

    /// <summary>No answer came (the server died with the call): its effect is unknown.</summary>
    NoAnswer,

    /// <summary>An answer that is not the envelope's (an HTTP error, a body that does not parse): a fault.</summary>
    Broken,
}

internal readonly record struct Answer(Outcome Outcome, int Code, JsonElement Data, string Text);

/// <summary>The envelope as the game speaks it: an AES pair per call name, RSA-wrapped anew for every request.</summary>
internal sealed class EnvelopeCaller(HttpClient http, string serverPublicKeyPem) : IDisposable
{
    private readonly RSA _serverKey = ClientPairs.ImportServerKey(serverPublicKeyPem);
    private readonly ClientPairs _pairs = new();

    public async Task<Answer> CallAsync(string path, string method, params (string Name, string Value)[] members)
    {
        var (key, iv, pairJson) = _pairs.Of(method);
        var text = "{" + string.Join(",", members.Select(m => JsonSerializer.Serialize(m.Name) + ":" + JsonSerializer.Serialize(m.Value))) + "}";
        using var aes = Aes.Create();
        aes.Key = key;
        var sealedText = Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(text), iv, PaddingMode.PKCS7));
        var wrapped = Convert.ToBase64String(_serverKey.Encrypt(Encoding.UTF8.GetBytes(pairJson), RSAEncryptionPadding.Pkcs1));
        using var form = new FormUrlEncodedContent([new("key", wrapped), new("encryptData", sealedText)]);
        string body;
        System.Net.HttpStatusCode status;
        try
        {
            // The whole body is read before PostAsync returns, so a connection cut mid-answer fails here.
            using var response = await http.PostAsync(path, form);
            status = response.StatusCode;
            body = await response.Content.ReadAsStringAsync();
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
        {
            return new Answer(Outcome.NoAnswer, 0, default, e.Message);
        }
        if ((int)status != 200)
        {
            return new Answer(Outcome.Broken, 0, default, $"HTTP {(int)status} {body}");
        }
        try
        {
            using var json = JsonDocument.Parse(body);
            var code = json.RootElement.GetProperty("code").GetInt32();
            if (code != 1)
            {
                return new Answer(Outcome.Refused, code, default, body);
            }
            var data = aes.DecryptCbc(Convert.FromBase64String(json.RootElement.GetProperty("data").GetString()!), iv, PaddingMode.PKCS7);
            using var answer = JsonDocument.Parse(data);
            return new Answer(Outcome.Ok, code, answer.RootElement.Clone(), body);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or CryptographicException)
        {
            return new Answer(Outcome.Broken, 0, default, $"{e.Message}: {body}");
        }
    }

    public void Dispose() => _serverKey.Dispose();
}
