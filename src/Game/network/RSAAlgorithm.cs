using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace SubSystem.Network;

/// <summary>RSA encryption under the server's public key, and the conversion of a PEM key into the form kept in the settings.</summary>
public static class RSAAlgorithm
{
    private static readonly CompositeFormat KeyTemplate =
        CompositeFormat.Parse("<RSAKeyValue><Modulus>{0}</Modulus><Exponent>{1}</Exponent></RSAKeyValue>");

    /// <summary>The server's key as <c>&lt;RSAKeyValue&gt;&lt;Modulus&gt;…&lt;/Modulus&gt;&lt;Exponent&gt;…&lt;/Exponent&gt;&lt;/RSAKeyValue&gt;</c>.</summary>
    [SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The system's own static: the server's key in the settings' form; ProcessState.Reset puts it back.")]
    public static string publickey = "";

    // The key object of the current publickey text; rebuilt only when the text changes.
    private static RSA? _rsa;
    private static string? _rsaKeyText;

    /// <summary>No key, as a new process starts.</summary>
    internal static void ResetKey()
    {
        publickey = "";
        _rsa?.Dispose();
        _rsa = null;
        _rsaKeyText = null;
    }

    /// <summary>Base64 of <paramref name="content"/> (UTF-8) encrypted with PKCS#1 v1.5 padding under <see cref="publickey"/>.</summary>
    /// <exception cref="CryptographicException">The key is empty or no RSA public key.</exception>
    public static string RSAEncrypt(string content)
    {
        var rsa = currentKey();
        return Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(content), RSAEncryptionPadding.Pkcs1));
    }

    /// <summary>
    /// Converts the first PEM object of <paramref name="pemStr"/>, which must be an RSA public key
    /// ("PUBLIC KEY" or "RSA PUBLIC KEY"), into the XML key form; stores it in <see cref="publickey"/> and returns it.
    /// </summary>
    /// <exception cref="CryptographicException">No PEM object, or not an RSA public key; <see cref="publickey"/> stays.</exception>
    public static string importPemPublicKey(string pemStr)
    {
        if (!PemEncoding.TryFind(pemStr, out var fields))
            throw new CryptographicException("no PEM object found in the key text");
        var label = pemStr.AsSpan()[fields.Label];
        var der = Convert.FromBase64String(pemStr[fields.Base64Data]);
        using var rsa = RSA.Create();
        if (label.SequenceEqual("PUBLIC KEY"))
            rsa.ImportSubjectPublicKeyInfo(der, out _);
        else if (label.SequenceEqual("RSA PUBLIC KEY"))
            rsa.ImportRSAPublicKey(der, out _);
        else
            throw new CryptographicException($"the PEM object is a \"{label}\", not an RSA public key");
        var parameters = rsa.ExportParameters(includePrivateParameters: false);
        var xml = string.Format(CultureInfo.InvariantCulture, KeyTemplate, unsignedBase64(parameters.Modulus!), unsignedBase64(parameters.Exponent!));
        publickey = xml;
        return xml;
    }

    private static RSA currentKey()
    {
        if (_rsa != null && ReferenceEquals(_rsaKeyText, publickey))
            return _rsa;
        if (string.IsNullOrEmpty(publickey))
            throw new CryptographicException("the server's public key is not set");
        var rsa = RSA.Create();
        try
        {
            rsa.FromXmlString(publickey);
        }
        catch (Exception e) when (e is CryptographicException or FormatException or System.Xml.XmlException)
        {
            rsa.Dispose();
            throw new CryptographicException("the server's public key is no RSA key in the XML key form", e);
        }
        _rsa?.Dispose();
        _rsa = rsa;
        _rsaKeyText = publickey;
        return rsa;
    }

    private static string unsignedBase64(byte[] bigEndian)
    {
        var start = 0;
        while (start < bigEndian.Length - 1 && bigEndian[start] == 0)
            start++;
        return Convert.ToBase64String(bigEndian, start, bigEndian.Length - start);
    }
}
