using CoreFramework;
using Engine;
using Engine.Timing;
using Engine.UI;
using SubSystem.Network;

namespace UIFramework;

/// <summary>
/// The skin shop: every skin the spawner knows, unlocked by rewarded videos and put in use by a press. It freezes
/// the game while open; closing it restores the time scale it found (mid-flight that is the flight's) and, when
/// the skin in use changed, has the animal swapped.
/// </summary>
public class uiCanvas_Shop : uiCanvasBase
{
    public uiAnimalGridView? gridView;
    public Button? btnClose;

    [NonSerialized]
    public List<AnimalInfo>? animals;

    [NonSerialized]
    public List<AnimalInfo> pageAnimals = [];

    [NonSerialized]
    public float lastTimeScale = 1f;

    [NonSerialized]
    public string _current_animal = "";

    protected override void onCreate()
    {
        base.onCreate();
        btnClose?.onClick.AddListener(onCloseClick);
    }

    public override uiCanvasBase show(Action? callback)
    {
        // Shown again while up it would save its own frozen time scale as the one to restore.
        if (Showing)
            return this;
        tdAnalyze.setProgress("td_{0}", "open_shop_times", 1);
        if (animals == null && AnimalCreator.Instance is { } creator)
        {
            if (creator.Animals.Count == 0)
                creator.initData();
            animals = [.. creator.Animals];
        }
        _current_animal = _gameProgress.GetString(AnimalInfo.CurrentAnimalKey, "");
        pageAnimals.Clear();
        if (animals != null)
            pageAnimals.AddRange(animals);
        gridView?.refreshView(pageAnimals);
        lastTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        return base.show(callback);
    }

    public void onCloseClick()
    {
        // A second tap while the screen closes would restore the time scale twice.
        if (!Showing)
            return;
        SoundManager.playClickSound();
        close(static () => { });
        if (_gameProgress.GetString(AnimalInfo.CurrentAnimalKey, "") != _current_animal)
            _eventManager.postEvent(eventType.ANIMAL_CHANGE);
        Time.timeScale = lastTimeScale;
    }
}
