using System.Collections;
using System.Globalization;
using CoreFramework;
using Engine;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;
using SubSystem.Network;

namespace UIFramework;

/// <summary>
/// The first screen: plays its preload pages (then the splash advertisement for a returning player), waits for
/// the server start-up, loads the game scene in the background with a progress bar, and hands over to the game
/// from its start button. The new scene stays frozen until then. Must outlive the scene change.
/// </summary>
public class uiCanvas_Loading : SingletonComp<uiCanvas_Loading>
{
    public const string GameSceneName = "gameScene_NoWater";
    public const float ProgressStep = 0.05f;
    public const float StepSeconds = 0.02f;

    /// <summary>Where a background load holds while its activation is not allowed.</summary>
    public const float HeldProgress = 0.9f;

    public List<preLoadingQueue> _pre_loading = [];
    [NonSerialized]
    public int cur_preLoad_index;
    public GameObject? _progress;
    public Image? _img_progress;
    public Text? _text_info;
    public Button? _btnStart;

    /// <summary>Real seconds between steps of the bar; 0 steps every frame.</summary>
    public float SecondsPerStep = StepSeconds;

    /// <summary>
    /// A fast start: the bar shows the load's own progress and is full in the frame the scene is in, instead of
    /// stepping up to it.
    /// </summary>
    public bool FillAtOnce;

    [NonSerialized]
    public AsyncOperation? asyncLoad;
    [NonSerialized]
    public Vector2 _size = Vector2.Zero;
    private bool _first_loading = true;
    private bool _preloading_complete;
    private bool _loading_start;
    private bool _init_complete;
    private bool _logged_in_before;
    private WaitForSecondsRealtime? _step_wait;

    /// <summary>Raised when the start button becomes pressable (the autoplay and start-up timing watch it).</summary>
    public static event Action? onStartReady;

    public bool preloadingComplete => _preloading_complete;

    public bool loadingStarted => _loading_start;

    public bool initComplete => _init_complete;

    /// <summary>True while the start button waits for the player.</summary>
    public bool startReady => _btnStart != null && _btnStart.gameObject.activeInHierarchy;

    protected override void Awake()
    {
        base.Awake();
        // At 60 frames a second a 0.02 s wait spans two frames; none at all makes it one.
        _step_wait = SecondsPerStep > 0f ? new WaitForSecondsRealtime(SecondsPerStep) : null;
        if (_btnStart != null)
        {
            _btnStart.onClick.AddListener(onStartGameClick);
            _btnStart.gameObject.SetActive(false);
        }
        if (_img_progress != null)
            _size = _img_progress.rectTransform.sizeDelta;
        _progress?.SetActive(true);
        _img_progress?.gameObject.SetActive(false);
        if (_text_info != null)
        {
            _text_info.gameObject.SetActive(true);
            _text_info.text = "加载中";
        }
        cur_preLoad_index = 0;
        for (var i = 0; i < _pre_loading.Count; i++)
            _pre_loading[i].targetRoot?.SetActive(i == 0);
        _loading_start = false;
        gameObject.SetActive(false);
    }

    protected override void OnEnable() => _eventManager.attachEvent(this, eventType.SERVER_INIT_COMPLETE, onServerInitComplet);

    protected override void OnDisable() => _eventManager.dettachEvent(this, eventType.SERVER_INIT_COMPLETE);

    public void LoadGame()
    {
        // On screen first: pages of no wait end, and the load may start, within this call.
        gameObject.SetActive(true);
        _progress?.SetActive(true);
        _img_progress?.gameObject.SetActive(false);
        _btnStart?.gameObject.SetActive(false);
        if (_text_info != null)
        {
            _text_info.gameObject.SetActive(true);
            _text_info.text = "加载中";
        }
        if (_first_loading)
        {
            // Read before the pages: the login running beside them stores a first-time player's id too.
            _logged_in_before = !string.IsNullOrEmpty(_gameProgress.qpsrv_uid);
            cur_preLoad_index = 0;
            _first_loading = false;
            _preloading_complete = false;
            if (_pre_loading.Count > 0)
                fadePage(0);
            else
                MainThread.Post(finishPages);
        }
    }

