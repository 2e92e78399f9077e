using CoreFramework;
using Engine.UI;

namespace UIFramework;

/// <summary>Sets a notice's icon from the sprite registry; an empty or unknown name hides it.</summary>
internal static class NoticeIcons
{
    public static void Set(Image? image, string icon)
    {
        if (image == null)
            return;
        var sprite = string.IsNullOrEmpty(icon) ? null : SpriteContainer.GetSprite(icon);
        image.sprite = sprite;
        image.gameObject.SetActive(sprite != null);
    }
}
