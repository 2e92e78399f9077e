using System.Text.Json;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>
/// One withdrawal tier. A tier opens when the tier before it is used up; each cash needs the best score of its
/// turn (entry k of <see cref="condition"/> after k earlier cashes) and the tier's cost in coins.
/// </summary>
public class netWithDrawalCfgItem : IServJsonData
{
    public int id;
    public float cashNum;
    public int cashNeed;
    public int audit;
    public List<int> condictionType = new();
    public List<int> condition = new();
    public int cashTimes;
    private CashState _status = CashState.inProgress;
    internal netWithDrawalCfgItem? _prev_item;
    private int _cashed_times;

    public int ID => id;

    public float CashNum => cashNum;

    public int NeedCoins => cashNeed;

    public CashState CurStatus => _status;

    /// <summary>The threshold of the first cash; what the withdrawal screen shows as the score target.</summary>
    public int curConditionValue => condition.Count > 0 ? condition[0] : 0;

    /// <summary>How often the player has cashed this tier; never above <see cref="cashTimes"/>.</summary>
    public int CashedTimes => _cashed_times;

    public void loadFromJson(JsonElement json)
    {
        id = ServerJsonReader.ReadInt(json, "id");
        cashNum = ServerJsonReader.ReadNumberF(json, "cashNum");
        cashNeed = ServerJsonReader.ReadInt(json, "cashNeed");
        audit = ServerJsonReader.ReadInt(json, "audit");
        condictionType = ServerJsonReader.ReadIntArray(json, "conditionType");
        condition = ServerJsonReader.ReadIntArray(json, "condition");
        ServerJsonReader.RequireMember(json, "ad");
        cashTimes = ServerJsonReader.ReadInt(json, "cashTimes");
        // The state of the k-th cash reads entry k; a shorter list would fail later, on the withdrawal screen.
        if (condition.Count < cashTimes)
            throw new ServerDataException("member \"condition\" holds fewer entries than \"cashTimes\"");
    }

    /// <summary>
    /// Computes the state against the server's best score and the coins the player sees, and returns this tier.
    /// The counter lags the server while a reward's coins fly, so a tier never reads ready before the player sees
    /// its coins; without a game scene (no counter) the server's count stands in.
    /// </summary>
    public netWithDrawalCfgItem CheckStatus() => CheckStatus(netConfigBase.MaxScore,
        virtualCurrencyManager.Instance?.Coins != null ? virtualCurrencyManager.CoinsCount : netConfigBase.CoinsCount);

    internal netWithDrawalCfgItem CheckStatus(int maxScore, int coins)
    {
        if (_prev_item != null && _prev_item._cashed_times < _prev_item.cashTimes)
            _status = CashState.needCashPrev;
        else if (_cashed_times >= cashTimes)
            _status = CashState.CashOver;
        else if (condition[_cashed_times] > maxScore || cashNeed > coins)
            _status = CashState.inProgress;
        else
            _status = CashState.canCash;
        return this;
    }

    /// <summary>Counts one successful withdrawal, up to <see cref="cashTimes"/>.</summary>
    public void plusCashedTimes()
    {
        if (_cashed_times < cashTimes)
            _cashed_times++;
    }

    internal void applyCashRecord(int cashCount) => _cashed_times = Math.Max(0, Math.Min(cashTimes, cashCount));
}
