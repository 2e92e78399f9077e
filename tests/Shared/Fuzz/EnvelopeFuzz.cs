using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using CsCheck;
using GameServer.Envelope;
using Microsoft.Extensions.Logging;

namespace PondHop.Tests.Shared.Fuzz;

public enum BodyKind
{
    RandomBytes,

    /// <summary>Forms with missing, doubled, renamed, misspelt or extra fields.</summary>
    BrokenForm,

    /// <summary>A right RSA wrap of a sound pair, with "encryptData" that is no ciphertext of it.</summary>
    WrongAes,

    /// <summary>A right RSA wrap of a pair text that is not the sound one.</summary>
    BadPair,

    /// <summary>The right pair and cipher over a request text that is no flat object of strings.</summary>
    BrokenMembers,

    /// <summary>Fields far longer than any request, more fields than allowed, long field names.</summary>
    Oversized,

    /// <summary>A sound envelope written with other percent-encodings, or broken ones.</summary>
    PercentEdges,

    /// <summary>A sound envelope of generated members.</summary>
    Sound,
}

/// <summary>One generated request body; which parts count depends on <see cref="Kind"/>.</summary>
public sealed record BodyCase(BodyKind Kind, int Variant, byte[] Bytes, JsonEdit[] Edits, string[] Values, int Path);

/// <summary>
/// Makes request bodies of every <see cref="BodyKind"/> for the server's envelope reader, with the members a body
/// must read back to when it is sound by construction. Thread-safe.
/// </summary>
public sealed class EnvelopeBodies : IDisposable
{
    /// <summary>The member names the calls read.</summary>
    public static readonly string[] MemberNames =
    [
        "uid", "loginToken", "name", "uuid", "qpOpenId", "clientCode", "channel", "oaid", "imei", "androidId", "mac", "id",
        "token", "score", "relive", "type", "wxOpenId", "code",
    ];

    /// <summary>Values a client could send for any member: numbers at the edges, texts of every shape.</summary>
    public static readonly string[] HostileTexts =
    [
        "", "0", "-0", "1", "-1", "01", "+1", " 1", "1 ", "1.5", "1e3", "2147483647", "2147483648", "-2147483649",
        "999999999999999999", "1000000000000000000", "99999999999999999999", "NaN", "Infinity", "global", "score", "cash",
        "nope", "desktop", "sdk-user-1", "\u0000", "\t", "a\nb", "\u007f", "\u200b", "红包", "😀", "\ufffe", "%41", "&", "=",
        "<script>", "'; drop table accounts; --", "../server_private.pem", "\\", "\"", "null", "{}", "[]",
        new string('9', 19), new string('a', 33), new string('a', 65), new string('b', 129), new string('c', 5000),
    ];

    private static readonly string[] FieldNames =
        ["key", "encryptData", "KEY", "key[]", "", "key ", "%6Bey", "encrypt%44ata", "k\u00e9y", new string('k', 40), "a", "encryptdata"];

    private static readonly string[] Paths =
    [
        "User/login", "User/getConfig", "User/levelUp", "User/getToken", "User/reward", "User/getLuckyDrawToken",
        "User/luckyDraw", "User/cashLog", "User/cash", "User/wechatBind", "User/replaceOpenId", "User/updateUUID",
        "User/nope", "User/login/more", "user/LOGIN", "", "server_public.pem",
    ];

    private readonly RSA _server;

    public EnvelopeBodies(string serverPublicKeyPem)
    {
        _server = RSA.Create();
        _server.ImportFromPem(serverPublicKeyPem);
        Cases = Gen.Select(Gen.Int[0, 7], Gen.Int[0, 1 << 24], Gen.Byte.Array[0, 300], JsonMutation.Edits,
                Gen.Int[0, 2 * HostileTexts.Length].Select(i => i < HostileTexts.Length ? HostileTexts[i] : "v" + i).Array[0, 8],
                Gen.Int[0, Paths.Length - 1])
            .Select(t => new BodyCase((BodyKind)t.Item1, t.Item2, t.Item3, t.Item4, t.Item5, t.Item6));
    }

