namespace Engine.Rendering;

public sealed partial class ParticleSystem
{
    /// <summary>A value fixed or picked at random between two bounds for each particle.</summary>
    public readonly record struct MinMaxCurve(float Min, float Max)
    {
        public static implicit operator MinMaxCurve(float value) => new(value, value);

        public float constant => Max;

        internal float Sample(System.Random random) => Min + (Max - Min) * (float)random.NextDouble();
    }

    public sealed class MainModule
    {
        /// <summary>Seconds of one emission cycle; 5 by default.</summary>
        public float duration { get; set; } = 5f;
        public bool loop { get; set; } = true;
        public MinMaxCurve startLifetime { get; set; } = 5f;
        public MinMaxCurve startSpeed { get; set; } = 5f;
        public MinMaxCurve startSize { get; set; } = 1f;
        public Color startColor { get; set; } = Color.white;

        /// <summary>Fraction of world gravity (9.81 down) applied; 0 by default.</summary>
        public float gravityModifier { get; set; }

        public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
        public int maxParticles { get; set; } = 1000;
        public bool playOnAwake { get; set; } = true;
    }

    public sealed class EmissionModule
    {
        private readonly List<Burst> _bursts = [];

        public bool enabled { get; set; } = true;

        /// <summary>Particles per second while emitting; 10 by default.</summary>
        public float rateOverTime { get; set; } = 10f;

        public int burstCount => _bursts.Count;

        internal List<Burst> Bursts => _bursts;

        /// <summary>Replaces the bursts (each fires once per cycle, at its time).</summary>
        public void SetBursts(Burst[] bursts)
        {
            _bursts.Clear();
            _bursts.AddRange(bursts.OrderBy(b => b.time));
        }

        public void AddBurst(float time, int count)
        {
            _bursts.Add(new Burst(time, count));
            _bursts.Sort((a, b) => a.time.CompareTo(b.time));
        }
    }

    public readonly record struct Burst(float time, int count);

    public sealed class ShapeModule
    {
        public bool enabled { get; set; } = true;
        public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Cone;
        public float radius { get; set; } = 1f;

        /// <summary>Half-angle of a cone, in degrees; 25 by default.</summary>
        public float angle { get; set; } = 25f;

        /// <summary>A start offset and a unit direction, in the system's local space (cones open along +Y).</summary>
        internal (Vector3 Offset, Vector3 Direction) Sample(System.Random random)
        {
            float R() => (float)random.NextDouble();
            switch (shapeType)
            {
                case ParticleSystemShapeType.Sphere:
                case ParticleSystemShapeType.Hemisphere:
                    {
                        var d = RandomUnit(random);
                        if (shapeType == ParticleSystemShapeType.Hemisphere)
                            d.Y = MathF.Abs(d.Y);
                        return (d * radius * MathF.Cbrt(R()), d);
                    }
                case ParticleSystemShapeType.Circle:
                    {
                        var a = R() * MathF.Tau;
                        var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                        return (d * radius * MathF.Sqrt(R()), d);
                    }
                case ParticleSystemShapeType.Box:
                    return (new Vector3(R() - 0.5f, R() - 0.5f, R() - 0.5f) * radius * 2, Vector3.UnitY);
                default:
                    {
                        var a = R() * MathF.Tau;
                        var r = MathF.Sqrt(R());
                        var spread = MathF.Tan(Math.Clamp(angle, 0f, 89f) * MathF.PI / 180f) * r;
                        var d = Vector3.Normalize(new Vector3(MathF.Cos(a) * spread, 1, MathF.Sin(a) * spread));
                        return (new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius * r, d);
                    }
            }
        }

        private static Vector3 RandomUnit(System.Random random)
        {
            while (true)
            {
                var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
                var l = v.LengthSquared();
                if (l is > 1e-4f and <= 1f)
                    return v / MathF.Sqrt(l);
            }
        }
    }

    /// <summary>Multiplies the colour from <see cref="start"/> at birth to <see cref="end"/> at death.</summary>
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled { get; set; }
        public Color start { get; set; } = Color.white;
        public Color end { get; set; } = new(1, 1, 1, 0);
    }

    /// <summary>Multiplies the size from <see cref="start"/> at birth to <see cref="end"/> at death.</summary>
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled { get; set; }
        public float start { get; set; } = 1f;
        public float end { get; set; }
    }
}
