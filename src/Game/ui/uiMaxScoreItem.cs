using CoreFramework;
using Engine.Scene;
using Engine.UI;
using SubSystem.Network;

namespace UIFramework;

/// <summary>The best score; during a record run it counts up with the score.</summary>
public class uiMaxScoreItem : MonoBehaviour
{
    public Text? textmaxScore;

    public int maxScore
    {
        set
        {
            if (textmaxScore != null)
                textmaxScore.SetText("", value);
        }
    }

    protected override void OnEnable()
    {
        _eventManager.attachEvent(this, eventType.MAXSCORE_UPDATE, _ => maxScore = netConfigBase.MaxScore);
        _eventManager.attachEvent(this, eventType.NEW_MAXSCORE_UPDATE, _ => maxScore = ScoreManager.Instance?.CurrentScore ?? 0);
    }

    protected override void OnDisable()
    {
        _eventManager.dettachEvent(this, eventType.MAXSCORE_UPDATE);
        _eventManager.dettachEvent(this, eventType.NEW_MAXSCORE_UPDATE);
    }
}
