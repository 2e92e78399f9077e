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

    public string toJson() => CommandJson.Write(w =>
    {
        w.WriteBoolean("show", show);
        w.WriteNumber("posLeftTopX", posLeftTopX);
        w.WriteNumber("posLeftTopY", posLeftTopY);
        w.WriteNumber("width", width);
        w.WriteNumber("height", height);
    });
}
