/*
 * Awake builds one endless tween sequence and leaves it paused; OnEnable and OnDisable resume and
 * pause that same sequence, and OnDestroy kills it.
 */
using Engine.Scene;
using Engine.Tweening;

/// <summary>Random scale pulse: pulses a decoration's scale for ever; the pulse pauses while the object is inactive.</summary>
public class radomScaleUpdate : MonoBehaviour
{
    public Vector3 minScale = Vector3.One;
    public Vector3 maxScale = new(1.2f, 1.2f, 1.2f);
    public float maxDuration = 0.5f;
    /// <summary>
    /// Times two steps, the shrink to minScale and the return to scale one; with the defaults these
    /// scales are equal, so each 1.5 s cycle grows for 0.5 s, shrinks for 0.5 s and rests for 0.5
    /// s.
    /// </summary>
    public float minDuration = 0.5f;

    private Sequence? sq;

    protected override void Awake()
    {
        sq = Tweens.Sequence()
            .Append(transform.TweenScale(maxScale, maxDuration).SetEase(Ease.Linear))
            .Append(transform.TweenScale(minScale, minDuration).SetEase(Ease.Linear))
            .Append(transform.TweenScale(Vector3.One, minDuration).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(transform)
            .OnKill(() => sq = null);
        sq.Pause();
    }

    protected override void OnEnable() => sq?.Play();

    protected override void OnDisable() => sq?.Pause();

    protected override void OnDestroy()
    {
        // With infinite loops the sequence never completes by itself, so it must be ended before
        // its transform goes away.
        sq?.Kill();
        sq = null;
    }
}
