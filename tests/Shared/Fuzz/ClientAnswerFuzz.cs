using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using CsCheck;
using Engine;
using Engine.Hosting;
using PondHop.Network;
using PondHop.Persistence;
using SubSystem.Network;

namespace PondHop.Tests.Shared.Fuzz;

/// <summary>What one generated answer is made of; which parts count depends on <see cref="Kind"/>.</summary>
public sealed record AnswerCase(AnswerKind Kind, int Route, JsonEdit[] Edits, int Variant, byte[] Bytes);

public enum AnswerKind
{
    /// <summary>Random bytes or characters as the answer body.</summary>
    RandomBody,

    /// <summary>Random runs of the envelope's own tokens.</summary>
    TokenSoup,

    /// <summary>A real answer envelope, edited as text or as JSON.</summary>
    EditedEnvelope,

    /// <summary>A sound envelope whose data decrypts to an edited real answer.</summary>
    SealedEdit,

    /// <summary>A sound envelope whose data decrypts to a real answer with bytes that are no UTF-8.</summary>
    SealedBadUtf8,

    /// <summary>An envelope whose "code" is any value, with or without "msg" and "data".</summary>
    EnvelopeCode,

    /// <summary>The decryption alone, on any text and under a known or unknown call name.</summary>
    Decipher,
}

/// <summary>
/// The client's handling of server answers under generated input: the envelope (<see cref="webSecretDataPost.parseReturn"/>),
/// the decryption (<see cref="EncryptDecipherTool"/>) and every record an answer builds, both alone and through
/// its server call's callback. The properties, for every input:
/// <list type="bullet">
/// <item>no exception escapes; a record that cannot be built says so with <see cref="netDataException"/> only, and
/// the decryption with <see cref="FormatException"/> or <see cref="CryptographicException"/> only;</item>
/// <item>a server call ends with exactly one result: success with its record registered, or failed with none
/// registered and the account as it was;</item>
/// <item>a sound envelope always gives its data back unchanged, and a broken one never gives data;</item>
/// <item>no log line or error message quotes a value of the answer (<see cref="JsonMutation.Canary"/>).</item>
/// </list>
/// Main thread only, like the code it drives: one instance at a time, with a headless host and a progress store of its own.
/// </summary>
public sealed class ClientAnswerFuzz : IDisposable
{
    private const string Passphrase = "Fuzz-passphrase-0020";
    private const string SaltHex = "00112233445566778899aabbcc";
    private const string DynamicAnswer = """{"reward":388,"gold":123456,"score_max":215,"token":"t-1","repeat":false}""";

    private static readonly string[] DynamicKeys = ["reward", "gold", "score_max", "token", "repeat", "missing", "extra", "value"];

    private static readonly string[] EnvelopeTokens =
    [
        "{", "}", "[", "]", "\"code\"", "\"data\"", "\"msg\"", ":", ",", "1", "0", "-1", "\"", "null", "true", "1e400",
        "\"AAAA\"", " ", "\\", "2147483648", "1.0", "{\"code", "{\"code\":1,\"data\":", "\"\\u0000\"", "\ufeff",
    ];

    private static readonly Regex IntegerLiteral = new("^-?(0|[1-9][0-9]*)$", RegexOptions.CultureInvariant);

    private readonly HeadlessHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("pondhop-fuzz-client-").FullName;
    private readonly List<(LogType Type, string Text)> _log = new();
    private readonly Route[] _routes;
    private readonly string _loginFixture;
    private readonly string _cashFixture;

