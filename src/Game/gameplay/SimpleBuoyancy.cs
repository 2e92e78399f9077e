using System.Runtime.CompilerServices;
using CoreFramework;
using Engine;
using Engine.Physics;
using Engine.Scene;

/// <summary>
/// Floats its body in water volumes: a lift that grows with depth, drag while wet, and <c>FALL_IN_WATER</c> on
/// every entry. The contact handling keeps running while the component is switched off.
/// </summary>
public class SimpleBuoyancy : MonoBehaviour
{
    private const float WaterDrag = 0.2f;

    /// <summary>Lift per unit of mass at the surface; twice that at a depth of 1 / <see cref="depthPower"/>.</summary>
    public float buoyantForce = 8f;

    [SerializeField] private float _depthPower = 1f;

    /// <summary>Raises the point whose depth is measured.</summary>
    public float offsetY;

    public Rigidbody? rb;
    public Collider? coll;
    public SimpleWaterBody? waterBody;
    public bool isWaterBodySet;
    public float yBound;
    public int waterCount;

    // FALL_IN_WATER's payload: one box per floater, written before each post, so that an entry allocates nothing.
    private readonly object _fallPosition = Vector3.Zero;

    /// <summary>How fast the lift grows with depth; values outside [0, 1] are refused.</summary>
    public float depthPower
    {
        get => _depthPower;
        set
        {
            if (value >= 0f && value <= 1f)
                _depthPower = value;
        }
    }

    // Taken at wake-up rather than at start: the spawner switches this component off before it ever starts,
    // and a fallen animal must still float.
    protected override void Awake() => takeParts();

    protected override void Start() => takeParts();

    protected override void Update()
    {
        if (waterCount == 0)
            forgetWaterBody();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != _gVariables.LAYER_WATER)
            return;
        waterCount++;
        setDrag(WaterDrag);
        Unsafe.Unbox<Vector3>(_fallPosition) = bodyPosition();
        _eventManager.postEvent(eventType.FALL_IN_WATER, _fallPosition);
        SoundManager.playSound("sfx_drop_water");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.layer != _gVariables.LAYER_WATER)
            return;
        waterCount--;
        setDrag(0f);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.layer != _gVariables.LAYER_WATER)
            return;
        Vector3 position = bodyPosition();
        Bounds volume = other.bounds;
        if (!(position.X > volume.min.X && position.X < volume.max.X && position.Z > volume.min.Z && position.Z < volume.max.Z))
            return;

        if (waterBody != null && !ReferenceEquals(waterBody.gameObject, other.gameObject))
            forgetWaterBody();
        if (waterBody == null)
        {
            var found = other.GetComponent<SimpleWaterBody>();
            if (found != null)
            {
                waterBody = found;
                isWaterBodySet = true;
            }
            return;
        }

        if (rb == null || coll == null)
            return;
        float surface = waterBody.GetYBound();
        yBound = surface;
        float measured = coll.bounds.center.Y + offsetY;
        if (surface > measured)
        {
            float depthFactor = 1f + Mathf.Clamp((surface - measured) * _depthPower, 0f, 1f);
            rb.AddForce(new Vector3(0f, buoyantForce * rb.mass * depthFactor, 0f), ForceMode.Force);
        }
    }

    private void takeParts()
    {
        if (rb == null)
            rb = GetComponent<Rigidbody>();
        if (coll == null)
            coll = GetComponent<Collider>() ?? GetComponentInChildren<Collider>();
    }

    private Vector3 bodyPosition() => rb != null ? rb.position : transform.position;

    private void setDrag(float value)
    {
        if (rb == null)
            return;
        rb.drag = value;
        rb.angularDrag = value;
    }

    private void forgetWaterBody()
    {
        waterBody = null;
        isWaterBodySet = false;
    }
}
