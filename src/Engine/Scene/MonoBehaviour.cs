using Engine.Physics;

namespace Engine.Scene;

/// <summary>
/// Base of game behaviours. Override the messages you need; the engine calls them as follows.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item><c>Awake</c>: once, the first time the object is active in the hierarchy (at once when added to an
/// active object; after the whole copy exists for Instantiate; after a scene is built for a scene load), even if
/// the behaviour is disabled.</item>
/// <item><c>OnEnable</c>: right after Awake and on every later transition to active-and-enabled
/// (<c>enabled = true</c>, or the object or an ancestor activated).</item>
/// <item><c>Start</c>: once, before the first FixedUpdate or Update this behaviour gets, and only while it is
/// active and enabled (a behaviour disabled before then starts when next enabled).</item>
/// <item><c>FixedUpdate</c>: each fixed step (0.02 s of game time by default; none while the time scale is 0),
/// before the physics step. <c>Update</c>: each frame. <c>LateUpdate</c>: each frame after coroutines and
/// tweens. Only started, active and enabled behaviours get them.</item>
/// <item><c>OnDisable</c>: on every transition away from active-and-enabled, also before OnDestroy.</item>
/// <item><c>OnDestroy</c>: once when destroyed (at the end of the frame after Destroy, at once for
/// DestroyImmediate, on scene unload), only if Awake ran.</item>
/// <item>Physics messages (<c>OnTriggerEnter/Stay/Exit</c>, <c>OnCollisionEnter</c>) arrive after the physics
/// step, also to disabled behaviours. <c>OnApplicationPause/Focus</c> and <c>OnApplicationQuit</c> go to
/// active and enabled behaviours.</item>
/// </list>
/// Changes made inside any of these (adding, destroying, activating) take effect at defined points: adds and
/// activations at once (a behaviour enabled during Update gets its first Update next frame), destruction at the
/// end of the frame. An exception thrown by a message is logged and the frame goes on.
/// </remarks>
public abstract partial class MonoBehaviour : Behaviour
{
    internal int SlotEnabled = -1;
    internal int SlotUpdate = -1;
    internal int SlotFixedUpdate = -1;
    internal int SlotLateUpdate = -1;

    // Looked up when the behaviour is made (with its scene or its pool, as a rule), not when it first starts in play.
    internal readonly BehaviourTypeInfo TypeInfo;

    protected MonoBehaviour()
    {
        TypeInfo = BehaviourTypeInfo.Get(GetType());
    }

    internal bool Started { get; set; }

    internal bool InPendingStart { get; set; }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnApplicationPause(bool pauseStatus)
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    internal sealed override void EngineAwake() => Awake();

    internal sealed override void EngineEnable() => OnEnable();

    internal sealed override void EngineDisable() => OnDisable();

    internal sealed override void EngineDestroy()
    {
        if (Awoken)
            OnDestroy();
    }

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);

    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);

    internal void CallCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallApplicationFocus(bool focused) => OnApplicationFocus(focused);

    internal void CallApplicationQuit() => OnApplicationQuit();
}
