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
    // Made with the world: calls scheduled many times a second (a hurt hiding its blood a second later, strike
    // boxes closing) keep this many waiting at once, and growing either list in play would allocate.
    internal const int PreparedEntries = 128;
    private readonly List<Entry> _entries = new(PreparedEntries);
    private readonly Stack<Entry> _free = new(PreparedEntries);
    private bool _holes;

    public InvokeScheduler(World world)
    {
        _world = world;
        for (int i = 0; i < PreparedEntries; i++) _free.Push(new Entry());
    }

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
        // A call given as a delegate is named only when a name is asked for: reading its method allocates.
        e.name = name;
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
            if (e.owner == owner && NameOf(e) == name) Cancel(e);
        }
    }

    public bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
        {
            if (!e.cancelled && e.owner == owner && (name is null || NameOf(e) == name)) return true;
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
            catch (Exception ex) { _world.ReportException(ex, e.owner, "scheduled call " + NameOf(e)); }
        }
    }

    private static string NameOf(Entry e) => e.name ??= e.action.Method.Name;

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
