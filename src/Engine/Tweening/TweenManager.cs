using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Tweening;

/// <summary>
/// Owns the independent tweens of one host and the pool their instances come from, and ticks them once per frame
/// in the order they were created. <see cref="Tweens"/> works on <see cref="Current"/>.
/// </summary>
public sealed partial class TweenManager
{
    private readonly List<Tween> _tweens = new(64);
    // Oldest first: an instance goes back into use as late as possible, so that a reference someone kept by mistake
    // stays dead for as long as it can.
    // A queue per tween type threaded through the waiting instances themselves: putting one back allocates nothing,
    // the first of its type or more waiting at once than ever before too.
    private readonly Dictionary<Type, FreeList> _pool = new(32);
    private bool _ticking;
    private bool _dirty;

    /// <summary>
    /// Where an exception thrown by a tween's accessor or callback goes (the host's error report); the tween is
    /// dropped and the others tick on. Without a sink the exception propagates out of <see cref="Tick"/>.
    /// </summary>
    public Action<Exception>? ErrorSink { get; set; }

    /// <summary>Independent tweens alive (not killed, not inside a sequence), playing or paused.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var tween in _tweens)
            {
                if (!tween.IsKilled && !tween.IsNested) n++;
            }
            return n;
        }
    }

    /// <summary>
    /// Off by default: a finished tween stays dead, so a reference kept past its end (a field that still names a
    /// finished somersault, say) can never pause or kill someone else's tween. On: finished instances are reused,
    /// and creating a tween allocates nothing — only for callers that drop their references in <c>OnKill</c>.
    /// </summary>
    public bool RecycleInstances { get; set; }

    /// <summary>Instances waiting in the pool, over all tween types.</summary>
    public int PooledCount
    {
        get
        {
            var n = 0;
            foreach (var free in _pool.Values) n += free.Count;
            return n;
        }
    }

    /// <summary>
    /// Advances every playing tween by <paramref name="deltaTime"/> (game time) or, for tweens set to real time,
    /// <paramref name="unscaledDeltaTime"/>. Tweens created during the tick start with the next one. Tweens whose
    /// target object has been destroyed are dropped without callbacks.
    /// </summary>
    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (_ticking) throw new InvalidOperationException("Tick called from inside a tween callback.");
        if (_dirty) Compact();
        _ticking = true;
        try
        {
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (tween.IsKilled || tween.IsNested) continue;
                if (tween.IsTargetGone())
                {
                    tween.KillQuietly();
                    continue;
                }
                try
                {
                    tween.Update(tween.RealTime ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception e) when (ErrorSink != null)
                {
                    tween.KillQuietly();
                    ErrorSink(e);
                }
            }
        }
        finally
        {
            _ticking = false;
        }
        if (_dirty) Compact();
    }

    /// <summary>Kills every independent tween (firing their <c>OnKill</c>), optionally completing them first.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsKilled || tween.IsNested) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Drops every tween without callbacks (the host stopped).</summary>
    public void Clear()
    {
        foreach (var tween in _tweens)
        {
            if (!tween.IsNested) tween.KillQuietly();
        }
        if (!_ticking) Compact();
    }

    /// <param name="create">Makes a new instance when the pool has none (a static lambda: no allocation).</param>
    internal T Spawn<T>(Func<T> create)
        where T : Tween
    {
        ref var free = ref CollectionsMarshal.GetValueRefOrNullRef(_pool, typeof(T));
        var tween = Unsafe.IsNullRef(ref free) || free.Head is null ? create() : (T)free.Dequeue();
        tween.Activate(this);
        _tweens.Add(tween);
        return tween;
    }

    internal void MarkDirty() => _dirty = true;

    internal void Recycle(Tween tween)
    {
        if (tween.InPool || !RecycleInstances) return;
        tween.Reset();
        tween.InPool = true;
        CollectionsMarshal.GetValueRefOrAddDefault(_pool, tween.GetType(), out _).Enqueue(tween);
    }

    private struct FreeList
    {
        public Tween? Head;
        public Tween? Tail;
        public int Count;

        public void Enqueue(Tween tween)
        {
            tween.NextFree = null;
            if (Tail is null)
                Head = tween;
            else
                Tail.NextFree = tween;
            Tail = tween;
            Count++;
        }

        public Tween Dequeue()
        {
            var tween = Head!;
            Head = tween.NextFree;
            if (Head is null)
                Tail = null;
            tween.NextFree = null;
            Count--;
            return tween;
        }
    }

    // Drops killed tweens (back to the pool) and tweens taken into sequences, keeping the others in order. Only
    // between ticks: a tween killed from a callback may still be on the stack.
    private void Compact()
    {
        _dirty = false;
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsNested || tween.InPool) continue;
            if (tween.IsKilled)
            {
                Recycle(tween);
                continue;
            }
            _tweens[kept++] = tween;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
