namespace Engine.Scene;

/// <summary>
/// An ordered list of behaviours that can change while it is being walked: removal leaves a hole, additions go to
/// the end (past the count a running loop captured), and holes are closed once no loop is running.
/// </summary>
internal sealed class BehaviourList
{
    internal enum Kind
    {
        Enabled,
        Update,
        FixedUpdate,
        LateUpdate,
    }

    private readonly Kind _kind;
    // Room for a game's behaviours from the start: a screen opened for the first time in play does not double it.
    private MonoBehaviour?[] _items = new MonoBehaviour?[256];
    private int _count;
    private int _holes;
    private int _iterating;

    public BehaviourList(Kind kind)
    {
        _kind = kind;
    }

    /// <summary>Slots in use, holes included: loop to the value read before the loop.</summary>
    public int Count => _count;

    public MonoBehaviour? this[int index] => _items[index];

    public void Add(MonoBehaviour b)
    {
        ref var slot = ref Slot(b);
        if (slot >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = b;
        slot = _count++;
    }

    public void Remove(MonoBehaviour b)
    {
        ref var slot = ref Slot(b);
        if (slot < 0)
            return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        if (_iterating == 0)
            Compact();
    }

    public void BeginIterate() => _iterating++;

    public void EndIterate()
    {
        if (--_iterating == 0 && _holes > 0)
            Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null)
                continue;
            _items[w] = b;
            Slot(b) = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    private ref int Slot(MonoBehaviour b)
    {
        switch (_kind)
        {
            case Kind.Enabled:
                return ref b.SlotEnabled;
            case Kind.Update:
                return ref b.SlotUpdate;
            case Kind.FixedUpdate:
                return ref b.SlotFixedUpdate;
            default:
                return ref b.SlotLateUpdate;
        }
    }
}
