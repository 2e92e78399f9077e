using PondHop.Network;
using SubSystem.Network;

namespace Game.Tests.network;

public class MalformedAnswerTests : RecordTestBase
{
    private const string Tier = """{"id":1,"cashNum":1,"cashNeed":1,"audit":0,"conditionType":[],"condition":[1],"ad":0,"cashTimes":1}""";

    public static TheoryData<string, string, string> Cases => new()
    {
        // record, answer data, what the error must say
        { "ncUserInfo", "{oops", "not JSON" },
        { "ncUserInfo", "", "must be an object, was nothing" },
        { "ncUserInfo", "[]", "must be an object, was an array" },
        { "ncUserInfo", NetworkFixtures.Without("login", "videoNum"), "member \"videoNum\" is missing" },
        { "ncUserInfo", NetworkFixtures.With("login", "gold", "\"12\""), "member \"gold\" must be an integer, was a string" },
        { "ncUserInfo", NetworkFixtures.With("login", "maxScore", "3000000000"), "\"maxScore\" must be a 32-bit integer" },
        { "ncUserInfo", NetworkFixtures.With("login", "loginToken", "null"), "\"loginToken\" must be a string, was null" },
        { "ncUserInfo", NetworkFixtures.With("login", "cashTimes", "7"), "\"cashTimes\" must be an object or an array" },
        { "ncUserInfo", NetworkFixtures.With("login", "cashTimes", """{"two":1}"""), "not a decimal integer" },
        { "ncUserInfo", NetworkFixtures.With("login", "cashTimes", """{"2":1.5}"""), "must be an integer, was a fractional number" },
        { "ncGloabalCfg", "[]", "has no element" },
        { "ncGloabalCfg", "[3]", "element 0 must be an object" },
        { "ncGloabalCfg", NetworkFixtures.With("global", "animal_zoom", "\"[1,1]\""), "at least three numbers" },
        { "ncGloabalCfg", NetworkFixtures.With("global", "animal_zoom", "\"\""), "at least three numbers" },
        { "ncGloabalCfg", NetworkFixtures.With("global", "maxforce_zoom", "\"1,1,1\""), "at least three numbers" },
        { "ncGloabalCfg", NetworkFixtures.With("global", "revive_limit", "2.0"), "\"revive_limit\" must be an integer" },
        { "ncGloabalCfg", NetworkFixtures.Without("global", "angle"), "\"angle\" is missing" },
        { "ncDifficultSet", NetworkFixtures.Append("difficulty", "{}"), "element 6: member \"section\" is missing" },
        { "ncAminalSkin", NetworkFixtures.With("animal", "name", "3"), "element 0: member \"name\" must be a string" },
        { "ncScoreRule", "[]", "has no element" },
        { "ncScoreRule", NetworkFixtures.With("score", "basic_score", "\"1\""), "\"basic_score\" must be an integer" },
        { "ncPadPropsRuleConfig", "[[]]", "expected an object holding \"redbag_space\", was an array" },
        { "ncTurntableCfg", "[1]", "the turntable data must be an object" },
        { "ncTurntableCfg", """{"p":{"id":7}}""", "prize \"p\": member \"id\" must be a string" },
        { "ncTurntableCfg", """{"p":{"id":"seven"}}""", "prize \"p\": member \"id\" must hold a decimal integer" },
        { "ncNormalRegbagCfg", """[{"id":1}]""", "element 0: member \"score_range\" is missing" },
        { "netDMPCfg", "{}", "member \"active\" is missing" },
        { "netDMPCfg", """{"active":[]}""", "member \"active\" must be an object" },
        { "netDMPCfg", """{"active":{"c":[{"adTimes":"5"}]}}""", "channel \"c\": rule 0: member \"adTimes\" must be an integer" },
        { "nctWithDrawalCfg", "5", "must be an object or an array, was an integer" },
        { "nctWithDrawalCfg", """{"freeCash":0}""", "member \"item\" is missing" },
        { "nctWithDrawalCfg", """{"item":[]}""", "member \"freeCash\" is missing" },
        { "nctWithDrawalCfg", "[" + Tier.Replace(",\"ad\":0", "") + "]", "element 0: member \"ad\" is missing" },
        { "nctWithDrawalCfg", "[" + Tier.Replace("\"cashTimes\":1", "\"cashTimes\":2") + "]", "fewer entries than \"cashTimes\"" },
        { "nctWithDrawalCfg", "[" + Tier.Replace("[1]", "[1,\"2\"]") + "]", "element 1 of \"condition\" must be an integer" },
        // An escaped unpaired surrogate: JSON can write it, but it is no text, so nothing can read it.
        { "ncUserInfo", NetworkFixtures.Read("login").Replace("\"100234\"", "\"\\udc00\""), "no Unicode text" },
        { "ncUserInfo", NetworkFixtures.Read("login").Replace("fixture-login-token", "\\ud800"), "no Unicode text" },
        { "ncUserInfo", NetworkFixtures.Read("login").Replace("\"1\": 1", "\"\\ud800\": 1"), "no Unicode text" },
        { "ncGloabalCfg", NetworkFixtures.Read("global").Replace("[1, 1, 1]", "\"\\ud800\""), "no Unicode text" },
        { "netDMPCfg", """{"active":{"\ud800":[]}}""", "no Unicode text" },
        { "ncTurntableCfg", """{"\udfff":{"id":"1","random":1,"rebate":0,"res":"a","title":"A","reward_type":1}}""", "no Unicode text" },
        { "nctWithDrawalCfg", """{"item":[],"freeCash":0,"\ud800":1}""", "no Unicode text" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MalformedAnswer_IsAClearErrorAndNoRecord(string record, string data, string message)
    {
        var told = 0;
        BridgeHooks.SetServerUid = () => told++;
        netConfigBase? built = null;

        var e = Assert.Throws<ServerDataException>(() => built = Build(record, data));

        Assert.Contains(message, e.Message);
        Assert.Null(built);
        Assert.Equal(0, told);
    }

    /// <summary>The record of that name, read from <paramref name="data"/>.</summary>
    internal static netConfigBase Build(string record, string data) => record switch
    {
        "ncUserInfo" => new ncUserInfo(data),
        "ncGloabalCfg" => new ncGloabalCfg(data),
        "ncDifficultSet" => new ncDifficultSet(data),
        "ncAminalSkin" => new ncAminalSkin(data),
        "ncScoreRule" => new ncScoreRule(data),
        "ncPadPropsRuleConfig" => new ncPadPropsRuleConfig(data),
        "ncTurntableCfg" => new ncTurntableCfg(data),
        "ncNormalRegbagCfg" => new ncNormalRegbagCfg(data),
        "netDMPCfg" => new netDMPCfg(data),
        "nctWithDrawalCfg" => new nctWithDrawalCfg(data),
        _ => throw new ArgumentOutOfRangeException(nameof(record)),
    };
}
