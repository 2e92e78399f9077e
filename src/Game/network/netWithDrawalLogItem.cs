using System.Text.Json;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>One past withdrawal request; times are seconds since 1970-01-01 00:00 UTC.</summary>
public class netWithDrawalLogItem : IServJsonData
{
    public int id;
    public string cashNum = "";
    public long postTime;
    public int staus;
    public long payTime;

    public void loadFromJson(JsonElement json)
    {
        id = ServerJsonReader.readInt(json, "id");
        cashNum = ServerJsonReader.readString(json, "money");
        postTime = ServerJsonReader.readLong(json, "time");
        staus = ServerJsonReader.readInt(json, "status");
        payTime = ServerJsonReader.readLong(json, "payTime");
    }
}
