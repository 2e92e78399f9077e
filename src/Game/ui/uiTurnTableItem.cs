using CoreFramework;
using Engine.Scene;
using Engine.UI;
using SubSystem.Network;

namespace UIFramework;

/// <summary>One slot of the lucky turntable: the prize's icon and title.</summary>
public class uiTurnTableItem : MonoBehaviour
{
    public Image? rewardIcon;
    public Text? rewardName;

    /// <summary>The slot's piece of the wheel, a radial fill the screen sizes to the number of prizes.</summary>
    public Image? sector;

    [NonSerialized]
    public turnTableItem? _data;

    /// <summary>Shows <paramref name="data"/>; an icon the registry lacks shows the fallback picture.</summary>
    public void RefreshView(turnTableItem? data)
    {
        _data = data;
        if (data == null)
            return;
        if (rewardIcon != null)
        {
            rewardIcon.sprite = SpriteContainer.GetSpriteOrFallback(data.icon);
            if (rewardIcon.sprite != null)
                rewardIcon.SetNativeSize();
        }
        if (rewardName != null)
            rewardName.text = data.title;
    }
}
