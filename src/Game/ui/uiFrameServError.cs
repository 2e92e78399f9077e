using CoreFramework;
using Engine.Tweening;
using Engine.UI;
using PondHop.Network;

namespace UIFramework;

/// <summary>The server message banner: shows one message for about 3 s; a message that comes while one is up is dropped.</summary>
public class uiFrameServError : SingletonComp<uiFrameServError>
{
    public const float FadeSeconds = 0.5f;
    public const float HoldSeconds = 2f;

    public Text? text;
    public CanvasGroup? group;

    private static bool _running;

    public static bool running => _running;

    protected override void Awake()
    {
        base.Awake();
        group ??= GetComponent<CanvasGroup>();
        ServerMessageHook.ShowErrorInfo = showErrorInfo;
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            ServerMessageHook.ShowErrorInfo = null;
            _running = false;
        }
        base.OnDestroy();
    }

    public static void showErrorInfo(string info)
    {
        var frame = _instance;
        if (frame == null || _running)
            return;
        _running = true;
        if (frame.text != null)
            frame.text.text = info;
        frame.gameObject.SetActive(true);
        var g = frame.group;
        if (g == null)
        {
            _running = false;
            return;
        }
        g.alpha = 0f;
        // Real time: messages also come while the game is frozen.
        g.TweenFade(1f, FadeSeconds).SetUpdate(true).OnComplete(() =>
            g.TweenFade(0f, FadeSeconds).SetDelay(HoldSeconds).SetUpdate(true).OnComplete(() =>
            {
                frame.gameObject.SetActive(false);
                _running = false;
            }));
    }

    internal static void resetRunning() => _running = false;
}
