using System.Globalization;
using CoreFramework;
using Engine.Timing;
using Engine.UI;
using PondHop.Ui;

namespace UIFramework;

/// <summary>The results screen of a run that ended without a new record; its restart uploads the score and restarts after the close.</summary>
public class uiCanvas_GameOver : uiCanvasBase
{
    public Text? curScore;
    public Button? btnRestart;

    [NonSerialized]
    public float lastTimeScale = 1f;

    protected override void onCreate()
    {
        base.onCreate();
        btnRestart?.onClick.AddListener(onRestartClick);
    }

    public override uiCanvasBase show(Action? callback)
    {
        lastTimeScale = Time.timeScale;
        if (curScore != null)
            curScore.text = (ScoreManager.Instance?.CurrentScore ?? 0).ToString(CultureInfo.InvariantCulture);
        return base.show(callback);
    }

    public void onRestartClick()
    {
        // A second tap while the screen closes would upload and restart once more.
        if (!Showing)
            return;
        SoundManager.playClickSound();
        ScoreUpload.PostScore();
        close(() => _eventManager.postEvent(eventType.RESTART_GAME));
    }
}
