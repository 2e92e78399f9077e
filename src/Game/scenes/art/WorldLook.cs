using Engine;
using Engine.Rendering;
using PondHop.Core;

namespace PondHop.Scenes.Art;

/// <summary>The colours of the world around the course: sky, water and the sandy bottom seen through it.</summary>
public static class WorldLook
{
    public static readonly Color SkyColor = Color.FromHex("#A6E0F5");

    /// <summary>The water's colour where it is seen from above (its alpha lets the bottom show through).</summary>
    public static readonly Color WaterColor = new(0.13f, 0.5f, 0.7f, 0.85f);

    /// <summary>The water's colour at grazing angles, far off.</summary>
    public static readonly Color WaterDeepColor = new(0.05f, 0.3f, 0.55f, 0.95f);

    public static readonly Color BottomColor = Color.FromHex("#D9C48E");

    /// <summary>The sun's warm white and strength, and the sky's and ground's ambient tints, tuned with the colours above.</summary>
    public static readonly Color SunColor = Color.FromHex("#FFF5E6");

    public const float SunIntensity = 0.85f;

    /// <summary>How high the sun stands above the horizon, degrees.</summary>
    public const float SunElevation = 55f;
    public static readonly Color AmbientSky = new(0.56f, 0.6f, 0.68f, 1f);
    public static readonly Color AmbientGround = new(0.42f, 0.4f, 0.4f, 1f);

    private static readonly object _gate = new();
    [KeptAcrossReset("an asset cache: made from constants on first use, equal whenever it is made again")]
    private static Material? _water;

    /// <summary>The water surface's material (shared): gentle low waves.</summary>
    public static Material WaterMaterial
    {
        get
        {
            lock (_gate)
            {
                if (_water is null)
                {
                    _water = new Material(Shader.Water, "art_Water") { color = WaterColor };
                    _water.SetColor("_DeepColor", WaterDeepColor);
                    _water.SetFloat("_WaveHeight", 0.1f);
                    _water.SetFloat("_WaveLength", 9f);
                    _water.SetFloat("_WaveSpeed", 1.1f);
                }
                return _water;
            }
        }
    }

    /// <summary>Lights the running scene the way the models' colours were chosen for; the sun may be null.</summary>
    public static void ApplyLighting(Light? sun)
    {
        RenderSettings.ambientSkyColor = AmbientSky;
        RenderSettings.ambientGroundColor = AmbientGround;
        if (sun == null)
            return;
        sun.color = SunColor;
        sun.intensity = SunIntensity;
    }

    /// <summary>
    /// The flat bottom as the sun and the sky light it from above. The game camera clears to this colour instead of
    /// drawing the bottom: it is only ever seen through the water, evenly lit, and a screen-sized box under the water
    /// doubles what a software renderer shades.
    /// </summary>
    public static Color BottomSeenFromAbove => BottomLitBy(SunColor, SunIntensity);

    /// <summary>The sun's colour late in a long run, a golden hour (the pond drifts towards it and back).</summary>
    public static readonly Color SunWarmColor = Color.FromHex("#FFE0B5");

    /// <summary>The flat bottom as a sun of this colour and strength and the sky light it from above.</summary>
    public static Color BottomLitBy(Color sun, float intensity)
    {
        var light = intensity * MathF.Sin(SunElevation * MathF.PI / 180f);
        return new Color(
            BottomColor.r * (AmbientSky.r + sun.r * light),
            BottomColor.g * (AmbientSky.g + sun.g * light),
            BottomColor.b * (AmbientSky.b + sun.b * light),
            1f);
    }

    /// <summary>The bottom's material (shared, matt).</summary>
    public static Material BottomMaterial => ArtKit.SharedMaterial(BottomColor, 0f);
}
