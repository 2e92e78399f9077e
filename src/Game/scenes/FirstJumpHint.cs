using CoreFramework;
using Engine;
using Engine.Scene;
using Engine.Text;
using Engine.Timing;
using Engine.UI;

namespace PondHop.Scenes;

/// <summary>
/// Shows a first-time player what to do: a finger pressing and holding over the press area, a ring swelling under
/// it, and "按住蓄力 · 松开起跳". It shows while the animal stands ready, hides during a flight, and goes for good
/// after the first landing on a new pad, which the progress key <see cref="DoneKey"/> remembers across runs.
/// Nothing of it takes a press.
/// </summary>
public sealed class FirstJumpHint : MonoBehaviour
{
    /// <summary>The progress key set once the player has made a first good landing.</summary>
    public const string DoneKey = "first_jump_hint_done";

    public const string HintText = "按住蓄力 · 松开起跳";

    /// <summary>One press-and-hold of the finger's loop, seconds.</summary>
    public const float LoopSeconds = 1.6f;

    // The finger's middle sits a little right of the dot, so its tip lands on it.
    private const float FingerX = 6f;

    private RectTransform? _root;
    private RectTransform? _finger;
    private RectTransform? _ring;
    private Image? _ringImage;
    private float _time;
    private bool _done;
    private bool _jumped;
    private Action<object?>? _onJump;
    private Action<object?>? _onLanded;
    private Action<object?>? _onFailed;

    /// <summary>True while the hint is on screen.</summary>
    public bool Showing => _root != null && _root.gameObject.activeSelf;

    public RectTransform? Root => _root;

    public static FirstJumpHint Create()
    {
        var canvas = Widgets.Canvas("FirstJumpHint", null, ScreenTemplates.HudOrder - 1, takesPresses: false);
        var hint = canvas.AddComponent<FirstJumpHint>();
        hint.Build(canvas.transform);
        return hint;
    }

    private void Build(Transform canvas)
    {
        var root = Widgets.Anchored("Hint", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(600f, 420f));
        var ring = Widgets.Node("Ring", root, new Vector2(0f, 60f), new Vector2(150f, 150f));
        _ringImage = Widgets.Image(ring, new Color(1f, 1f, 1f, 0.5f), 75f);
        Widgets.Image(Widgets.Node("Dot", root, new Vector2(0f, 60f), new Vector2(46f, 46f)), new Color(1f, 1f, 1f, 0.9f), 23f);

        // A finger from below, its tip on the dot: a shadowed pale digit with a nail, and the hand's edge.
        var finger = Widgets.Node("Finger", root, new Vector2(FingerX, -28f), new Vector2(84f, 190f));
        Widgets.Image(Widgets.Node("Shade", finger, new Vector2(6f, -8f), new Vector2(84f, 190f)), new Color(0f, 0f, 0f, 0.22f), 42f);
        Widgets.Image(Widgets.Node("Digit", finger, Vector2.Zero, new Vector2(84f, 190f)), Color.FromHex("#FFE1C9"), 42f);
        Widgets.Image(Widgets.Node("Nail", finger, new Vector2(0f, 58f), new Vector2(50f, 56f)), Color.FromHex("#FFF4EC"), 24f);
        Widgets.Image(Widgets.Node("Palm", finger, new Vector2(40f, -100f), new Vector2(180f, 100f)), Color.FromHex("#FFD6B8"), 50f);

        var chip = Widgets.Node("Chip", root, new Vector2(0f, -205f), new Vector2(470f, 84f));
        Widgets.Image(chip, ScreenStyle.Chip, 42f);
        var text = Widgets.Text(chip, "Text", HintText, 44, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(450f, 76f));
        text.fontStyle = FontStyle.Bold;

        _root = root;
        _finger = finger;
        _ring = ring;
        // The pivot of the finger is its middle; its tip (the nail's top) sits 95 above.
        root.gameObject.SetActive(false);
        _ = Image.PrewarmRoundedCorners(canvas.gameObject);
    }

    protected override void OnEnable()
    {
        _done = _gameProgress.GetBool(DoneKey);
        _onJump ??= _ => _jumped = true;
        _onLanded ??= OnLanded;
        _eventManager.attachEvent(this, eventType.ANIMAL_JUMPING, _onJump);
        _eventManager.attachEvent(this, eventType.iPadLanded, _onLanded);
        // A failed jump was no landing: the put-down on the start pad that follows must not count as one.
        _onFailed ??= _ => _jumped = false;
        _eventManager.attachEvent(this, eventType.GAME_FAILED, _onFailed);
    }

    protected override void OnDisable()
    {
        _eventManager.dettachEvent(this, eventType.ANIMAL_JUMPING);
        _eventManager.dettachEvent(this, eventType.iPadLanded);
        _eventManager.dettachEvent(this, eventType.GAME_FAILED);
    }

    private void OnLanded(object? param)
    {
        // A put-down after a (re)start lands too, without a jump before it.
        if (!_jumped || _done)
            return;
        _done = true;
        _gameProgress.SetBool(DoneKey, true);
    }

    protected override void Update()
    {
        if (_root == null)
            return;
        var animal = AnimalCreator.Instance?.currentAnimal?.ActiveControl;
        var show = !_done && animal != null && animal.inputEnabled && !animal.failed && !animal.jumping;
        if (show != _root.gameObject.activeSelf)
        {
            _root.gameObject.SetActive(show);
            _time = 0f;
        }
        if (!show)
            return;
        _time += Time.unscaledDeltaTime;
        Animate(_time % LoopSeconds / LoopSeconds);
    }

    // Down onto the dot, hold while the ring swells, lift and wait.
    private void Animate(float t)
    {
        if (_finger == null || _ring == null || _ringImage == null)
            return;
        var press = t < 0.15f ? t / 0.15f : t < 0.7f ? 1f : t < 0.8f ? 1f - (t - 0.7f) / 0.1f : 0f;
        _finger.anchoredPosition = new Vector2(FingerX, -28f - 26f * press);
        var hold = t < 0.15f ? 0f : t < 0.7f ? (t - 0.15f) / 0.55f : 0f;
        var size = 0.55f + 0.75f * hold;
        _ring.localScale = new Vector3(size, size, 1f);
        _ringImage.color = new Color(1f, 1f, 1f, hold > 0f ? 0.55f - 0.25f * hold : 0f);
    }
}
