using CoreFramework;
using Engine.Scene;

namespace UIFramework;

/// <summary>Shows the new-record top notice on every landing of a run that beats the best score; the notice refreshes in place.</summary>
public class RecordNotice : MonoBehaviour
{
    protected override void OnEnable() => _eventManager.attachEvent(this, eventType.NEW_MAXSCORE_UPDATE, onNewMaxScore);

    protected override void OnDisable() => _eventManager.dettachEvent(this, eventType.NEW_MAXSCORE_UPDATE);

    private void onNewMaxScore(object? param) => GameNotices.NewRecord();
}
