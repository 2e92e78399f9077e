using CoreFramework;
using Engine.Scene;
using Engine.UI;
using SubSystem.Network;

namespace UIFramework;

/// <summary>
/// The withdrawal tutorial: a dim layer over the screens with a finger on one button, which alone shows and takes
/// presses above the dim until it is pressed. Started on the HUD's withdrawal button, then on the cash button.
/// </summary>
public class uiCanvas_Withdrawal_Tutorial : SingletonComp<uiCanvas_Withdrawal_Tutorial>
{
    public const string CompleteKey = "withdrawal_tutorial_complete";
    public const int TargetSortingOrder = 98;

    public Image? Finger;
    public Vector3 fingerPos = new(-2000f, 0f, 0f);

    [NonSerialized]
    private Button? _target;
    [NonSerialized]
    private Action? _onClickCallback;
    [NonSerialized]
    private nctWithDrawalCfg? _config;
    [NonSerialized]
    private Action? _listener;

    public static bool _tutorail_complete
    {
        get => _gameProgress.GetBool(CompleteKey, false);
        set => _gameProgress.SetBool(CompleteKey, value);
    }

    /// <summary>The button the finger points at, while the tutorial is up.</summary>
    public Button? Target => _target;

    // The server's balance: the tutorial comes as soon as the first tier is paid for, also while the counter
    // still waits for a reward's coins to land.
    public bool coinsEnough
    {
        get
        {
            var cost = config()?.firstCashCost ?? 0;
            var coins = netConfigBase.CoinsCount;
            Engine.Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, " coinsEnough ? {0}/{1}", coins, cost));
            return config() != null && coins >= cost;
        }
    }

    public bool scoreEnough
    {
        get
        {
            var score = config()?.firstCashScore ?? 0;
            Engine.Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, " scoreEnough ? {0}/{1}", netConfigBase.MaxScore, score));
            return config() != null && netConfigBase.MaxScore >= score;
        }
    }

    /// <summary>
    /// Whether the tutorial should start: not done, the first tier's coins and score there, and that tier still open
    /// (cashed already, on this phone or another, there is nothing left to show).
    /// </summary>
    public bool Due => !_tutorail_complete && coinsEnough && scoreEnough && config() is { } table
        && table.items[0].CashedTimes < table.items[0].cashTimes;

    protected override void Awake()
    {
        base.Awake();
        Finger?.gameObject.SetActive(false);
    }

    public void StartTutorialButton(Button target, Action? clickCallback)
    {
        // A second start before the first target was pressed moves the finger; the first target is let go.
        if (_target != null)
            release();
        gameObject.SetActive(true);
        _target = target;
        _onClickCallback = clickCallback;
        // Bound to this target: a press of an earlier target, already let go, does not end this start.
        _listener = () => onTargetClick(target);
        target.onClick.AddListener(_listener);
        target.interactable = true;
        var canvas = target.GetComponent<Canvas>() ?? target.gameObject.AddComponent<Canvas>();
        if (target.GetComponent<GraphicRaycaster>() == null)
            target.gameObject.AddComponent<GraphicRaycaster>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = TargetSortingOrder;
        if (Finger != null)
        {
            Finger.gameObject.SetActive(true);
            Finger.transform.position = target.transform.position;
        }
    }

    // The finger follows its target: a canvas just shown takes its scale from the screen in the next layout, and
    // the target may still pop in.
    protected override void LateUpdate()
    {
        if (_target == null)
            return;
        // A failed run or a reward opened its screen meanwhile: the finger steps aside, and the next coin change
        // brings it back.
        if (uiManager.Instance is { OtherScreenUp: true })
        {
            release();
            hide();
            return;
        }
        if (Finger != null)
            Finger.transform.position = _target.transform.position;
    }

    private void onTargetClick(Button target)
    {
        if (!ReferenceEquals(target, _target))
            return;
        var callback = _onClickCallback;
        release();
        hide();
        callback?.Invoke();
    }

    private void hide()
    {
        if (Finger != null)
        {
            Finger.transform.position = fingerPos;
            Finger.gameObject.SetActive(false);
        }
        gameObject.SetActive(false);
    }

    private void release()
    {
        if (_target == null)
            return;
        if (_target.GetComponent<Canvas>() is { } canvas)
            canvas.overrideSorting = false;
        if (_listener != null)
            _target.onClick.RemoveListener(_listener);
        _listener = null;
        _target = null;
        _onClickCallback = null;
    }

    private nctWithDrawalCfg? config()
    {
        _config ??= netConfigBase.getConfig<nctWithDrawalCfg>();
        return _config is { items.Count: > 0 } ? _config : null;
    }
}