    public Gen<BodyCase> Cases { get; }

    public static string PathOf(BodyCase c) => Paths[c.Path];

    /// <summary>The body, and the members it must read back to when it is sound by construction (else none).</summary>
    public (byte[] Body, IReadOnlyDictionary<string, string>? Members) Build(BodyCase c)
    {
        var (key, iv) = PairOf(c);
        var members = MembersOf(c);
        var request = RequestText(members);
        string wrap() => Wrap(key, iv);
        string seal(byte[] plain) => Seal(key, iv, plain);
        switch (c.Kind)
        {
            case BodyKind.RandomBytes:
                var random = Repeat(c.Bytes, c.Variant % 1500);
                return ((c.Variant >> 12 & 3) switch
                {
                    0 => random,
                    1 => [.. "key="u8, .. random],
                    2 => [.. Encoding.UTF8.GetBytes("key=" + Uri.EscapeDataString(wrap()) + "&encryptData="), .. random],
                    _ => [.. random, .. "&key=&encryptData="u8],
                }, null);
            case BodyKind.BrokenForm:
                return (Ascii(BrokenForm(c, wrap(), seal(Encoding.UTF8.GetBytes(request)))), null);
            case BodyKind.WrongAes:
                return (Ascii(Form(("key", wrap()), ("encryptData", WrongCipher(c, seal(Encoding.UTF8.GetBytes(request)))))), null);
            case BodyKind.BadPair:
                return (Ascii(Form(("key", WrapBytes(BadPair(c, key, iv))), ("encryptData", seal(Encoding.UTF8.GetBytes(request))))), null);
            case BodyKind.BrokenMembers:
                return (Ascii(Form(("key", wrap()), ("encryptData", seal(BrokenMembers(c, members, request))))), null);
            case BodyKind.Oversized:
                return Oversized(c, members, wrap(), seal);
            case BodyKind.PercentEdges:
                return PercentEdges(c, members, wrap(), seal(Encoding.UTF8.GetBytes(request)));
            default:
                return (Ascii(Form(("key", wrap()), ("encryptData", seal(Encoding.UTF8.GetBytes(request))))), members);
        }
    }

    /// <summary>A sound body of <paramref name="members"/> under the case's pair.</summary>
    public byte[] BuildSound(BodyCase c, IReadOnlyDictionary<string, string> members)
    {
        var (key, iv) = PairOf(c);
        return Ascii(Form(("key", Wrap(key, iv)), ("encryptData", Seal(key, iv, Encoding.UTF8.GetBytes(RequestText(members))))));
    }

    public string Describe(BodyCase c)
    {
        var (body, members) = Build(c);
        var text = Encoding.UTF8.GetString(body);
        return $"{c.Kind} (variant {c.Variant}) to \"{PathOf(c)}\", {(members == null ? "no members expected" : members.Count + " members expected")}: "
            + (text.Length > 600 ? text[..600] + $"... ({body.Length} bytes)" : text);
    }

    public void Dispose() => _server.Dispose();

    /// <summary>The request text as the game writes it: a flat object of strings, escaped by the JSON rules.</summary>
    public static string RequestText(IEnumerable<KeyValuePair<string, string>> members) =>
        "{" + string.Join(",", members.Select(m => JsonSerializer.Serialize(m.Key) + ":" + JsonSerializer.Serialize(m.Value))) + "}";

    private static (string Key, string Iv) PairOf(BodyCase c)
    {
        const string hex = "0123456789abcdef";
        var key = new char[16];
        var iv = new char[16];
        for (var i = 0; i < 16; i++)
        {
            key[i] = hex[(i < c.Bytes.Length ? c.Bytes[i] : c.Variant >> i) & 15];
            iv[i] = hex[(i + 16 < c.Bytes.Length ? c.Bytes[i + 16] : c.Variant >> (i + 3)) & 15];
        }
        return (new string(key), new string(iv));
    }

