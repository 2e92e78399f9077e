using CoreFramework;
using Engine;

namespace UIFramework;

/// <summary>
/// Centre notices: toast-like titles that rise in the middle of the screen. The pool is the template itself and
/// <see cref="PoolCount"/> copies; the items are taken in turn, so when all are busy the oldest is reused.
/// </summary>
public class uiFrame_NotifyCenter : SingletonComp<uiFrame_NotifyCenter>
{
    public uiNotifyCenterItem? ItemTemplate;
    public int PoolCount = 10;

    [NonSerialized]
    public List<uiNotifyCenterItem> _ls_items = [];
    [NonSerialized]
    public int _cur_show_index;

    protected override void Awake()
    {
        base.Awake();
        NoticeItem.FillPool(_ls_items, ItemTemplate, PoolCount, transform);
        _cur_show_index = 0;
    }

    /// <summary>Shows <paramref name="title"/> for <paramref name="duation"/> seconds of real time; <paramref name="callabck"/> runs once when it has gone.</summary>
    public static void show(string title, string icon, Color titleColor, float duation, Action? callabck)
    {
        var frame = _instance;
        if (frame == null || frame._ls_items.Count == 0)
            return;
        if (!frame.gameObject.activeSelf)
            frame.gameObject.SetActive(true);
        var item = frame._ls_items[frame._cur_show_index];
        item.TakeOver(callabck);
        item.showTime = duation;
        if (item._title != null)
        {
            item._title.color = titleColor;
            item._title.text = title;
        }
        NoticeIcons.Set(item._icon, icon);
        item.Play();
        frame._cur_show_index = (frame._cur_show_index + 1) % frame._ls_items.Count;
        NoticeCounters.CountNotice();
    }
}
