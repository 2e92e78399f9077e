using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using SubSystem.Network;

namespace Bench.Network;

/// <summary>
/// The client's side of one server call: preparing the request (members, request text, AES, form) and reading the
/// answer (find the object, parse, decipher, read two members). The RSA wrap of the pair is measured on its own.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EnvelopeBenchmarks
{
    private const string Method = "postScore";

    private RSA _serverKey = null!;
    private string _answer = "";

    [GlobalSetup]
    public void Setup()
    {
        _serverKey = RSA.Create(2048);
        RSAAlgorithm.importPemPublicKey(_serverKey.ExportSubjectPublicKeyInfoPem());
        // Makes the call's pair, as the first request of the name does.
        EncryptDecipherTool.Encrypt(1, Method, "");
        var data = EncryptDecipherTool.NewEncrypt(Method, "{\"reward\":388,\"gold\":123456,\"score_max\":215}");
        _answer = "{\"code\":1,\"data\":\"" + data + "\"}";
    }

    [GlobalCleanup]
    public void Cleanup() => _serverKey.Dispose();

    /// <summary>Everything of a request except the wrap: what the goal of 50 µs is about.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "BenchmarkDotNet runs instance methods only.")]
    [Benchmark(Baseline = true)]
    public string PrepareRequestWithoutWrap()
    {
        var members = new List<KeyValuePair<string, string>>
        {
            new("uid", "100234"),
            new("loginToken", "Qm9vdHN0cmFwLXRva2VuLTAxMjM0NTY3ODk"),
            new("score", "215"),
            new("relive", "1"),
            new("type", "1"),
        };
        var encryptData = EncryptDecipherTool.Encrypt(2, Method, webSecretDataPost.requestText(members));
        return "key=&encryptData=" + Uri.EscapeDataString(encryptData);
    }

    /// <summary>The RSA-2048 PKCS#1 v1.5 wrap of the pair, paid once per request.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "BenchmarkDotNet runs instance methods only.")]
    [Benchmark]
    public string WrapPair() => EncryptDecipherTool.Encrypt(1, Method, "");

    /// <summary>The whole request as the game makes it: members, wrap, request text, AES, form.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "BenchmarkDotNet runs instance methods only.")]
    [Benchmark]
    public string PrepareRequest()
    {
        var post = new webSecretDataPost(Method);
        post.addPostItem("uid", "100234");
        post.addPostItem("loginToken", "Qm9vdHN0cmFwLXRva2VuLTAxMjM0NTY3ODk");
        post.addPostItem("score", "215");
        post.addPostItem("relive", "1");
        post.addPostItem("type", "1");
        return post.prepare().PostForm;
    }

    [Benchmark]
    public int ParseAnswer()
    {
        var post = new webSecretDataPost(Method);
        post.parseReturn(_answer);
        var answer = new dynamicDataParse(post.retData);
        return answer.getInt("reward") + answer.getInt("gold");
    }
}
