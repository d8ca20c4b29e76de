using System.Diagnostics;
using System.Text.Json;

namespace Crowbot.Bench;

/// <summary>
/// The working set of the process through minutes of simulated free mode on the headless host (the <c>frame</c>
/// bench's scene: population at its cap, traffic, enemies, two weapons firing), sampled every simulated 5 s.
/// Budget: the peak under 400 MB, and flat after the first minute: the least-squares slope of the samples after it
/// at most 2 MB per simulated minute. The managed heap is reported beside it.
/// Options: <c>--minutes M</c> (default 5), <c>--json</c>.
/// </summary>
public static class MemoryBench
{
    public const double PeakBudgetMb = 400;
    public const double SlopeBudgetMbPerMinute = 2;
    private const float SampleSeconds = 5f;

    public static int Run(string[] args)
    {
        double minutes = Math.Max(1.25, GameplayFrame.Option(args, "--minutes", 5));
        bool json = args.Contains("--json");
        using var scene = new GameplayFrame(1);
        Process self = Process.GetCurrentProcess();
        var t = new List<double>();
        var ws = new List<double>();
        var heap = new List<double>();
        double peak = 0;
        int perSample = (int)MathF.Round(SampleSeconds * 60f);
        int samples = (int)Math.Ceiling(minutes * 60 / SampleSeconds);
        var wall = Stopwatch.StartNew();
        for (int i = 0; i <= samples; i++)
        {
            if (i > 0) scene.Host.RunFrames(perSample);
            self.Refresh();
            double mb = self.WorkingSet64 / 1048576.0;
            peak = Math.Max(peak, mb);
            t.Add(i * SampleSeconds / 60.0);
            ws.Add(mb);
            heap.Add(GC.GetTotalMemory(false) / 1048576.0);
        }
        self.Refresh();
        peak = Math.Max(peak, self.PeakWorkingSet64 / 1048576.0);
        double slope = Slope(t, ws, 1.0), heapSlope = Slope(t, heap, 1.0);
        bool pass = peak < PeakBudgetMb && slope <= SlopeBudgetMbPerMinute;
        Suite.Report("memory", $"peak {peak:0} MB, {slope:+0.00;-0.00} MB/min after 1st min ({minutes:0.##} min)",
            $"< {PeakBudgetMb:0} MB, <= {SlopeBudgetMbPerMinute:0} MB/min", pass);
        if (json)
        {
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                name = "memory",
                cores = Environment.ProcessorCount,
                simulated_minutes = minutes,
                wall_seconds = Math.Round(wall.Elapsed.TotalSeconds, 1),
                peak_working_set_mb = Math.Round(peak, 1),
                working_set_slope_mb_per_min = Math.Round(slope, 3),
                managed_heap_slope_mb_per_min = Math.Round(heapSlope, 3),
                working_set_mb = ws.Select(v => Math.Round(v, 1)).ToArray(),
                shots = scene.Shots,
                within_budget = pass,
            }));
        }
        else
        {
            Console.WriteLine($"memory: {Environment.ProcessorCount} cores; {minutes:0.##} simulated minutes of free mode in {wall.Elapsed.TotalSeconds:0} s, " +
                              $"{scene.People} people, {scene.Cars} cars, {scene.Enemies} enemies, {scene.Shots} shots");
            Console.WriteLine($"memory: working set start {ws[0]:0} MB, at 1 min {At(t, ws, 1.0):0} MB, end {ws[^1]:0} MB, peak {peak:0} MB");
            Console.WriteLine($"memory: slope after the first minute {slope:+0.00;-0.00} MB/min (managed heap {heapSlope:+0.00;-0.00} MB/min)");
            Console.WriteLine($"memory: budget peak < {PeakBudgetMb:0} MB and slope <= {SlopeBudgetMbPerMinute:0} MB/min: {(pass ? "within" : "OVER")}");
        }
        return 0;
    }

    /// <summary>Least-squares slope of the samples taken at or after <paramref name="from"/> minutes.</summary>
    private static double Slope(List<double> x, List<double> y, double from)
    {
        double n = 0, sx = 0, sy = 0, sxx = 0, sxy = 0;
        for (int i = 0; i < x.Count; i++)
        {
            if (x[i] < from) continue;
            n++;
            sx += x[i];
            sy += y[i];
            sxx += x[i] * x[i];
            sxy += x[i] * y[i];
        }
        double d = n * sxx - sx * sx;
        return n < 2 || d == 0 ? 0 : (n * sxy - sx * sy) / d;
    }

    private static double At(List<double> x, List<double> y, double when)
    {
        for (int i = 0; i < x.Count; i++) if (x[i] >= when) return y[i];
        return y[^1];
    }
}
