using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The layout pass, top down over a canvas: each element is brought up to date, sized by its content size fitter,
/// then its layout group places its children, which are visited next. Also answers the preferred and minimum
/// sizes layout groups and fitters read.
/// </summary>
internal static class UILayout
{
    public static void Run(Transform t)
    {
        if (!t.gameObject.activeSelf)
            return;
        if (t is RectTransform rt)
        {
            rt.Sync();
            // One pass over the components for both kinds: this runs for every UI object every frame.
            ContentSizeFitter? fitter = null;
            LayoutGroup? group = null;
            var components = t.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed)
                    continue;
                if (c is LayoutGroup g)
                    group ??= g;
                else if (c is ContentSizeFitter f)
                    fitter ??= f;
            }
            if (fitter is { enabled: true })
                fitter.Fit(rt);
            if (group is { enabled: true })
                group.SetLayout();
        }
        foreach (var child in t)
            Run(child);
    }

    /// <summary>Preferred size along an axis (0 width, 1 height): a layout element's override, else the largest of what its layout group, text or image want.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var go = rt.gameObject;
        if (go.GetComponent<LayoutElement>() is { enabled: true } element)
        {
            var value = axis == 0 ? element.preferredWidth : element.preferredHeight;
            if (value >= 0)
                return value;
        }
        var size = 0f;
        if (go.GetComponent<LayoutGroup>() is { enabled: true } group)
            size = MathF.Max(size, group.GetPreferredSize(axis));
        if (go.GetComponent<Text>() is { enabled: true } text)
            size = MathF.Max(size, axis == 0 ? text.preferredWidth : text.preferredHeight);
        else if (go.GetComponent<Image>() is { enabled: true, overrideSprite: { } sprite } image && image.type is Image.Type.Simple or Image.Type.Filled)
            size = MathF.Max(size, axis == 0 ? sprite.rect.width : sprite.rect.height);
        return size;
    }

    public static float GetMinSize(RectTransform rt, int axis)
    {
        if (rt.gameObject.GetComponent<LayoutElement>() is { enabled: true } element)
        {
            var value = axis == 0 ? element.minWidth : element.minHeight;
            if (value >= 0)
                return value;
        }
        return 0f;
    }
}
