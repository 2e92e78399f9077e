using System.Collections;
using CoreFramework;
using Engine;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;
using SubSystem.Network;
using UIFramework;

/// <summary>
/// The animal the player jumps with. Holding the press area charges (power grows from <c>minForce</c> to
/// <c>maxForce</c> and the animal squashes with it); releasing launches it along its aim node. It lands by entering a
/// pad's landing volume; any other contact fails the run, and <c>GAME_FAILED</c> follows once it is at rest.
/// </summary>
/// <remarks>
/// States: configured (input off, falling onto the start pad) → ready → charging → flying → landing squash → ready;
/// any unexpected contact → failed. A press made while flying or landing is remembered and becomes a charge when
/// the landing ends, if still held.
/// </remarks>
public partial class animalControl : MonoBehaviour
{
    private const float RestSpeed = 0.05f;
    private const float LandingStep = 0.02f;
    private const float RimPushSpeed = 4f;
    private const float MinRollFlightTime = 0.5f;
    private const float ChargeVoiceVolume = 0.5f;
    private const float PowerEffectShare = 0.3f;
    private const float TurnToPadSeconds = 0.5f;
    private const string ChargeVoice = "sfx_accforce_03";

    // Pads, ground and water: what a predicted flight ends on.
    private static readonly LayerMask s_landingMask =
        (1 << _gVariables.LAYER_PAD) | (1 << _gVariables.LAYER_GROUND) | (1 << _gVariables.LAYER_WATER);

    /// <summary>The animal's display name.</summary>
    public string animalName = "";

    /// <summary>Aim node: its forward axis is the facing tilted up by the launch angle.</summary>
    public Transform? forceDirTans;

    /// <summary>Draw the aim arc while charging.</summary>
    public bool showTrackPrediction;

    /// <summary>How much faster than it charged the squash relaxes after a launch.</summary>
    public float scale_recover_speed = 3f;

    [SerializeField] private Rigidbody? _rigid;
    [SerializeField] private Transform? _rotTrans;

    private Tween? _rot_tweener;
    private float _animatorSpeed = 1f;

    private float _current_power;
    private bool _pressing;
    private bool _jumping;
    private bool _landing;
    private bool _failed;
    private bool _input_enabled;

    private Vector3 vtOriScale;
    private Vector3 maxPowerScale;
    private Vector3 vtScaleBindPower;
    private Vector3 vtScaleSpeed;
    private Vector3 vtCurrentScaleSpeed;
    private Vector3 vtLastPressScale;
    private Vector3 vtCurScale;
    private Vector3 vtScaleDelta;
    private float accTime;

    private ncGloabalCfg? _config;

    private PadControl? _start_pad;
    private PadControl? _last_land_pad;
    private PadControl? _current_tigger_pad;
    private PadControl? _current_collision_pad;
    private PadControl? _next_pad;

    private PhysicsTrackPrediction? _trackPredition;
    private GameObject? _power_eff;
    private AudioAutoRelease? _sfx_accpower;
    private animalTrail? _trail_control;

    private uiInputPanel? _boundPanel;
    private enum SquashPhase
    {
        None,
        Stretching,
        Settling,
    }

    private SquashPhase _squashPhase;
    private float _squashAcceleration;
    private double _squashStepAt;
    private int _squashStepFrame;
    private RestPhase _restPhase;
    private float _failedAt;
    private double _restCheckAt;
    private int _restCheckFrame;

    private enum RestPhase
    {
        None,
        AfterStep,
        Settling,
    }

    /// <summary>The pad last landed on; cleared when the animal is configured or put back.</summary>
    public PadControl? LastPad => _last_land_pad;

    public PadControl? nextPad => _next_pad;

    /// <summary>Sets the aim node's elevation in degrees.</summary>
    public float ForceAngle
    {
        set
        {
            if (forceDirTans != null)
                forceDirTans.localEulerAngles = new Vector3(-value, 0f, 0f);
        }
    }

    /// <summary>The jump power: <c>minForce</c> at the start of a charge, at most <c>maxForce</c> at a launch.</summary>
    public float currentPower => _current_power;

    public bool inputEnabled => _input_enabled;

    public bool pressing => _pressing;

    public bool jumping => _jumping;

    public bool landing => _landing;

    public bool failed => _failed;

    /// <summary>Speed of the model's animation: 1 playing, 0 frozen.</summary>
    public float animationSpeed => _animatorSpeed;

    /// <summary>The scale the animal was configured at; the squash returns to it.</summary>
    public Vector3 originalScale => vtOriScale;

    /// <summary>Seconds from a press to full power.</summary>
    public float fullPowerTime => accTime;

    public Rigidbody? body => _rigid;