    public ClientAnswerFuzz(string fixtureFolder)
    {
        _gameProgress.ResetStatics();
        _gameProgress.Settings = SaveFileSettings.FromHex(Passphrase, SaltHex);
        Application.persistentDataPath = _folder;
        ResetNetwork();
        Debug.logEnabled = true;
        Debug.Sink = (type, text) => _log.Add((type, text));

        string fixture(string name) => File.ReadAllText(Path.Combine(fixtureFolder, name + ".json"));
        _loginFixture = fixture("login");
        _cashFixture = fixture("cash");
        _routes =
        [
            Config("global", "global", fixture, () => new siConfigGlobal("User/getConfig", "global", ""), j => new ncGloabalCfg(j), netConfigBase.getConfig<ncGloabalCfg>),
            Config("function", "function", fixture, () => new siPadPropsRuleSet("User/getConfig", "function", ""), j => new ncPadPropsRuleConfig(j), netConfigBase.getConfig<ncPadPropsRuleConfig>),
            Config("difficulty", "diffcult", fixture, () => new siDiffcultSet("User/getConfig", "diffcult", ""), j => new ncDifficultSet(j), netConfigBase.getConfig<ncDifficultSet>),
            Config("score", "score", fixture, () => new siScoreSet("User/getConfig", "score", ""), j => new ncScoreRule(j), netConfigBase.getConfig<ncScoreRule>),
            Config("animal", "skin", fixture, () => new siAnimalSkinSet("User/getConfig", "skin", ""), j => new ncAminalSkin(j), netConfigBase.getConfig<ncAminalSkin>),
            Config("turntable", "turntable", fixture, () => new siTurnTableSet("User/getConfig", "turntable", ""), j => new ncTurntableCfg(j), netConfigBase.getConfig<ncTurntableCfg>),
            Config("reward", "reward", fixture, () => new siNormalRegBagSet("User/getConfig", "reward", ""), j => new ncNormalRegbagCfg(j), netConfigBase.getConfig<ncNormalRegbagCfg>),
            Config("cash", "cash", fixture, () => new siGetWithdrawalSet("User/getConfig", "cash", ""), j => new nctWithDrawalCfg(j), netConfigBase.getConfig<nctWithDrawalCfg>),
            Config("dmp", "dmp", fixture, () => new siNetDMPSet("User/getConfig", "dmp", ""), j => new netDMPCfg(j), netConfigBase.getConfig<netDMPCfg>),
            new Route("login", "login", _loginFixture, RouteUse.Login),
            new Route("relogin", "login", _loginFixture, RouteUse.Relogin),
            new Route("cashLog", "cashLog", fixture("cashLog"), RouteUse.CashLog),
            new Route("dynamic", "postScore", DynamicAnswer, RouteUse.Dynamic),
        ];
        foreach (var route in _routes)
        {
            // Makes the call name's pair, as the first request of that name does.
            EncryptDecipherTool.Encrypt(2, route.Method, "");
            var pair = EncryptDecipherTool.keys[route.Method];
            route.Seal = Aes.Create();
            route.Seal.Key = Encoding.UTF8.GetBytes(pair["key"]);
            route.Iv = Encoding.UTF8.GetBytes(pair["iv"]);
            route.RealAnswer = "{\"code\":1,\"data\":\"" + route.Sealed(Encoding.UTF8.GetBytes(route.Fixture)) + "\"}";
        }

        Cases = Gen.Select(Gen.Int[0, 6], Gen.Int[0, _routes.Length - 1], JsonMutation.Edits, Gen.Int[0, 1 << 20], Gen.Byte.Array[0, 300])
            .Select(t => new AnswerCase((AnswerKind)t.Item1, t.Item2, t.Item3, t.Item4, t.Item5));
    }

    private enum RouteUse
    {
        Config,
        Login,
        Relogin,
        CashLog,
        Dynamic,
    }

    public Gen<AnswerCase> Cases { get; }

    public FuzzReport Run(ulong seed, long iterations, int shrinkIterations = 2000) =>
        FuzzRun.Run("client answers", Cases, Check, seed, iterations, threads: 1, print: Describe, shrinkIterations: shrinkIterations);

