using PondHop.Host;

namespace SubSystem.Network;

/// <summary>Analysis parameters for the host: the payload of an analytics event.</summary>
public class AnalsisJNIParam
{
    public string anData = "";

    public string toJson() => CommandJson.Write(w => w.WriteString("anData", anData));
}
