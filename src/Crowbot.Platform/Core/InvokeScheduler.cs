namespace Crowbot.Platform.Core;

/// <summary>
/// Scheduled calls of a behaviour's own operations in game time (they stand still at time scale 0). They go on
/// while the object is inactive and are cancelled when the behaviour is destroyed.
/// </summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public Behaviour owner = null!;
        public Action action = null!;
        public string? name;
        public float due;
        public float rate;
        public bool cancelled;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = new(64);
    // Sized like the entries: every cancelled call comes back here, and a stack that grew in play would allocate.
    private readonly Stack<Entry> _free = new(64);
    private bool _holes;

    public InvokeScheduler(World world) => _world = world;

    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var e in _entries) if (!e.cancelled) n++;
            return n;
        }
    }

    public void Add(Behaviour owner, Action action, string? name, float delay, float rate)
    {
        if (owner.destroyed) return;
        if (!float.IsFinite(delay)) delay = 0f;
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.owner = owner;
        e.action = action;
        e.name = name ?? action.Method.Name;
        e.due = _world.Clock.time + delay;
        e.rate = float.IsFinite(rate) ? rate : -1f;
        e.cancelled = false;
        _entries.Add(e);
    }

    public void CancelAll(Behaviour owner)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].owner == owner) Cancel(_entries[i]);
        }
    }

    public void Cancel(Behaviour owner, string name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.owner == owner && e.name == name) Cancel(e);
        }
    }

    public bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
        {
            if (!e.cancelled && e.owner == owner && (name is null || e.name == name)) return true;
        }
        return false;
    }

    public void Run()
    {
        float now = _world.Clock.time;
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.cancelled || e.due > now) continue;
            if (e.owner.destroyed) { Cancel(e); continue; }
            if (e.rate >= 0f)
            {
                // Keep the rhythm: the next call is due one period after this one was due, not after now.
                e.due = e.rate > 0f ? e.due + e.rate : now + 1e-6f;
            }
            else
            {
                Cancel(e);
            }
            try { e.action(); }
            catch (Exception ex) { _world.ReportException(ex, e.owner, "scheduled call " + e.name); }
        }
    }

    public void Clear()
    {
        foreach (var e in _entries) e.cancelled = true;
        _entries.Clear();
        _holes = false;
    }

    public void Compact()
    {
        if (!_holes) return;
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.cancelled)
            {
                e.action = null!;
                e.owner = null!;
                _free.Push(e);
                continue;
            }
            _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
        _holes = false;
    }

    private void Cancel(Entry e)
    {
        e.cancelled = true;
        _holes = true;
    }
}
