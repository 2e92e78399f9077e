using System.Collections;
using CoreFramework;
using Engine;
using Engine.Scene;
using Engine.Timing;
using SubSystem.Network;

/// <summary>
/// Owns the animal: knows every skin, creates the current one on the start pad, exchanges it on a skin change, puts
/// it back after a restart or a revive, and shows the small effects around it.
/// </summary>
public class AnimalCreator : SingletonComp<AnimalCreator>
{
    public const string ChickKey = "Chick";
    public const float SpawnLift = 0.3f;

    /// <summary>The animal templates (scene data), one per skin; each carries an <see cref="animalControl"/>.</summary>
    public List<animalControl> animalTemplates = new();

    /// <summary>The centre-landing burst template.</summary>
    public GameObject? doubleEffect;

    /// <summary>The charge effect template.</summary>
    public GameObject? accPowerEffect;

    /// <summary>The skin-change puff template.</summary>
    public GameObject? changeEffect;

    /// <summary>The water splash template; without one a fall shows no splash.</summary>
    public GameObject? fallinWaterEffect;

    /// <summary>The animal's shadow-casting object in the scene.</summary>
    public GameObject? shadow_caster;

    /// <summary>Whether animals draw the aim arc.</summary>
    public bool preTrack = true;

    [NonSerialized]
    public SpawnPool? doubelPool;

    [NonSerialized]
    public SpawnPool? _accPowerPool;

    [NonSerialized]
    public SpawnPool? _changeEffPool;

    [NonSerialized]
    public SpawnPool? _falleff_pool;

    private PhysicsTrackPrediction? _trackPredition;
    private readonly List<AnimalInfo> _animal_infos = new();
    private AnimalInfo? _currentInfo;
    private bool _inited;
    private bool _setUp;
    private ncGloabalCfg? _config;
    private readonly WaitForSeconds _changeWait = new(0.1f);

    // Skin changes asked for and not yet due, kept here rather than in a coroutine each: a skin prop's landing
    // then allocates nothing. Each is due as the coroutine's wait would be: a later frame, its seconds passed.
    private readonly List<PendingChange> _pendingChanges = new(4);

    private readonly record struct PendingChange(levelPropsBase? Prop, double DueAt, int AskedInFrame);

    /// <summary>The pending changes' list code, compiled ahead (see <see cref="PondHop.Core.PlayCodeWarmUp"/>).</summary>
    internal static void WarmUpPendingChanges()
    {
        var changes = new List<PendingChange>(1) { new(null, 1.0, 1) };
        _ = changes[0];
        changes.RemoveAt(0);
    }

    public IReadOnlyList<AnimalInfo> Animals => _animal_infos;

    public AnimalInfo? currentAnimal => _currentInfo;

    protected override void OnEnable()
    {
        _eventManager.attachEvent(this, eventType.CONTINUE_GAME, onContinueGame);
        _eventManager.attachEvent(this, eventType.SCORE_UPDATE, onScoreUpdate);
        _eventManager.attachEvent(this, eventType.FALL_IN_WATER, onFallinWater);
        _eventManager.attachEvent(this, eventType.ANIMAL_CHANGE, onAnimalChange);
    }

    protected override void OnDisable()
    {
        _pendingChanges.Clear();
        _eventManager.dettachEvent(this, eventType.CONTINUE_GAME);
        _eventManager.dettachEvent(this, eventType.SCORE_UPDATE);
        _eventManager.dettachEvent(this, eventType.FALL_IN_WATER);
        _eventManager.dettachEvent(this, eventType.ANIMAL_CHANGE);
    }

    protected override void Start() => setUp();

