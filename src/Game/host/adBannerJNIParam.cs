using PondHop.Host;

namespace SubSystem.Network;

/// <summary>Parameters of a banner or native slot command; the game never changes the four numbers.</summary>
public class adBannerJNIParam
{
    public bool show = true;
    public float posLeftTopX;
    public float posLeftTopY;
    public float width;
    public float height;

    public adBannerJNIParam setShow(bool bshow)
    {
        show = bshow;
        return this;
    }

    public string toJson()
    {
        // A canvas sends the same slot at every show and close: the texts made for these numbers are sent again.
        var place = (posLeftTopX, posLeftTopY, width, height);
        if (!_jsonPlace.Equals(place))
        {
            _jsonPlace = place;
            _jsonShow = null;
            _jsonHide = null;
        }
        ref var json = ref show ? ref _jsonShow : ref _jsonHide;
        return json ??= CommandJson.Write(w =>
        {
            w.WriteBoolean("show", show);
            w.WriteNumber("posLeftTopX", posLeftTopX);
            w.WriteNumber("posLeftTopY", posLeftTopY);
            w.WriteNumber("width", width);
            w.WriteNumber("height", height);
        });
    }

    private string? _jsonShow;
    private string? _jsonHide;
    private (float, float, float, float) _jsonPlace;
}
