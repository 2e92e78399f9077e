using CoreFramework;
using Engine.Scene;
using Engine.UI;

namespace UIFramework;

/// <summary>The shop's grid: one item per skin, made once from the template, refreshed on <see cref="eventType.SHOP_REFRESH"/>.</summary>
public class uiAnimalGridView : MonoBehaviour
{
    public uiAnimalItem? itemTemplate;

    /// <summary>The grid's cells: items are laid out row by row from the top left, <see cref="columns"/> a row.</summary>
    public int columns = 3;

    public Vector2 cellSize = new(200f, 250f);

    [NonSerialized]
    public List<uiAnimalItem> _lsItems = [];

    [NonSerialized]
    public List<AnimalInfo> showInfos = [];

    private RectTransform? _rectTrans;

    /// <summary>A rewarded video asked for by one of the items and not yet answered.</summary>
    [NonSerialized]
    public bool videoPending;

    protected override void Awake() => _rectTrans = transform as RectTransform;

    protected override void OnEnable() => _eventManager.attachEvent(this, eventType.SHOP_REFRESH, onShopRefresh);

    protected override void OnDisable() => _eventManager.dettachEvent(this, eventType.SHOP_REFRESH);

    public void refreshView(List<AnimalInfo> animals)
    {
        showInfos = animals;
        if (_lsItems.Count == 0 && itemTemplate != null)
        {
            foreach (var _ in animals)
            {
                var item = Instantiate(itemTemplate, transform);
                item.grid = this;
                place(item, _lsItems.Count);
                _lsItems.Add(item);
            }
        }
        foreach (var item in _lsItems)
            item.Reset();
        for (var i = 0; i < animals.Count && i < _lsItems.Count; i++)
            _lsItems[i].Refresh(animals[i]);
        _rectTrans ??= transform as RectTransform;
        if (_rectTrans != null)
            _rectTrans.anchoredPosition = Vector2.Zero;
    }

    // Cell i's centre, from the grid's top left.
    private void place(uiAnimalItem item, int i)
    {
        if (item.transform is not RectTransform rt)
            return;
        var top = new Vector2(0.5f, 1f);
        rt.anchorMin = top;
        rt.anchorMax = top;
        var column = i % columns;
        var row = i / columns;
        rt.anchoredPosition = new Vector2((column - (columns - 1) * 0.5f) * cellSize.X, -(row + 0.5f) * cellSize.Y);
    }

    private void onShopRefresh(object? param)
    {
        foreach (var item in _lsItems)
        {
            if (item._data != null)
                item.Refresh(null);
        }
    }
}
