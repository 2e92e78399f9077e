/*
 * Keeps one item per withdrawal tier and passes their clicks to clickCallback, which must be set
 * before refreshView hands it on. The number of items is fixed by the first refresh that makes
 * any; later ones rewrite the same items.
 */
using Engine.Scene;
using SubSystem.Network;

namespace UIFramework;

/// <summary>The withdrawal tiers, one item each, made once from the template and rewritten on every refresh.</summary>
public class uiCashGridView : MonoBehaviour
{
    public uiCashItem? itemTemplate;
    [NonSerialized]
    public List<uiCashItem> items = [];
    [NonSerialized]
    public Action<uiCashItem>? clickCallback;
    [NonSerialized]
    public bool created;

    public void refreshView(nctWithDrawalCfg config)
    {
        if (created)
            return;
        if (items.Count == 0 && itemTemplate != null)
        {
            foreach (var _ in config.items)
            {
                var item = Instantiate(itemTemplate, transform);
                item.gameObject.SetActive(true);
                items.Add(item);
            }
        }
        // Bounded by both lists: tiers beyond the items made are not shown, and items beyond the
        // config keep their data.
        for (var i = 0; i < items.Count && i < config.items.Count; i++)
        {
            items[i].Refresh(config.items[i]);
            items[i].clickCallback = clickCallback;
        }
    }

    public void refreshItemCheck(uiCashItem clickItem)
    {
        foreach (var item in items)
            item.SetChecked(ReferenceEquals(item, clickItem));
    }
}
