using System.Globalization;
using System.Text.Json;
using GameServer.Accounts;

namespace Bench.Kill;

/// <summary>
/// The call a player sent whose answer never came, and what it may have done: a coin change within
/// [<see cref="CoinsLow"/>, <see cref="CoinsHigh"/>], one more cash of <see cref="Tier"/>, a best score of
/// <see cref="Score"/>, a WeChat binding to <see cref="OpenId"/>. Landed or not, nothing else.
/// </summary>
internal sealed record InFlight(string Call, int CoinsLow = 0, int CoinsHigh = 0, int Tier = 0, int Score = 0, string OpenId = "");

/// <summary>
/// One player of the server-kill run, one call at a time, and its ledger: what the server acknowledged (coins, best
/// score, WeChat binding, cashes per tier) and the call in flight when the server died. Every answer is checked
/// against the ledger as it comes; after a kill the store is checked against it (<see cref="Reconcile"/>).
/// </summary>
internal sealed class KillPlayer(int index, KillTables tables, string weChatSecret)
{
    private const int TargetScore = 60;

    private readonly string _sdkUserId = "kill-player-" + index;
    private readonly string _weChatSeed = "kill-wechat-" + index;
    private readonly Dictionary<int, int> _cashed = tables.Tiers.ToDictionary(t => t.Id, _ => 0);
    private int _coins;
    private int _maxScore;
    private string _wxOpenId = "";
    private bool _loggedIn;
    private int _nonce;
    private EnvelopeCaller _envelope = null!;
    private string _uid = "";
    private string _loginToken = "";

    public string SdkUserId => _sdkUserId;

    /// <summary>The call whose effect is unknown since the last kill, or null.</summary>
    public InFlight? Pending { get; private set; }

    public List<string> Differences { get; } = [];
    /// <summary>Answers a sound server does not give: broken ones, and refusals of calls the ledger says are valid.</summary>
    public List<string> Unexpected { get; } = [];
    public Dictionary<string, int> Acknowledged { get; } = [];
    public Dictionary<string, int> Refusals { get; } = [];