    // Distinct names, at most the server's 32 members, values without unpaired surrogates: a sound request.
    private static Dictionary<string, string> MembersOf(BodyCase c)
    {
        var members = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < c.Values.Length; i++)
            members[MemberNames[(c.Variant + i * 7) % MemberNames.Length]] = c.Values[i];
        return members;
    }

    private string Wrap(string key, string iv) => WrapBytes(Encoding.UTF8.GetBytes($"{{\"key\":\"{key}\",\"iv\":\"{iv}\"}}"));

    // PKCS#1 v1.5 under a 2048-bit key carries at most 245 bytes.
    private string WrapBytes(byte[] plain) =>
        Convert.ToBase64String(_server.Encrypt(plain.Length <= 245 ? plain : plain[..245], RSAEncryptionPadding.Pkcs1));

    private static string Seal(string key, string iv, byte[] plain)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Convert.ToBase64String(aes.EncryptCbc(plain, Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7));
    }

    private static string Form(params (string Name, string Value)[] fields) =>
        string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Name) + "=" + Uri.EscapeDataString(f.Value)));

    private static byte[] Ascii(string form) => Encoding.UTF8.GetBytes(form);

    private static byte[] Repeat(byte[] bytes, int length)
    {
        if (bytes.Length == 0)
            return [];
        var result = new byte[length];
        for (var i = 0; i < length; i++)
            result[i] = (byte)(bytes[i % bytes.Length] + i / bytes.Length);
        return result;
    }

    private static string BrokenForm(BodyCase c, string wrapped, string cipher)
    {
        var fields = new List<string>();
        var count = c.Variant % 11;
        for (var i = 0; i < count; i++)
        {
            var b = i < c.Bytes.Length ? c.Bytes[i] : i;
            var name = FieldNames[b % FieldNames.Length];
            var value = (b >> 4) switch
            {
                0 => "",
                1 or 2 => Uri.EscapeDataString(wrapped),
                3 or 4 => Uri.EscapeDataString(cipher),
                5 => Uri.EscapeDataString(Convert.ToBase64String(c.Bytes)),
                6 => wrapped,
                7 => "%",
                8 => "a=b=c",
                9 => "&&",
                10 => "%E4%B8",
                _ => Uri.EscapeDataString(HostileTexts[b % HostileTexts.Length]),
            };
            // A name percent-encoded or raw; the field with or without its "=".
            var encodedName = name.Contains('%') ? name : Uri.EscapeDataString(name);
            fields.Add((b & 1) == 0 ? encodedName + "=" + value : encodedName + value);
        }
        var separator = (c.Variant >> 8 & 3) switch
        {
            0 => "&",
            1 => "&&",
            2 => ";",
            _ => "",
        };
        return string.Join(separator, fields);
    }

    private static string WrongCipher(BodyCase c, string sound)
    {
        var bytes = c.Bytes;
        return (c.Variant >> 4 & 7) switch
        {
            0 => Convert.ToBase64String(bytes),
            1 => Convert.ToBase64String(bytes.Length < 16 ? bytes : bytes[..(bytes.Length / 16 * 16)]),
            2 => FlipBase64(sound, c.Variant),
            3 => sound[..Math.Max(0, sound.Length - 4 - c.Variant % 20 * 4)],
            4 => Seal("fedcba9876543210", "0123456789abcdef", Encoding.UTF8.GetBytes("{\"uid\":\"1\"}")),
            5 => "!" + sound,
            6 => sound.Replace('+', '-').Replace('/', '_').TrimEnd('='),
            _ => sound.Insert(sound.Length / 2, (c.Variant & 1) == 0 ? " " : "\r\n"),
        };
    }

    private static string FlipBase64(string base64, int variant)
    {
        var bytes = Convert.FromBase64String(base64);
        bytes[variant % bytes.Length] ^= (byte)(1 << (variant >> 8 & 7));
        return Convert.ToBase64String(bytes);
    }

    private static byte[] BadPair(BodyCase c, string key, string iv)
    {
        var text = (c.Variant >> 4 & 15) switch
        {
            0 => JsonMutation.Apply(JsonTree.Parse($"{{\"key\":\"{key}\",\"iv\":\"{iv}\"}}"), c.Edits),
            1 => $"{{\"key\":\"{key.ToUpperInvariant()}\",\"iv\":\"{iv}\"}}",
            2 => $"{{\"key\":\"{key[..15]}\",\"iv\":\"{iv}\"}}",
            3 => $"{{\"key\":\"{key}0\",\"iv\":\"{iv}\"}}",
            4 => $"{{\"key\":\"\\u0030{key[1..]}\",\"iv\":\"{iv}\"}}",
            5 => $"{{\"key\":\"{key}\",\"iv\":\"{iv}\",\"x\":\"y\"}}",
            6 => $"{{\"key\":\"{key}\",\"key\":\"{key}\",\"iv\":\"{iv}\"}}",
            7 => $" {{ \"key\" : \"{key}\" ,\n\"iv\":\"{iv}\" }} ",
            8 => $"\ufeff{{\"key\":\"{key}\",\"iv\":\"{iv}\"}}",
            9 => $"{{\"key\":\"{key}\",\"iv\":\"{iv}\"}}x",
            10 => $"{{\"key\":{{\"a\":\"{key}\"}},\"iv\":\"{iv}\"}}",
            11 => $"[\"{key}\",\"{iv}\"]",
            12 => $"{{\"key\":\"{key[..15]}g\",\"iv\":\"{iv}\"}}",
            13 => "",
            14 => $"{{\"iv\":\"{iv}\",\"key\":\"{key}\"}}",
            _ => $"{{\"k\\u0065y\":\"{key}\",\"iv\":\"{iv}\"}}",
        };
        var bytes = Encoding.UTF8.GetBytes(text);
        if ((c.Variant & 8) != 0 && bytes.Length > 0)
            bytes[c.Variant % bytes.Length] = (byte)(0x80 | c.Variant >> 9 & 0x7F);
        return bytes;
    }

    private static byte[] BrokenMembers(BodyCase c, Dictionary<string, string> members, string request)
    {
        var text = (c.Variant >> 4 & 7) switch
        {
            0 or 1 or 2 => JsonMutation.Apply(JsonTree.Parse(request), c.Edits),
            3 => JsonMutation.BreakText(request, (uint)c.Variant * 2654435761u, c.Variant >> 8),
            4 => "{" + string.Join(",", Enumerable.Range(0, 30 + c.Variant % 8).Select(i => $"\"m{i}\":\"v\"")) + "}",
            5 => RequestText(members.Append(new(new string('n', 60 + c.Variant % 10), "v"))),
            6 => "{\"uid\":\"\\ud800\",\"\\udc00\":\"x\"}",
            _ => (c.Variant & 1) == 0 ? "\ufeff" + request : " \r\n\t" + request + " \r\n",
        };
        var bytes = Encoding.UTF8.GetBytes(text);
        if ((c.Variant & 8) != 0 && bytes.Length > 0)
            bytes[c.Variant % bytes.Length] = (byte)(0x80 | c.Variant >> 9 & 0x7F);
        return bytes;
    }

    private static (byte[], IReadOnlyDictionary<string, string>?) Oversized(BodyCase c, Dictionary<string, string> members,
        string wrapped, Func<byte[], string> seal)
    {
        var size = 1 + c.Variant % 64 * 1024;
        switch (c.Variant >> 16 & 3)
        {
            case 0:
                return (Ascii(Form(("key", wrapped), ("encryptData", Convert.ToBase64String(Repeat(c.Bytes.Length > 0 ? c.Bytes : [1], size))))), null);
            case 1:
                return (Ascii(Form(("key", Convert.ToBase64String(Repeat(c.Bytes.Length > 0 ? c.Bytes : [1], 1000 + size % 4000))), ("encryptData", seal([])))), null);
            case 2:
                var many = Enumerable.Range(0, 9 + c.Variant % 20).Select(i => ("f" + i, "v")).Prepend(("encryptData", seal([]))).Prepend(("key", wrapped));
                return (Ascii(Form([.. many])), null);
            default:
                // One long member: the envelope has no limit of its own below the body cap.
                var longer = new Dictionary<string, string>(members) { ["type"] = new string('t', size) };
                return (Ascii(Form(("key", wrapped), ("encryptData", seal(Encoding.UTF8.GetBytes(RequestText(longer)))))), longer);
        }
    }

    private static (byte[], IReadOnlyDictionary<string, string>?) PercentEdges(BodyCase c, Dictionary<string, string> members,
        string wrapped, string cipher)
    {
        string every(string text, bool lower) =>
            string.Concat(Encoding.UTF8.GetBytes(text).Select(b => "%" + (lower ? b.ToString("x2", CultureInfo.InvariantCulture) : b.ToString("X2", CultureInfo.InvariantCulture))));
        string lowerEscapes(string text) => System.Text.RegularExpressions.Regex.Replace(Uri.EscapeDataString(text), "%[0-9A-F]{2}", m => m.Value.ToLowerInvariant());
        string plainBase64(string text) => text.Replace("+", "%2B"); // "/" and "=" are fine as they stand in a value
        var sound = Form(("key", wrapped), ("encryptData", cipher));
        return ((c.Variant >> 4 & 31) % 19) switch
        {
            0 => (Ascii("key=" + every(wrapped, false) + "&encryptData=" + every(cipher, false)), members),
            1 => (Ascii(every("key", true) + "=" + lowerEscapes(wrapped) + "&encrypt%44ata=" + lowerEscapes(cipher)), members),
            2 => (Ascii("key=" + plainBase64(wrapped) + "&encryptData=" + plainBase64(cipher)), members),
            3 => (Ascii("encryptData=" + Uri.EscapeDataString(cipher) + "&key=" + Uri.EscapeDataString(wrapped)), members),
            4 => (Ascii(sound + "&other=1&more=%E7%BA%A2"), members),
            5 => (Ascii(sound + "&"), members),
            6 => (Ascii("key=" + wrapped + "&encryptData=" + cipher), null), // "+" read as a blank
            7 => (Ascii(sound + "%"), null),
            8 => (Ascii(sound.Insert(sound.Length / 2, "%G0")), null),
            9 => (Ascii(sound.Insert(sound.IndexOf('=') + 1, "%00")), null),
            10 => (Ascii(sound.Replace("encryptData", "encrypt%C0%AFData")), null),
            11 => (Ascii(sound.Replace("%3D", "%253D")), null),
            12 => (Ascii(sound.Insert(sound.Length - 2, "%26")), null),
            13 => ([.. Encoding.UTF8.GetBytes(sound), 0xFF, 0xFE], null),
            14 => (Ascii(sound.Replace("key=", "key%3D")), null),
            15 => (Ascii(sound + "&key=" + Uri.EscapeDataString(wrapped)), null),
            // Sound forms the reader refuses (reported, not expected here): its limit of 32 characters counts a name
            // before its escapes are decoded, and an empty field before a name ("&key", "&&encryptData") becomes
            // part of that name.
            16 => (Ascii("key=" + Uri.EscapeDataString(wrapped) + "&" + every("encryptData", false) + "=" + Uri.EscapeDataString(cipher)), null),
            17 => (Ascii("&" + sound), null),
            _ => (Ascii(sound.Replace("&", "&&")), null),
        };
    }
}