    /// <summary>Runs one answer and names its outcome; throws when a property does not hold.</summary>
    public string Check(AnswerCase c)
    {
        _log.Clear();
        var route = _routes[c.Route];
        var outcome = c.Kind switch
        {
            AnswerKind.RandomBody => Envelope(route, RandomBody(c), expectedData: null),
            AnswerKind.TokenSoup => Envelope(route, string.Concat(c.Bytes.Take(60).Select(b => EnvelopeTokens[b % EnvelopeTokens.Length])), null),
            AnswerKind.EditedEnvelope => Envelope(route, EditedEnvelope(route, c), null),
            AnswerKind.SealedEdit => SealedEdit(route, c),
            AnswerKind.SealedBadUtf8 => Sealed(route, WithBadUtf8(Encoding.UTF8.GetBytes(EditedData(route, c)), c.Bytes)),
            AnswerKind.EnvelopeCode => EnvelopeCode(route, c),
            _ => Decipher(route, c),
        };
        foreach (var (_, text) in _log)
        {
            if (text.Contains(JsonMutation.Canary, StringComparison.Ordinal))
                throw new FuzzViolationException("a log line quotes answer data: " + text);
        }
        return outcome;
    }

    public string Describe(AnswerCase c)
    {
        var route = _routes[c.Route];
        var what = c.Kind switch
        {
            AnswerKind.RandomBody => RandomBody(c),
            AnswerKind.TokenSoup => string.Concat(c.Bytes.Take(60).Select(b => EnvelopeTokens[b % EnvelopeTokens.Length])),
            AnswerKind.EditedEnvelope => EditedEnvelope(route, c),
            AnswerKind.SealedEdit or AnswerKind.SealedBadUtf8 => "data " + EditedData(route, c),
            _ => "variant " + c.Variant + ", bytes " + Convert.ToHexString(c.Bytes),
        };
        return $"{c.Kind} of \"{route.Name}\": {what}";
    }

