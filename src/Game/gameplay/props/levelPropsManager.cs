using CoreFramework;
using Engine;
using Engine.Scene;
using SubSystem.Network;

/// <summary>
/// The course props: puts a red bag, a pad gift or a skin prop on a pad that has risen into place, chosen by the
/// pad's index and the server's placement rule (red bag first, then gift, then skin), each with its glow; pays the
/// gift out through the server; and flies the coins of every reward (red bag, gift, turntable) from the animal to
/// the coin counter.
/// </summary>
public partial class levelPropsManager : SingletonComp<levelPropsManager>
{
    /// <summary>How far above its pad's top a prop stands.</summary>
    public const float PropLift = 0.3f;

    public const int PoolStartCount = 5;

    /// <summary>Red bag and gift values until the server's answer tells the real ones.</summary>
    public const int RedbagPlaceholderValue = 15;
    public const int GiftPlaceholderValue = 6;

    // The prop and effect templates (scene data).
    public lpCoins? redbagTemplate;
    public lpPadGift? padGiftTemplate;
    public lpAminalSkin? skinTemplate;
    public GameObject? giftGlowTemplate;
    public GameObject? redbagGlowTemplate;
    public GameObject? skinGlowTemplate;
    public GameObject? gainEffTemplate;

    /// <summary>The spread of the flying coins around the animal.</summary>
    public float genRadius = 3f;

    /// <summary>The most coins one burst shows.</summary>
    public int maxFlyCount = 20;

    [NonSerialized]
    public SpawnPool? _coinsPool;
    [NonSerialized]
    public SpawnPool? _pgPool;
    [NonSerialized]
    public SpawnPool? _giftGlowEffPool;
    [NonSerialized]
    public SpawnPool? _readBagGlowEffPool;
    [NonSerialized]
    public SpawnPool? _skinGlowEffPool;
    [NonSerialized]
    public SpawnPool? _gainEffPool;

    private static readonly string[] PoolKeys =
        ["lpCoins", "lpPadGift", "lp_giftGlowEff", "lp_readBagGlowEff", "lp_skinGlowEff", "lp_gainEff"];

    private padPropsCfg? _config;
    private bool _setUp;

    // Skin props are made anew each time; the ones put away are destroyed when the next is made.
    private readonly List<lpAminalSkin> _skins = [];

    protected override void OnEnable()
    {
        _eventManager.attachEvent(this, eventType.iNextPadGen, onPadGen);
        _eventManager.attachEvent(this, eventType.LPPADGIFT_GET, onPadGiftGet);
        _eventManager.attachEvent(this, eventType.REDBAG_GET, onRedbagGet);
        _eventManager.attachEvent(this, eventType.TURNTABLE_REWARD, onTurnTableReward);
        _eventManager.attachEvent(this, eventType.RESTART_GAME, onRestartGame);
    }

    protected override void OnDisable()
    {
        _eventManager.dettachEvent(this, eventType.iNextPadGen);
        _eventManager.dettachEvent(this, eventType.LPPADGIFT_GET);
        _eventManager.dettachEvent(this, eventType.REDBAG_GET);
        _eventManager.dettachEvent(this, eventType.TURNTABLE_REWARD);
        _eventManager.dettachEvent(this, eventType.RESTART_GAME);
        _giftsToAsk.Clear();
        endBurstsCut();
    }