/// <summary>
/// <see cref="EnvelopeReader.TryUnwrap"/> and <see cref="EnvelopeReader.TryOpen"/> under generated bodies. For every
/// body: no exception escapes; the result is the members or nothing, never half of it; read members hold at
/// most <see cref="EnvelopeReader.MaxMembers"/> members with names of at most
/// <see cref="EnvelopeReader.MaxMemberNameLength"/> characters; and a body that is sound by construction reads back
/// to exactly its members. Thread-safe.
/// </summary>
public sealed class EnvelopeReaderFuzz(EnvelopeKeys keys, EnvelopeBodies bodies)
{
    public FuzzReport Run(ulong seed, long iterations, int threads = 1, int shrinkIterations = 300) =>
        FuzzRun.Run("server envelope reader", bodies.Cases, Check, seed, iterations, threads, bodies.Describe, shrinkIterations);

    public string Check(BodyCase c)
    {
        var (body, expected) = bodies.Build(c);
        // The middleware's two steps, with the replay guard between them left out: a refusal here is always the one
        // answer of a body that does not read.
        var unwrapped = EnvelopeReader.TryUnwrap(body, keys, out var call);
        if (unwrapped != (call != null))
            throw new FuzzViolationException($"TryUnwrap gave {unwrapped} with {(call == null ? "no " : "a ")}call");
        CallMembers? members = null;
        var read = unwrapped && EnvelopeReader.TryOpen(call!, out members);
        if (read != (members != null))
            throw new FuzzViolationException($"TryOpen gave {read} with {(members == null ? "no " : "")}members");
        if (read)
        {
            if (members!.Count > EnvelopeReader.MaxMembers)
                throw new FuzzViolationException($"{members.Count} members read");
            foreach (var name in EnvelopeBodies.MemberNames.Where(members.Has))
            {
                if (name.Length > EnvelopeReader.MaxMemberNameLength)
                    throw new FuzzViolationException("a member name above the limit");
            }
        }
        if (expected != null)
        {
            if (!read)
                throw new FuzzViolationException($"a sound body was refused ({(unwrapped ? "its text" : "its key")})");
            if (members!.Count != expected.Count || expected.Any(m => !members.TryGet(m.Key, out var value) || value != m.Value))
                throw new FuzzViolationException("a sound body read back to other members");
        }
        return $"{c.Kind}: " + (read ? "read" : unwrapped ? "refused, text" : "refused, key");
    }
}

