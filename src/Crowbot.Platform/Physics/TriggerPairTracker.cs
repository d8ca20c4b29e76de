namespace Crowbot.Platform.Physics;

/// <summary>
/// Remembers which (trigger, other) pairs overlapped in the previous pass so that each pass can tell
/// a new overlap (enter) from a continuing one (stay) and find the pairs that ended (exit).
/// Pairs are keyed by the registration ids of both sides; dense storage with swap-removal keeps a
/// pass free of allocation once the tables have grown.
/// </summary>
internal sealed class TriggerPairTracker<T> where T : class
{
    private struct Pair
    {
        public T Trigger;
        public T Other;
        public int TriggerId;
        public int OtherId;
        public int Stamp;
    }

    // Room for the overlaps of a busy street (damage boxes, pickups, ramming volumes) from the start.
    private const int Prepared = 256;
    private readonly Dictionary<long, int> _slots = new(Prepared);
    private Pair[] _pairs = new Pair[Prepared];
    private int _count;
    private int _stamp;

    public int Count => _count;

    public void BeginPass() => _stamp++;

    /// <summary>Records that the pair overlaps in this pass; true when it did not overlap in the last one.</summary>
    public bool Report(int triggerId, T trigger, int otherId, T other)
    {
        long key = Key(triggerId, otherId);
        if (_slots.TryGetValue(key, out int slot))
        {
            _pairs[slot].Stamp = _stamp;
            return false;
        }

        if (_count == _pairs.Length) Array.Resize(ref _pairs, _count * 2);
        _pairs[_count] = new Pair { Trigger = trigger, Other = other, TriggerId = triggerId, OtherId = otherId, Stamp = _stamp };
        _slots[key] = _count;
        _count++;
        return true;
    }

    /// <summary>Whether the pair was seen in the current pass or is still remembered from an earlier one.</summary>
    public bool Contains(int triggerId, int otherId) => _slots.ContainsKey(Key(triggerId, otherId));

    /// <summary>Forgets every pair not reported in this pass and hands them out as exits, in storage order.</summary>
    public void CollectExits(List<(T Trigger, int TriggerId, T Other, int OtherId)> exits)
    {
        for (int i = 0; i < _count;)
        {
            if (_pairs[i].Stamp == _stamp)
            {
                i++;
                continue;
            }

            ref Pair p = ref _pairs[i];
            exits.Add((p.Trigger, p.TriggerId, p.Other, p.OtherId));
            RemoveAt(i);
        }
    }

    /// <summary>Silently forgets every pair that involves <paramref name="id"/> on either side.</summary>
    public void Forget(int id)
    {
        for (int i = 0; i < _count;)
        {
            if (_pairs[i].TriggerId == id || _pairs[i].OtherId == id) RemoveAt(i);
            else i++;
        }
    }

    public void Clear()
    {
        Array.Clear(_pairs, 0, _count);
        _count = 0;
        _slots.Clear();
    }

    private void RemoveAt(int i)
    {
        _slots.Remove(Key(_pairs[i].TriggerId, _pairs[i].OtherId));
        int last = _count - 1;
        if (i != last)
        {
            _pairs[i] = _pairs[last];
            _slots[Key(_pairs[i].TriggerId, _pairs[i].OtherId)] = i;
        }

        _pairs[last] = default;
        _count--;
    }

    private static long Key(int triggerId, int otherId) => ((long)triggerId << 32) | (uint)otherId;
}
