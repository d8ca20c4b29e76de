using System.Diagnostics;
using System.Text.Json;

namespace Crowbot.Bench;

/// <summary>
/// Process start of the real game (src/Crowbot, Release) to its first drawn frame of the splash, which the game
/// reports with one line on standard output when started with <c>--mark-first-frame</c>. Needs a display (run under
/// xvfb). The baseline of the same run is a bare .NET process start (this benchmark's own program printing its
/// usage). Budget: under 1.5 s, median of the runs.
/// With <c>--published DIR</c> it also times a player's build (dotnet publish src/Crowbot -r RID; self-contained and
/// ready to run, started from an empty folder; budget 1 s), and with <c>--dotnet-run</c> the developer's
/// <c>dotnet run --project src/Crowbot -c Release</c> of the same tree, each run interleaved with the others.
/// Options: <c>--runs N</c>, <c>--no-build</c> (use the game as last built), <c>--json</c>, <c>--fail-over F</c>.
/// </summary>
public static class StartupBench
{
    public const double BudgetMs = 1500;
    public const double PublishedBudgetMs = 1000;
    private const string Marker = "crowbot: first frame drawn";

    public static int Run(string[] args)
    {
        int runs = Math.Max(1, (int)GameplayFrame.Option(args, "--runs", 5));
        double failOver = GameplayFrame.Option(args, "--fail-over", 0);
        bool json = args.Contains("--json");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: skipped, no display (run under xvfb-run)");
            Suite.Report("startup", "skipped (no display)", $"< {BudgetMs / 1000:0.0} s", true);
            return 0;
        }
        string? root = RepoRoot();
        if (root is null)
        {
            Console.WriteLine("startup: the repository (Crowbot.slnx) is not above " + AppContext.BaseDirectory);
            return 2;
        }
        string game = Path.Combine(root, "src", "Crowbot", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Crowbot.exe" : "Crowbot");
        if (!args.Contains("--no-build"))
        {
            var build = Process.Start(new ProcessStartInfo("dotnet", "build src/Crowbot -c Release -v q -nologo")
            { WorkingDirectory = root, RedirectStandardOutput = true, UseShellExecute = false })!;
            build.StandardOutput.ReadToEnd();
            build.WaitForExit();
            if (build.ExitCode != 0)
            {
                Console.WriteLine("startup: building src/Crowbot failed");
                return 2;
            }
        }
        string data = Path.Combine(Path.GetTempPath(), "crowbot-startup-data");
        Directory.CreateDirectory(data);
        string? published = PublishedGame(args);
        if (published is not null && !File.Exists(published))
        {
            Console.WriteLine("startup: no published game at " + published + " (dotnet publish src/Crowbot -r RID)");
            return 2;
        }
        bool dotnetRun = args.Contains("--dotnet-run");
        // A player's build is started the way a desktop starts it: from some other folder.
        string elsewhere = Path.Combine(data, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        const string GameArgs = "--mark-first-frame --frames 2 --no-audio";

        var game_ms = new List<double>();
        var bare_ms = new List<double>();
        var published_ms = new List<double>();
        var run_ms = new List<double>();
        string runArgs = "run --project src/Crowbot -c Release -- " + GameArgs;
        // One start of each unmeasured: the first start after a build pays for the disk cache.
        Time(game, GameArgs, data, Marker);
        if (published is not null) Time(published, GameArgs, data, Marker, elsewhere);
        if (dotnetRun) Time("dotnet", runArgs, data, Marker, root);
        for (int r = 0; r < runs; r++)
        {
            double g = Time(game, GameArgs, data, Marker);
            double p = published is null ? 0 : Time(published, GameArgs, data, Marker, elsewhere);
            double d = dotnetRun ? Time("dotnet", runArgs, data, Marker, root) : 0;
            double b = Time("dotnet", "\"" + typeof(StartupBench).Assembly.Location + "\"", data, null);
            if (g < 0 || p < 0 || d < 0)
            {
                Console.WriteLine("startup: the game exited without drawing a frame" + (p < 0 ? " (published build)" : d < 0 ? " (dotnet run)" : ""));
                return 2;
            }
            game_ms.Add(g);
            bare_ms.Add(b);
            if (published is not null) published_ms.Add(p);
            if (dotnetRun) run_ms.Add(d);
        }
        double median = Median(game_ms), bare = Median(bare_ms);
        bool pass = median < BudgetMs;
        Suite.Report("startup", $"{median / 1000:0.00} s ({median / bare:0.0}x bare .NET start)", $"< {BudgetMs / 1000:0.0} s", pass);
        double publishedMedian = Median(published_ms), runMedian = Median(run_ms);
        if (published is not null)
        {
            bool ok = publishedMedian < PublishedBudgetMs;
            pass &= ok;
            Suite.Report("startup (published)", $"{publishedMedian / 1000:0.00} s ({publishedMedian / median:0.00}x the Release build)",
                $"< {PublishedBudgetMs / 1000:0.0} s", ok);
        }
        if (json)
        {
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                name = "startup",
                cores = Environment.ProcessorCount,
                median_ms = Math.Round(median, 1),
                runs_ms = game_ms.Select(v => Math.Round(v, 1)).ToArray(),
                bare_dotnet_ms = Math.Round(bare, 1),
                ratio_to_bare = Math.Round(median / bare, 2),
                budget_ms = BudgetMs,
                published_median_ms = published is null ? (double?)null : Math.Round(publishedMedian, 1),
                published_runs_ms = published_ms.Select(v => Math.Round(v, 1)).ToArray(),
                published_budget_ms = PublishedBudgetMs,
                dotnet_run_median_ms = dotnetRun ? Math.Round(runMedian, 1) : (double?)null,
                dotnet_run_runs_ms = run_ms.Select(v => Math.Round(v, 1)).ToArray(),
                within_budget = pass,
            }));
        }
        else
        {
            Console.WriteLine($"startup: {Environment.ProcessorCount} cores; process start to the splash's first drawn frame, median of {runs}");
            Console.WriteLine($"startup: game {median:0} ms (runs {string.Join(", ", game_ms.Select(v => v.ToString("0")))}), bare .NET start {bare:0} ms, " +
                              $"{median / bare:0.0}x; budget {BudgetMs:0} ms: {(median < BudgetMs ? "within" : "OVER")}");
            if (published is not null)
                Console.WriteLine($"startup: published build {publishedMedian:0} ms (runs {string.Join(", ", published_ms.Select(v => v.ToString("0")))}), " +
                                  $"{publishedMedian / median:0.00}x the Release build; budget {PublishedBudgetMs:0} ms: " +
                                  (publishedMedian < PublishedBudgetMs ? "within" : "OVER"));
            if (dotnetRun)
                Console.WriteLine($"startup: dotnet run {runMedian:0} ms (runs {string.Join(", ", run_ms.Select(v => v.ToString("0")))}), " +
                                  $"the published build starts in {publishedMedian / runMedian:0.00} of its time");
        }
        if (failOver > 0 && median > failOver * BudgetMs)
        {
            Console.WriteLine($"startup: FAIL, {median:0} ms is over {failOver:0.#} times the budget");
            return 1;
        }
        return 0;
    }

    /// <summary>Milliseconds from starting the process to the marker line (or to its exit when there is none); -1 if the marker never came.</summary>
    private static double Time(string file, string arguments, string data, string? marker, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory is not null) info.WorkingDirectory = workingDirectory;
        info.Environment["XDG_DATA_HOME"] = data;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(data, "config");
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        double at = -1;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (marker is not null && at < 0 && line.Contains(marker, StringComparison.Ordinal)) at = sw.Elapsed.TotalMilliseconds;
        }
        p.WaitForExit();
        return marker is null ? sw.Elapsed.TotalMilliseconds : at;
    }

    // The player's build to time: the executable in the folder given with --published, or null.
    private static string? PublishedGame(string[] args)
    {
        int i = Array.IndexOf(args, "--published");
        if (i < 0 || i + 1 >= args.Length) return null;
        return Path.Combine(Path.GetFullPath(args[i + 1]), OperatingSystem.IsWindows() ? "Crowbot.exe" : "Crowbot");
    }

    internal static string? RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Crowbot.slnx"))) return d.FullName;
        return null;
    }

    private static double Median(List<double> v)
    {
        var s = new List<double>(v);
        s.Sort();
        return s.Count == 0 ? double.NaN : s[s.Count / 2];
    }
}