    /// <summary>The aim direction: the aim node's forward, or the facing when there is no aim node.</summary>
    public Vector3 aimDirection => forceDirTans != null ? forceDirTans.forward : transform.forward;

    public void setTrackPrediction(PhysicsTrackPrediction? prediction) => _trackPredition = prediction;

    /// <summary>The optional trail that follows the flight: started at a launch, stopped on touching a pad.</summary>
    public void setTrailControl(animalTrail? trail) => _trail_control = trail;

    /// <summary>The full-power effect, shown while a charge is past 30% of <c>maxForce</c>.</summary>
    public void setPowerEffect(GameObject? effect)
    {
        _power_eff = effect;
        if (_power_eff != null)
            _power_eff.SetActive(false);
    }

    protected override void Awake()
    {
        if (_rigid == null)
            _rigid = GetComponent<Rigidbody>();
        if (_rotTrans == null)
            _rotTrans = GetComponentInChildren<animalRotTag>()?.transform;
    }

    protected override void OnEnable()
    {
        _eventManager.attachEvent(this, eventType.NEXT_PAD_PREGEN, onNextPadPrevGen);
        _eventManager.attachEvent(this, eventType.ON_AD_CLICK, onAdClick);
        bindPressArea();
    }

    protected override void OnDisable()
    {
        _eventManager.dettachEvent(this, eventType.NEXT_PAD_PREGEN);
        _eventManager.dettachEvent(this, eventType.ON_AD_CLICK);
        unbindPressArea();
        stopChargeVoice();
        // As a coroutine would: the watch ends when the animal's object goes out of play.
        _restPhase = RestPhase.None;
    }

    /// <summary>Configures a freshly made animal standing above <paramref name="startPad"/>; it then falls onto it.</summary>
    public void ApplyConfig(PadControl startPad)
    {
        _start_pad = startPad;
        startPad.ScoreGained = true;
        _last_land_pad = null;
        _config = netConfigBase.getConfig<ncGloabalCfg>();
        if (_config == null)
            Debug.LogError("animalControl: no ncGloabalCfg, the jump has no power");
        vtOriScale = transform.localScale;
        computeDerived();
        _input_enabled = false;
    }

    /// <summary>Puts a failed or restarted animal back into play above <paramref name="pad"/>.</summary>
    public void reActive(PadControl pad)
    {
        _start_pad = pad;
        pad.ScoreGained = true;
        _last_land_pad = null;
        if (pad.NextPad != null)
            transform.rotation = facing(pad.NextPad.transform.position);
        _restPhase = RestPhase.None;
        _squashPhase = SquashPhase.None;
        _failed = false;
        _jumping = false;
        _landing = false;
        transform.localScale = vtOriScale;
        if (_rigid != null)
        {
            _rigid.velocity = Vector3.Zero;
            _rigid.angularVelocity = Vector3.Zero;
            _rigid.Sleep();
            _rigid.WakeUp();
        }
        _input_enabled = false;
    }

    private float minForce => _config?.minForce ?? 0f;

    private float maxForce => _config?.maxForce ?? 0f;

    private float forceSpeed => _config?.forceSpeed ?? 0f;

    private void computeDerived()
    {
        Vector3 o = vtOriScale;
        Vector3 z = _config?.animalMinScale ?? Vector3.One;
        float range = maxForce - minForce;
        // A table without a charge rate or a power range gives no squash rather than infinities.
        accTime = forceSpeed > 0f ? range / forceSpeed : 0f;
        maxPowerScale = o * z;
        vtScaleBindPower = range != 0f ? (maxPowerScale - o) / range : Vector3.Zero;
        vtScaleSpeed = accTime > 0f ? (maxPowerScale - o) / accTime : Vector3.Zero;
        vtCurrentScaleSpeed = Vector3.Zero;
        vtLastPressScale = maxPowerScale;
    }

    private void bindPressArea()
    {
        uiInputPanel? panel = uiInputPanel.Instance;
        if (panel == null || ReferenceEquals(panel, _boundPanel))
            return;
        unbindPressArea();
        panel.onPressDown += onPressDown;
        panel.onPressUp += onPressUp;
        _boundPanel = panel;
    }

    private void unbindPressArea()
    {
        if (_boundPanel is null)
            return;
        _boundPanel.onPressDown -= onPressDown;
        _boundPanel.onPressUp -= onPressUp;
        _boundPanel = null;
    }

    private Quaternion facing(Vector3 to)
    {
        Vector3 flat = to - transform.position;
        flat.Y = 0f;
        return flat.LengthSquared() > 1e-8f ? Quat.LookRotation(flat, Vector3.UnitY) : transform.rotation;
    }
}
