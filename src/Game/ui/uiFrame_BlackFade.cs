using CoreFramework;
using Engine.Tweening;
using Engine.UI;
using PondHop.Host;

namespace UIFramework;

/// <summary>
/// The full-screen dimming overlay raised while a screen waits for the server or a video. Shows and hides are not
/// counted: one hide undoes any number of shows.
/// </summary>
public class uiFrame_BlackFade : SingletonComp<uiFrame_BlackFade>
{
    /// <summary>The sorting order the overlay takes when lifted above every canvas.</summary>
    public const int LiftedSortOrder = 99;

    public CanvasGroup? _group;
    private Action? _in_callback;
    private Action? _out_callback;
    private float _out_time;
    private float _duration;
    private Canvas? _canvas;

    public float Alpha
    {
        set
        {
            if (_group != null)
                _group.alpha = value;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _group ??= GetComponent<CanvasGroup>();
        Alpha = 0f;
        ScreenFadeHook.ShowConst = showConst;
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this) && ScreenFadeHook.ShowConst == (Action<float, bool>)showConst)
            ScreenFadeHook.ShowConst = null;
        base.OnDestroy();
    }

    public void ResetContent()
    {
        _in_callback = null;
        _out_callback = null;
        _out_time = 0f;
        _duration = 0f;
    }

    /// <summary>Shows the overlay at <paramref name="alpha"/>, or hides it leaving the alpha as it was.</summary>
    public static void showConst(float alpha, bool bshow)
    {
        var fade = _instance;
        if (fade == null)
            return;
        if (bshow)
            fade.Alpha = alpha;
        fade.gameObject.SetActive(bshow);
    }

    /// <summary>Fades in over <paramref name="intime"/>, holds <paramref name="duration"/>, fades out over <paramref name="outtime"/>; real time.</summary>
    public static void show(float intime, Action? inCallback, float duration, float outtime, Action? outCallback)
    {
        var fade = _instance;
        if (fade == null || fade._group == null)
            return;
        fade.gameObject.SetActive(true);
        fade._in_callback = inCallback;
        fade._out_callback = outCallback;
        fade._out_time = outtime;
        fade._duration = duration;
        var group = fade._group;
        Tweens.Kill(group);
        group.TweenFade(1f, intime).SetUpdate(true).OnComplete(() =>
        {
            fade._in_callback?.Invoke();
            group.TweenFade(0f, fade._out_time).SetDelay(fade._duration).SetUpdate(true).OnComplete(() =>
            {
                fade.gameObject.SetActive(false);
                fade._out_callback?.Invoke();
                fade.ResetContent();
            });
        });
    }

    /// <summary>Lifts the overlay above every canvas, or lowers it back.</summary>
    public static void addSortOrder(bool add)
    {
        var fade = _instance;
        if (fade == null)
            return;
        if (add)
        {
            fade._canvas ??= fade.GetComponent<Canvas>() ?? fade.gameObject.AddComponent<Canvas>();
            fade._canvas.overrideSorting = true;
            fade._canvas.sortingOrder = LiftedSortOrder;
        }
        else if (fade._canvas != null)
            fade._canvas.overrideSorting = false;
    }
}