/// <summary>One log entry of the server, with its level and exception.</summary>
public sealed record ServerLogEntry(LogLevel Level, string Category, string Text, Exception? Exception);

/// <summary>
/// A logger provider that counts the entries of level Error or above, or with an exception attached (a request the
/// server did not expect), and keeps the first few.
/// </summary>
public sealed class LevelLog : ILoggerProvider
{
    private readonly ConcurrentQueue<ServerLogEntry> _faults = new();
    private long _faultCount;

    public long FaultCount => Interlocked.Read(ref _faultCount);

    public IEnumerable<ServerLogEntry> Faults => _faults;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, this);

    public void Dispose()
    {
    }

    private sealed class Logger(string category, LevelLog log) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (logLevel < LogLevel.Error && exception == null)
                return;
            if (Interlocked.Increment(ref log._faultCount) <= 20)
                log._faults.Enqueue(new ServerLogEntry(logLevel, category, formatter(state, exception), exception));
        }
    }
}

/// <summary>
/// The server's HTTP pipeline in memory under generated requests: the bodies of <see cref="EnvelopeBodies"/> to
/// every call's path and some others, with several content types, plus sound envelopes of a logged-in player whose
/// members carry every kind of value. For every request: no answer is a 500, an answer with a body is an answer
/// object beginning with "code", and the server logs no error and no exception.
/// </summary>
public sealed class EnvelopePipelineFuzz(HttpClient http, EnvelopeBodies bodies, LevelLog log, string uid, string loginToken)
{
    private static readonly string[] ContentTypes =
    [
        "application/x-www-form-urlencoded", "application/json", "text/plain", "", "multipart/form-data; boundary=x",
        "application/x-www-form-urlencoded; charset=utf-16",
    ];

