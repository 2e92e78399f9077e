using CoreFramework;
using Engine;

namespace UIFramework;

/// <summary>
/// Top notices: a title and a text at the top of the screen, from a pool of the template and
/// <see cref="PoolCount"/> copies taken in turn. A batched notice whose title is on screen refreshes that item in
/// place (its text, callback and display time) instead of taking another.
/// </summary>
public class uiFrame_NotifyTop : SingletonComp<uiFrame_NotifyTop>
{
    public uiNotifyTopItem? ItemTemplate;
    public int PoolCount = 50;

    [NonSerialized]
    public List<uiNotifyTopItem> _ls_items = [];
    [NonSerialized]
    public int _cur_show_index;
    [NonSerialized]
    public int _prev_show_index;

    protected override void Awake()
    {
        base.Awake();
        NoticeItem.FillPool(_ls_items, ItemTemplate, PoolCount, transform);
        _cur_show_index = 0;
    }

    /// <summary>
    /// Shows a top notice for <paramref name="duation"/> seconds of real time; <paramref name="callabck"/> runs
    /// once when it has gone. With <paramref name="batched"/> and a title on screen, that item shows the new text
    /// for the new duration instead.
    /// </summary>
    public static void show(string title, string icon, string content, Color titleColor, Color contentColor, float duation, Action? callabck,
        bool batched)
    {
        var frame = _instance;
        if (frame == null || frame._ls_items.Count == 0)
            return;
        if (!frame.gameObject.activeSelf)
            frame.gameObject.SetActive(true);
        if (batched && !string.IsNullOrEmpty(title) && uiNotifyTopItem.queryTitle(title) is { } shown)
        {
            shown.showTime = duation;
            if (shown._content != null)
                shown._content.text = content;
            shown.ReplaceCallback(callabck);
            shown.HoldAgain();
            return;
        }
        var item = frame._ls_items[frame._cur_show_index];
        item.TakeOver(callabck);
        item.showTime = duation;
        if (item._title != null)
        {
            item._title.color = titleColor;
            item._title.text = title;
        }
        if (item._content != null)
        {
            item._content.color = contentColor;
            item._content.text = content;
        }
        NoticeIcons.Set(item._icon, icon);
        item.Play();
        frame._prev_show_index = frame._cur_show_index;
        frame._cur_show_index = (frame._cur_show_index + 1) % frame._ls_items.Count;
        NoticeCounters.CountNotice();
    }
}
