namespace Crowbot.Platform.Core;

/// <summary>
/// The behaviours that get one kind of per-frame call, by execution order (lower first) and, within one order, in
/// the order they were enabled. Removal leaves a hole so that a walk stays valid while callbacks enable and disable
/// components; holes are closed at the end of the frame. A behaviour enabled during a walk waits aside and takes its
/// place before the next walk, so a walk never shifts under its own feet.
/// </summary>
internal sealed class BehaviourList
{
    // The slot of a behaviour waiting to join: it is in _joining, not in _items.
    private const int Joining = int.MaxValue;

    private readonly BehaviourKind _kind;
    private readonly List<Behaviour?> _items = new(256);
    private readonly List<Behaviour> _joining = new(64);
    private bool _holes;
    private bool _walking;

    public BehaviourList(BehaviourKind kind) => _kind = kind;

    public int Count => _items.Count;

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0) return;
        if (_walking)
        {
            slot = Joining;
            _joining.Add(b);
            return;
        }
        Place(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        if (slot == Joining)
        {
            _joining.Remove(b);
            slot = -1;
            return;
        }
        _items[slot] = null;
        slot = -1;
        _holes = true;
    }

    /// <summary>Starts a walk over the list: behaviours enabled since the last one take their places first.</summary>
    public void BeginWalk()
    {
        Join();
        _walking = true;
    }

    public void EndWalk() => _walking = false;

    /// <summary>Room for half as many again as there are now, so a busy moment of play does not grow the list.</summary>
    public void Reserve()
    {
        int want = _items.Count + _items.Count / 2;
        if (_items.Capacity < want) _items.Capacity = want;
    }

    public void Compact()
    {
        if (_holes)
        {
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                Behaviour? b = _items[r];
                if (b is null) continue;
                _items[w] = b;
                Slot(b) = w;
                w++;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = false;
        }
        Join();
    }

    private void Join()
    {
        for (int i = 0; i < _joining.Count; i++) Place(_joining[i]);
        _joining.Clear();
    }

    /// <summary>Puts the behaviour after every one of its order or lower: at the end, unless a later order is there.</summary>
    private void Place(Behaviour b)
    {
        int order = b.executionOrder;
        if (LastOrder() <= order)
        {
            Slot(b) = _items.Count;
            _items.Add(b);
            return;
        }
        int at = _items.Count;
        while (at > 0 && (_items[at - 1] is not { } before || before.executionOrder > order)) at--;
        _items.Insert(at, b);
        for (int i = at; i < _items.Count; i++)
        {
            if (_items[i] is { } moved) Slot(moved) = i;
        }
    }

    private int LastOrder()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i] is { } b) return b.executionOrder;
        }
        return int.MinValue;
    }

    private ref int Slot(Behaviour b)
    {
        switch (_kind)
        {
            case BehaviourKind.Update: return ref b.updateSlot;
            case BehaviourKind.FixedUpdate: return ref b.fixedSlot;
            default: return ref b.lateSlot;
        }
    }
}
