using Engine.Scene;
using Engine.Tweening;

namespace PondHop.Scenes;

/// <summary>Lets a prop's look float up and down over its pad, so it reads as something to take; pauses while inactive.</summary>
public sealed class PropBob : MonoBehaviour
{
    public float height = 0.12f;
    public float seconds = 0.8f;

    private Tween? _bob;

    protected override void Awake()
    {
        var rest = transform.localPosition.Y;
        _bob = transform.TweenLocalMoveY(rest + height, seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(transform)
            .OnKill(() => _bob = null);
        _bob.Pause();
    }

    protected override void OnEnable() => _bob?.Play();

    protected override void OnDisable() => _bob?.Pause();

    protected override void OnDestroy()
    {
        _bob?.Kill();
        _bob = null;
    }
}
