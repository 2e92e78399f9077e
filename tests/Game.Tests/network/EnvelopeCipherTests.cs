using System.Security.Cryptography;
using System.Text;
using Game.Tests.network.support;
using SubSystem.Network;

namespace Game.Tests.network;

public sealed class EnvelopeCipherTests : NetTestBase
{
    [Fact]
    public void Pair_SameCallName_KeepsItsFirstPairWhileTheWrappedTextChanges()
    {
        var first = EncryptDecipherTool.Encrypt(1, "postScore", "");
        var pair = new Dictionary<string, string>(EncryptDecipherTool.keys["postScore"]);
        var second = EncryptDecipherTool.Encrypt(1, "postScore", "");

        Assert.Equal(pair, EncryptDecipherTool.keys["postScore"]);
        Assert.NotEqual(first, second);
        var unwrapped = Encoding.UTF8.GetString(TestServerKey.Key.Decrypt(Convert.FromBase64String(second), RSAEncryptionPadding.Pkcs1));
        Assert.Equal($"{{\"key\":\"{pair["key"]}\",\"iv\":\"{pair["iv"]}\"}}", unwrapped);
        Assert.Equal(50, Encoding.UTF8.GetByteCount(unwrapped));
    }

    [Fact]
    public void Pairs_PerCallName_AreSixteenLowerHexDigitsAndIndependent()
    {
        EncryptDecipherTool.Encrypt(2, "login", "x");
        EncryptDecipherTool.Encrypt(2, "reward", "x");
        EncryptDecipherTool.Encrypt(2, "reward", "y");

        Assert.Equal(2, EncryptDecipherTool.keys.Count);
        foreach (var pair in EncryptDecipherTool.keys.Values)
        {
            Assert.Equal(["iv", "key"], pair.Keys.Order());
            foreach (var text in pair.Values)
                Assert.Matches("^[0-9a-f]{16}$", text);
        }
        Assert.NotEqual(EncryptDecipherTool.keys["login"]["key"], EncryptDecipherTool.keys["reward"]["key"]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"uid\":\"1\"}")]
    [InlineData("红包 ünïcode ✓ 🐸")]
    public void Encrypt_ThenDecipher_GivesTheSameText(string text)
    {
        var cipher = EncryptDecipherTool.Encrypt(2, "cash", text);

        Assert.Equal(text, EncryptDecipherTool.Decipher("cash", cipher));
        if (text.Length == 0)
            Assert.Equal(24, cipher.Length);
    }

    [Fact]
    public void Decipher_WithoutAPairOrOnBadCiphertext_GivesNoneOrRaises()
    {
        Assert.Null(EncryptDecipherTool.Decipher("never", "AAAA"));
        EncryptDecipherTool.Encrypt(2, "skin", "x");
        Assert.Throws<FormatException>(() => EncryptDecipherTool.Decipher("skin", "not base64!"));
        var foreign = EncryptDecipherTool.Encrypt(2, "score", "some text that is long enough");
        Assert.ThrowsAny<CryptographicException>(() => EncryptDecipherTool.Decipher("skin", foreign));
    }

    [Fact]
    public void PemImport_BothPemKinds_WriteTheXmlKeyForm()
    {
        var parameters = TestServerKey.Key.ExportParameters(false);
        var expected = $"<RSAKeyValue><Modulus>{Convert.ToBase64String(parameters.Modulus!)}</Modulus><Exponent>AQAB</Exponent></RSAKeyValue>";

        Assert.Equal(expected, RSAAlgorithm.importPemPublicKey(TestServerKey.PublicPem));
        RSAAlgorithm.publickey = "";
        Assert.Equal(expected, RSAAlgorithm.importPemPublicKey("stray\n" + TestServerKey.Key.ExportRSAPublicKeyPem()));
        Assert.Equal(expected, RSAAlgorithm.publickey);
    }

    [Theory]
    [InlineData("no pem here")]
    [InlineData("private")]
    public void PemImport_NoPublicKey_IsRefusedAndTheKeyKept(string what)
    {
        var before = RSAAlgorithm.publickey;
        var text = what == "private" ? TestServerKey.Key.ExportPkcs8PrivateKeyPem() : what;

        Assert.ThrowsAny<CryptographicException>(() => RSAAlgorithm.importPemPublicKey(text));
        Assert.Equal(before, RSAAlgorithm.publickey);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<RSAKeyValue><Modulus>!!</Modulus></RSAKeyValue>")]
    public void Wrap_WithoutAUsableKey_Raises(string key)
    {
        RSAAlgorithm.publickey = key;
        Assert.ThrowsAny<CryptographicException>(() => EncryptDecipherTool.Encrypt(1, "login", ""));
    }
}
