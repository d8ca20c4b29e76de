using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Crowbot.Bench;

/// <summary>
/// Memory through minutes of free mode, two ways. The real game in a window (src/Crowbot, Release, built first): started
/// in free mode playing by itself (<c>--autoplay</c>), its resident set read every 5 s for the minutes asked, with the
/// peak the system kept for it; the scenes it was in come from its log. And, beside it, the headless figure: the
/// <c>frame</c> bench's scene (population at its cap, traffic, enemies, two weapons firing) for as many simulated
/// minutes, the working set of this process sampled every simulated 5 s, with the managed heap. Budget for each: the
/// peak under 400 MiB, and flat after the first minute: the least-squares slope of the samples after it at most 2 MiB
/// a minute. Sizes are in MiB (2^20 bytes).
/// Options: <c>--minutes M</c> (default 5), <c>--headless-only</c>, <c>--window-only</c>, <c>--no-build</c>, <c>--json</c>.
/// </summary>
public static class MemoryBench
{
    public const double PeakBudgetMiB = 400;
    public const double SlopeBudgetMiBPerMinute = 2;
    private const double SampleSeconds = 5;
    private const double MiB = 1024.0 * 1024.0;

    public sealed record Figures(string kind, double minutes, double peakMiB, double slopeMiBPerMinute, double startMiB, double endMiB,
        double[] samplesMiB, string note)
    {
        public bool pass => peakMiB < PeakBudgetMiB && slopeMiBPerMinute <= SlopeBudgetMiBPerMinute;
    }

    public static int Run(string[] args)
    {
        double minutes = Math.Max(1.25, GameplayFrame.Option(args, "--minutes", 5));
        bool json = args.Contains("--json");
        Figures? window = null, headless = null;
        string? windowProblem = null;
        if (!args.Contains("--headless-only"))
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
                windowProblem = "no display (run under xvfb-run)";
            else window = Window(minutes, !args.Contains("--no-build"), out windowProblem);
        }
        if (!args.Contains("--window-only")) headless = Headless(minutes);

