using System.Collections;
using System.Globalization;
using CoreFramework;
using Engine;
using Engine.Timing;
using Engine.UI;
using PondHop.Ui;
using SubSystem.Network;

namespace UIFramework;

/// <summary>
/// The failure screen while revives are left: freezes the game, counts down 5 s of real time, offers a revive
/// for a rewarded video and, 2 s after it is up, a give-up. Giving up (or the countdown running out) uploads the
/// score and restarts, unless the run set a new record: then the new-record screen takes over.
/// </summary>
public class uiCanvas_Failed : uiCanvasBase
{
    public const string ReliveAdTag = "ads_relive";
    public const float RetryDelaySeconds = 2f;

    public Button? btnContinue;
    public Button? btnRetry;
    public Text? countdown;
    public Text? score;
    public Text? leftRelive;

    public const float CDVALUE = 5f;

    [NonSerialized]
    public float _left_time;
    protected WaitForSecondsRealtime? _wait;
    private bool _is_countdown;
    private bool _countdown_pause;
    [NonSerialized]
    public float lastTimeScale = 1f;

    public bool isCountdown => _is_countdown;

    public bool countdownPaused => _countdown_pause;

    protected override void onCreate()
    {
        base.onCreate();
        btnContinue?.onClick.AddListener(onContinueClick);
        btnRetry?.onClick.AddListener(onRetryClick);
        _wait = new WaitForSecondsRealtime(1f);
    }

    public override uiCanvasBase show(Action? callback)
    {
        SoundManager.playSound("sfx_game_failed");
        lastTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        var manager = ScoreManager.Instance;
        var canRelive = manager != null && manager.canRelive;
        btnContinue?.gameObject.SetActive(canRelive);
        countdown?.gameObject.SetActive(canRelive);
        if (score != null)
            score.text = string.Format(CultureInfo.InvariantCulture, "得分:{0}", manager?.CurrentScore ?? 0);
        if (leftRelive != null)
            leftRelive.text = (manager?.leftReliveCount ?? 0).ToString(CultureInfo.InvariantCulture);
        btnRetry?.gameObject.SetActive(false);
        setInteractable(true);
        if (canRelive)
        {
            _is_countdown = true;
            _countdown_pause = false;
            _left_time = CDVALUE;
            _shown_seconds = -1;
            writeCountdown();
        }
        else
        {
            _is_countdown = false;
            _countdown_pause = false;
        }
        return base.show(callback);
    }

    protected override void onAniShowComplete()
    {
        base.onAniShowComplete();
        StartCoroutine(showRetryLater());
    }

    private IEnumerator showRetryLater()
    {
        yield return new WaitForSecondsRealtime(RetryDelaySeconds);
        if (btnRetry == null)
            yield break;
        btnRetry.gameObject.SetActive(true);
        // It pops in on its own and closes with the rest of the screen.
        var element = btnRetry.GetComponent<uiAnimElement>();
        if (element == null)
            yield break;
        if (_anim_elements != null && !_anim_elements.Contains(element))
            _anim_elements.Add(element);
        if (animEffet)
            uiAnimConfigKinetic.Instance?.playAmin(element, 0, null);
    }

    protected override void Update()
    {
        if (!_is_countdown || _countdown_pause)
            return;
        _left_time -= Time.unscaledDeltaTime;
        writeCountdown();
        if (_left_time < 0f)
        {
            _is_countdown = false;
            _countdown_pause = false;
            btnContinue?.gameObject.SetActive(false);
            onRetryClick();
        }
    }

    // The text changes once a second; rewriting it only then keeps the frames free of new strings.
    private int _shown_seconds = -1;

    private void writeCountdown()
    {
        var seconds = (int)MathF.Round(MathF.Max(0f, _left_time), MidpointRounding.AwayFromZero);
        if (countdown == null || (seconds == _shown_seconds && countdown.text.Length > 0))
            return;
        _shown_seconds = seconds;
        countdown.text = string.Format(CultureInfo.InvariantCulture, "{0:00}", seconds);
    }

    public void onContinueClick()
    {
        // Taps while the screen closes belong to no run any more.
        if (!Showing)
            return;
        SoundManager.playClickSound();
        tdAnalyze.setProgress("td_{0}", "relive_click_times", 1);
        setInteractable(false);
        uiFrame_BlackFade.showConst(0.8f, true);
        _countdown_pause = true;
        ChannelManager.callRewardAds(ReliveAdTag, onReliveVideo);
    }

    private void onReliveVideo(adsRewardRet ret)
    {
        if (ret == adsRewardRet.iSuccess)
        {
            // The run goes on: the countdown stays stopped through the close so it cannot end the run.
            _is_countdown = false;
            close(() =>
            {
                _eventManager.postEvent(eventType.CONTINUE_GAME);
                setInteractable(true);
            });
            Time.timeScale = lastTimeScale;
            uiFrame_BlackFade.showConst(0.8f, false);
            return;
        }
        _countdown_pause = false;
        setInteractable(true);
        uiFrame_BlackFade.showConst(0.8f, false);
    }

    public void onRetryClick()
    {
        if (!Showing)
            return;
        SoundManager.playClickSound();
        _is_countdown = false;
        eventType next;
        var manager = ScoreManager.Instance;
        if (manager != null && manager.newRecord)
        {
            manager.ResetReliveCount();
            next = eventType.GIVEUP_RELIVE;
        }
        else
        {
            ScoreUpload.PostScore();
            next = eventType.RESTART_GAME;
        }
        _eventManager.postEvent(next);
        close(null);
        setInteractable(true);
        Time.timeScale = lastTimeScale;
    }

    private void setInteractable(bool interactable)
    {
        if (btnContinue != null)
            btnContinue.interactable = interactable;
        if (btnRetry != null)
            btnRetry.interactable = interactable;
    }
}
