using CoreFramework;
using Engine;
using SubSystem.Network;

/// <summary>
/// The score of the run, the streak of centre landings and the revives used. A landing on a new pad scores the
/// ordinary points, or, close to the pad's centre, a bonus that grows with the streak.
/// </summary>
public class ScoreManager : SingletonComp<ScoreManager>
{
    [NonSerialized]
    public scoreSet? scoreConfig;

    [NonSerialized]
    public ncGloabalCfg? globalConfig;

    /// <summary>Centre landings in a row so far.</summary>
    public int doubleCount;

    // The payloads of the score events, boxed once: posting them allocates nothing.
    private static readonly object s_centre = true;
    private static readonly object s_ordinary = false;
    private static readonly object[] s_points = Enumerable.Range(0, 64).Select(static i => (object)i).ToArray();

    /// <summary>Centre landings in a row whose points are boxed with the rule: a longer streak boxes each landing's points.</summary>
    public const int BoxedStreak = 1024;

    // The points of the k-th centre landing of a streak under the rule, boxed at load: a streak's points grow past the
    // small ones above with every landing.
    private object[] _streakPoints = [];

    private int _cur_score;
    private int _relive_count;
    private bool _new_score_posted;

    public int CurrentScore => _cur_score;

    public int ReliveCount => _relive_count;

    public int ReliveLimit => globalConfig?.ReliveLimit ?? 0;

    public bool canRelive => ReliveCount < ReliveLimit;

    public int leftReliveCount => ReliveLimit - ReliveCount;

    public bool newRecord => CurrentScore > netConfigBase.MaxScore;

    /// <summary>Whether a new-best notice went out in this run; cleared by a restart.</summary>
    public bool newScorePosted => _new_score_posted;

    protected override void Awake()
    {
        base.Awake();
        scoreConfig = netConfigBase.getConfig<ncScoreRule>()?.scoreConfig;
        globalConfig = netConfigBase.getConfig<ncGloabalCfg>();
        if (scoreConfig == null)
            Debug.LogError("ScoreManager: no score rule, landings cannot score");
        else
            _streakPoints = boxStreak(scoreConfig);
    }

    protected override void OnEnable()
    {
        _eventManager.attachEvent(this, eventType.iPadLanded, onPadLand);
        _eventManager.attachEvent(this, eventType.GAME_FAILED, onFailed);
        _eventManager.attachEvent(this, eventType.RESTART_GAME, onRestart);
        _eventManager.attachEvent(this, eventType.CONTINUE_GAME, onContinueGame);
        netConfigBase.OnMaxScoreChange += onServMaxScoreChange;
    }

    protected override void OnDisable()
    {
        _eventManager.dettachEvent(this, eventType.iPadLanded);
        _eventManager.dettachEvent(this, eventType.GAME_FAILED);
        _eventManager.dettachEvent(this, eventType.RESTART_GAME);
        _eventManager.dettachEvent(this, eventType.CONTINUE_GAME);
        netConfigBase.OnMaxScoreChange -= onServMaxScoreChange;
    }

    protected override void Start()
    {
        ChannelManager.callPreLoadRewardAds();
        doubleCount = 0;
        _eventManager.postEvent(eventType.MAXSCORE_UPDATE);
        _eventManager.postEvent(eventType.SCORE_UPDATE, s_ordinary);
        netConfigBase.getConfig<netDMPCfg>()?.checkDmpActive();
    }

    /// <summary>Uses up every revive: the player gave up a run that set a new record.</summary>
    public void ResetReliveCount() => _relive_count = ReliveLimit;

    /// <summary>The points a landing <paramref name="distance"/> from the pad's centre scores, advancing the streak.</summary>
    public int scoreLanding(float distance, out bool centre)
    {
        var rule = scoreConfig!;
        centre = distance < rule.doubleDist;
        if (!centre)
        {
            doubleCount = 0;
            return rule.scoreNormal;
        }
        var points = rule.scoreDouble + rule.scoreDoubleAdd * doubleCount;
        doubleCount++;
        return points;
    }

    private void onPadLand(object? param)
    {
        if (param is not PadControl pad || pad.ScoreGained || scoreConfig == null)
            return;
        var animal = AnimalCreator.Instance?.currentAnimal?.ActiveControl;
        if (animal == null)
            return;
        var offset = animal.transform.position - pad.transform.position;
        var distance = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
        var points = scoreLanding(distance, out var centre);
        if (centre)
            SoundManager.playSound("sfx_double_score");
        _cur_score += points;
        _eventManager.postEvent(eventType.SCORE_ADD, boxed(points, centre ? doubleCount - 1 : -1));
        if (_cur_score > netConfigBase.MaxScore)
        {
            _new_score_posted = true;
            _eventManager.postEvent(eventType.NEW_MAXSCORE_UPDATE);
        }
        _eventManager.postEvent(eventType.SCORE_UPDATE, centre ? s_centre : s_ordinary);
    }

    private static object[] boxStreak(scoreSet rule)
    {
        var boxes = new object[BoxedStreak];
        for (var k = 0; k < boxes.Length; k++)
            boxes[k] = rule.scoreDouble + rule.scoreDoubleAdd * k;
        return boxes;
    }

    // The points as the event's payload: a box made before, when the rule's streak or the small numbers have it.
    private object boxed(int points, int streak)
    {
        if ((uint)points < (uint)s_points.Length)
            return s_points[points];
        if ((uint)streak < (uint)_streakPoints.Length && _streakPoints[streak] is int kept && kept == points)
            return _streakPoints[streak];
        return points;
    }

    private void onFailed(object? param) => doubleCount = 0;

    private void onContinueGame(object? param) => _relive_count++;

    private void onRestart(object? param)
    {
        doubleCount = 0;
        _cur_score = 0;
        _relive_count = 0;
        _new_score_posted = false;
        _eventManager.postEvent(eventType.SCORE_UPDATE, s_ordinary);
    }

    private void onServMaxScoreChange(int servMax) => _eventManager.postEvent(eventType.MAXSCORE_UPDATE);
}