        bool pass = (window?.pass ?? windowProblem is not null) && (headless?.pass ?? true);
        string Figure(Figures? f, string what) => f is null ? what + " " + (windowProblem ?? "not run") :
            $"{what} peak {f.peakMiB:0} MiB, {f.slopeMiBPerMinute:+0.00;-0.00} MiB/min";
        Suite.Report("memory", Figure(window, "window") + "; " + Figure(headless, "headless") + $" ({minutes:0.##} min)",
            $"< {PeakBudgetMiB:0} MiB, <= {SlopeBudgetMiBPerMinute:0} MiB/min after 1st min", pass);
        if (json)
        {
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                name = "memory",
                cores = Environment.ProcessorCount,
                minutes,
                window = window is null ? null : Json(window),
                window_problem = windowProblem,
                headless = headless is null ? null : Json(headless),
                // The suite's table reads these two (the window's figure where there is one).
                peak_working_set_mib = Math.Round((window ?? headless)?.peakMiB ?? 0, 1),
                working_set_slope_mib_per_min = Math.Round((window ?? headless)?.slopeMiBPerMinute ?? 0, 3),
                within_budget = pass,
            }));
        }
        else
        {
            foreach (Figures? f in new[] { window, headless })
            {
                if (f is null) continue;
                Console.WriteLine($"memory: {f.kind}: {f.minutes:0.##} minutes; resident set start {f.startMiB:0} MiB, end {f.endMiB:0} MiB, " +
                                  $"peak {f.peakMiB:0} MiB; slope after the first minute {f.slopeMiBPerMinute:+0.00;-0.00} MiB/min; {f.note}");
            }
            if (windowProblem is not null) Console.WriteLine("memory: window: not measured: " + windowProblem);
            Console.WriteLine($"memory: budget peak < {PeakBudgetMiB:0} MiB and slope <= {SlopeBudgetMiBPerMinute:0} MiB/min: {(pass ? "within" : "OVER")}");
        }
        return 0;
    }

    private static object Json(Figures f) => new
    {
        f.kind,
        f.minutes,
        peak_mib = Math.Round(f.peakMiB, 1),
        slope_mib_per_min = Math.Round(f.slopeMiBPerMinute, 3),
        start_mib = Math.Round(f.startMiB, 1),
        end_mib = Math.Round(f.endMiB, 1),
        samples_mib = f.samplesMiB.Select(v => Math.Round(v, 1)).ToArray(),
        f.note,
        within_budget = f.pass,
    };

    /// <summary>The real game in its window, free mode, playing by itself for <paramref name="minutes"/> of real time.</summary>
    private static Figures? Window(double minutes, bool build, out string? problem)
    {
        problem = null;
        string? root = StartupBench.RepoRoot();
        if (root is null)
        {
            problem = "the repository (Crowbot.slnx) is not above " + AppContext.BaseDirectory;
            return null;
        }
        if (build)
        {
            var b = Process.Start(new ProcessStartInfo("dotnet", "build src/Crowbot -c Release -v q -nologo")
            { WorkingDirectory = root, RedirectStandardOutput = true, UseShellExecute = false })!;
            b.StandardOutput.ReadToEnd();
            b.WaitForExit();
            if (b.ExitCode != 0)
            {
                problem = "building src/Crowbot failed";
                return null;
            }
        }
        string game = Path.Combine(root, "src", "Crowbot", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Crowbot.exe" : "Crowbot");
        if (!File.Exists(game))
        {
            problem = "no Release build at " + game;
            return null;
        }
        string data = Path.Combine(Path.GetTempPath(), "crowbot-memory-" + Environment.ProcessId);
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        var info = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "--scene", "Gameplay", "--mode", "1", "--autoplay", "11", "--no-audio" }) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = data;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(data, "config");
        using var p = Process.Start(info)!;
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var t = new List<double>();
        var rss = new List<double>();
        double peak = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            int samples = (int)Math.Ceiling(minutes * 60 / SampleSeconds);
            for (int i = 0; i <= samples && !p.HasExited; i++)
            {
                double due = i * SampleSeconds;
                double wait = due - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                p.Refresh();
                if (p.HasExited) break;
                double mib = p.WorkingSet64 / MiB;
                peak = Math.Max(peak, Math.Max(mib, p.PeakWorkingSet64 / MiB));
                t.Add(due / 60.0);
                rss.Add(mib);
            }
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        if (rss.Count < 3)
        {
            problem = "the game ended after " + clock.Elapsed.TotalSeconds.ToString("0") + " s (exit code " + p.ExitCode + ")";
            return null;
        }
        return new Figures("window (the game, free mode, playing by itself)", t[^1], peak, Slope(t, rss, 1.0), rss[0], rss[^1], rss.ToArray(),
            ScenesFromLog(Path.Combine(data, "crowbot", "crowbot.log")));
    }

    /// <summary>How the run spent its time, from the autoplayer's status lines ("... frames a second, in 'Gameplay' ...").</summary>
    private static string ScenesFromLog(string log)
    {
        if (!File.Exists(log)) return "no log";
        var counts = new Dictionary<string, int>();
        var fps = new List<double>();
        foreach (string line in File.ReadLines(log))
        {
            Match m = Regex.Match(line, @"\[autoplay\] ([0-9]+) frames a second, in '([^']+)'");
            if (!m.Success) continue;
            counts[m.Groups[2].Value] = counts.GetValueOrDefault(m.Groups[2].Value) + 1;
            if (m.Groups[2].Value == "Gameplay") fps.Add(double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        int all = counts.Values.Sum();
        if (all == 0) return "no status lines in the log";
        return "time by scene: " + string.Join(", ", counts.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {100.0 * kv.Value / all:0}%")) +
               (fps.Count > 0 ? $"; {FrameTimes.Median(fps):0} frames a second in play" : "");
    }

    /// <summary>The headless free-mode scene for <paramref name="minutes"/> simulated minutes, this process's working set.</summary>
    private static Figures Headless(double minutes)
    {
        using var scene = new GameplayFrame(1);
        Process self = Process.GetCurrentProcess();
        var t = new List<double>();
        var ws = new List<double>();
        var heap = new List<double>();
        double peak = 0;
        int perSample = (int)Math.Round(SampleSeconds * 60);
        int samples = (int)Math.Ceiling(minutes * 60 / SampleSeconds);
        var wall = Stopwatch.StartNew();
        for (int i = 0; i <= samples; i++)
        {
            if (i > 0) scene.Host.RunFrames(perSample);
            self.Refresh();
            double mib = self.WorkingSet64 / MiB;
            peak = Math.Max(peak, mib);
            t.Add(i * SampleSeconds / 60.0);
            ws.Add(mib);
            heap.Add(GC.GetTotalMemory(false) / MiB);
        }
        self.Refresh();
        peak = Math.Max(peak, self.PeakWorkingSet64 / MiB);
        return new Figures("headless (free mode simulated, this process)", minutes, peak, Slope(t, ws, 1.0), ws[0], ws[^1], ws.ToArray(),
            $"managed heap {Slope(t, heap, 1.0):+0.00;-0.00} MiB/min; {scene.People} people, {scene.Cars} cars, {scene.Enemies} enemies, " +
            $"{scene.Shots} shots, {wall.Elapsed.TotalSeconds:0} s of wall time");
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
}
