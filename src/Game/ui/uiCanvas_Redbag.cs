using System.Collections;
using System.Globalization;
using CoreFramework;
using Engine.Timing;
using Engine.UI;
using PondHop.Network;
using SubSystem.Network;

namespace UIFramework;

/// <summary>
/// The red bag screen, opened for the bag the animal has just picked up. The double button asks the server for a
/// token, plays a rewarded video and then claims the big red bag; the normal button, held back 2.5 s of real time,
/// claims the ordinary reward for the current score. Either press takes the bag off the course. When the close after
/// a granted reward has finished, the grant goes to the course props as <see cref="redbagPoster"/> in
/// <see cref="eventType.REDBAG_GET"/>, with the counter's sync paused until their coins have flown.
/// </summary>
public class uiCanvas_Redbag : uiCanvasBase
{
    public const string DoubleAdTag = "ads_turntable";
    public const float NormalDelaySeconds = 2.5f;
    public const float AfterVideoSeconds = 0.5f;

    public Button? btnDouble;
    public Button? btnNormal;

    [NonSerialized]
    public redbagPoster? _poster;
    [NonSerialized]
    public lpCoins? _lp;
    [NonSerialized]
    public dynamicDataParse? tokenRet;

    // From a press to its last answer: a second tap, or a tap on the other button, sends nothing.
    private bool _busy;
    private string _rewardData = "";
    private readonly WaitForSecondsRealtime _normalWait = new(NormalDelaySeconds);
    private readonly WaitForSecondsRealtime _afterVideoWait = new(AfterVideoSeconds);

    /// <summary>Presses answered with a grant, and presses whose call or video failed (the summary of the built-in player counts them).</summary>
    public int grants { get; private set; }

    public int failures { get; private set; }

    protected override void onCreate()
    {
        base.onCreate();
        btnDouble?.onClick.AddListener(onDoubleClick);
        btnNormal?.onClick.AddListener(onNormalClick);
        _poster = new redbagPoster();
    }

    /// <summary>Opens the screen for the bag <paramref name="cp"/>; a bag picked up while the screen is up is left where it is.</summary>
    public uiCanvasBase show(lpCoins cp)
    {
        if (Showing)
        {
            Engine.Debug.LogWarning("red bag screen already up: the bag " + cp.name + " stays on the course");
            return this;
        }
        tdAnalyze.setProgress("td_{0}", "redbag_open_times", 1);
        _lp = cp;
        _poster ??= new redbagPoster();
        _poster.pos = cp.transform.position;
        btnNormal?.gameObject.SetActive(false);
        _busy = false;
        setInteractable(true);
        base.show(null);
        SoundManager.playSound("sfx_pop_redbag");
        StartCoroutine(showNormalLater());
        return this;
    }

    protected override void onAniShowComplete()
    {
        base.onAniShowComplete();
        StartCoroutine(showNormalLater());
    }

    // Real time: the button comes also while the game is frozen.
    private IEnumerator showNormalLater()
    {
        yield return _normalWait;
        if (btnNormal == null || btnNormal.gameObject.activeSelf)
            yield break;
        btnNormal.gameObject.SetActive(true);
        // It pops in on its own and closes with the rest of the screen.
        var element = btnNormal.GetComponent<uiAnimElement>();
        if (element == null)
            yield break;
        if (_anim_elements != null && !_anim_elements.Contains(element))
            _anim_elements.Add(element);
        if (animEffet)
            uiAnimConfigKinetic.Instance?.playAmin(element, 0, null);
    }

    public void onDoubleClick()
    {
        if (!begin())
            return;
        uiFrame_BlackFade.showConst(0.8f, true);
        StartCoroutine(ServerCallTurns.Run("User/getToken", "redBagToken", "平台大红包获取token", onTokenRet));
    }

    public void onNormalClick()
    {
        if (btnNormal == null || !btnNormal.gameObject.activeSelf || !begin())
            return;
        var table = netConfigBase.getConfig<ncNormalRegbagCfg>();
        if (table == null || table.Items.Count == 0)
        {
            Engine.Debug.LogError("red bag screen: no red bag table, no reward id");
            onRewardRet(webRet.failed, null);
            return;
        }
        var id = table.getRewardID(ScoreManager.Instance?.CurrentScore ?? 0).ToString(CultureInfo.InvariantCulture);
        StartCoroutine(ServerCallTurns.Run("User/reward", "reward", "普通红包", onRewardRet, ("token", ""), ("id", id)));
    }

    // The common start of both presses: the click sound, the buttons off, the bag off the course.
    private bool begin()
    {
        if (!Showing || _busy)
            return false;
        _busy = true;
        SoundManager.playClickSound();
        setInteractable(false);
        takeBagOff();
        return true;
    }

    private void onTokenRet(webRet ret, ServerImplBase? call)
    {
        if (ret != webRet.success || call?.Session == null)
        {
            // The screen stays for another choice; the bag stays off the course.
            failures++;
            backToOffer();
            return;
        }
        tokenRet = new dynamicDataParse(call.Session.getData);
        ChannelManager.callRewardAds(DoubleAdTag, onVideo);
    }

    private void onVideo(adsRewardRet ret)
    {
        if (ret != adsRewardRet.iSuccess)
        {
            failures++;
            backToOffer();
            return;
        }
        // The bridge dropped its overlay with the video; the claim still waits.
        uiFrame_BlackFade.showConst(0.8f, true);
        StartCoroutine(claimAfterVideo());
    }

    private IEnumerator claimAfterVideo()
    {
        yield return _afterVideoWait;
        var token = tokenRet?.getString("token") ?? "";
        yield return ServerCallTurns.Run("User/reward", "reward", "平台大红包", onRewardRet, ("token", token));
    }

    private void onRewardRet(webRet ret, ServerImplBase? call)
    {
        uiFrame_BlackFade.showConst(0.8f, false);
        setInteractable(true);
        if (ret == webRet.success && call?.Session != null)
        {
            grants++;
            _rewardData = call.Session.getData;
            close(grant);
            return;
        }
        // The bag is lost; the call layer has shown the server's message, if it sent one.
        failures++;
        close(null);
    }

    // Runs when the close has finished.
    private void grant()
    {
        virtualCurrencyManager.Instance?.Coins?.PauseSync(true);
        var rd = new dynamicDataParse(_rewardData);
        _poster ??= new redbagPoster();
        _poster.value = rd.getInt("reward");
        netConfigBase.checkRetCoinsValue(rd);
        SoundManager.playSound("sfx_gain_props");
        _eventManager.postEvent(eventType.REDBAG_GET, _poster);
    }

    private void backToOffer()
    {
        _busy = false;
        setInteractable(true);
        uiFrame_BlackFade.showConst(0.8f, false);
    }

    private void takeBagOff()
    {
        if (_lp == null)
            return;
        _lp.gameObject.SetActive(false);
        _lp.transform.position = _gVariables.POOL_DEACTIVE_POS;
    }

    private void setInteractable(bool interactable)
    {
        if (btnDouble != null)
            btnDouble.interactable = interactable;
        if (btnNormal != null)
            btnNormal.interactable = interactable;
    }
}