    public void Dispose()
    {
        Debug.Sink = null;
        ResetNetwork();
        foreach (var route in _routes)
            route.Seal?.Dispose();
        _gameProgress.ResetStatics();
        _gameProgress.Settings = null;
        _host.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static Route Config(string name, string method, Func<string, string> fixture, Func<ServerImplBase> call,
        Func<string, netConfigBase> build, Func<netConfigBase?> registered) =>
        new(name, method, fixture(name), RouteUse.Config) { Call = call, Build = build, Registered = registered };

    private static void ResetNetwork()
    {
        netConfigBase.resetRegistry();
        EncryptDecipherTool.resetPairs();
        ServerImplBase._dict_active_impl.Clear();
        ServerMessageHook.ShowErrorInfo = null;
        BridgeHooks.SetServerUid = null;
        BridgeHooks.ReportDmpActiveEvent = null;
    }

    private static string RandomBody(AnswerCase c) => (c.Variant & 3) switch
    {
        0 => Encoding.UTF8.GetString(c.Bytes),
        1 => Encoding.Latin1.GetString(c.Bytes),
        2 => "{\"code\"" + Encoding.UTF8.GetString(c.Bytes),
        // Any UTF-16 code units, lone surrogates included: the text a caller could hand over.
        _ => new string(Enumerable.Range(0, c.Bytes.Length / 2).Select(i => (char)(c.Bytes[2 * i] << 8 | c.Bytes[2 * i + 1])).ToArray()),
    };

    private static string EditedEnvelope(Route route, AnswerCase c)
    {
        var envelope = (c.Variant >> 2 & 3) switch
        {
            0 => route.RealAnswer,
            1 => "{\"code\":10008,\"msg\":\"账号信息无效，请重新登录\"}",
            2 => "notice: stray output\n" + route.RealAnswer + "\n<!-- trailer -->",
            _ => route.RealAnswer[..^1] + ",\"msg\":\"\"}",
        };
        if ((c.Variant & 1) == 0 && (c.Variant >> 2 & 3) != 2)
            return JsonMutation.Apply(JsonTree.Parse(envelope), c.Edits);
        for (var i = 0; i + 1 < c.Bytes.Length && i < 8; i += 2)
            envelope = JsonMutation.BreakText(envelope, (uint)(c.Bytes[i] * 7919 + c.Variant), c.Bytes[i + 1]);
        return envelope;
    }

    // A quarter of the answers unedited, a quarter with one edit: records must also get built, not only refused.
    private static string EditedData(Route route, AnswerCase c)
    {
        var edits = (c.Variant & 3) switch
        {
            0 => [],
            1 => c.Edits[..1],
            _ => c.Edits,
        };
        var data = JsonMutation.Apply(route.Tree, edits);
        return (c.Variant & 31) == 2 ? JsonMutation.BreakText(data, (uint)c.Variant * 2654435761u, c.Variant >> 5) : data;
    }

    private string SealedEdit(Route route, AnswerCase c)
    {
        var data = EditedData(route, c);
        // UTF-8 on the wire carries no unpaired surrogate, but a caller can hand one to a record.
        if (data.Any(char.IsSurrogate))
            Alone(route, data);
        var outcome = Sealed(route, Encoding.UTF8.GetBytes(data));
        if ((c.Variant & 3) == 0 && !outcome.EndsWith(":built", StringComparison.Ordinal))
            throw new FuzzViolationException("a real answer was refused: " + outcome);
        return outcome;
    }

    // Overwrites a few places with bytes that no UTF-8 text holds: continuation bytes alone, overlong and
    // cut-off sequences, bytes above F4.
    private static byte[] WithBadUtf8(byte[] text, byte[] places)
    {
        ReadOnlySpan<byte> bad = [0x80, 0xBF, 0xC0, 0xC1, 0xE4, 0xED, 0xF5, 0xFF, 0xF0];
        for (var i = 0; i + 1 < places.Length && i < 12 && text.Length > 0; i += 2)
            text[(places[i] * 131 + places[i + 1]) % text.Length] = bad[places[i + 1] % bad.Length];
        return text;
    }

    private string Sealed(Route route, byte[] plain)
    {
        var body = "{\"code\":1,\"data\":\"" + route.Sealed(plain) + "\"}";
        return Envelope(route, body, Encoding.UTF8.GetString(plain));
    }

    private string Envelope(Route route, string body, string? expectedData)
    {
        var post = new webSecretDataPost(route.Method);
        var ret = post.parseReturn(body);
        if (ret is not (webRet.success or webRet.failed))
            throw new FuzzViolationException($"parseReturn gave {ret}");
        if (ret == webRet.failed && post.retData.Length != 0)
            throw new FuzzViolationException("a failed answer left data behind");
        if (ret == webRet.success && (post.retCode != 1 || post.ErrorRet.Length != 0))
            throw new FuzzViolationException($"a success with code {post.retCode} and a message");
        if (expectedData != null && (ret != webRet.success || post.retData != expectedData))
            throw new FuzzViolationException($"a sound envelope gave {ret} and {(post.retData == expectedData ? "its data" : "other data")}");
        return ret == webRet.success ? Consume(route, post) : "envelope:failed";
    }

    private static string EnvelopeCode(Route route, AnswerCase c)
    {
        var pool = JsonMutation.HostileValues.Concat(JsonMutation.InvalidTokens).Append("1").Append("1").ToArray();
        var code = pool[c.Variant % pool.Length];
        var rest = (c.Variant >> 8 & 7) switch
        {
            0 => "}",
            1 => ",\"msg\":\"请求参数有误 " + JsonMutation.Canary + "\"}",
            2 => ",\"msg\":7}",
            3 => ",\"msg\":null,\"data\":\"" + route.Sealed(Encoding.UTF8.GetBytes(route.Fixture)) + "\"}",
            4 => ",\"data\":17}",
            5 => ",\"data\":\"" + route.Sealed(Encoding.UTF8.GetBytes(route.Fixture)) + "\"}",
            6 => ",\"data\":\"not base64!\"}",
            _ => ",\"data\":\"AAAAAAAAAAAAAAAAAAAAAA==\"}",
        };
        var post = new webSecretDataPost(route.Method);
        var ret = post.parseReturn("{\"code\":" + code + rest);

        // An answer object beginning with an integer "code"; 1 with data that decrypts is the only success.
        var isJson = Array.IndexOf(JsonMutation.InvalidTokens, code) < 0;
        var isCode = isJson && IntegerLiteral.IsMatch(code) && int.TryParse(code, out _);
        var value = isCode ? int.Parse(code, System.Globalization.CultureInfo.InvariantCulture) : 1;
        var message = value != 1 && rest.StartsWith(",\"msg\":\"", StringComparison.Ordinal) ? rest[8..^2] : "";
        var success = isCode && value == 1 && rest.Contains(route.Sealed(Encoding.UTF8.GetBytes(route.Fixture)), StringComparison.Ordinal);
        // One block of zeros under the call's pair (random in each process) has a right padding about once in 256:
        // then it is a success with whatever text it decrypts to.
        if ((c.Variant >> 8 & 7) == 7 && isCode && value == 1 && ret == webRet.success && post.retCode == 1 && post.ErrorRet.Length == 0)
            return "code:1 with a block of zeros";
        if (ret != (success ? webRet.success : webRet.failed) || post.retCode != value || post.ErrorRet != message
            || post.retData != (success ? route.Fixture : ""))
            throw new FuzzViolationException($"code {code} gave {ret}, code {post.retCode}, message \"{post.ErrorRet}\"");
        return "code:" + (success ? "success" : !isJson ? "not JSON" : !isCode ? "no integer" : value == 1 ? "1 without data" : "refusal");
    }

    private static string Decipher(Route route, AnswerCase c)
    {
        var method = c.Variant % 3 == 0 ? "no-such-call" : route.Method;
        var sound = route.Sealed(Encoding.UTF8.GetBytes(route.Fixture));
        var content = (c.Variant >> 2 & 3) switch
        {
            0 => Convert.ToBase64String(c.Bytes),
            1 => Encoding.Latin1.GetString(c.Bytes),
            2 => sound[..(c.Bytes.Length % sound.Length)],
            _ => c.Bytes.Length == 0 ? sound : sound.Remove(c.Bytes[0] % sound.Length, 1).Insert(c.Bytes[0] % sound.Length, "A"),
        };
        var pairs = EncryptDecipherTool.keys.Count;
        string outcome;
        try
        {
            var plain = EncryptDecipherTool.Decipher(method, content);
            if (method == "no-such-call" && plain != null)
                throw new FuzzViolationException("a call name without a pair deciphered");
            outcome = plain == null ? "no pair" : "text";
        }
        catch (FormatException)
        {
            outcome = "FormatException";
        }
        catch (CryptographicException)
        {
            outcome = "CryptographicException";
        }
        if (EncryptDecipherTool.keys.Count != pairs)
            throw new FuzzViolationException("deciphering made a pair");
        return "decipher:" + outcome;
    }

    private string Consume(Route route, webSecretDataPost post) => route.Use switch
    {
        RouteUse.Config => ConfigRecord(route, post),
        RouteUse.Login => FreshLogin(route, post),
        RouteUse.Relogin => Relogin(route, post),
        RouteUse.CashLog => CashLog(route, post.retData),
        _ => Dynamic(route, post.retData),
    };

    private string ConfigRecord(Route route, webSecretDataPost post)
    {
        netConfigBase.resetRegistry();
        RegisterUser();
        var built = Refused(() => Use(route.Build!(post.retData)));

        netConfigBase.resetRegistry();
        RegisterUser();
        var ret = RunCall(route.Call!(), post);
        var registered = route.Registered!() != null;
        if ((ret == webRet.success) != (built == null) || registered != (ret == webRet.success))
            throw new FuzzViolationException($"the record was {(built == null ? "built" : "refused")}, the call ended {ret}, registered: {registered}");
        return route.Name + (built == null ? ":built" : ":refused");
    }

    private static string FreshLogin(Route route, webSecretDataPost post)
    {
        netConfigBase.resetRegistry();
        var ids = StoredIds();
        var built = Refused(() => _ = new ncUserInfo(post.retData));
        if (built != null && StoredIds() != ids)
            throw new FuzzViolationException("a refused login answer changed the stored ids");
        SetStoredIds(ids);

        var ret = RunCall(new siLogin("User/login", "login", ""), post);
        var user = netConfigBase.getConfig<ncUserInfo>();
        if ((ret == webRet.success) != (built == null) || (user != null) != (ret == webRet.success))
            throw new FuzzViolationException($"the account was {(built == null ? "built" : "refused")}, the login ended {ret}, registered: {user != null}");
        if (ret == webRet.failed && StoredIds() != ids)
            throw new FuzzViolationException("a failed login changed the stored ids");
        SetStoredIds(ids);
        return route.Name + (built == null ? ":built" : ":refused");
    }

    private string Relogin(Route route, webSecretDataPost post)
    {
        netConfigBase.resetRegistry();
        var user = RegisterUser();
        var before = Account(user);
        var reloaded = Refused(() => user.loadJson(post.retData));
        if (reloaded != null && Account(user) != before)
            throw new FuzzViolationException("a refused login answer changed the account");

        netConfigBase.resetRegistry();
        user = RegisterUser();
        before = Account(user);
        var ret = RunCall(new siLogin("User/login", "login", ""), post);
        if ((ret == webRet.success) != (reloaded == null) || !ReferenceEquals(netConfigBase.getConfig<ncUserInfo>(), user))
            throw new FuzzViolationException($"the reload was {(reloaded == null ? "taken" : "refused")}, the login ended {ret}");
        if (ret == webRet.failed && Account(user) != before)
            throw new FuzzViolationException("a failed login changed the account");
        return route.Name + (reloaded == null ? ":built" : ":refused");
    }

    private string CashLog(Route route, string data)
    {
        netConfigBase.resetRegistry();
        var table = new nctWithDrawalCfg(_cashFixture);
        var refused = Refused(() => table.parsLogData(data));
        if (refused != null && table.logItems.Count != 0)
            throw new FuzzViolationException("a refused log left entries");
        return route.Name + (refused == null ? ":built" : ":refused");
    }

    private string Dynamic(Route route, string data)
    {
        netConfigBase.resetRegistry();
        RegisterUser();
        dynamicDataParse? rd = null;
        if (Refused(() => rd = new dynamicDataParse(data)) != null)
            return route.Name + ":refused";
        foreach (var key in DynamicKeys)
        {
            Refused(() => rd!.getInt(key));
            Refused(() => rd!.getString(key));
            Refused(() => rd!.getBool(key));
            Refused(() => rd!.getFloat(key));
        }
        var best = netConfigBase.MaxScore;
        Refused(() => netConfigBase.checkRetMaxScore(rd!));
        if (netConfigBase.MaxScore < best)
            throw new FuzzViolationException("the best score fell");
        var coins = netConfigBase.CoinsCount;
        Refused(() => netConfigBase.checkRetCoinsValue(rd!));
        if (netConfigBase.CoinsCount < 0 || (netConfigBase.CoinsCount != coins && netConfigBase.CoinsCount <= 0))
            throw new FuzzViolationException("the coin count took a value that is not above 0");
        return route.Name + ":built";
    }

    /// <summary>The record of <paramref name="route"/> built from <paramref name="data"/> without a call around it.</summary>
    private void Alone(Route route, string data)
    {
        netConfigBase.resetRegistry();
        var ids = StoredIds();
        var user = RegisterUser();
        switch (route.Use)
        {
            case RouteUse.Config:
                Refused(() => Use(route.Build!(data)));
                break;
            case RouteUse.Login:
                Refused(() => _ = new ncUserInfo(data));
                break;
            case RouteUse.Relogin:
                Refused(() => user.loadJson(data));
                break;
            case RouteUse.CashLog:
                Refused(() => new nctWithDrawalCfg(_cashFixture).parsLogData(data));
                break;
            default:
                Refused(() => new dynamicDataParse(data).getString("token"));
                break;
        }
        SetStoredIds(ids);
    }

    // The uses the game makes of a fresh record; a record that was built must bear them.
    private static void Use(netConfigBase record)
    {
        switch (record)
        {
            case nctWithDrawalCfg withdrawal:
                foreach (var tier in withdrawal.items)
                {
                    tier.CheckStatus(0, 0);
                    tier.CheckStatus(int.MaxValue, int.MaxValue);
                    tier.plusCashedTimes();
                    tier.CheckStatus(int.MaxValue, int.MaxValue);
                }
                _ = withdrawal.firstCashCost + withdrawal.firstCashScore;
                break;
            case ncNormalRegbagCfg redBags:
                _ = redBags.getRewardID(0) + redBags.getRewardID(int.MaxValue);
                break;
            case netDMPCfg dmp:
                dmp.checkDmpActive();
                break;
            case ncDifficultSet difficulty:
                foreach (var section in difficulty.dataList)
                {
                    section.genScale(null);
                    section.genDistance(5f);
                }
                break;
        }
    }

    /// <summary>The documented refusal of <paramref name="action"/>, or none when it went through.</summary>
    private static ServerDataException? Refused(Action action)
    {
        try
        {
            action();
            return null;
        }
        catch (ServerDataException e)
        {
            if (e.Message.Contains(JsonMutation.Canary, StringComparison.Ordinal))
                throw new FuzzViolationException("an error message quotes answer data: " + e.Message);
            return e;
        }
    }

    private static webRet RunCall(ServerImplBase call, webSecretDataPost post)
    {
        var results = new List<webRet>();
        call.onWebResult = (ret, _) => results.Add(ret);
        call.OnSessionRet(webRet.success, new webSession(call.methodFolder, post, webContentType.Form));
        if (results.Count != 1)
            throw new FuzzViolationException($"the call reported {results.Count} results");
        return results[0];
    }

    private ncUserInfo RegisterUser()
    {
        var user = new ncUserInfo(_loginFixture);
        netConfigBase.rigisterConfig(user);
        return user;
    }

    private static (int, int, int, int, int, string, string, string) Account(ncUserInfo user) =>
        (user.UserCoinsCount, user.UserMaxScore, user.AdTimes, user.EcpmSum, user.CashRecords.Count,
            _gameProgress.qpsrv_uid, _gameProgress.qpsrv_login_token, _gameProgress.qpsrv_wxopen_id);

    private static (string, string, string) StoredIds() =>
        (_gameProgress.qpsrv_uid, _gameProgress.qpsrv_login_token, _gameProgress.qpsrv_wxopen_id);

    private static void SetStoredIds((string uid, string token, string wx) ids)
    {
        _gameProgress.qpsrv_uid = ids.uid;
        _gameProgress.qpsrv_login_token = ids.token;
        _gameProgress.qpsrv_wxopen_id = ids.wx;
    }

    private sealed record Route(string Name, string Method, string Fixture, RouteUse Use)
    {
        public JsonTree Tree { get; } = JsonTree.Parse(Fixture);

        public Func<ServerImplBase>? Call { get; init; }

        public Func<string, netConfigBase>? Build { get; init; }

        public Func<netConfigBase?>? Registered { get; init; }

        public Aes? Seal { get; set; }

        public byte[] Iv { get; set; } = [];

        public string RealAnswer { get; set; } = "";

        /// <summary>Base64 of <paramref name="plain"/> encrypted under the call's pair, as the server writes the data.</summary>
        public string Sealed(byte[] plain) => Convert.ToBase64String(Seal!.EncryptCbc(plain, Iv, PaddingMode.PKCS7));
    }
}
