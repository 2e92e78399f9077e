/*
 * Rebuilds the log rows from scratch on each refreshView, which calls clearView first so that rows
 * never pile up.
 */
using Engine.Scene;
using Engine.UI;
using SubSystem.Network;

namespace UIFramework;

/// <summary>The withdrawal log's rows, made from the template on each fill and destroyed on each clear.</summary>
public class uiCashLogGridView : MonoBehaviour
{
    public uiCashLogItem? itemTemplate;
    [NonSerialized]
    public List<uiCashLogItem> _items = [];
    private RectTransform? _rectTrans;

    public IReadOnlyList<uiCashLogItem> Rows => _items;

    public void refreshView(List<netWithDrawalLogItem> data)
    {
        _rectTrans ??= transform as RectTransform;
        clearView();
        if (itemTemplate != null)
        {
            foreach (var entry in data)
            {
                var row = Instantiate(itemTemplate, transform);
                row.gameObject.SetActive(true);
                row.SetData(entry);
                _items.Add(row);
            }
        }
        // Moves the list back to its starting position, undoing any scrolling of the earlier fill.
        if (_rectTrans != null)
            _rectTrans.anchoredPosition = Vector2.Zero;
    }

    public void clearView()
    {
        // Destroyed at once rather than at the end of the frame, so the old rows are gone before
        // refreshView adds new ones under the same parent.
        foreach (var row in _items)
            DestroyImmediate(row.gameObject);
        _items.Clear();
    }
}
