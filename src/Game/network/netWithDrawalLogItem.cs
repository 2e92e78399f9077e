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
        id = ServerJsonReader.ReadInt(json, "id");
        cashNum = ServerJsonReader.ReadString(json, "money");
        postTime = ServerJsonReader.ReadLong(json, "time");
        staus = ServerJsonReader.ReadInt(json, "status");
        payTime = ServerJsonReader.ReadLong(json, "payTime");
    }
}
