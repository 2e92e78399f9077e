using System.Globalization;
using System.Text.Json;
using Engine;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>The player's account as the login answer describes it.</summary>
public class ncUserInfo : netConfigBase
{
    private string _loginToken = "";
    private string _uid = "";
    private int _coins_count;
    private int _max_score;
    private int _ad_times;
    private int _ecpm_sum;
    private List<netCashRecord> _cash_records = new();

    /// <summary>
    /// Builds the account from a login answer and tells the host the new user id (only here, not on reloads).
    /// Throws <see cref="ServerDataException"/> when the answer is malformed; nothing is stored then.
    /// </summary>
    public ncUserInfo(string json) : base(json)
    {
        apply(_data);
        BridgeHooks.CallSetServerUid();
    }

    public int UserCoinsCount => _coins_count;

    public int UserMaxScore
    {
        get => _max_score;
        set => _max_score = value;
    }

    public int AdTimes => _ad_times;

    public int EcpmSum => _ecpm_sum;

    public IReadOnlyList<netCashRecord> CashRecords => _cash_records;

    /// <summary>
    /// Reloads the record from a later login answer. A malformed answer throws <see cref="ServerDataException"/> and
    /// leaves the record and the stored ids as they were.
    /// </summary>
    public void loadJson(string json) => apply(string.IsNullOrEmpty(json) ? default : ServerJsonReader.Parse(json));

    /// <summary>Takes "gold" when it is above 0; 0, a negative value or no member keep the count.</summary>
    public void checkRetCoins(dynamicDataParse rd)
    {
        var gold = rd.getInt("gold");
        if (gold > 0)
            _coins_count = gold;
    }

    /// <summary>
    /// Takes the balance of a granted withdrawal, 0 included: a withdrawal may spend every coin, which
    /// <see cref="checkRetCoins"/> would not show. A negative or missing "gold" keeps the count.
    /// </summary>
    public void takeCashBalance(dynamicDataParse rd)
    {
        var gold = rd.getInt("gold");
        if (gold >= 0 && rd.has("gold"))
            _coins_count = gold;
    }

    public void plusAdTimes() => _ad_times++;

    public void plusEcpmSum(int add) => _ecpm_sum += add;

    // Everything is read and checked before anything changes, so a bad answer cannot leave half an account.
    private void apply(JsonElement data)
    {
        ServerJsonReader.RequireObject(data, "the login answer");
        var loginToken = ServerJsonReader.ReadString(data, "loginToken");
        var uid = readUid(ServerJsonReader.RequireMember(data, "uid"));
        var wxOpenId = ServerJsonReader.ReadString(data, "wxOpenId");
        var gold = ServerJsonReader.ReadInt(data, "gold");
        var maxScore = ServerJsonReader.ReadInt(data, "maxScore");
        var videoNum = ServerJsonReader.ReadInt(data, "videoNum");
        var ecpmSum = ServerJsonReader.ReadInt(data, "ecpmSum");
        var cashRecords = readCashTimes(ServerJsonReader.RequireMember(data, "cashTimes"));

        _data = data;
        _loginToken = loginToken;
        _uid = uid;
        _coins_count = gold;
        _max_score = maxScore;
        _ad_times = videoNum;
        _ecpm_sum = ecpmSum;
        _gameProgress.qpsrv_login_token = _loginToken;
        _gameProgress.qpsrv_uid = _uid;
        _gameProgress.qpsrv_wxopen_id = wxOpenId;
        _cash_records = cashRecords;
    }

    private string readUid(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
            return value.GetString()!;
        // The raw text of a JSON integer is its decimal form.
        if (ServerJsonReader.IsInteger(value))
            return value.GetRawText();
        Debug.LogWarning("login answer: \"uid\" is " + ServerJsonReader.KindOf(value) + "; the user id stays as it was");
        return _uid;
    }

    private static List<netCashRecord> readCashTimes(JsonElement value)
    {
        var records = new List<netCashRecord>();
        if (value.ValueKind == JsonValueKind.Array)
            return records;
        if (value.ValueKind != JsonValueKind.Object)
            throw new ServerDataException("member \"cashTimes\" must be an object or an array, was " + ServerJsonReader.KindOf(value));
        foreach (var member in value.EnumerateObject())
        {
            if (!int.TryParse(member.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var tierId))
                throw new ServerDataException("a member name of \"cashTimes\" is not a decimal integer");
            records.Add(new netCashRecord(tierId, ServerJsonReader.AsInt(member.Value, "a member of \"cashTimes\"")));
        }
        return records;
    }
}
