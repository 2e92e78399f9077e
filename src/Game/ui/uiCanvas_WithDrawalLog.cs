/*
 * Draws the rows that the withdrawal config holds and sends no request itself, so the log has to
 * be parsed into that config before show runs. show chooses between the grid and the no-records
 * picture ahead of base.show, and closing destroys the rows, which the next show builds again. The
 * tap counter behind btnShowUid works apart from this and keeps its state in clickTime.
 */
using System.Globalization;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;
using SubSystem.Network;

namespace UIFramework;

/// <summary>
/// The withdrawal log as the withdrawal screen last fetched it: a row per request, or the no-records picture. Five
/// quick taps on the hidden support button show the player's server user id for a moment.
/// </summary>
public class uiCanvas_WithDrawalLog : uiCanvasBase
{
    public GameObject? gridRoot;
    public uiCashLogGridView? gridView;
    public Image? NonData;
    public Button? btnClose;
    public Button? btnShowUid;
    public CanvasGroup? debugPanel;
    public Text? userid;

    [NonSerialized]
    public nctWithDrawalCfg? _config;
    [NonSerialized]
    public List<float> clickTime = [];

    public const int triggerCount = 5;

    public const float clickTheshold = 0.3f;

    protected override void onCreate()
    {
        base.onCreate();
        btnClose?.onClick.AddListener(onCloseClick);
        btnShowUid?.onClick.AddListener(onShowIDClick);
    }

    public override uiCanvasBase show(Action? callback)
    {
        _config ??= netConfigBase.getConfig<nctWithDrawalCfg>();
        if (btnClose != null)
            btnClose.interactable = true;
        if (_config == null || _config.logItems.Count == 0)
        {
            gridRoot?.SetActive(false);
            NonData?.gameObject.SetActive(true);
        }
        else
        {
            NonData?.gameObject.SetActive(false);
            gridView?.refreshView(_config.logItems);
            gridRoot?.SetActive(true);
        }
        return base.show(callback);
    }

    public void onCloseClick()
    {
        if (!Showing)
            return;
        gridView?.clearView();
        close(null);
    }

    /// <summary>
    /// A tap counts when it comes at most clickTheshold seconds after the one before; a slower one
    /// empties the list and is not recorded itself. Taps at 0, 0.2, 0.4, 0.6 and 0.8 s open the
    /// panel on the fifth, while taps at 0 and 0.5 s leave the list empty.
    /// </summary>
    public void onShowIDClick()
    {
        if (clickTime.Count < triggerCount)
        {
            var t = Time.realtimeSinceStartup;
            if (clickTime.Count == 0 || t - clickTime[^1] <= clickTheshold)
                clickTime.Add(t);
            else
                clickTime.Clear();
        }
        if (clickTime.Count < triggerCount)
            return;
        if (userid != null)
            userid.text = string.Format(CultureInfo.InvariantCulture, "{0}", netConfigBase.uid);
        if (debugPanel != null)
        {
            var panel = debugPanel;
            panel.gameObject.SetActive(true);
            panel.TweenFade(1f, 0.5f).SetUpdate(true).OnComplete(() =>
                panel.TweenFade(0f, 0.5f).SetDelay(2f).SetUpdate(true).OnComplete(() => panel.gameObject.SetActive(false)));
        }
        // Emptied so that showing the id again takes five new taps.
        clickTime.Clear();
    }
}