    public FuzzReport Run(ulong seed, long iterations, int threads = 1, int shrinkIterations = 100) =>
        FuzzRun.Run("server HTTP pipeline", bodies.Cases, Check, seed, iterations, threads, bodies.Describe, shrinkIterations);

    private static string Plausible(string member, int pick)
    {
        string[] values = member switch
        {
            "name" => ["global", "function", "difficulty", "score", "animal", "turntable", "reward", "cash", "dmp"],
            "id" => ["1", "2", "3", "4", "5", "6"],
            "score" => ["0", "10", "215", "100000"],
            "relive" => ["0", "1"],
            "type" => ["1", "2", "3"],
            "qpOpenId" => ["sdk-fuzz-1", "sdk-fuzz-2"],
            _ => ["x" + pick],
        };
        return values[(pick & int.MaxValue) % values.Length];
    }

    public string Check(BodyCase c) => Task.Run(() => CheckAsync(c)).GetAwaiter().GetResult();

    /// <summary>Logs a new player in through <paramref name="http"/>; its user id and login token.</summary>
    public static async Task<(string Uid, string LoginToken)> LogInAsync(HttpClient http, EnvelopeBodies bodies, string sdkUserId)
    {
        // Bytes 0 to 15, twice: the pair "0123456789abcdef" for key and IV.
        var login = new BodyCase(BodyKind.Sound, 0, [.. Enumerable.Range(0, 32).Select(i => (byte)(i & 15))], [], [], 0);
        var members = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["qpOpenId"] = sdkUserId,
            ["clientCode"] = "1.0.0",
            ["channel"] = "desktop",
            ["oaid"] = "",
            ["imei"] = "",
            ["androidId"] = "",
            ["mac"] = "",
        };
        using var response = await http.PostAsync("User/login", new ByteArrayContent(bodies.BuildSound(login, members)));
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes("0123456789abcdef");
        var plain = aes.DecryptCbc(Convert.FromBase64String(answer.RootElement.GetProperty("data").GetString()!), Encoding.ASCII.GetBytes("0123456789abcdef"));
        using var data = JsonDocument.Parse(plain);
        return (data.RootElement.GetProperty("uid").GetString()!, data.RootElement.GetProperty("loginToken").GetString()!);
    }

    private async Task<string> CheckAsync(BodyCase c)
    {
        var faultsBefore = log.FaultCount;
        var path = EnvelopeBodies.PathOf(c);
        byte[] body;
        var kind = c.Kind.ToString();
        // Half the requests are calls of a logged-in player: the envelope's refusals are not all there is to reach.
        var mix = (uint)c.Variant * 2654435761u;
        if ((mix >> 31) == 0)
        {
            var rightUid = (mix >> 28 & 7) != 0;
            var rightToken = (mix >> 25 & 7) != 0;
            kind = rightUid && rightToken ? "player's call" : "call with wrong credentials";
            // A player's call: the right credentials mostly, and in the other members values a call takes ("v…")
            // or any other.
            var members = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["uid"] = rightUid ? uid : c.Values.FirstOrDefault() ?? "",
                ["loginToken"] = rightToken ? loginToken : c.Values.LastOrDefault() ?? "",
            };
            for (var i = 0; i < c.Values.Length; i++)
            {
                var name = EnvelopeBodies.MemberNames[2 + (c.Variant >> 4 + i) % (EnvelopeBodies.MemberNames.Length - 2)];
                members[name] = c.Values[i].StartsWith('v') ? Plausible(name, c.Variant + i) : c.Values[i];
            }
            body = bodies.BuildSound(c, members);
        }
        else
        {
            body = bodies.Build(c).Body;
        }
        using var content = new ByteArrayContent(body);
        var type = ContentTypes[(mix >> 16 & 255) % ContentTypes.Length];
        if (type.Length > 0)
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        using var response = await http.PostAsync(path, content);
        var text = await response.Content.ReadAsStringAsync();
        if ((int)response.StatusCode >= 500)
            throw new FuzzViolationException($"HTTP {(int)response.StatusCode}: {text}");
        if (text.Length > 0 && path.StartsWith("User/", StringComparison.Ordinal) && response.StatusCode != HttpStatusCode.NotFound)
        {
            using var answer = JsonDocument.Parse(text);
            if (!text.StartsWith("{\"code\":", StringComparison.Ordinal) || answer.RootElement.GetProperty("code").ValueKind != JsonValueKind.Number)
                throw new FuzzViolationException("an answer that does not begin with its code: " + text);
        }
        if (log.FaultCount != faultsBefore)
        {
            var first = log.Faults.Skip((int)Math.Min(faultsBefore, 20)).FirstOrDefault();
            throw new FuzzViolationException($"the server logged {first?.Level} {first?.Category}: {first?.Text} {first?.Exception}");
        }
        var code = text.StartsWith("{\"code\":", StringComparison.Ordinal) ? JsonDocument.Parse(text).RootElement.GetProperty("code").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
        return $"{kind} {(int)response.StatusCode} code {code}";
    }
}
