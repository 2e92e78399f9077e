using System.Globalization;
using CoreFramework;
using Engine.Scene;
using Engine.UI;
using SubSystem.Network;

namespace UIFramework;

/// <summary>
/// One skin in the shop: its icon, name, lock, ready and in-use marks and its video progress. Pressed while locked
/// it plays a rewarded video for one more view; the last view opens the new-skin screen. Pressed once unlocked it
/// puts the skin in use.
/// </summary>
public class uiAnimalItem : MonoBehaviour
{
    public const string SkinAdTag = "ads_skin";
    public const string NotOfferedText = "暂未开放";

    public Image? checkHalo;
    public Image? Icon;
    public Text? animalName;
    public Button? button;
    public Image? imgUnlock;
    public Image? imgUse;
    public Image? imgUsing;
    public Text? desc;

    [NonSerialized]
    public AnimalInfo? _data;

    /// <summary>The grid the item is shown in; it holds the one video a shop asks for at a time.</summary>
    [NonSerialized]
    public uiAnimalGridView? grid;

    private bool _bound;

    protected override void Awake() => bind();

    private void bind()
    {
        if (_bound)
            return;
        _bound = true;
        button?.onClick.AddListener(onButtonClick);
    }

    /// <summary>Shows <paramref name="data"/>, or the item's own skin again when it is none.</summary>
    public void Refresh(AnimalInfo? data)
    {
        bind();
        if (data != null)
            _data = data;
        var skin = _data;
        if (skin == null)
            return;
        var locked = !skin.unlocked;
        imgUnlock?.gameObject.SetActive(locked);
        if (Icon != null)
            Icon.sprite = SpriteContainer.GetSpriteOrFallback(skin.iconName);
        if (animalName != null)
            animalName.text = skin.name;
        if (desc != null)
        {
            // A skin the server's table lacks has no video count to show and none to reach.
            desc.text = skin.config is { } config
                ? string.Format(CultureInfo.InvariantCulture, "视频{0}/{1}", skin.unlockProgress, config.unlockNum)
                : NotOfferedText;
        }
        var active = skin.active;
        imgUse?.gameObject.SetActive(!locked && !active);
        imgUsing?.gameObject.SetActive(active);
        gameObject.SetActive(true);
    }

    /// <summary>Forgets the skin and hides the item.</summary>
    public void Reset()
    {
        _data = null;
        gameObject.SetActive(false);
    }

    public void onButtonClick()
    {
        SoundManager.playClickSound();
        var skin = _data;
        if (skin == null || skin.active)
            return;
        if (!skin.unlocked)
        {
            onSkinProgressAdd(skin);
            return;
        }
        skin.active = true;
        SoundManager.playSound("sfx_use_skin");
        _eventManager.postEvent(eventType.SHOP_REFRESH);
    }

    private void onSkinProgressAdd(AnimalInfo skin)
    {
        if (skin.config == null)
        {
            Engine.Debug.LogWarning("skin shop: " + skin.key + " is not in the server's skin table: no video for it");
            return;
        }
        // A second press while a video is pending (this item's or another's) asks for none.
        if (grid is { videoPending: true })
            return;
        if (grid != null)
            grid.videoPending = true;
        uiFrame_BlackFade.showConst(0.8f, true);
        ChannelManager.callRewardAds(SkinAdTag, ret => onVideo(skin, ret));
    }

    private void onVideo(AnimalInfo skin, adsRewardRet ret)
    {
        if (grid != null)
            grid.videoPending = false;
        uiFrame_BlackFade.showConst(0.8f, false);
        if (ret != adsRewardRet.iSuccess)
            return;
        skin.unlockProgress += 1;
        if (skin.unlockProgress < (skin.config?.unlockNum ?? 0))
            _eventManager.postEvent(eventType.SHOP_REFRESH);
        else
            _eventManager.postEvent(eventType.GET_ANIMAL_SKIN, skin);
    }
}
