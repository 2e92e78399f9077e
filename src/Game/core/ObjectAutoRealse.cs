using Engine.Scene;
using Engine.Timing;

namespace CoreFramework;

/// <summary>Object auto release: parks its own object a fixed time of game time after it becomes active (one frame for a delay of 0 or less).</summary>
public class ObjectAutoRealse : MonoBehaviour
{
    public float DespawnDelay = 0.1f;

    // A timer rather than a coroutine: activating a pooled effect allocates nothing.
    private double _releaseAt;
    private int _enabledFrame;

    protected override void OnEnable()
    {
        _releaseAt = Time.timeAsDouble + Math.Max(0f, DespawnDelay);
        _enabledFrame = Time.frameCount;
    }

    protected override void Update()
    {
        if (Time.frameCount <= _enabledFrame || Time.timeAsDouble < _releaseAt - 1e-9)
            return;
        gameObject.SetActive(false);
        transform.position = _gVariables.POOL_DEACTIVE_POS;
    }
}
