using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine.Rendering;

/// <summary>
/// The framework's generic code that the effects and rotations reach over our value types, run once: lists and
/// spans of particles, ribbon points and styles, a line's points grown and copied, and a rotation from Euler
/// angles (its sine and cosine are generic vector code). None of it is in a precompiled build, so it was compiled
/// on the main thread at a first burst, trail or jump (2–5 ms each); run on the thread pool while a game loads,
/// play finds it compiled. It makes no scene object and shares nothing.
/// </summary>
public static class EffectsWarmUp
{
    private const int Points = 8;

    public static void Run() => Exercise();

    /// <summary>The warm-up; returns a sum of what it made, so that none of it can be left out.</summary>
    internal static float Exercise()
    {
        var sum = 0f;

        // A burst's particles, updated in place and read for drawing.
        var particles = new List<ParticleSystem.Particle>();
        for (var i = 0; i < Points; i++)
            particles.Add(new ParticleSystem.Particle { Position = new Vector3(i), Size = 1f, Color = Color.white });
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            p.Age += 0.1f;
            particles[i] = p;
            (Vector3 Position, float Size, Color Color) look = (p.Position, p.Size, p.Color);
            sum += look.Size + look.Position.X;
        }
        particles.RemoveAt(0);

        // A line's points, grown and copied; a ribbon's points with their place along it and their styles.
        var positions = Array.Empty<Vector3>();
        Array.Resize(ref positions, Points);
        ReadOnlySpan<Vector3> from = new Vector3[Points];
        from.CopyTo(positions);
        Span<Vector3> all = positions;
        var line = new List<Vector3>();
        for (var i = 0; i < Points; i++)
            line.Add(all[i] + new Vector3(i, 0f, 0f));
        ReadOnlySpan<Vector3> lineSpan = CollectionsMarshal.AsSpan(line);
        var ribbon = new List<(Vector3 Position, float Along)>();
        for (var i = 0; i < lineSpan.Length; i++)
            ribbon.Add((line[i], i / (Points - 1f)));
        Span<Vector3> gl = stackalloc Vector3[ribbon.Count];
        Span<(float, Color)> styles = stackalloc (float, Color)[ribbon.Count];
        for (var i = 0; i < ribbon.Count; i++)
        {
            var (position, along) = ribbon[i];
            gl[i] = position;
            styles[i] = (along, Color.white);
        }
        ReadOnlySpan<(float Width, Color Color)> read = styles;
        ReadOnlySpan<Vector3> glRead = gl;
        sum += read[^1].Width + glRead[^1].X;

        sum += Rotations();
        return sum;
    }

    // Rotations from Euler angles, small and large, and into matrices. The precompiled rotation takes a plain path;
    // once recompiled for this processor it calls the framework's generic vector sine and cosine, a method per
    // range of angle. Compiled here for this processor too, so it reaches those.
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    private static float Rotations()
    {
        var sum = 0f;
        ReadOnlySpan<float> angles = [0f, 1f, 30f, 90f, 180f, 270f, 360f, 725f, 12345f, -45f, -400f, -98765f];
        foreach (var a in angles)
        {
            var q = Quat.Euler(a, 2f * a, a / 3f);
            var m = Matrix4x4.CreateFromQuaternion(q);
            var (sin, cos) = Vector3.SinCos(new Vector3(a, a * 0.01f, -a) * Mathf.Deg2Rad);
            var (sin4, cos4) = Vector128.SinCos(Vector128.Create(a, -a, a * 0.5f, 0f) * Mathf.Deg2Rad);
            sum += q.W + m.M11 + sin.X + cos.Y + sin4.GetElement(0) + cos4.GetElement(1);
        }
        return sum;
    }
}
