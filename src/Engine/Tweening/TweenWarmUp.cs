namespace Engine.Tweening;

/// <summary>
/// A tween of each value kind played to its end in a manager of its own, then again on the recycled instances.
/// A value tween's code over the math types is generic and compiled at its first use even in a precompiled
/// build (a landing's first turn compiled ~20 methods on the main thread); run on the thread pool while a game
/// loads, play finds it compiled. It touches no host's manager and makes no scene object.
/// </summary>
public static class TweenWarmUp
{
    private const float Duration = 0.2f;

    public static void Run() => Exercise();

    /// <summary>The warm-up; returns the values the tweens wrote last and the callbacks' count.</summary>
    internal static Values Exercise()
    {
        var manager = new TweenManager { RecycleInstances = true };
        var values = new Values();
        for (var round = 1; round <= 2; round++)
        {
            Play(manager, values, static o => ((Values)o).Float, static (o, v) => ((Values)o).Float = v, round);
            Play(manager, values, static o => ((Values)o).Vector2, static (o, v) => ((Values)o).Vector2 = v, new Vector2(round));
            Play(manager, values, static o => ((Values)o).Vector3, static (o, v) => ((Values)o).Vector3 = v, new Vector3(round));
            Play(manager, values, static o => ((Values)o).Vector4, static (o, v) => ((Values)o).Vector4 = v, new Vector4(round));
            Play(manager, values, static o => ((Values)o).Color, static (o, v) => ((Values)o).Color = v, new Color(round / 2f, 0f, 0f, 1f));
            Play(manager, values, static o => ((Values)o).Rotation, static (o, v) => ((Values)o).Rotation = v,
                Quat.Euler(0f, 45f * round, 0f));
            // A sequence of two at once, a callback inside and one at the end (the callbacks' times are sorted),
            // each callback two handlers at once.
            var sequence = manager.Spawn(static () => new Sequence());
            sequence.Append(Play(manager, values, static o => ((Values)o).Float, static (o, v) => ((Values)o).Float = v, -round))
                .Join(Play(manager, values, static o => ((Values)o).Vector3, static (o, v) => ((Values)o).Vector3 = v, new Vector3(-round)))
                .InsertCallback(Duration / 2, values.Both)
                .AppendInterval(Duration / 4)
                .AppendCallback(values.Both);
            for (var t = 0f; t <= 2 * Duration + 0.1f; t += 0.05f)
                manager.Tick(0.05f, 0.05f);
        }
        // A sequence of a tween and a callback sorts two or three times, which takes the sort's other branch.
        double[] times = [Duration, 0, Duration / 2];
        Array.Sort(times, 0, 2);
        Array.Sort(times, 0, 3);
        return values;
    }

    private static Tweener<T> Play<T>(TweenManager manager, Values values, Func<object, T> getter, Action<object, T> setter, T end)
    {
        var tween = manager.Spawn(static () => new Tweener<T>());
        tween.Setup(values, getter, setter, end, Duration);
        return tween.SetEase(Ease.OutQuad);
    }

    internal sealed class Values
    {
        public float Float;
        public Vector2 Vector2;
        public Vector3 Vector3;
        public Vector4 Vector4;
        public Color Color;
        public Quaternion Rotation = Quaternion.Identity;
        public int Calls;

        public Values()
        {
            Action both = () => Calls++;
            both += () => Calls++;
            Both = both;
        }

        public Action Both { get; }
    }
}
