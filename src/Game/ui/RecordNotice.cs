using CoreFramework;
using Engine.Scene;
using SubSystem.Network;

namespace UIFramework;

/// <summary>
/// Shows the new-record top notice once a run, on its first landing past a best score the player had; a new
/// player's first run beats nothing. Briefly: it stands over the upper view, where the next pads come.
/// </summary>
public class RecordNotice : MonoBehaviour
{
    private bool _shown;

    protected override void OnEnable()
    {
        _eventManager.attachEvent(this, eventType.NEW_MAXSCORE_UPDATE, onNewMaxScore);
        _eventManager.attachEvent(this, eventType.RESTART_GAME, onRestart);
    }

    protected override void OnDisable()
    {
        _eventManager.dettachEvent(this, eventType.NEW_MAXSCORE_UPDATE);
        _eventManager.dettachEvent(this, eventType.RESTART_GAME);
    }

    private void onNewMaxScore(object? param)
    {
        if (_shown || netConfigBase.MaxScore <= 0)
            return;
        _shown = true;
        GameNotices.NewRecord();
    }

    private void onRestart(object? param) => _shown = false;
}
