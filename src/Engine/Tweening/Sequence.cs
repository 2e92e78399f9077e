namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Build it right after creating it (it locks when it starts playing); the
/// tweens put into it stop playing on their own and are driven by the sequence from then on, their delays becoming
/// offsets on the timeline. Its ease (Linear by default) eases the whole timeline.
/// </summary>
/// <remarks>
/// When one tick crosses several items they happen in timeline order; items at the same time in the order they
/// were added, after the tweens that end there. A tween starts (captures its start value) when the timeline
/// reaches it, so an appended tween starts from where the previous one left its value.
/// Looping: Restart and Incremental both replay the timeline from its start; Yoyo plays it backwards every other
/// loop, firing its callbacks in reverse.
/// </remarks>
public sealed partial class Sequence : Tween
{
    private readonly List<Item> _items = [];
    private double[] _events = [];
    private int _eventCount;
    private double _lastInsertTime;
    private bool _locked;

    internal Sequence()
        : base(Ease.Linear)
    {
    }

    private struct Item
    {
        public double Start;
        public double End;
        public Tween? Tween;
        public Action? Callback;
    }

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(DurationSeconds, tween, atStart: false);

    /// <summary>Adds <paramref name="tween"/> at the time of the last item added, so the two play together.</summary>
    public Sequence Join(Tween tween) => Insert(_lastInsertTime, tween, atStart: false);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds, extending the timeline if needed.</summary>
    public Sequence Insert(float atTime, Tween tween) => Insert(Math.Max(0f, atTime), tween, atStart: false);

    /// <summary>Adds <paramref name="tween"/> at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Shift(tween.DelaySeconds + (tween.Loops < 0 ? tween.DurationSeconds : tween.FullDuration));
        return Insert(0d, tween, atStart: true);
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!CanChange()) return this;
        _lastInsertTime = DurationSeconds;
        DurationSeconds += Math.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (!CanChange()) return this;
        Shift(Math.Max(0f, seconds));
        _lastInsertTime = 0d;
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(DurationSeconds, callback, atStart: false);

    public Sequence PrependCallback(Action callback) => AddCallback(0d, callback, atStart: true);

    public Sequence InsertCallback(float atTime, Action callback) => AddCallback(Math.Max(0f, atTime), callback, atStart: false);

    private Sequence Insert(double at, Tween tween, bool atStart)
    {
        if (!CanAdd(tween)) return this;
        tween.Parent = this;
        if (tween.Loops < 0) tween.Loops = 1;
        var start = at + tween.DelaySeconds;
        tween.DelaySeconds = 0f;
        var item = new Item { Start = start, End = start + tween.FullDuration, Tween = tween };
        if (atStart) _items.Insert(0, item);
        else _items.Add(item);
        _lastInsertTime = at;
        DurationSeconds = Math.Max(DurationSeconds, item.End);
        MakeEventRoom();
        tween.Manager?.MarkDirty();
        return this;
    }

    private Sequence AddCallback(double at, Action callback, bool atStart)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanChange()) return this;
        var item = new Item { Start = at, End = at, Callback = callback };
        if (atStart) _items.Insert(0, item);
        else _items.Add(item);
        _lastInsertTime = at;
        DurationSeconds = Math.Max(DurationSeconds, at);
        MakeEventRoom();
        return this;
    }

    private void Shift(double seconds)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.Start += seconds;
            item.End += seconds;
            _items[i] = item;
        }
        DurationSeconds += seconds;
    }

    private bool CanChange()
    {
        if (IsKilled) return false;
        if (_locked) throw new InvalidOperationException("A sequence can't be changed once it has started.");
        return true;
    }

    private bool CanAdd(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanChange()) return false;
        if (tween.IsKilled) throw new ArgumentException("The tween has been killed.", nameof(tween));
        if (tween.IsNested) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (tween.HasStarted) throw new ArgumentException("The tween has already started playing.", nameof(tween));
        for (Tween? s = this; s != null; s = s.Parent)
        {
            if (ReferenceEquals(s, tween)) throw new ArgumentException("A sequence can't contain itself.", nameof(tween));
        }
        return true;
    }

    internal override void Startup()
    {
        _locked = true;
        BuildEvents();
    }

    // Room for the timeline's points is made as it is built, where the caller allocates anyway, so the first play
    // (a pooled decoration's first show, perhaps long after) lays it out without allocating. A recycled sequence
    // keeps its room.
    private void MakeEventRoom()
    {
        var needed = _items.Count * 2;
        if (_events.Length < needed) Array.Resize(ref _events, Math.Max(needed, _events.Length * 2));
    }

    // Every time something starts or ends on the timeline, sorted and distinct: the points a tick must stop at.
    private void BuildEvents()
    {
        MakeEventRoom();
        var n = 0;
        foreach (var item in _items)
        {
            _events[n++] = item.Start;
            if (item.Tween != null) _events[n++] = item.End;
        }
        Array.Sort(_events, 0, n);
        var distinct = 0;
        for (var i = 0; i < n; i++)
        {
            if (distinct == 0 || _events[i] != _events[distinct - 1]) _events[distinct++] = _events[i];
        }
        _eventCount = distinct;
    }

    private protected override void OnKilled(bool quietly)
    {
        foreach (var item in _items)
        {
            if (item.Tween == null) continue;
            if (quietly) item.Tween.KillQuietly();
            else item.Tween.Kill();
        }
    }

    internal override void Reset()
    {
        var manager = Manager;
        foreach (var item in _items)
        {
            if (item.Tween != null) manager?.Recycle(item.Tween);
        }
        _items.Clear();
        _eventCount = 0;
        _lastInsertTime = 0d;
        _locked = false;
        base.Reset();
    }
}
