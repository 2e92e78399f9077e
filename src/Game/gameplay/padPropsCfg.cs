using System.Text.Json;
using PondHop.Network;
using SubSystem.Network;

/// <summary>
/// Which pads get a prop: a red bag on every multiple of <see cref="redbagSpace"/>, else a pad gift, else a skin
/// prop. A spacing of 0 places that kind nowhere; a negative one counts like its absolute value.
/// </summary>
public class padPropsCfg : IServJsonData
{
    private int _redbag_space;
    private int _redbagcion_times;
    private int _animal_skin_space;

    public int redbagSpace => _redbag_space;

    public int redbagCionTimes => _redbagcion_times;

    public int animalSkinSpace => _animal_skin_space;

    public void loadFromJson(JsonElement json)
    {
        _redbag_space = ServerJsonReader.ReadInt(json, "redbag_space");
        _redbagcion_times = ServerJsonReader.ReadInt(json, "redbagcoin_times");
        _animal_skin_space = ServerJsonReader.ReadInt(json, "animal_space");
    }
}
