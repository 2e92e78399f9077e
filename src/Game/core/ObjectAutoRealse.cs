using System.Collections;
using Engine.Scene;
using Engine.Timing;

namespace CoreFramework;

/// <summary>Object auto release: parks its own object a fixed time of game time after it becomes active (one frame for a delay of 0 or less).</summary>
public class ObjectAutoRealse : MonoBehaviour
{
    public float DespawnDelay = 0.1f;

    private WaitForSeconds? _wait;
    private float _waitSeconds;

    protected override void OnEnable()
    {
        // The wait is kept and reused while the delay stays the same: activating a pooled effect allocates nothing.
        if (DespawnDelay > 0f && (_wait is null || _waitSeconds != DespawnDelay))
        {
            _wait = new WaitForSeconds(DespawnDelay);
            _waitSeconds = DespawnDelay;
        }
        StartCoroutine(Release());
    }

    private IEnumerator Release()
    {
        yield return _wait;
        gameObject.SetActive(false);
        transform.position = _gVariables.POOL_DEACTIVE_POS;
    }
}
