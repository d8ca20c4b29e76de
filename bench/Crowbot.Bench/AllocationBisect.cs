/*
 * Reads the world's update lists, the animation system's animators and two behaviour flags by
 * reflection, then alternates one normal frame with separate calls over the same components. Run
 * resolves the members once, before the loop, and works on the lists it was handed rather than on
 * copies. Measure handles the two behaviour passes, while Add accumulates bytes and clock ticks in
 * dictionaries keyed by a kind prefix and a type name. Totals are divided by the frame count only
 * when printed, so that count must be above zero.
 */
using System.Reflection;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;

namespace Crowbot.Bench;

/// <summary>
/// Finds who allocates in a steady frame: after each normal frame, every Update and LateUpdate behaviour and every
/// animator is called once more on its own between two readings of the thread's allocation counter, and the bytes
/// are summed by component type. The extra calls move the game on a little; this is a diagnosis, not a timing.
/// </summary>
public static class AllocationBisect
{
    /// <summary>
    /// Finds non-public instance members only. Renaming a member looked up with it, or making it
    /// public, still compiles but fails here at run time with a null reference.
    /// </summary>
    private const BindingFlags Inside = BindingFlags.NonPublic | BindingFlags.Instance;

    public static void Run(HeadlessHost host, int frames)
    {
        World world = host.World;
        List<Behaviour?> updates = Items(world, "_updates");
        List<Behaviour?> lates = Items(world, "_lateUpdates");
        // An open delegate takes the behaviour as its argument, so one serves the whole list
        // without the reflection overhead of an Invoke inside the measured span.
        var callUpdate = Open<Behaviour>("CallUpdate");
        var callLate = Open<Behaviour>("CallLateUpdate");
        AnimationSystem? anim = world.GetSystem<AnimationSystem>();
        var animators = anim is null ? new List<Animator?>() :
            (List<Animator?>)typeof(AnimationSystem).GetField("_animators", Inside)!.GetValue(anim)!;
        var tick = typeof(Animator).GetMethod("Tick", Inside)!.CreateDelegate<Action<Animator, float, float>>();
        FieldInfo running = typeof(Behaviour).GetField("running", Inside)!;
        FieldInfo started = typeof(Behaviour).GetField("started", Inside)!;

        var byType = new Dictionary<string, long>();
        var ticksByType = new Dictionary<string, long>();
        var snapshot = new List<Behaviour>();
        long frameBytes = 0;
        for (int f = 0; f < frames; f++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1);
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            Measure(updates, callUpdate, "Update ", byType, ticksByType, snapshot, running, started);
            Measure(lates, callLate, "Late ", byType, ticksByType, snapshot, running, started);
            // Count is read again on each pass, so a tick that changes the list does not throw as
            // it would under a foreach.
            for (int i = 0; i < animators.Count; i++)
            {
                Animator? a = animators[i];
                if (a is null) continue;
                long before = GC.GetAllocatedBytesForCurrentThread();
                tick(a, 1f / 60f, 1f / 60f);
                long d = GC.GetAllocatedBytesForCurrentThread() - before;
                if (d > 0) Add(byType, "Animator " + a.gameObject.name, d);
            }
        }
        Console.WriteLine("frame: time of the second call by type (ms per frame):");
        // Ticks become milliseconds per frame: 12,000,000 ticks at 10 MHz over 1,200 frames are
        // 1,200 ms in all, printed as 1.000.
        foreach (var kv in ticksByType.OrderByDescending(k => k.Value).Take(12))
            Console.WriteLine($"  {kv.Value * 1000.0 / System.Diagnostics.Stopwatch.Frequency / frames,9:0.000} ms  {kv.Key}");
        Console.WriteLine($"frame: {frameBytes / (double)frames:0.0} bytes per normal frame over {frames} frames; by second call:");
        foreach (var kv in byType.OrderByDescending(k => k.Value).Take(25))
            Console.WriteLine($"  {kv.Value / (double)frames,9:0.0} B/frame  {kv.Key}");
    }

    private static void Measure(List<Behaviour?> list, Action<Behaviour> call, string kind, Dictionary<string, long> byType,
        Dictionary<string, long> ticksByType, List<Behaviour> snapshot, FieldInfo running, FieldInfo started)
    {
        snapshot.Clear();
        // The calls below may add or remove behaviours, which would invalidate an enumerator over
        // the live list, so they walk this copy.
        foreach (Behaviour? b in list) if (b is not null) snapshot.Add(b);
        foreach (Behaviour b in snapshot)
        {
            // GetValue boxes each bool, so the flags are read before the counter and their bytes
            // are not charged to the behaviour.
            if (!(bool)running.GetValue(b)! || !(bool)started.GetValue(b)!) continue;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            // An exception ends this one call only; its bytes and time still count towards the
            // type.
            try { call(b); } catch { }
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            if (d > 0) Add(byType, kind + b.GetType().Name, d);
            Add(ticksByType, kind + b.GetType().Name, t1 - t0);
        }
    }

    private static void Add(Dictionary<string, long> d, string key, long v) => d[key] = d.TryGetValue(key, out long o) ? o + v : v;

    private static List<Behaviour?> Items(World world, string field)
    {
        // The field holds a wrapper whose inner list is returned as it is, so callers see later
        // changes and must not modify it.
        object list = typeof(World).GetField(field, Inside)!.GetValue(world)!;
        return (List<Behaviour?>)list.GetType().GetField("_items", Inside)!.GetValue(list)!;
    }

    private static Action<T> Open<T>(string method) =>
        typeof(T).GetMethod(method, Inside)!.CreateDelegate<Action<T>>();
}
