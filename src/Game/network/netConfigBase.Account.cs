using Engine;

namespace SubSystem.Network;

public abstract partial class netConfigBase
{
    /// <summary>Raised with the new best score whenever the server's best score rises.</summary>
    public static event onMaxScoreUpdate? OnMaxScoreChange;

    /// <summary>Raised with the coin count after every answer that may carry coins, also when it did not change.</summary>
    public static event onGoldNumUpdate? OnGoldNumChange;

    // Read from the store at every use: a fresh login empties the stored ids before the record exists.
    public static string uid => _gameProgress.qpsrv_uid;

    public static string loginToken => _gameProgress.qpsrv_login_token;

    public static string wxOpenId => _gameProgress.qpsrv_wxopen_id;

    /// <summary>The coins the server last reported; 0 before login.</summary>
    public static int CoinsCount => _ncUser?.UserCoinsCount ?? 0;

    /// <summary>The best score the server knows; 0 before login.</summary>
    public static int MaxScore => _ncUser?.UserMaxScore ?? 0;

    /// <summary>Raises the best score to <paramref name="newMaxScore"/> and notifies; the best score never falls.</summary>
    public static void UpdateMaxScore(int newMaxScore)
    {
        if (_ncUser == null)
        {
            Debug.LogWarning("best score before login ignored");
            return;
        }
        if (_ncUser.UserMaxScore >= newMaxScore)
            return;
        _ncUser.UserMaxScore = newMaxScore;
        OnMaxScoreChange?.Invoke(newMaxScore);
    }

    public static void checkRetMaxScore(dynamicDataParse rd) => UpdateMaxScore(rd.getInt("score_max"));

    public static void checkRetCoinsValue(dynamicDataParse rd)
    {
        if (_ncUser == null)
        {
            Debug.LogWarning("coin count before login ignored");
            return;
        }
        _ncUser.checkRetCoins(rd);
        OnGoldNumChange?.Invoke(_ncUser.UserCoinsCount);
    }

    /// <summary>The balance of a granted withdrawal (0 included), then every listener notified.</summary>
    public static void checkRetCashBalance(dynamicDataParse rd)
    {
        if (_ncUser == null)
        {
            Debug.LogWarning("coin count before login ignored");
            return;
        }
        _ncUser.takeCashBalance(rd);
        OnGoldNumChange?.Invoke(_ncUser.UserCoinsCount);
    }
}
