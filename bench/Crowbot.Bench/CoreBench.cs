/*
 * Times headless frames with no components and with 10,000 trivial updates, then counts the bytes
 * per frame of a world running coroutines and repeating calls. Each measurement builds its own
 * host and runs warm-up frames before it reads the clock or the allocation counter.
 */
using System.Collections;
using System.Diagnostics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;

namespace Crowbot.Bench;

/// <summary>
/// The frame cost of many updating components, against an empty frame measured in the same run, and the bytes a
/// steady frame allocates while routines and scheduled calls are running.
/// </summary>
public static class CoreBench
{
    private sealed class Spinner : Behaviour
    {
        public float angle;

        protected override void Update() => angle += Time.deltaTime;
    }

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// One shared wait object, because a new one at each yield would show up in the byte count.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.05f);
        public int ticks;

        protected override void Start()
        {
            StartCoroutine(Loop());
            InvokeRepeating(nameof(Tick), 0f, 0.1f);
        }

        private static IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait;
                yield return null;
            }
        }

        private void Tick() => ticks++;
    }

    public static int Run(string[] args)
    {
        Debug.EchoToConsole = false;
        const int frames = 600;
        double empty = Median(() => FrameMs(0, frames));
        double full = Median(() => FrameMs(10_000, frames));
        long bytes = SteadyAllocation();
        Console.WriteLine("core: frame with no components      {0,8:0.000} ms", empty);
        // Subtracting the empty frame leaves the cost of the updates: 0.450 ms against 0.050 ms is
        // 0.4 ms, or 40 ns for each of 10,000.
        Console.WriteLine("core: frame with 10,000 updates     {0,8:0.000} ms  ({1:0.0} ns per component)", full, (full - empty) * 1e6 / 10_000);
        Console.WriteLine("core: steady frame allocation       {0,8} bytes per frame (200 routines + 200 scheduled calls)", bytes);
        return 0;
    }

    private static double FrameMs(int components, int frames)
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < components; i++) new GameObject("s" + i).AddComponent<Spinner>();
        host.RunFrames(60);
        var sw = Stopwatch.StartNew();
        host.RunFrames(frames);
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    private static long SteadyAllocation()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 200; i++) new GameObject("t" + i).AddComponent<Ticker>();
        // Keeps the start-up allocations of the routines and scheduled calls out of the count.
        host.RunFrames(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600);
        // Integer division drops the remainder, so 1,500 bytes over the 600 frames report as 2.
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
    }

    /// <summary>
    /// Calls run three times, each on a new host, and takes the middle: 0.41, 0.40 and 0.90 give
    /// 0.41, so one slow run does not count.
    /// </summary>
    private static double Median(Func<double> run)
    {
        var xs = new[] { run(), run(), run() };
        Array.Sort(xs);
        return xs[1];
    }
}
