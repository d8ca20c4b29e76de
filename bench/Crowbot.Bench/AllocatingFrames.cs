using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;

namespace Crowbot.Bench;

/// <summary>
/// Lists the frames of a steady run that allocate, each with its bytes, the change in the scene's object count
/// (objects made or taken away) and the log lines written in it, so an allocation can be put next to the event
/// that caused it (a car made, a person respawned, a kill scored).
/// </summary>
public static class AllocatingFrames
{
    private sealed class LineCatcher : ILogSink
    {
        public readonly List<string> lines = new();
        public void Write(LogLevel level, string line) => lines.Add(line);
    }

    public static (double mean, int allocating) Run(HeadlessHost host, int frames, int show)
    {
        var catcher = new LineCatcher();
        catcher.lines.Capacity = 64;
        var seen = new List<GameObject>(16384);
        var now = new List<GameObject>(16384);
        Debug.AddSink(catcher);
        var rows = new List<string>(frames);
        FrameProbe probe = FrameProbe.Attach(host.World);
        host.RunFrames(1);
        probe.EndOfFrame();
        long[] p0 = new long[FrameProbe.Phases.Length], p1 = new long[FrameProbe.Phases.Length];
        long total = 0;
        int allocating = 0;
        for (int f = 0; f < frames; f++)
        {
            catcher.lines.Clear();
            int before = SceneManager.activeScene.objectCount;
            seen.Clear();
            SceneManager.activeScene.GetAllObjects(seen);
            probe.BytesSoFar(p0);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1);
            probe.EndOfFrame();
            probe.BytesSoFar(p1);
            long d = GC.GetAllocatedBytesForCurrentThread() - b0;
            int after = SceneManager.activeScene.objectCount;
            if (d <= 0) continue;
            total += d;
            allocating++;
            var phases = new List<string>();
            for (int i = 0; i < p1.Length; i++) if (p1[i] > p0[i]) phases.Add($"{FrameProbe.Phases[i]} {p1[i] - p0[i]}");
            string made = "";
            if (after != before)
            {
                now.Clear();
                SceneManager.activeScene.GetAllObjects(now);
                var old = new HashSet<GameObject>(seen);
                made = " made: " + string.Join(", ", now.Where(o => !old.Contains(o)).Select(o => o.name).Take(6)) +
                       " gone: " + string.Join(", ", seen.Where(o => !now.Contains(o)).Select(o => o.name).Take(6));
            }
            if (rows.Count < show)
                rows.Add(made + $"  frame {host.World.FrameCount,6}: {d,7} B, objects {after - before:+0;-0;0} [{string.Join(", ", phases)}] log: {string.Join(" | ", catcher.lines)}");
        }
        Debug.RemoveSink(catcher);
        Console.WriteLine($"frame: {allocating} of {frames} frames allocated, {total / (double)frames:0.0} B/frame; the first {rows.Count}:");
        foreach (string r in rows) Console.WriteLine(r);
        return (total / (double)frames, allocating);
    }
}
