using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Microsoft.AspNetCore.WebUtilities;

namespace GameServer.Envelope;

/// <summary>
/// Unwraps a request body: the form fields "key" (base64 RSA-wrapped {"key":K,"iv":V}) and "encryptData" (base64
/// AES-128-CBC of a JSON object whose members are all strings), in two steps, so that the replay guard can look at
/// the key before the text is decrypted. Any deviation refuses the request with <see cref="Refusals.BadEnvelope"/>.
/// </summary>
public static class EnvelopeReader
{
    public const int MaxMembers = 32;
    public const int MaxMemberNameLength = 64;

    private const int MaxWrappedBytes = 1024;

    /// <summary>Reads the form and unwraps the pair of its "key"; false when either fails.</summary>
    public static bool TryUnwrap(ReadOnlySpan<byte> body, EnvelopeKeys keys, [NotNullWhen(true)] out SealedCall? call)
    {
        call = null;
        if (!TryReadForm(body, out var wrappedKey, out var encryptData))
        {
            return false;
        }

        Span<byte> wrapped = stackalloc byte[MaxWrappedBytes];
        Span<byte> pairJson = stackalloc byte[MaxWrappedBytes];
        if (!Convert.TryFromBase64String(wrappedKey, wrapped, out var wrappedLength)
            || !keys.TryUnwrap(wrapped[..wrappedLength], pairJson, out var pairLength)
            || !TryReadPair(pairJson[..pairLength], out var pair))
        {
            return false;
        }
        // The bytes, not the text: base64 spells the same bytes in more than one way.
        call = new SealedCall(pair, SHA256.HashData(wrapped[..wrappedLength]), encryptData);
        return true;
    }

    /// <summary>
    /// Decrypts the request text into its members. Whatever goes wrong (base64, whole blocks, padding, UTF-8, JSON,
    /// member types, limits) it is the same false: the sender of a forged ciphertext learns nothing of its plaintext,
    /// not even whether its padding was right. None of the checks before the JSON reader throws.
    /// </summary>
    public static bool TryOpen(SealedCall call, [NotNullWhen(true)] out CallMembers? members)
    {
        members = null;
        var text = call.EncryptData;
        var cipher = new byte[(text.Length + 3) / 4 * 3];
        return Convert.TryFromBase64String(text, cipher, out var cipherLength)
            && call.Pair.TryDecrypt(cipher.AsSpan(0, cipherLength), out var plain)
            && Utf8.IsValid(plain)
            && TryReadMembers(plain, out members);
    }

    private static bool TryReadForm(ReadOnlySpan<byte> body, out string key, out string encryptData)
    {
        key = encryptData = "";
        Dictionary<string, Microsoft.Extensions.Primitives.StringValues> form;
        try
        {
            var text = Encoding.UTF8.GetString(body);
            using var reader = new FormReader(text) { ValueCountLimit = 8, KeyLengthLimit = 3 * 32, ValueLengthLimit = body.Length };
            form = reader.ReadForm();
        }
        catch (InvalidDataException)
        {
            return false;
        }
        if (!form.TryGetValue("key", out var keys) || keys.Count != 1
            || !form.TryGetValue("encryptData", out var data) || data.Count != 1)
        {
            return false;
        }
        key = keys[0] ?? "";
        encryptData = data[0] ?? "";
        return key.Length > 0 && encryptData.Length > 0;
    }

    /// <summary>{"key":K,"iv":V} with K and V of 16 characters among 0-9 and a-f.</summary>
    private static bool TryReadPair(ReadOnlySpan<byte> json, out PayloadPair pair)
    {
        pair = null!;
        Span<byte> key = stackalloc byte[PayloadPair.Length];
        Span<byte> iv = stackalloc byte[PayloadPair.Length];
        bool haveKey = false, haveIv = false;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 1 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isKey = reader.ValueTextEquals("key"u8);
                var isIv = !isKey && reader.ValueTextEquals("iv"u8);
                if (!reader.Read() || reader.TokenType != JsonTokenType.String || reader.ValueIsEscaped || !(isKey ^ isIv))
                {
                    return false;
                }
                ref var seen = ref isKey ? ref haveKey : ref haveIv;
                if (seen || !IsHexLower(reader.ValueSpan))
                {
                    return false;
                }
                seen = true;
                reader.ValueSpan.CopyTo(isKey ? key : iv);
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read() || !haveKey || !haveIv)
            {
                return false;
            }
        }
        // A member name that escapes half a surrogate pair cannot be compared: InvalidOperationException.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
        pair = new PayloadPair(key, iv);
        return true;
    }

    private static bool IsHexLower(ReadOnlySpan<byte> text)
    {
        if (text.Length != PayloadPair.Length)
        {
            return false;
        }
        foreach (var b in text)
        {
            if (b is not (>= (byte)'0' and <= (byte)'9' or >= (byte)'a' and <= (byte)'f'))
            {
                return false;
            }
        }
        return true;
    }

    private static bool TryReadMembers(ReadOnlySpan<byte> json, [NotNullWhen(true)] out CallMembers? members)
    {
        members = null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 1 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                if (!reader.Read() || reader.TokenType != JsonTokenType.String
                    || name.Length > MaxMemberNameLength || values.Count == MaxMembers
                    || !values.TryAdd(name, reader.GetString()!))
                {
                    return false;
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                return false;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
        members = new CallMembers(values);
        return true;
    }
}
