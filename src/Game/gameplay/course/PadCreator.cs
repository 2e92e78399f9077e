using CoreFramework;
using Engine;
using Engine.Physics;
using Engine.Scene;
using Engine.Tweening;
using Random = Engine.Random;

/// <summary>
/// Lays the course: the start pad at the origin, then one pad ahead of each newest pad landed on, along +X or +Z
/// between the border volumes, sized and spaced by the current difficulty section. At most 20 pads stay.
/// </summary>
public class PadCreator : SingletonComp<PadCreator>
{
    public const int MaxPads = 20;
    public const int PoolStartCount = 3;

    /// <summary>Copies each pad pool comes to hold: enough for the whole course to be of one kind, so that a pool never
    /// grows in play. Those past the first <see cref="PoolStartCount"/> are made one pool a frame once the scene runs
    /// (the frames the login is awaited in), not in the scene's build.</summary>
    public const int PoolFullCount = MaxPads + 1;
    public const float RiseDepth = 2f;
    public const float RiseDuration = 0.4f;
    public const float TurnChance = 0.4f;

    private const int BorderMask = 1 << _gVariables.LAYER_BORDER;

    // Beyond this many draws without room the pad goes in the current direction at the smallest gap.
    private const int MaxLayingAttempts = 32;

    /// <summary>The pad templates (scene data): unit size, pivot at the bottom, each with a box body, a
    /// <see cref="PadControl"/>, a <see cref="shadowPad"/> and a landing volume child.</summary>
    public List<GameObject> padTemplates = new();

    [NonSerialized]
    public List<SpawnPool> _pad_pools = new();

    private static readonly Action<PadControl> s_postNextPadGen = static p => _eventManager.postEvent(eventType.iNextPadGen, p);

    private AnimalCreator? _amCreator;
    private genDirection _direction = genDirection.toLeft;
    private readonly List<PadControl> _pads = new(MaxPads + 1);
    private readonly List<string> _poolKeys = new();
    private int _poolsFilled;
    private bool _landedSinceUpdate;

    /// <summary>Whether every pad pool holds its full count.</summary>
    public bool PoolsFilled => _poolsFilled >= _pad_pools.Count;

    public PadControl? LastPad => _pads.Count > 0 ? _pads[^1] : null;

    /// <summary>The live pads, oldest first.</summary>
    public IReadOnlyList<PadControl> Pads => _pads;

    public genDirection CurrentDirection => _direction;

    private static diffConfig? CurrentSection => difficultSet.Instance?.CurrentConfig;

    protected override void Awake()
    {
        base.Awake();
        _amCreator = GetComponent<AnimalCreator>();
    }

    protected override void OnEnable()
    {
        _eventManager.attachEvent(this, eventType.iPadLanded, onPadLand);
        _eventManager.attachEvent(this, eventType.RESTART_GAME, onRestartGame);
    }

    protected override void OnDisable()
    {
        _eventManager.dettachEvent(this, eventType.iPadLanded);
        _eventManager.dettachEvent(this, eventType.RESTART_GAME);
    }

    protected override void Start()
    {
        _pad_pools.Clear();
        _poolsFilled = 0;
        var poolRoot = SceneMoldPool.Instance != null ? SceneMoldPool.Instance.transform : transform;
        foreach (var template in padTemplates)
        {
            if (template == null)
                continue;
            _pad_pools.Add(ObjectPoolManager.AddNewSpwanPool(template.name, template, PoolStartCount, poolRoot, true));
            _poolKeys.Add(template.name);
        }
        _amCreator?.setUp();
        genStartPad();
    }

    protected override void Update()
    {
        // A landing's frame lays the next pad and starts its effects: the pool waits a frame rather than add its
        // copies (1.5–2.6 ms, 340–690 KB) to it.
        if (_landedSinceUpdate)
        {
            _landedSinceUpdate = false;
            return;
        }
        if (_poolsFilled < _pad_pools.Count)
            fillPool(_pad_pools[_poolsFilled++]);
    }