    private void fadePage(int index)
    {
        var page = _pre_loading[index];
        if (page.fadeObject != null && page.duration <= 0f)
        {
            // A page of no wait (a fast start) ends where its fade would, at once.
            page.fadeObject.alpha = 0f;
            onPreloadStep();
            return;
        }
        if (page.fadeObject == null)
        {
            MainThread.Post(onPreloadStep);
            return;
        }
        page.fadeObject.TweenFade(0f, page.duration).SetEase(Ease.OutSine).SetLoops(1, LoopType.Restart).SetUpdate(true).OnComplete(onPreloadStep);
    }

    private void onPreloadStep()
    {
        var k = cur_preLoad_index;
        cur_preLoad_index++;
        if (cur_preLoad_index < _pre_loading.Count)
        {
            _pre_loading[k].targetRoot?.SetActive(false);
            _pre_loading[cur_preLoad_index].targetRoot?.SetActive(true);
            fadePage(cur_preLoad_index);
            return;
        }
        if (!_logged_in_before)
        {
            _pre_loading[k].targetRoot?.SetActive(false);
            finishPages();
            return;
        }
        ChannelManager.showSplashAd(_ =>
        {
            _pre_loading[k].targetRoot?.SetActive(false);
            finishPages();
        });
    }

    private void finishPages()
    {
        _preloading_complete = true;
        finalCheck();
    }

    private void onServerInitComplet(object? param)
    {
        _init_complete = true;
        finalCheck();
    }

    private void finalCheck()
    {
        if (!_preloading_complete || !_init_complete || _loading_start)
            return;
        // A bar filled at once has no steps to show, so the load need not rise over frames either.
        asyncLoad = SceneManager.LoadSceneAsync(GameSceneName, paced: !FillAtOnce);
        asyncLoad.allowSceneActivation = false;
        StartCoroutine(loading());
        _loading_start = true;
    }

    private IEnumerator loading()
    {
        var p = 0f;
        if (_img_progress != null)
            _size = new Vector2(_size.X, _img_progress.rectTransform.sizeDelta.Y);
        while (!asyncLoad!.isDone)
        {
            var r = asyncLoad.progress;
            if (p > r)
                p = r;
            if (r > 0.1f && _img_progress != null && !_img_progress.gameObject.activeSelf)
                _img_progress.gameObject.SetActive(true);
            // The engine's held progress may come out a hair under 0.9.
            if (r >= HeldProgress - 1e-4f)
            {
                asyncLoad.allowSceneActivation = true;
                // The new scene starts frozen.
                Time.timeScale = 0f;
                yield return null;
            }
            if (FillAtOnce)
            {
                if (!asyncLoad.isDone)
                {
                    draw(r);
                    yield return null;
                }
                continue;
            }
            draw(p);
            p += ProgressStep;
            yield return _step_wait;
        }
        if (FillAtOnce)
        {
            draw(1f);
            sceneReady();
            yield break;
        }
        // Steps of 0.05 add up to a hair over 1 in floats: without the tolerance the bar would stop at 95%.
        while (p <= 1f + 1e-4f)
        {
            draw(p);
            p += ProgressStep;
            yield return _step_wait;
        }
        sceneReady();
        yield return null;
    }

    private void draw(float p)
    {
        if (_img_progress != null)
            _img_progress.rectTransform.sizeDelta = new Vector2(MathF.Min(1f, p) * _size.X, _size.Y);
        if (_text_info != null)
            _text_info.text = string.Format(CultureInfo.InvariantCulture, "加载中{0:F1}%", MathF.Min(1f, p) * 100f);
    }

    private void sceneReady()
    {
        _text_info?.gameObject.SetActive(false);
        _progress?.SetActive(false);
        if (_btnStart != null)
        {
            _btnStart.gameObject.SetActive(true);
            onStartReady?.Invoke();
            return;
        }
        Time.timeScale = 1f;
        gameObject.SetActive(false);
    }

    public void onStartGameClick()
    {
        SoundManager.playClickSound();
        Time.timeScale = 1f;
        gameObject.SetActive(false);
    }

    internal static void resetStatics() => onStartReady = null;
}
