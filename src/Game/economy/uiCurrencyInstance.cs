using System.Globalization;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;

namespace UIFramework;

/// <summary>
/// The on-screen coin counter: icon, number, the "+N" of a gain, and a reserve of coin images that fly from a
/// point of the 3D scene to the icon. The reserve is reused round robin.
/// </summary>
public class uiCurrencyInstance : MonoBehaviour
{
    /// <summary>Copies made of the fly template; with the template itself the reserve holds one more.</summary>
    public const int FlyCopies = 300;

    public const float FlySeconds = 1f;
    public const float PulseScale = 1.5f;
    public const float PulseSeconds = 0.12f;

    public Image? icon;
    public Text? number;
    public Transform? uiFlyMoldRoot;
    public Image? uiFlyMold;
    public Transform? sunTrans;
    public uiFlattingText? sumText;

    [NonSerialized]
    public List<Image> ls_uiFly = [];
    [NonSerialized]
    public int cur_fly_index;
    [NonSerialized]
    public Action<int>? valueChangeCallabck;
    [NonSerialized]
    public Vector3 vtSleep_pos_fly;

    // The coins in flight, oldest first, each landing FlySeconds of game time after its launch (in launch order, as
    // every flight lasts as long): timed in Update instead of a coroutine per coin, which a burst makes twenty of.
    private readonly Queue<(Image fly, int number, double landAt, int launchFrame)> _inFlight = new(64);
    // The second half of each pulse, made once per node: a burst pulses the counter once per coin.
    private (Transform? node, Action? back) _iconPulse;
    private (Transform? node, Action? back) _numberPulse;
    private readonly Action _onFlyDone;

    public uiCurrencyInstance() => _onFlyDone = pulse;

    protected override void Awake()
    {
        ls_uiFly.Clear();
        if (uiFlyMoldRoot == null || uiFlyMold == null)
            return;
        vtSleep_pos_fly = uiFlyMold.transform.position;
        ls_uiFly.Add(uiFlyMold);
        for (var i = 0; i < FlyCopies; i++)
        {
            var copy = Instantiate(uiFlyMold, uiFlyMoldRoot);
            copy.transform.position = vtSleep_pos_fly;
            copy.gameObject.SetActive(false);
            ls_uiFly.Add(copy);
        }
    }

    public void createUIFly(Vector3 startPos, int number)
    {
        if (ls_uiFly.Count == 0 || icon == null)
            return;
        var fly = ls_uiFly[cur_fly_index];
        var camera = Camera.main;
        var screen = camera != null ? camera.WorldToScreenPoint(startPos) : startPos;
        fly.transform.position = new Vector3(screen.X, screen.Y, 0f);
        fly.gameObject.SetActive(true);
        Tweens.Kill(fly.transform);
        fly.transform.TweenMove(icon.transform.position, FlySeconds).SetEase(Ease.InSine).OnComplete(_onFlyDone);
        cur_fly_index = (cur_fly_index + 1) % ls_uiFly.Count;
        if (gameObject.activeInHierarchy)
            _inFlight.Enqueue((fly, number, Time.timeAsDouble + FlySeconds, Time.frameCount));
    }

    public void showSum(int value)
    {
        if (sumText != null && sunTrans != null)
            sumText.showTextUI(sunTrans, string.Format(CultureInfo.InvariantCulture, "+{0}", value));
    }

    protected override void Update()
    {
        while (_inFlight.TryPeek(out var coin) && Time.frameCount > coin.launchFrame
            && Time.timeAsDouble >= coin.landAt - 1e-9)
        {
            _inFlight.Dequeue();
            land(coin.fly, coin.number);
        }
    }

    // A hidden counter's coins never land, as a coroutine of a hidden object never resumes.
    protected override void OnDisable() => _inFlight.Clear();

    private void land(Image fly, int number)
    {
        fly.gameObject.SetActive(false);
        fly.transform.position = vtSleep_pos_fly;
        fly.transform.localScale = Vector3.One;
        valueChangeCallabck?.Invoke(number);
    }

    private void pulse()
    {
        if (icon != null)
            pulse(icon.transform, ref _iconPulse);
        if (number != null)
            pulse(number.transform, ref _numberPulse);
    }

    private static void pulse(Transform node, ref (Transform? node, Action? back) cached)
    {
        if (cached.back is null || cached.node != node)
            cached = (node, pulseBack(node));
        node.TweenScale(PulseScale, PulseSeconds).SetEase(Ease.InBounce).OnComplete(cached.back);
    }

    // Apart from pulse: a lambda there would make its closure on every call, made or not.
    private static Action pulseBack(Transform node) => () => node.TweenScale(1f, PulseSeconds).SetEase(Ease.OutBounce);
}