    protected override void Update()
    {
        for (var i = 0; i < _pendingChanges.Count; i++)
        {
            var change = _pendingChanges[i];
            if (Time.frameCount <= change.AskedInFrame || Time.timeAsDouble < change.DueAt - 1e-9)
                continue;
            _pendingChanges.RemoveAt(i--);
            changeSkin(change.Prop);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        forgetPool("eff_double_land");
        forgetPool("_eff_fallin_water");
        forgetPool("_eff_acc_power");
        forgetPool("_eff_change_animal");
    }

    /// <summary>Makes the effect pools and finds the preview; runs once, before the first start pad.</summary>
    public void setUp()
    {
        if (_setUp)
            return;
        _setUp = true;
        var root = SceneMoldPool.Instance != null ? SceneMoldPool.Instance.transform : transform;
        doubelPool = makePool("eff_double_land", doubleEffect, root);
        if (fallinWaterEffect != null)
            _falleff_pool = makePool("_eff_fallin_water", fallinWaterEffect, root);
        _accPowerPool = makePool("_eff_acc_power", accPowerEffect, root);
        _changeEffPool = makePool("_eff_change_animal", changeEffect, root);
        _trackPredition = Object.FindObjectOfType<PhysicsTrackPrediction>();
    }

    /// <summary>Builds the skins from the templates and the server's items; once per scene.</summary>
    public void initData()
    {
        _animal_infos.Clear();
        _currentInfo = null;
        var items = new List<animalCfg>(netConfigBase.getConfig<ncAminalSkin>()?.configs ?? new List<animalCfg>());
        foreach (var template in animalTemplates)
        {
            if (template == null)
                continue;
            var info = new AnimalInfo(template);
            if (info.active)
                _currentInfo = info;
            var match = items.FindIndex(item => item.name == info.key);
            if (match >= 0)
            {
                info.config = items[match];
                items.RemoveAt(match);
            }
            _animal_infos.Add(info);
        }
        foreach (var info in _animal_infos)
        {
            if (info.config == null)
                Debug.LogError("动物皮肤数据缺失" + info.name);
        }
        if (_currentInfo == null)
        {
            _currentInfo = _animal_infos.Find(i => i.key == ChickKey);
            if (_currentInfo != null)
            {
                _currentInfo.active = true;
                _currentInfo.unlocked = true;
                _currentInfo.unlockProgress = _currentInfo.config?.unlockNum ?? 0;
            }
        }
        _inited = true;
    }

    /// <summary>Creates the current skin's animal on <paramref name="pad"/>.</summary>
    public void genAnimal(PadControl pad)
    {
        if (!_inited)
            initData();
        _config ??= netConfigBase.getConfig<ncGloabalCfg>();
        if (_currentInfo == null || _config == null)
        {
            Debug.LogError("AnimalCreator: no current skin or no jump settings, no animal");
            return;
        }
        var position = pad.transform.position + new Vector3(0f, pad.Height + SpawnLift, 0f);
        var animal = spawn(_currentInfo, position, facing(pad.Direction), pad);
        _eventManager.postEvent(eventType.iAnimalGen, animal);
    }

    /// <summary>Puts the animal on the new start pad after a restart.</summary>
    public void onRestart(PadControl pad)
    {
        var animal = _currentInfo?.ActiveControl;
        if (animal != null)
            Revive(animal, pad, facing(pad.Direction));
    }

    /// <summary>A skin drawn uniformly among all skins, or none when there are none.</summary>
    public AnimalInfo? genPadSkin()
    {
        if (!_inited)
            initData();
        return _animal_infos.Count == 0 ? null : _animal_infos[Engine.Random.Range(0, _animal_infos.Count)];
    }

    /// <summary>Exchanges the live animal for skin <paramref name="ai"/>; nothing when it is the current skin already.</summary>
    public void changeAnimal(AnimalInfo? ai)
    {
        if (ai == null || ai == _currentInfo)
            return;
        _config ??= netConfigBase.getConfig<ncGloabalCfg>();
        if (_config == null)
            return;
        var old = _currentInfo?.ActiveControl;
        var position = old != null ? old.transform.position : Vector3.Zero;
        var rotation = old != null ? old.transform.rotation : Quaternion.Identity;
        showChangeEffect(position + new Vector3(0f, SpawnLift + animalHalfHeight(), 0f));
        // An animal that has not landed yet stands on the course's newest pad.
        var startPad = PadCreator.Instance?.LastPad;
        if (old != null)
        {
            startPad = old.LastPad ?? startPad;
            Object.DestroyImmediate(old.gameObject);
        }
        if (_currentInfo != null)
            _currentInfo.ActiveControl = null;
        _currentInfo = ai;
        // The old animal may have been caught mid-turn (a skin prop changes it 0.1 s after the landing), and the new
        // one never hears of the next pad: it faces that pad at once, as a revived animal does.
        if (startPad?.NextPad is { } next)
            rotation = facingTowards(position, next.transform.position, rotation);
        var animal = spawn(ai, position + new Vector3(0f, SpawnLift, 0f), rotation, startPad);
        _eventManager.postEvent(eventType.iAnimalGen, animal);
    }

    /// <summary>The deferred skin change: to the prop's skin, or back to the stored current skin.</summary>
    public IEnumerator DelayChangeSkinProc(levelPropsBase? skinProp)
    {
        yield return _changeWait;
        changeSkin(skinProp);
    }

    private void changeSkin(levelPropsBase? skinProp)
    {
        AnimalInfo? target;
        if (skinProp is lpAminalSkin prop)
        {
            target = prop.Data;
            prop.gameObject.SetActive(false);
            prop.transform.position = _gVariables.POOL_DEACTIVE_POS;
        }
        else
        {
            target = _animal_infos.Find(i => i.active);
        }
        changeAnimal(target);
    }

    private animalControl spawn(AnimalInfo info, Vector3 position, Quaternion rotation, PadControl? startPad)
    {
        var animal = Object.Instantiate(info.template, position, rotation, transform);
        animal.gameObject.name = info.key;
        animal.transform.localScale = _config!.animalScale;
        animal.ForceAngle = _config.forceAngle;
        if (startPad != null)
            animal.ApplyConfig(startPad);
        if (animal.GetComponent<SimpleBuoyancy>() is { } buoyancy)
            buoyancy.enabled = false;
        animal.setPowerEffect(_accPowerPool?.GetNextObject());
        animal.setTrackPrediction(_trackPredition);
        if (animal.GetComponentInChildren<animalTrail>(true) is { } trail)
            animal.setTrailControl(trail);
        animal.showTrackPrediction = preTrack;
        info.ActiveControl = animal;
        return animal;
    }

    private void onContinueGame(object? param)
    {
        var animal = _currentInfo?.ActiveControl;
        if (animal == null)
            return;
        var pad = animal.LastPad ?? PadCreator.Instance?.LastPad;
        if (pad != null)
            Revive(animal, pad, rotation: null);
    }

    // The animal back on its feet on top of the pad, with the puff and the sound, facing the next pad where there is
    // one (reActive turns it), else the given way (null: the way it faced when it fell).
    private void Revive(animalControl animal, PadControl pad, Quaternion? rotation)
    {
        var padPosition = pad.transform.position;
        var y = padPosition.Y + pad.Height + SpawnLift;
        showChangeEffect(new Vector3(padPosition.X, y + animalHalfHeight(), padPosition.Z));
        animal.transform.position = new Vector3(padPosition.X, y, padPosition.Z);
        if (rotation is { } facingWay)
            animal.transform.rotation = facingWay;
        animal.reActive(pad);
        SoundManager.playSound("_sfx_relive");
        showShadowCaster(true);
    }

    private void onScoreUpdate(object? param)
    {
        if (param is not true || doubelPool == null)
            return;
        var animal = _currentInfo?.ActiveControl;
        var effect = doubelPool.GetNextObject();
        if (animal == null || effect == null)
            return;
        effect.transform.position = animal.transform.position + new Vector3(0f, 0.2f, 0f);
        effect.SetActive(true);
    }

    private void onFallinWater(object? param)
    {
        if (_falleff_pool == null || param is not Vector3 position)
            return;
        var effect = _falleff_pool.GetNextObject();
        if (effect != null)
        {
            effect.transform.position = new Vector3(position.X, 0.3f, position.Z);
            effect.SetActive(true);
        }
        showShadowCaster(false);
    }

    private void onAnimalChange(object? param) =>
        _pendingChanges.Add(new PendingChange(param as levelPropsBase, Time.timeAsDouble + _changeWait.Seconds, Time.frameCount));

    private void showChangeEffect(Vector3 position)
    {
        var effect = _changeEffPool?.GetNextObject();
        if (effect == null)
            return;
        effect.transform.position = position;
        effect.SetActive(true);
    }

    private void showShadowCaster(bool show)
    {
        if (shadow_caster != null)
            shadow_caster.SetActive(show);
    }

    private static Quaternion facingTowards(Vector3 from, Vector3 to, Quaternion fallback)
    {
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        return flat.LengthSquared() < 1e-8f ? fallback : Quat.LookRotation(Vector3.Normalize(flat), Vec3.Up);
    }

    private float animalHalfHeight() => (_config?.animalScale.Y ?? 1f) * 0.5f;

    // Yaw 90° faces world +X, 0° faces world +Z.
    private static Quaternion facing(genDirection direction) =>
        Quat.Euler(0f, direction == genDirection.toLeft ? 90f : 0f, 0f);

    private static SpawnPool? makePool(string key, GameObject? template, Transform root)
    {
        if (template == null)
        {
            Debug.LogError("AnimalCreator: no template for the effect pool " + key);
            return null;
        }
        return ObjectPoolManager.AddNewSpwanPool(key, template, 5, root, true);
    }

    private static void forgetPool(string key) => ObjectPoolManager._objectPool.Remove(key);
}
