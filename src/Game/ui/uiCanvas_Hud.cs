using System.Globalization;
using CoreFramework;
using Engine;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;

namespace UIFramework;

/// <summary>
/// The in-game HUD: the running score (pulsed on streak landings, yellow once the run beats the best score), and
/// the shop and turntable buttons.
/// </summary>
public class uiCanvas_Hud : uiCanvasBase
{
    public static readonly Color RecordYellow = new(1f, 0.922f, 0.016f, 1f);

    public Text? padIndex;
    public Button? btnShop;
    public Button? btnTurnTable;
    public GameObject? scoreEff;

    [NonSerialized]
    protected List<uiBtnBindView> _bindView = [];
    protected Sequence? sq;

    protected override void onCreate()
    {
        base.onCreate();
        btnShop?.onClick.AddListener(onShopClick);
        btnTurnTable?.onClick.AddListener(onTurnTableClick);
        _bindView = btnShop != null ? [.. btnShop.GetComponentsInChildren<uiBtnBindView>()] : [];
    }

    protected override void OnEnable()
    {
        _eventManager.attachEvent(this, eventType.RESTART_GAME, onRestartGame);
        _eventManager.attachEvent(this, eventType.iPadLanded, onPadChange);
        _eventManager.attachEvent(this, eventType.ANIMAL_JUMPING, onAnimalMoving);
        _eventManager.attachEvent(this, eventType.GAME_FAILED, onFailed);
        _eventManager.attachEvent(this, eventType.SCORE_UPDATE, onScoreUpdate);
        _eventManager.attachEvent(this, eventType.NEW_MAXSCORE_UPDATE, onNewMaxScore);
    }

    protected override void OnDisable()
    {
        _eventManager.dettachEvent(this, eventType.RESTART_GAME);
        _eventManager.dettachEvent(this, eventType.iPadLanded);
        _eventManager.dettachEvent(this, eventType.ANIMAL_JUMPING);
        _eventManager.dettachEvent(this, eventType.GAME_FAILED);
        _eventManager.dettachEvent(this, eventType.SCORE_UPDATE);
        _eventManager.dettachEvent(this, eventType.NEW_MAXSCORE_UPDATE);
    }

    public void disableShopButton(bool disable)
    {
        if (btnShop != null)
            btnShop.interactable = !disable;
        foreach (var view in _bindView)
            view.setGray(disable);
    }

    private void onRestartGame(object? param)
    {
        if (padIndex != null)
        {
            padIndex.text = "0";
            padIndex.color = Color.white;
        }
        scoreEff?.SetActive(false);
    }

    private void onPadChange(object? param)
    {
    }

    private void onAnimalMoving(object? param)
    {
    }

    private void onFailed(object? param)
    {
    }

    private void onScoreUpdate(object? param)
    {
        if (padIndex == null)
            return;
        padIndex.SetText("分数:", ScoreManager.Instance?.CurrentScore ?? 0);
        if (param is not true)
            return;
        var node = padIndex.transform;
        sq = Tweens.Sequence();
        sq.Append(node.TweenScale(new Vector3(1.5f, 1.5f, 2f), 0.5f).SetEase(Ease.OutSine));
        sq.Append(node.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutSine));
    }

    private void onNewMaxScore(object? param)
    {
        if (padIndex != null)
            padIndex.color = RecordYellow;
        scoreEff?.SetActive(true);
    }

    // Neither button opens a screen over another modal one.
    private void onShopClick()
    {
        if (uiManager.Instance is { } manager && manager.ModalUp())
            return;
        SoundManager.playClickSound();
        uiManager.Instance?.showShop();
    }

    private void onTurnTableClick()
    {
        if (uiManager.Instance is { } manager && manager.ModalUp())
            return;
        SoundManager.playClickSound();
        _eventManager.postEvent(eventType.SHOW_TURNTABLE);
    }
}
