using Engine.Audio;
using Engine.Scene;
using Engine.Timing;

namespace CoreFramework;

/// <summary>
/// A pooled sound player: plays its clip when activated and gives itself back (deactivates) after
/// <see cref="DespawnDelay"/> of game time, so a paused game keeps it in use. A delay of 0 keeps it until its user
/// deactivates it. Deactivation resets it for the next user.
/// </summary>
public class AudioAutoRelease : MonoBehaviour
{
    public const float DefaultDelay = 0.1f;

    // Slack beyond the clip itself before a one-shot player is free again.
    private const float OneShotMargin = 0.2f;

    public float DespawnDelay = DefaultDelay;

    /// <summary>Called when the player ends by its timer or by <see cref="Stop"/>; a reset keeps it.</summary>
    [NonSerialized]
    public Action? endCallback;

    private AudioSource? _source;
    private Transform? _transParent;
    private float _elapsed;
    private bool _timing;

    // Fetched on first use: a pooled player is prepared before it is ever active, so before its Awake.
    public AudioSource? source => _source ??= GetComponent<AudioSource>();

    /// <summary>Gives the player a clip; a one-shot stays in use for the clip's length plus a small margin.</summary>
    public void SetClip(AudioClip? clip, bool loop)
    {
        if (source == null)
            return;
        source.clip = clip;
        source.loop = loop;
        DespawnDelay = loop ? 0f : (clip?.length ?? 0f) + OneShotMargin;
    }

    /// <summary>Gives the player one of the config's clips and attaches it to <paramref name="parent"/> when given.</summary>
    public void SetClip(SfxConfigData sfxconfig, Transform? parent)
    {
        applyConfig(sfxconfig);
        if (parent == null)
            return;
        transform.SetParent(parent, false);
        _transParent = parent;
    }

    /// <summary>Gives the player one of the config's clips and places it at <paramref name="vtPos"/>.</summary>
    public void SetClip(SfxConfigData sfxconfig, Vector3 vtPos)
    {
        applyConfig(sfxconfig);
        transform.position = vtPos;
    }

    public void setVolum(float value)
    {
        if (source != null)
            source.volume = value;
    }

    /// <summary>Ends the player now: the end callback, then back to the pool.</summary>
    public void Stop()
    {
        endCallback?.Invoke();
        gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        // Checked here, not when the sound is asked for: a player prepared earlier (the charge loop) starts now.
        if (SoundManager.SoundOn && source != null && source.clip != null)
            source.Play();
        _elapsed = 0f;
        _timing = DespawnDelay > 0f;
    }

    // A timer in the frame update rather than a routine: taking a player from the pool allocates nothing.
    protected override void Update()
    {
        if (!_timing)
            return;
        _elapsed += Time.deltaTime;
        if (_elapsed < DespawnDelay)
            return;
        _timing = false;
        endCallback?.Invoke();
        gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        _timing = false;
        if (source != null)
        {
            source.clip = null;
            source.volume = 1f;
            source.loop = false;
        }
        DespawnDelay = DefaultDelay;
        if (_transParent != null)
        {
            var poolNode = SceneMoldPool.Instance?.getSfxPoolParent();
            if (poolNode != null)
                transform.SetParent(poolNode, false);
        }
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        _transParent = null;
    }

    private void applyConfig(SfxConfigData sfxconfig)
    {
        if (source == null)
            return;
        source.clip = sfxconfig.GetAudioClip();
        if (sfxconfig.LiveTime > 0f)
            DespawnDelay = source.clip?.length ?? 0f;
        source.loop = sfxconfig.isLoop;
    }
}
