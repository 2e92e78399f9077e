using Engine.Scene;
using Engine.Tweening;

namespace PondHop.Scenes;

/// <summary>The collection burst's motion: it springs open from small, then shrinks away within its lifetime.</summary>
public sealed class PropBurst : MonoBehaviour
{
    public float openSeconds = 0.22f;
    public float closeSeconds = 0.3f;
    public float size = 1.4f;

    // Made once: a pooled burst shown again allocates nothing.
    private Action? _close;

    protected override void OnEnable()
    {
        var node = transform;
        Tweens.Kill(node);
        node.localScale = new Vector3(0.3f, 0.3f, 0.3f);
        node.TweenScale(size, openSeconds).SetEase(Ease.OutBack).OnComplete(_close ??= close);
    }

    private void close() => transform.TweenScale(0.01f, closeSeconds).SetEase(Ease.InQuad);
}
