namespace Crowbot.Platform.Core;

/// <summary>
/// The behaviours that get one kind of per-frame call. Removal leaves a hole so that iteration stays valid
/// while callbacks enable and disable components; holes are closed at the end of the frame.
/// </summary>
internal sealed class BehaviourList
{
    private readonly BehaviourKind _kind;
    private readonly List<Behaviour?> _items = new(256);
    private bool _holes;

    public BehaviourList(BehaviourKind kind) => _kind = kind;

    public int Count => _items.Count;

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0) return;
        slot = _items.Count;
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes = true;
    }

    /// <summary>Room for half as many again as there are now, so a busy moment of play does not grow the list.</summary>
    public void Reserve()
    {
        int want = _items.Count + _items.Count / 2;
        if (_items.Capacity < want) _items.Capacity = want;
    }

    public void Compact()
    {
        if (!_holes) return;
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
