using System.Globalization;
using System.Text.Json;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>One prize of the lucky turntable.</summary>
public class turnTableItem : IServJsonData
{
    private float _random;
    private int _rebate;
    private string _icon = "";
    private int _rewardType;
    private string _title = "";
    private int _id;

    public float randomRate => _random;

    public string icon => _icon;

    public int rewardType => _rewardType;

    public string title => _title;

    public int id => _id;

    public void loadFromJson(JsonElement json)
    {
        var idText = ServerJsonReader.ReadString(json, "id");
        if (!int.TryParse(idText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _id))
            throw new ServerDataException("member \"id\" must hold a decimal integer");
        _random = ServerJsonReader.ReadNumberF(json, "random");
        _rebate = ServerJsonReader.ReadInt(json, "rebate");
        _icon = ServerJsonReader.ReadString(json, "res");
        _title = ServerJsonReader.ReadString(json, "title");
        _rewardType = ServerJsonReader.ReadInt(json, "reward_type");
    }
}
