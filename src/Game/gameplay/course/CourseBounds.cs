using Engine;
using Engine.Scene;

namespace PondHop.Gameplay;

/// <summary>
/// Keeps the border walls, the water and its bottom around the course: the node moves along the course's main
/// diagonal to the newest pad whenever that pad has gone farther than <see cref="RecentreDistance"/> from it.
/// The walls are long enough that a ray from any live pad meets them between two moves.
/// </summary>
public class CourseBounds : MonoBehaviour
{
    /// <summary>Unit vector of the course's main direction: the diagonal between +X and +Z.</summary>
    public static readonly Vector3 MainDirection = Vector3.Normalize(new Vector3(1f, 0f, 1f));

    public float RecentreDistance = 50f;

    protected override void LateUpdate()
    {
        var pad = PadCreator.Instance?.LastPad;
        if (pad == null)
            return;
        var along = Vector3.Dot(pad.transform.position, MainDirection);
        var current = Vector3.Dot(transform.position, MainDirection);
        if (Mathf.Abs(along - current) > RecentreDistance)
            transform.position = MainDirection * along;
    }
}
