using CoreFramework;
using Engine;
using SubSystem.Network;

/// <summary>
/// The difficulty set.
/// The difficulty sections of the course, from the server's table. A landing at or beyond the current section's
/// end moves to the next section, at most one per landing; a restart goes back to the first.
/// </summary>
public class difficultSet : SingletonComp<difficultSet>
{
    private List<diffConfig> _configs = new();
    private diffConfig? _cur_config;

    public diffConfig? CurrentConfig => _cur_config;

    public IReadOnlyList<diffConfig> Configs => _configs;

    protected override void Awake()
    {
        base.Awake();
        var record = netConfigBase.getConfig<ncDifficultSet>();
        _configs = record?.dataList ?? new List<diffConfig>();
        for (var i = 0; i < _configs.Count; i++)
            _configs[i].configIndex = i;
        if (_configs.Count == 0)
        {
            Debug.LogError("difficultSet: the difficulty table has no section, the course cannot be laid");
            return;
        }
        _cur_config = _configs[0];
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

    private void onPadLand(object? param)
    {
        if (param is not PadControl pad || _cur_config == null)
            return;
        var next = _cur_config.configIndex + 1;
        if (pad.padIndex >= _cur_config.endPadIndex && next < _configs.Count)
            _cur_config = _configs[next];
    }

    private void onRestartGame(object? param)
    {
        if (_configs.Count > 0)
            _cur_config = _configs[0];
    }
}
