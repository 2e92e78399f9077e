using System.Text.Json;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>The global settings table: the jump tuning, element 0 of the answer array. Empty or non-array data leaves every value 0.</summary>
public class ncGloabalCfg : netConfigBase
{
    private Vector3 _animal_scale;
    private float _min_force;
    private float _max_force;
    private float _force_speed;
    private Vector3 _animal_min_scale;
    private float _land_acceleration;
    private float _fly_timescale;
    private float _force_angle;
    private float _roll_distance;
    private int _relive_limit;

    public ncGloabalCfg(string json) : base(json)
    {
        if (_data.ValueKind != JsonValueKind.Array)
            return;
        if (_data.GetArrayLength() == 0)
            throw new ServerDataException("the global settings array has no element");
        var item = ServerJsonReader.RequireObject(_data[0], "element 0");
        _animal_scale = readVector(item, "animal_zoom");
        _min_force = ServerJsonReader.ReadNumberF(item, "min_force");
        _max_force = ServerJsonReader.ReadNumberF(item, "max_force");
        _force_speed = ServerJsonReader.ReadNumberF(item, "press_speed_1sc");
        _animal_min_scale = readVector(item, "maxforce_zoom");
        _land_acceleration = ServerJsonReader.ReadNumberF(item, "ground_cartoontime");
        _fly_timescale = ServerJsonReader.ReadNumberF(item, "fly_times");
        _force_angle = ServerJsonReader.ReadNumberF(item, "angle");
        _roll_distance = ServerJsonReader.ReadNumberF(item, "roll_distance");
        _relive_limit = ServerJsonReader.ReadInt(item, "revive_limit");
    }

    public Vector3 animalScale => _animal_scale;

    public float minForce => _min_force;

    public float maxForce => _max_force;

    public float forceSpeed => _force_speed;

    public Vector3 animalMinScale => _animal_min_scale;

    public float landAcceleration => _land_acceleration;

    public float flyTimeScale => _fly_timescale;

    public float forceAngle => _force_angle;

    public float rollDistance => _roll_distance;

    public int ReliveLimit => _relive_limit;

    private static Vector3 readVector(JsonElement item, string key)
    {
        var list = ServerJsonReader.ReadFloatList(item, key);
        if (list.Count < 3)
            throw new ServerDataException($"member \"{key}\" must hold at least three numbers");
        return new Vector3(list[0], list[1], list[2]);
    }
}
