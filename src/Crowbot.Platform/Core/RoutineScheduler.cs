/*
 * Advances coroutines by calling MoveNext until they yield something to wait for, and records that
 * wait on the Coroutine. Start takes the first step at once, RunFrame resumes routines whose wait
 * is over, and RunEndOfFrame handles those waiting for the end of the frame. A finished routine is
 * only marked done and keeps its place in the list, so routines may start or stop others while a
 * pass is walking it. Compact drops the marked entries and must run outside both passes.
 */
using System.Collections;

namespace Crowbot.Platform.Core;

/// <summary>
/// Steps timed routines. A routine runs synchronously from StartCoroutine to its first yield; after that a wait
/// never ends before the next frame. Waits in game time use the scaled clock, real-time waits the unscaled one.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _active = new(128);
    /// <summary>
    /// Unfinished routines per owner, so StopAll can return at once for an owner that has none.
    /// Finish removes an entry when it would reach zero.
    /// </summary>
    private readonly Dictionary<Behaviour, int> _countByOwner = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Number of the latest end-of-frame pass, copied to each routine when it yields.
    /// </summary>
    private long _stamp;
    private bool _holes;

    public RoutineScheduler(World world) => _world = world;

    /// <summary>
    /// Counted on demand, as the list also holds finished routines until Compact.
    /// </summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var c in _active) if (!c.done) n++;
            return n;
        }
    }

    /// <summary>
    /// The routine is listed and counted before its first step, so that step can already stop it or
    /// finish it. The returned coroutine may therefore be done.
    /// </summary>
    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        _active.Add(c);
        _countByOwner[owner] = _countByOwner.TryGetValue(owner, out int n) ? n + 1 : 1;
        Step(c);
        return c;
    }

    public void Stop(Coroutine c)
    {
        // Stopping a finished routine must do nothing, or the owner's count would drop twice.
        if (c.done) return;
        Finish(c);
    }

    public void StopAll(Behaviour owner)
    {
        if (!_countByOwner.TryGetValue(owner, out int n) || n == 0) return;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (!c.done && c.Owner == owner) Finish(c);
        }
    }

    public void Clear()
    {
        // Marking them done tells a routine in the middle of its step, and whoever still holds a
        // handle, that it has ended.
        foreach (var c in _active) c.done = true;
        _active.Clear();
        _countByOwner.Clear();
    }

    public void RunFrame()
    {
        int frame = _world.Clock.frameCount;
        // Routines started during the pass land beyond n and are left out; they have already taken
        // their first step.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            // A routine that yielded in frame 10 is skipped for the rest of frame 10 and can
            // resume in frame 11 at the earliest, even after a wait of zero seconds.
            if (c.done || c.yieldedFrame == frame || c.wait == Coroutine.WaitKind.EndOfFrame) continue;
            if (IsReady(c)) Step(c);
        }
    }

    public void RunEndOfFrame()
    {
        // With _stamp at 4 this pass is 5: routines stamped 4 run, and one that yields for the end
        // of frame again is stamped 5 and waits for pass 6. The frame number is not checked, so a
        // wait begun in RunFrame can end in the same frame.
        long phase = ++_stamp;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (c.done || c.wait != Coroutine.WaitKind.EndOfFrame || c.yieldedStamp >= phase) continue;
            Step(c);
        }
    }

    public void Compact()
    {
        if (!_holes) return;
        _active.RemoveAll(static c => c.done);
        _holes = false;
    }

    private bool IsReady(Coroutine c)
    {
        var clock = _world.Clock;
        switch (c.wait)
        {
            case Coroutine.WaitKind.NextFrame: return true;
            case Coroutine.WaitKind.GameTime: return clock.time >= c.until;
            case Coroutine.WaitKind.RealTime: return clock.unscaledTime >= c.until;
            case Coroutine.WaitKind.Operation: return c.operation!.isDone;
            // If the awaited routine stands earlier in the list and ends in this pass, the waiting
            // one resumes in the same frame; if it stands later, one frame after.
            case Coroutine.WaitKind.Routine: return c.awaited!.done;
            case Coroutine.WaitKind.Until:
            case Coroutine.WaitKind.While:
                bool value;
                try { value = c.condition!(); }
                catch (Exception e)
                {
                    _world.ReportException(e, c.Owner, "routine condition");
                    // A condition that throws ends its routine; returning false keeps RunFrame
                    // from stepping it.
                    Finish(c);
                    return false;
                }
                return c.wait == Coroutine.WaitKind.Until ? value : !value;
            default: return false;
        }
    }

    /// <summary>
    /// Loops until the routine really has to wait or ends. Entering a nested enumerator and
    /// returning to its parent both continue at once, so nesting costs no extra frame.
    /// </summary>
    private void Step(Coroutine c)
    {
        while (true)
        {
            if (c.done) return;
            bool moved;
            try { moved = c.top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested enumerator ends the whole routine; the parents do not
                // get to handle it.
                _world.ReportException(e, c.Owner, "routine");
                Finish(c);
                return;
            }
            if (c.done) return; // stopped from inside its own step
            if (!moved)
            {
                if (c.parents is { Count: > 0 } p)
                {
                    c.top = p[^1];
                    p.RemoveAt(p.Count - 1);
                    continue;
                }
                Finish(c);
                return;
            }
            object? y = c.top.Current;
            var clock = _world.Clock;
            switch (y)
            {
                case null:
                    c.wait = Coroutine.WaitKind.NextFrame;
                    break;
                case WaitForSeconds w:
                    c.wait = Coroutine.WaitKind.GameTime;
                    // At time 2.0 a wait of 0.5 sets 2.5, and the routine resumes in the first
                    // frame whose clock has reached it.
                    c.until = clock.time + w.seconds;
                    break;
                case WaitForSecondsRealtime w:
                    c.wait = Coroutine.WaitKind.RealTime;
                    c.until = clock.unscaledTime + w.seconds;
                    break;
                case WaitForEndOfFrame:
                    c.wait = Coroutine.WaitKind.EndOfFrame;
                    break;
                case WaitUntil w:
                    c.wait = Coroutine.WaitKind.Until;
                    c.condition = w.condition;
                    break;
                case WaitWhile w:
                    c.wait = Coroutine.WaitKind.While;
                    c.condition = w.condition;
                    break;
                case AsyncOperation op:
                    c.wait = Coroutine.WaitKind.Operation;
                    c.operation = op;
                    break;
                case Coroutine other:
                    c.wait = Coroutine.WaitKind.Routine;
                    c.awaited = other;
                    break;
                case IEnumerator nested:
                    (c.parents ??= new List<IEnumerator>(2)).Add(c.top);
                    c.top = nested;
                    continue;
                // Any other yielded value, such as a number, waits one frame like null.
                default:
                    c.wait = Coroutine.WaitKind.NextFrame;
                    break;
            }
            c.yieldedFrame = clock.frameCount;
            c.yieldedStamp = _stamp;
            return;
        }
    }

    private void Finish(Coroutine c)
    {
        c.done = true;
        _holes = true;
        if (_countByOwner.TryGetValue(c.Owner, out int n))
        {
            if (n <= 1) _countByOwner.Remove(c.Owner);
            else _countByOwner[c.Owner] = n - 1;
        }
    }
}
