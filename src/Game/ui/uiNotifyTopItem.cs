namespace UIFramework;

/// <summary>One top notice: a title and a text at the top of the screen; a batched notice with its title refreshes it.</summary>
public class uiNotifyTopItem : NoticeItem
{
    // The items on screen now, to find one by its title.
    private static readonly List<uiNotifyTopItem> s_active = [];

    /// <summary>True while the item holds, counting <see cref="NoticeItem.showTime"/> down.</summary>
    public bool _start_wait => Stage == NoticeStage.Holding;

    protected override float ShownAlpha => 0.75f;

    /// <summary>The top item on screen showing <paramref name="title"/>, or none.</summary>
    public static uiNotifyTopItem? queryTitle(string title)
    {
        foreach (var item in s_active)
        {
            if (item._title != null && item._title.text == title)
                return item;
        }
        return null;
    }

    internal static int ActiveCount => s_active.Count;

    internal static void ResetActive() => s_active.Clear();

    protected override void OnEnable()
    {
        if (!s_active.Contains(this))
            s_active.Add(this);
        base.OnEnable();
    }

    protected override void onPutAway()
    {
        if (_title != null)
            _title.text = "";
        if (_content != null)
            _content.text = "";
        s_active.Remove(this);
    }
}