    protected override void Start() => setUp();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The pool registry outlives the scene; a reloaded scene makes its pools anew.
        foreach (var key in PoolKeys)
            ObjectPoolManager._objectPool.Remove(key);
    }

    /// <summary>Makes the six pools, 5 copies each, under new nodes beneath the scene's template pool node.</summary>
    public void setUp()
    {
        if (_setUp)
            return;
        _setUp = true;
        var root = SceneMoldPool.Instance != null ? SceneMoldPool.Instance.transform : transform;
        _coinsPool = makePool("lpCoins", redbagTemplate?.gameObject, root);
        _pgPool = makePool("lpPadGift", padGiftTemplate?.gameObject, root);
        _giftGlowEffPool = makePool("lp_giftGlowEff", giftGlowTemplate, root);
        _readBagGlowEffPool = makePool("lp_readBagGlowEff", redbagGlowTemplate, root);
        _skinGlowEffPool = makePool("lp_skinGlowEff", skinGlowTemplate, root);
        _gainEffPool = makePool("lp_gainEff", gainEffTemplate, root);
    }

    /// <summary>The skin props standing on the course or not yet destroyed.</summary>
    public IReadOnlyList<lpAminalSkin> skinProps => _skins;

    private void onPadGen(object? param)
    {
        if (param is not PadControl pad)
            return;
        setUp();
        _config ??= netConfigBase.getConfig<ncPadPropsRuleConfig>()?.config;
        parkLeftGifts();
        var i = pad.padIndex;
        // Only start pads have index 0, and they are never offered; a prop on one would be taken at once.
        if (_config == null || i <= 0)
            return;
        var padPosition = pad.transform.position;
        var p = new Vector3(padPosition.X, padPosition.Y + pad.Height + PropLift, padPosition.Z);

        levelPropsBase? prop = null;
        if (isMultiple(i, _config.redbagSpace))
        {
            if (take<lpCoins>(_coinsPool, p) is { } bag)
            {
                bag.coinsValue = RedbagPlaceholderValue;
                bag.glowEff = effect(_readBagGlowEffPool, p + bag.glowOffset, true);
                bag.gainEff = effect(_gainEffPool, p + bag.glowOffset, false);
                prop = bag;
            }
        }
        else if (isMultiple(i, _config.redbagCionTimes))
        {
            if (take<lpPadGift>(_pgPool, p) is { } gift)
            {
                gift.glowEff = effect(_giftGlowEffPool, p + gift.glowOffset, true);
                gift.gainEff = effect(_gainEffPool, p + gift.glowOffset, false);
                gift.coinsValue = GiftPlaceholderValue;
                prop = gift;
            }
        }
        else if (isMultiple(i, _config.animalSkinSpace))
        {
            prop = makeSkinProp(p);
        }
        if (prop == null)
            return;
        prop.gameObject.SetActive(true);
        if (prop is lpAminalSkin)
            prop.glowEff?.SetActive(true);
        if (pad.padProps == null)
            pad.padProps = prop;
    }

    /// <summary>Whether pad index <paramref name="index"/> takes a prop of spacing <paramref name="space"/>; never for 0.</summary>
    public static bool isMultiple(int index, int space) => space != 0 && index % space == 0;

    private lpAminalSkin? makeSkinProp(Vector3 p)
    {
        var skin = AnimalCreator.Instance?.genPadSkin();
        if (skinTemplate == null || skin == null)
            return null;
        for (var i = _skins.Count - 1; i >= 0; i--)
        {
            var old = _skins[i];
            if (old.IsDestroyed || !old.gameObject.activeSelf)
            {
                if (!old.IsDestroyed)
                    Object.Destroy(old.gameObject);
                _skins.RemoveAt(i);
            }
        }
        var prop = Object.Instantiate(skinTemplate, transform);
        prop.createAnimalSkin(skin);
        prop.transform.position = p;
        prop.glowEff = effect(_skinGlowEffPool, p + prop.glowOffset, false);
        _skins.Add(prop);
        return prop;
    }

    private static T? take<T>(SpawnPool? pool, Vector3 position) where T : levelPropsBase
    {
        var go = pool?.GetNextObject();
        if (go == null)
            return null;
        go.transform.position = position;
        return go.GetComponent<T>();
    }

    private static GameObject? effect(SpawnPool? pool, Vector3 position, bool active)
    {
        var go = pool?.GetNextObject();
        if (go == null)
            return null;
        go.transform.position = position;
        if (active)
            go.SetActive(true);
        return go;
    }

    private static SpawnPool? makePool(string key, GameObject? template, Transform root)
    {
        if (template == null)
        {
            Debug.LogError("levelPropsManager: no template for the pool " + key);
            return null;
        }
        return ObjectPoolManager.AddNewSpwanPool(key, template, PoolStartCount, root, true);
    }
}
