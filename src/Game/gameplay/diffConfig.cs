using System.Text.Json;
using Engine;
using PondHop.Network;
using SubSystem.Network;
using Random = Engine.Random;

/// <summary>One difficulty section of the pad course, as the server sends it.</summary>
public class diffConfig : IServJsonData
{
    /// <summary>The section's place in the list; set by the difficulty holder.</summary>
    public int configIndex;

    /// <summary>The section is left on landing on a pad whose index is at least this.</summary>
    public int endPadIndex;

    /// <summary>x and z: the smallest horizontal pad size (one server value); y: the smallest height.</summary>
    public Vector3 minPadScale;

    /// <summary>x and z: the largest horizontal pad size (one server value); y: the largest height.</summary>
    public Vector3 maxPadScale;

    public float distMin;
    public float distMax;

    /// <summary>Largest height change from one pad to the next; 0 or less draws heights freely.</summary>
    public float heighOffset;

    private Vector3 _next_scale = Vector3.One;

    /// <summary>The size drawn last for this section; kept across runs.</summary>
    public Vector3 nextScale => _next_scale;

    public void loadFromJson(JsonElement json)
    {
        endPadIndex = ServerJsonReader.ReadInt(json, "section");
        var minLengthWidth = ServerJsonReader.ReadNumberF(json, "minLengthWidth");
        var minHeight = ServerJsonReader.ReadNumberF(json, "minHeight");
        var maxLengthWidth = ServerJsonReader.ReadNumberF(json, "maxLengthWidth");
        var maxHeight = ServerJsonReader.ReadNumberF(json, "maxHeight");
        minPadScale = new Vector3(minLengthWidth, minHeight, minLengthWidth);
        maxPadScale = new Vector3(maxLengthWidth, maxHeight, maxLengthWidth);
        distMin = ServerJsonReader.ReadNumberF(json, "minSpace");
        distMax = ServerJsonReader.ReadNumberF(json, "maxSpace");
        heighOffset = ServerJsonReader.ReadNumberF(json, "heightDifference");
    }

    /// <summary>
    /// Draws the size of the pad that follows <paramref name="pad"/> (none for a start pad), stores it as
    /// <see cref="nextScale"/> and returns it. With a height offset the height stays near the previous pad's.
    /// </summary>
    public Vector3 genScale(PadControl? pad)
    {
        var x = Random.Range(minPadScale.X, maxPadScale.X);
        var z = Random.Range(minPadScale.Z, maxPadScale.Z);
        float y;
        if (heighOffset > 0f && pad != null)
            y = Mathf.Clamp(pad.Height + Random.Range(-heighOffset, heighOffset), minPadScale.Y, maxPadScale.Y);
        else
            y = Random.Range(minPadScale.Y, maxPadScale.Y);
        _next_scale = new Vector3(x, y, z);
        return _next_scale;
    }

    /// <summary>A gap that fits into <paramref name="leftDist"/>; 0 when not even the smallest gap fits.</summary>
    public float genDistance(float leftDist) =>
        leftDist < distMin ? 0f : Random.Range(distMin, Mathf.Min(leftDist, distMax));
}