    /// <summary>Calls until <paramref name="stop"/>, or until a call goes unanswered (the server is gone).</summary>
    public async Task PlayAsync(EnvelopeCaller envelope, Random random, CancellationToken stop)
    {
        _envelope = envelope;
        if (!await LoginAsync())
        {
            return;
        }
        while (!stop.IsCancellationRequested)
        {
            var roll = random.Next(100);
            var answered = _maxScore < TargetScore ? await LevelUpAsync(TargetScore + random.Next(50))
                : _wxOpenId.Length == 0 || roll < 5 ? await BindAsync()
                : roll < 40 ? await NormalRedBagAsync(tables.RewardIds[random.Next(tables.RewardIds.Count)])
                : roll < 55 ? await VideoRedBagAsync(random, stop)
                : roll < 80 ? await WithdrawAsync(_cashed[1] < tables.Tier(1).Times ? 1 : 2)
                : roll < 90 ? await LoginAsync()
                : await LevelUpAsync(_maxScore + random.Next(1, 20));
            if (!answered)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Compares the store after a kill with the ledger: it must hold the acknowledged state, or that state with the
    /// call in flight landed, and nothing else. Then the ledger takes the store's values (the call is settled).
    /// </summary>
    /// <returns>Whether the call in flight had landed.</returns>
    public bool Reconcile(StoreCheck.AccountRow? row)
    {
        var pending = Pending;
        Pending = null;
        if (row is null)
        {
            if (_loggedIn)
            {
                Differences.Add($"{_sdkUserId}: the account is gone from the store");
            }
            return false;
        }
        var delta = row.Coins - _coins;
        var sameCashes = tables.Tiers.All(t => row.Cashed.GetValueOrDefault(t.Id) == _cashed[t.Id]);
        var asAcknowledged = delta == 0 && sameCashes && row.MaxScore == _maxScore && row.WxOpenId == _wxOpenId;
        var asLanded = pending is not null
            && (delta == 0 ? pending.CoinsLow <= 0 && pending.CoinsHigh >= 0 : delta >= pending.CoinsLow && delta <= pending.CoinsHigh)
            && tables.Tiers.All(t => row.Cashed.GetValueOrDefault(t.Id) == _cashed[t.Id] + (t.Id == pending.Tier ? 1 : 0))
            && row.MaxScore == Math.Max(_maxScore, pending.Score)
            && row.WxOpenId == (pending.OpenId.Length > 0 ? pending.OpenId : _wxOpenId);
        if (!asAcknowledged && !asLanded)
        {
            Differences.Add($"{_sdkUserId}: the store holds coins {row.Coins}, best {row.MaxScore}, wx '{row.WxOpenId}', cashes " +
                $"{string.Join(",", row.Cashed.Select(c => $"{c.Key}:{c.Value}"))}; acknowledged coins {_coins}, best {_maxScore}, " +
                $"wx '{_wxOpenId}', cashes {string.Join(",", _cashed.Select(c => $"{c.Key}:{c.Value}"))}; in flight {pending}");
        }
        _loggedIn = true;
        _coins = row.Coins;
        _maxScore = row.MaxScore;
        _wxOpenId = row.WxOpenId;
        foreach (var tier in tables.Tiers)
        {
            _cashed[tier.Id] = row.Cashed.GetValueOrDefault(tier.Id);
        }
        return !asAcknowledged;
    }

    private async Task<bool> LoginAsync()
    {
        var answer = await SendAsync(new InFlight("User/login"), "User/login", "login", false,
            ("qpOpenId", _sdkUserId), ("clientCode", "1.0.0"), ("channel", "desktop"), ("oaid", ""), ("imei", ""), ("androidId", ""), ("mac", ""));
        if (answer.Outcome != Outcome.Ok)
        {
            return Settled(answer);
        }
        var data = answer.Data;
        _uid = data.GetProperty("uid").GetString()!;
        _loginToken = data.GetProperty("loginToken").GetString()!;
        var cashTimes = data.GetProperty("cashTimes").EnumerateObject().ToDictionary(p => int.Parse(p.Name, CultureInfo.InvariantCulture), p => p.Value.GetInt32());
        Expect("User/login", _loggedIn ? _coins : 0, data.GetProperty("gold").GetInt32(), "gold");
        Expect("User/login", _loggedIn ? _maxScore : 0, data.GetProperty("maxScore").GetInt32(), "maxScore");
        if (data.GetProperty("wxOpenId").GetString() != _wxOpenId)
        {
            Differences.Add($"{_sdkUserId} User/login: wxOpenId '{data.GetProperty("wxOpenId").GetString()}', acknowledged '{_wxOpenId}'");
        }
        foreach (var tier in tables.Tiers)
        {
            Expect("User/login", _cashed[tier.Id], cashTimes.GetValueOrDefault(tier.Id), "cashTimes of tier " + tier.Id);
        }
        _loggedIn = true;
        return true;
    }

    private async Task<bool> NormalRedBagAsync(int rewardId)
    {
        var (min, max) = tables.NormalCoins(rewardId);
        var answer = await SendAsync(new InFlight("User/reward (normal)", min, max), "User/reward", "reward", true,
            ("token", ""), ("id", rewardId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return answer.Outcome == Outcome.Ok ? Paid("User/reward (normal)", answer.Data, min, max) : Settled(answer);
    }

    private async Task<bool> VideoRedBagAsync(Random random, CancellationToken stop)
    {
        var token = await SendAsync(new InFlight("User/getToken"), "User/getToken", "getToken", true);
        if (token.Outcome != Outcome.Ok)
        {
            return Settled(token);
        }
        try
        {
            // Past the least age the run sets for a watched video's token.
            await Task.Delay(ServerKill.VideoTokenMinAge + TimeSpan.FromMilliseconds(10 + random.Next(40)), stop);
        }
        catch (OperationCanceledException)
        {
            return true;
        }
        var (min, max) = tables.VideoCoins(_maxScore);
        var answer = await SendAsync(new InFlight("User/reward (video)", min, max), "User/reward", "reward", true,
            ("token", token.Data.GetProperty("token").GetString()!), ("id", "1"));
        return answer.Outcome == Outcome.Ok ? Paid("User/reward (video)", answer.Data, min, max) : Settled(answer);
    }

    private async Task<bool> WithdrawAsync(int tierId)
    {
        var tier = tables.Tier(tierId);
        var refusal = ExpectedRefusal(tier);
        // A cash the ledger says must be refused may not land even when its answer is lost.
        var effect = refusal == 0 ? new InFlight("User/cash", -tier.Cost, -tier.Cost, tier.Id) : new InFlight("User/cash");
        var answer = await SendAsync(effect, "User/cash", "cash", true,
            ("id", tier.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (answer.Outcome == Outcome.Ok)
        {
            if (refusal != 0)
            {
                Differences.Add($"{_sdkUserId} User/cash tier {tier.Id}: paid, where the ledger says refusal {refusal}");
            }
            Expect("User/cash", _coins - tier.Cost, answer.Data.GetProperty("gold").GetInt32(), "gold");
            _coins = answer.Data.GetProperty("gold").GetInt32();
            _cashed[tier.Id]++;
            return true;
        }
        if (answer.Outcome == Outcome.Refused && answer.Code != refusal)
        {
            Differences.Add($"{_sdkUserId} User/cash tier {tier.Id}: refused {answer.Code}, where the ledger says {(refusal == 0 ? "paid" : refusal)}");
        }
        return Settled(answer);
    }

    private async Task<bool> LevelUpAsync(int score)
    {
        var answer = await SendAsync(new InFlight("User/levelUp", Score: score), "User/levelUp", "levelUp", true,
            ("score", score.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("relive", "0"), ("type", "1"));
        if (answer.Outcome != Outcome.Ok)
        {
            return Settled(answer);
        }
        Expect("User/levelUp", Math.Max(_maxScore, score), answer.Data.GetProperty("score_max").GetInt32(), "score_max");
        _maxScore = answer.Data.GetProperty("score_max").GetInt32();
        return true;
    }

    private async Task<bool> BindAsync()
    {
        var openId = WeChatCodes.OpenIdFor(_weChatSeed);
        var code = WeChatCodes.Create(weChatSecret, _weChatSeed, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), $"kill{index:D4}n{++_nonce:D10}{Guid.NewGuid():N}"[..40]);
        var answer = await SendAsync(new InFlight("User/wechatBind", OpenId: openId), "User/wechatBind", "bindWX", true, ("code", code));
        if (answer.Outcome != Outcome.Ok)
        {
            return Settled(answer);
        }
        if (answer.Data.GetProperty("repeat").GetBoolean() || answer.Data.GetProperty("wxOpenId").GetString() != openId)
        {
            Differences.Add($"{_sdkUserId} User/wechatBind: {answer.Data}, where the ledger expects '{openId}' bound here");
        }
        _wxOpenId = openId;
        return true;
    }

    /// <summary>The refusal the ledger predicts for a cash of <paramref name="tier"/> (0: it must be paid), in the server's order of checks.</summary>
    private int ExpectedRefusal(KillTier tier)
    {
        var previous = tables.Tiers.TakeWhile(t => t.Id != tier.Id).LastOrDefault();
        return _wxOpenId.Length == 0 ? 10025
            : previous is not null && _cashed[previous.Id] < previous.Times ? 10021
            : _cashed[tier.Id] >= tier.Times ? 10022
            : _maxScore < tier.Score ? 10023
            : _coins < tier.Cost ? 10024
            : 0;
    }

    private bool Paid(string call, JsonElement data, int min, int max)
    {
        var reward = data.GetProperty("reward").GetInt32();
        if (reward < min || reward > max)
        {
            Differences.Add($"{_sdkUserId} {call}: reward {reward} outside [{min}, {max}]");
        }
        Expect(call, _coins + reward, data.GetProperty("gold").GetInt32(), "gold");
        _coins = data.GetProperty("gold").GetInt32();
        return true;
    }

    /// <summary>Whether the call is settled (refused, so it changed nothing); false leaves it in flight and ends the
    /// player's calls until the next start, whether the server died with it or answered what it should not.</summary>
    private static bool Settled(Answer answer) => answer.Outcome == Outcome.Refused;

    private async Task<Answer> SendAsync(InFlight call, string path, string method, bool withLogin, params (string Name, string Value)[] members)
    {
        Pending = call;
        var answer = await _envelope.CallAsync(path, method, withLogin ? [("uid", _uid), ("loginToken", _loginToken), .. members] : members);
        switch (answer.Outcome)
        {
            case Outcome.Ok:
                Acknowledged[call.Call] = Acknowledged.GetValueOrDefault(call.Call) + 1;
                break;
            case Outcome.Refused:
                Refusals[$"{call.Call} {answer.Code}"] = Refusals.GetValueOrDefault($"{call.Call} {answer.Code}") + 1;
                // Withdrawals are checked against the refusal the ledger predicts; every other call here is valid.
                if (call.Call != "User/cash")
                {
                    Unexpected.Add($"{_sdkUserId} {call.Call}: refused {answer.Text}");
                }
                break;
            case Outcome.Broken:
                Unexpected.Add($"{_sdkUserId} {call.Call}: {answer.Text}");
                break;
        }
        // A broken answer came from a live server, but what it did is as unknown as a lost one.
        if (answer.Outcome is Outcome.Ok or Outcome.Refused)
        {
            Pending = null;
        }
        return answer;
    }

    private void Expect(string call, int expected, int actual, string what)
    {
        if (expected != actual)
        {
            Differences.Add($"{_sdkUserId} {call}: {what} {actual}, the ledger says {expected}");
        }
    }
}
