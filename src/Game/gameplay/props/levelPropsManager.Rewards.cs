using System.Collections;
using System.Globalization;
using CoreFramework;
using Engine;
using Engine.Timing;
using PondHop.Network;
using SubSystem.Network;
using UIFramework;

public partial class levelPropsManager
{
    public const float CoinInterval = 0.02f;
    public const float SumWait = 0.4f;

    private readonly WaitForSeconds _coinWait = new(CoinInterval);
    private readonly WaitForSeconds _sumWait = new(SumWait);

    // Gifts collected whose call failed: they stay standing, until their pad is put away.
    private readonly List<(lpPadGift gift, PadControl pad, int index)> _leftGifts = [];

    private int _bursts;

    // Gifts landed on and not yet asked for: the reward call is built and sent in the next frame's Update, so the
    // landing's own frame allocates nothing; the call and its answer are as before, a frame later.
    private readonly List<(lpPadGift gift, PadControl? pad, int score)> _giftsToAsk = new(4);
    private int _giftsLandedInFrame;

    /// <summary>Coin bursts running now; each resumes the counter's sync when it ends.</summary>
    public int burstsRunning => _bursts;

    /// <summary>Pad gifts paid out, and gifts whose reward call failed, since the scene was made.</summary>
    public int giftsPaid { get; private set; }

    public int giftsFailed { get; private set; }

    private static vcCoins? coins => virtualCurrencyManager.Instance?.Coins;

    private void onPadGiftGet(object? param)
    {
        if (param is not lpPadGift gift)
            return;
        _giftsToAsk.Add((gift, padUnder(gift), ScoreManager.Instance?.CurrentScore ?? 0));
        _giftsLandedInFrame = Time.frameCount;
    }

    protected override void Update()
    {
        if (_giftsToAsk.Count == 0 || _giftsLandedInFrame == Time.frameCount)
            return;
        for (var i = 0; i < _giftsToAsk.Count; i++)
        {
            var (gift, pad, score) = _giftsToAsk[i];
            askGiftReward(gift, pad, score);
        }
        _giftsToAsk.Clear();
    }

    private void askGiftReward(lpPadGift gift, PadControl? pad, int score)
    {
        var table = netConfigBase.getConfig<ncNormalRegbagCfg>();
        if (!netConfigBase.LoginComplete || table == null || table.Items.Count == 0)
        {
            Debug.LogWarning("levelPropsManager: no login or no red bag table, the gift pays nothing");
            giftFailed(gift, pad);
            return;
        }
        var id = table.getRewardID(score).ToString(CultureInfo.InvariantCulture);
        StartCoroutine(ServerCallTurns.Run("User/reward", "reward", "普通红包", (ret, call) =>
        {
            uiFrame_BlackFade.showConst(0.8f, false);
            if (ret != webRet.success || call?.Session == null)
            {
                giftFailed(gift, pad);
                return;
            }
            coins?.PauseSync(true);
            var rd = new dynamicDataParse(call.Session.getData);
            gift.coinsValue = rd.getInt("reward");
            netConfigBase.checkRetCoinsValue(rd);
            giftsPaid++;
            StartCoroutine(coinBurst(0, gift));
        }, ("token", ""), ("id", id)));
    }

    private void onRedbagGet(object? param)
    {
        if (param is redbagPoster poster)
            StartCoroutine(coinBurst(poster.value, null));
    }

    private void onTurnTableReward(object? param)
    {
        var prize = param is int n ? n : 0;
        SoundManager.playSound("sfx_gain_props");
        if (_gainEffPool?.GetNextObject() is { } burst)
        {
            burst.transform.position = burstOrigin();
            burst.SetActive(true);
        }
        StartCoroutine(coinBurst(prize, null));
    }

    /// <summary>
    /// Up to <see cref="maxFlyCount"/> coins fly from around the animal to the counter, 0.02 s apart; 0.4 s later the
    /// counter shows "+count", and 0.4 s after that its sync resumes (game time throughout). A gift's burst puts the
    /// gift away first and counts its value.
    /// </summary>
    private IEnumerator coinBurst(int count, lpPadGift? gift)
    {
        _bursts++;
        if (gift != null)
        {
            gift.gameObject.SetActive(false);
            gift.transform.position = _gVariables.POOL_DEACTIVE_POS;
            count = gift.coinsValue;
        }
        var k = Math.Min(count, maxFlyCount);
        var origin = burstOrigin();
        for (var i = 0; i < k; i++)
        {
            _gFunction.GeneratePointInArea(origin, genRadius, out var start);
            virtualCurrencyManager.createCoinsUIFly(start, 1);
            yield return _coinWait;
        }
        yield return _sumWait;
        coins?.ShowSum(count);
        yield return _sumWait;
        _bursts--;
        coins?.PauseSync(false);
    }

    // The live animal's middle: its position raised by half its world height.
    private static Vector3 burstOrigin()
    {
        var animal = AnimalCreator.Instance?.currentAnimal?.ActiveControl;
        if (animal == null)
            return Vector3.Zero;
        return animal.transform.position + new Vector3(0f, animal.transform.lossyScale.Y * 0.5f, 0f);
    }

    // A burst cut short (its scene went away) still gives the counter back to the server's count.
    private void endBurstsCut()
    {
        if (_bursts == 0)
            return;
        _bursts = 0;
        coins?.PauseSync(false);
    }

    // The gift stands over the middle of the pad it was placed on.
    private static PadControl? padUnder(levelPropsBase prop)
    {
        var course = PadCreator.Instance;
        if (course == null)
            return null;
        var at = prop.transform.position;
        var pads = course.Pads;
        for (var i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            var p = pad.transform.position;
            if (pad.padIndex >= 0 && MathF.Abs(p.X - at.X) < 0.01f && MathF.Abs(p.Z - at.Z) < 0.01f)
                return pad;
        }
        return null;
    }

    private void giftFailed(lpPadGift gift, PadControl? pad)
    {
        giftsFailed++;
        if (pad != null)
            _leftGifts.Add((gift, pad, pad.padIndex));
    }

    // A failed gift stays where it stands, but not beyond its pad: once the pad is put away (trimmed or restarted),
    // so is the gift.
    private void parkLeftGifts()
    {
        for (var i = _leftGifts.Count - 1; i >= 0; i--)
        {
            var (gift, pad, index) = _leftGifts[i];
            if (!pad.IsDestroyed && pad.padIndex == index && gift.gameObject.activeSelf)
                continue;
            if (!gift.IsDestroyed && gift.gameObject.activeSelf)
            {
                gift.resetProps();
                gift.gameObject.SetActive(false);
                gift.transform.position = _gVariables.POOL_DEACTIVE_POS;
            }
            _leftGifts.RemoveAt(i);
        }
    }

    private void onRestartGame(object? param) => parkLeftGifts();
}
