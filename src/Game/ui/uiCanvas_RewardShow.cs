using CoreFramework;
using Engine.UI;

namespace UIFramework;

/// <summary>The new-skin screen: the skin's icon and name; closing it unlocks the skin and refreshes the shop's list.</summary>
public class uiCanvas_RewardShow : uiCanvasBase
{
    public Image? icon;
    public Text? skinname;
    public Button? btnClose;

    [NonSerialized]
    public AnimalInfo? _data;

    protected override void onCreate()
    {
        base.onCreate();
        btnClose?.onClick.AddListener(onCloseClick);
    }

    public uiCanvasBase show(AnimalInfo data)
    {
        _data = data;
        if (icon != null)
            icon.sprite = SpriteContainer.GetSprite(data.iconName);
        if (skinname != null)
            skinname.text = data.name;
        return base.show(null);
    }

    public void onCloseClick()
    {
        // A second tap while the screen closes would post the refresh again.
        if (!Showing)
            return;
        SoundManager.playClickSound();
        if (_data != null)
        {
            _data.unlocked = true;
            GameNotices.SkinUnlocked(_data);
        }
        _eventManager.postEvent(eventType.SHOP_REFRESH);
        close(static () => { });
    }
}
