using CoreFramework;
using Engine;
using Engine.Scene;

/// <summary>
/// One pad of the course. Its template spans one unit at unit scale with the pivot at the bottom; the landing
/// volume is a direct child carrying <see cref="attachedCollision"/>.
/// </summary>
public class PadControl : MonoBehaviour
{
    private const float LandingVolumeHeight = 0.2f;
    private const float LandingVolumeRim = 0.2f;
    private const float LandingVolumeMinShare = 0.05f;

    [NonSerialized]
    public attachedCollision? _ac;

    [NonSerialized]
    public shadowPad? _shadow;

    private PadControl? _next_pad;
    private int _index = -1;
    private Vector3 _ac_lossyScale;
    private float _length;
    private float _width;
    private float _height;
    private genDirection _direction;
    private levelPropsBase? _props;
    private bool _score_gained;
    // Made with the pad (a pool's copies are made at load), not on its first rise, which is a landing's frame.
    private readonly Action _riseDone;
    private Action<PadControl>? _riseCallback;

    public PadControl() => _riseDone = RiseDone;

    public PadControl? NextPad { get => _next_pad; set => _next_pad = value; }

    public int padIndex { get => _index; set => _index = value; }

    /// <summary>World extent along the axis the pad was laid on.</summary>
    public float Length => _length;

    /// <summary>World extent across the axis the pad was laid on.</summary>
    public float Width => _width;

    public float Height => _height;

    public genDirection Direction => _direction;

    public levelPropsBase? padProps { get => _props; set => _props = value; }

    /// <summary>Set on a start pad: landing on it scores nothing.</summary>
    public bool ScoreGained { get => _score_gained; set => _score_gained = value; }

    /// <summary>The landing volume's world scale; its height is fixed.</summary>
    public Vector3 acLossyScale => _ac_lossyScale;

    protected override void Awake()
    {
        _shadow = GetComponent<shadowPad>();
        for (var i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i).GetComponent<attachedCollision>() is { } volume)
            {
                _ac = volume;
                break;
            }
        }
        if (_ac == null)
            Debug.LogError("PadControl: no landing volume under " + name);
        _ac_lossyScale = _ac != null ? _ac.transform.lossyScale : Vector3.One;
        _ac_lossyScale.Y = LandingVolumeHeight;
    }

    /// <summary>Multiplies the pad's scale by the drawn size; along +Z the drawn length and width swap axes.</summary>
    public void setSize(Vector3 size, genDirection direction)
    {
        _direction = direction;
        var scale = transform.localScale;
        transform.localScale = direction == genDirection.toLeft
            ? new Vector3(scale.X * size.X, scale.Y * size.Y, scale.Z * size.Z)
            : new Vector3(scale.X * size.Z, scale.Y * size.Y, scale.Z * size.X);
        var world = transform.lossyScale;
        _length = direction == genDirection.toLeft ? world.X : world.Z;
        _width = direction == genDirection.toLeft ? world.Z : world.X;
        _height = world.Y;
        adjustCollider();
    }

    /// <summary>
    /// The completion of this pad's rise, one per pad so that laying a pad does not allocate a closure:
    /// it makes the shadow and calls <paramref name="callback"/>.
    /// </summary>
    internal Action riseCompletion(Action<PadControl>? callback)
    {
        _riseCallback = callback;
        return _riseDone;
    }

    private void RiseDone()
    {
        _shadow?.genShadow();
        var done = _riseCallback;
        _riseCallback = null;
        done?.Invoke(this);
    }

    /// <summary>Shrinks the landing volume towards the middle as the pad gets smaller, at a fixed world height.</summary>
    public void adjustCollider()
    {
        if (_ac == null)
            return;
        var s = transform.localScale;
        _ac.transform.localScale = new Vector3(
            Mathf.Max(LandingVolumeMinShare, (s.X * 0.5f - LandingVolumeRim) / s.X),
            LandingVolumeHeight / s.Y,
            Mathf.Max(LandingVolumeMinShare, (s.Z * 0.5f - LandingVolumeRim) / s.Z));
        _ac_lossyScale = _ac.transform.lossyScale;
    }

    /// <summary>Hides the shadow copy at once; it is kept for the pad's next use.</summary>
    public void releaseShadow() => _shadow?.hideShadow();

    public void resetPad()
    {
        _next_pad = null;
        _score_gained = false;
        _index = -1;
        if (_props == null)
            return;
        _props.resetProps();
        _props.gameObject.SetActive(false);
        _props.transform.position = _gVariables.POOL_DEACTIVE_POS;
        _props = null;
    }
}
