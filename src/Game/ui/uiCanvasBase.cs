using CoreFramework;
using Engine.Scene;
using SubSystem.Network;

namespace UIFramework;

/// <summary>
/// Base of every full-screen canvas: shows with the pop-up sound and the staggered element animation, closes with
/// the same animation backwards, raises or drops the canvas's ad slot, and runs the callbacks when the animation
/// ends. A canvas stays inactive until <see cref="show"/>.
/// </summary>
public class uiCanvasBase : MonoBehaviour, IUIAnimQueue
{
    public adWidgtType adWidgt = adWidgtType.NULL;
    public bool animEffet = true;

    [NonSerialized]
    protected List<uiAnimElement>? _anim_elements;
    protected adBannerJNIParam? _banner_param;
    protected adBannerJNIParam? _native_param;
    protected Action? aniShowCallback;
    protected Action? aniCloseCallback;
    protected Action? afterCloseCallbck;
    protected bool _showing;
    // The animation's last element calls these back: made once, not at every show and close.
    private Action? _showComplete;
    private Action? _closeComplete;

    public bool Showing => _showing;

    protected override void Awake() => onCreate();

    /// <summary>The creation step: collects the animated elements and makes the ad parameters. Derived canvases bind their buttons after it.</summary>
    protected virtual void onCreate()
    {
        initAnimElements();
        _banner_param = new adBannerJNIParam();
        _native_param = new adBannerJNIParam();
    }

    public virtual void initAnimElements()
    {
        _anim_elements = new List<uiAnimElement>(gameObject.GetComponentsInChildren<uiAnimElement>());
    }

    public virtual void StartAnimQueue(bool reverse, Action? callback)
    {
        if (_anim_elements == null)
            initAnimElements();
        var preset = uiAnimConfigKinetic.Instance;
        var elements = _anim_elements!;
        var n = elements.Count;
        if (preset == null)
        {
            // Without the preset the canvas still opens and closes, only without motion.
            if (n > 0)
            {
                if (reverse)
                    onAniCloseComplete();
                else
                    onAniShowComplete();
            }
            return;
        }
        if (!reverse)
        {
            for (var i = 0; i < n; i++)
                preset.playAmin(elements[i], i, i == n - 1 ? _showComplete ??= onAniShowComplete : null);
            return;
        }
        var k = 0;
        for (var i = n - 1; i >= 0; i--)
            preset.playAminReverse(elements[i], k++, i == 0 ? _closeComplete ??= onAniCloseComplete : null);
    }

    /// <summary>Shows the canvas; <paramref name="callback"/> runs when the show animation ends (at once without one).</summary>
    public virtual uiCanvasBase show(Action? callback)
    {
        SoundManager.playSound("sfx_frame_popup");
        aniShowCallback = callback;
        gameObject.SetActive(true);
        if (animEffet)
            StartAnimQueue(false, null);
        else
            onAniShowComplete();
        showAdWidget(true);
        _showing = true;
        return this;
    }

    /// <summary>Closes the canvas; <paramref name="callback"/> runs when the close animation ends.</summary>
    public virtual uiCanvasBase close(Action? callback)
    {
        aniCloseCallback = callback;
        if (animEffet)
            StartAnimQueue(true, null);
        else
        {
            gameObject.SetActive(false);
            onAniCloseComplete();
        }
        showAdWidget(false);
        _showing = false;
        return this;
    }

    /// <summary>A one-shot action run after the next close has finished.</summary>
    public uiCanvasBase SetCloseCallback(Action? closeCallback)
    {
        afterCloseCallbck = closeCallback;
        return this;
    }

    protected virtual void onAniShowComplete() => aniShowCallback?.Invoke();

    protected virtual void onAniCloseComplete()
    {
        aniCloseCallback?.Invoke();
        aniShowCallback = null;
        aniCloseCallback = null;
        gameObject.SetActive(false);
        var after = afterCloseCallbck;
        afterCloseCallbck = null;
        after?.Invoke();
    }

    private void showAdWidget(bool bshow)
    {
        switch (adWidgt)
        {
            case adWidgtType.Native:
                _native_param ??= new adBannerJNIParam();
                ChannelManager.showAdNative(_native_param.setShow(bshow));
                break;
            case adWidgtType.Banner:
                _banner_param ??= new adBannerJNIParam();
                ChannelManager.showAdBanner(_banner_param.setShow(bshow));
                break;
        }
    }
}