    // The copies come after those handed out so far: the course takes the same copies as it would without them.
    // Each free copy gets its shadow copy now, hidden, rather than at its first rise.
    private static void fillPool(SpawnPool pool)
    {
        var missing = PoolFullCount - pool.m_iCacheSize;
        if (missing > 0)
        {
            var cursor = pool.m_iCacheIndex;
            pool.AddObjects(missing);
            pool.m_iCacheIndex = cursor;
        }
        for (var i = 0; i < pool.m_iCacheSize; i++)
        {
            if (pool.GetObjectAt(i) is not { activeSelf: false } copy || copy.GetComponent<shadowPad>() is not { } shadow)
                continue;
            if (shadow.shadowGO != null)
                continue;
            shadow.genShadow();
            shadow.hideShadow();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The pool registry outlives the scene; a reloaded scene makes its pools anew. The keys are kept: the
        // templates may be gone already when the scene is torn down.
        foreach (var key in _poolKeys)
            ObjectPoolManager._objectPool.Remove(key);
        _poolKeys.Clear();
    }

    /// <summary>The first start pad and the first animal of the scene.</summary>
    public void genStartPad()
    {
        var section = CurrentSection;
        if (section == null || _pad_pools.Count == 0)
        {
            Debug.LogError("PadCreator: no difficulty section or no pad template, no course");
            return;
        }
        section.genScale(null);
        var pad = genPadByDiffset(Vector3.Zero);
        if (pad == null)
            return;
        _amCreator?.genAnimal(pad);
        pad._shadow?.genShadow();
        SoundManager.playMainBGM();
    }

    /// <summary>Takes a pad from a random pool, places, sizes, links and indexes it, and trims the course to 20.</summary>
    public PadControl? genPadByDiffset(Vector3 position)
    {
        if (_pad_pools.Count == 0)
            return null;
        var go = _pad_pools[Random.Range(0, _pad_pools.Count)].GetNextObject();
        if (go == null)
            return null;
        go.SetActive(true);
        go.transform.position = position;
        var pad = go.GetComponent<PadControl>()!;
        pad.setSize(CurrentSection?.nextScale ?? Vector3.One, _direction);

        var newest = LastPad;
        if (newest != null)
        {
            newest.NextPad = pad;
            pad.padIndex = newest.padIndex + 1;
        }
        else
        {
            pad.padIndex = 0;
        }
        _pads.Add(pad);
        if (_pads.Count > MaxPads)
        {
            var oldest = _pads[0];
            oldest.releaseShadow();
            removePad(oldest);
            _pads.RemoveAt(0);
        }
        return pad;
    }

    /// <summary>
    /// The world position of the pad that follows <paramref name="pad"/>; draws the next size on the way. Turns
    /// with a chance of 40% and whenever the border leaves no room for the smallest gap.
    /// </summary>
    public Vector3 genNextPadByDiffset(PadControl pad)
    {
        var section = CurrentSection!;
        var origin = pad.transform.position;
        for (var attempt = 0; attempt < MaxLayingAttempts; attempt++)
        {
            var s = section.genScale(pad).X;
            var axis = axisOf(_direction);
            if (!Physics.Raycast(origin, axis, out var hit, float.PositiveInfinity, BorderMask))
                return Vector3.Zero;
            var gap = section.genDistance(hit.distance - (s + pad.Length * 0.5f));
            if (gap <= 0f || Random.value >= 1f - TurnChance)
            {
                flipDirection();
                continue;
            }
            return origin + axis * (s * 0.5f + gap + pad.Length * 0.5f);
        }
        Debug.LogWarning("PadCreator: no room between the borders, laying at the smallest gap");
        var size = section.genScale(pad).X;
        return origin + axisOf(_direction) * (size * 0.5f + section.distMin + pad.Length * 0.5f);
    }

    /// <summary>
    /// Lays a pad 2 units below <paramref name="position"/> and raises it there over 0.4 s; the shadow is made
    /// and <paramref name="callback"/> runs when it is in place.
    /// </summary>
    public PadControl? genPadByDiffsetTween(Vector3 position, Action<PadControl>? callback)
    {
        var pad = genPadByDiffset(position - new Vector3(0f, RiseDepth, 0f));
        if (pad == null)
            return null;
        pad.transform.TweenMove(position, RiseDuration).OnComplete(pad.riseCompletion(callback));
        return pad;
    }

    /// <summary>Puts a pad back into its pool, parked and at unit scale.</summary>
    public static void removePad(PadControl pad)
    {
        Tweens.Kill(pad.transform);
        var go = pad.gameObject;
        go.SetActive(false);
        go.transform.localScale = Vector3.One;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.position = _gVariables.POOL_DEACTIVE_POS;
        pad.resetPad();
    }

    private void onPadLand(object? param)
    {
        if (param is not PadControl pad)
            return;
        _landedSinceUpdate = true;
        if (pad.padProps != null)
        {
            pad.padProps.onPropsGained();
            pad.padProps = null;
        }
        if (pad.NextPad != null || CurrentSection == null)
            return;
        var position = genNextPadByDiffset(pad);
        var next = genPadByDiffsetTween(position, s_postNextPadGen);
        if (next != null)
            _eventManager.postEvent(eventType.NEXT_PAD_PREGEN, next);
    }

    private void onRestartGame(object? param)
    {
        var newest = LastPad;
        if (newest == null)
            return;
        // A pad still rising stands lower than its place; every pad belongs at height 0.
        var position = newest.transform.position;
        position.Y = 0f;
        foreach (var pad in _pads)
        {
            pad.releaseShadow();
            removePad(pad);
        }
        _pads.Clear();
        var start = genPadByDiffset(position);
        if (start == null)
            return;
        _amCreator?.onRestart(start);
        start._shadow?.genShadow();
    }

    private void flipDirection() =>
        _direction = _direction == genDirection.toLeft ? genDirection.toRight : genDirection.toLeft;

    private static Vector3 axisOf(genDirection direction) =>
        direction == genDirection.toLeft ? Vec3.Right : Vec3.Forward;
}
