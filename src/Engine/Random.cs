using Engine.Hosting;

namespace Engine;

/// <summary>
/// Random numbers from the running host's source (<see cref="GameHost.RandomSource"/>), so a seed given in one test
/// ends with its host. Seed it with <see cref="InitState"/> for repeatable runs; main thread only.
/// </summary>
/// <exception cref="InvalidOperationException">Used while no host is running.</exception>
public static class Random
{
    public static void InitState(int seed) => Host.RandomSource = new System.Random(seed);

    /// <summary>A float in 0..1, both ends included.</summary>
    public static float value => Source.Next(0, (1 << 24) + 1) / (float)(1 << 24);

    /// <summary>A float in min..max, both ends included; the bounds may be given in either order.</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * value;

    /// <summary>
    /// An int from min (included) to max (excluded); min when they are equal; for max &lt; min a value in
    /// (max, min].
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive < maxExclusive)
            return (int)(minInclusive + Source.NextInt64((long)maxExclusive - minInclusive));
        if (minInclusive > maxExclusive)
            return (int)(minInclusive - Source.NextInt64((long)minInclusive - maxExclusive));
        return minInclusive;
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            var angle = value * MathF.Tau;
            var radius = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f);
            var angle = value * MathF.Tau;
            var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    public static Quaternion rotation
    {
        get
        {
            // Uniform over rotations (Shoemake).
            float u1 = value, u2 = value * MathF.Tau, u3 = value * MathF.Tau;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }

    private static System.Random Source => Host.RandomSource;

    private static GameHost Host => GameHost.Current ?? throw new InvalidOperationException(
        "Random has no running GameHost: create a HeadlessHost (tests) or a window host first.");
}
