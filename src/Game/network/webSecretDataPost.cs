using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>
/// One request and its answer: the members as a JSON object of strings, encrypted with the call name's pair, sent
/// as the form "key=…&amp;encryptData=…"; the answer's "code", its decrypted "data" or its "msg".
/// </summary>
public class webSecretDataPost
{
    public string key = "";
    public string encryptData = "";
    private string _post_form = "";
    private JsonElement _ret_data;
    private readonly string _method_id;
    private string _ret_data_decrypt = "";
    private int _ret_code;
    private List<KeyValuePair<string, string>> _dict_data = new();
    private string _post_data = "";
    private string _error_info = "";

    public webSecretDataPost(string methodID)
    {
        _method_id = methodID;
        _ret_code = 1;
        _error_info = "";
    }

    /// <summary>The form body, percent-encoded; empty until <see cref="prepare"/>.</summary>
    public string PostForm => _post_form;

    /// <summary>The decrypted "data" of a successful answer; empty otherwise.</summary>
    public string retData => _ret_data_decrypt;

    /// <summary>The answer's "code"; 1 until an answer carried another.</summary>
    public int retCode => _ret_code;

    /// <summary>The answer's "msg" on failure; empty when there was none.</summary>
    public string ErrorRet => _error_info;

    internal string methodId => _method_id;

    /// <exception cref="ArgumentException">A member of that name is already in the request.</exception>
    public void addPostItem(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        foreach (var item in _dict_data)
        {
            if (string.Equals(item.Key, key, StringComparison.Ordinal))
                throw new ArgumentException($"the request member \"{key}\" is already set", nameof(key));
        }
        _dict_data.Add(new KeyValuePair<string, string>(key, value));
    }

    /// <summary>Builds the request text, encrypts it and makes the form; the member list starts empty again.</summary>
    /// <exception cref="CryptographicException">The server's public key is not usable.</exception>
    public webSecretDataPost prepare()
    {
        _post_data = requestText(_dict_data);
        key = EncryptDecipherTool.Encrypt(1, _method_id, "");
        encryptData = EncryptDecipherTool.Encrypt(2, _method_id, _post_data);
        _post_form = "key=" + Uri.EscapeDataString(key) + "&encryptData=" + Uri.EscapeDataString(encryptData);
        _dict_data = new List<KeyValuePair<string, string>>();
        return this;
    }

    /// <summary>
    /// Reads an answer body. Anything that is not an answer object beginning with "code" (an integer), an answer
    /// holding a text that is no Unicode text (an unpaired surrogate), or a success whose "data" is no string or
    /// does not decrypt, is <see cref="webRet.failed"/> with no message.
    /// </summary>
    public webRet parseReturn(string strRet)
    {
        var start = strRet.IndexOf("{\"code", StringComparison.Ordinal);
        var end = strRet.LastIndexOf('}');
        if (start < 0 || end < start)
            return refuse("no object beginning with \"code\"");

        JsonElement answer;
        try
        {
            using var doc = JsonDocument.Parse(strRet.AsMemory(start, end - start + 1));
            answer = doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return refuse("the answer object is not JSON");
        }
        catch (ArgumentException)
        {
            // An unpaired surrogate in the text: it has no UTF-8 form to parse.
            return refuse("the answer is no Unicode text");
        }
        // Reading a text, or looking up a member beside a name, that is an escaped unpaired surrogate would throw.
        if (!ServerJsonReader.HoldsOnlyUnicode(answer))
            return refuse("the answer holds a text that is no Unicode text");
        _ret_data = answer;

        if (!answer.TryGetProperty("code", out var code) || !ServerJsonReader.IsInteger(code) || !code.TryGetInt32(out var codeValue))
            return refuse("\"code\" is no 32-bit integer");
        _ret_code = codeValue;

        if (codeValue != 1)
        {
            if (answer.TryGetProperty("msg", out var msg) && msg.ValueKind == JsonValueKind.String)
                _error_info = msg.GetString()!;
            return webRet.failed;
        }

        if (!answer.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.String)
            return refuse("\"data\" is no string");
        try
        {
            var plain = EncryptDecipherTool.Decipher(_method_id, data.GetString()!);
            if (plain == null)
                return refuse("no key pair for the call");
            _ret_data_decrypt = plain;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return refuse("\"data\" does not decrypt");
        }
        return webRet.success;
    }

    /// <summary>The request text of <paramref name="members"/>: <c>{"name":"value",…}</c>, no spaces.</summary>
    internal static string requestText(List<KeyValuePair<string, string>> members)
    {
        var text = new StringBuilder(16 + members.Count * 24);
        text.Append('{');
        foreach (var member in members)
        {
            appendJsonString(text, member.Key);
            text.Append(':');
            appendJsonString(text, member.Value);
            text.Append(',');
        }
        if (members.Count > 0)
            text.Length--;
        text.Append('}');
        return text.ToString();
    }

    // Only what JSON requires is escaped: the game's values (digits, letters, base64 and URL characters) stay as
    // they are, which a general encoder would not leave ("+" becomes "\u002B").
    private static void appendJsonString(StringBuilder text, string value)
    {
        text.Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                default:
                    if (c < ' ')
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }

    private webRet refuse(string why)
    {
        Debug.LogWarning($"server answer to \"{_method_id}\" refused: {why}");
        _ret_data_decrypt = "";
        return webRet.failed;
    }
}
