using System.Diagnostics;
using System.Text.Json;
using Crowbot.Game.Frontend;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Storage;

namespace Crowbot.Bench;

/// <summary>
/// Building the Splash, Menu and Gameplay scenes on the headless host: the first build of each (art made then), and
/// the median of later builds (art cached) with the first frame after them, as a ratio against the reference frame of
/// the same run. Budget: Gameplay built in under 300 ms after the first load.
/// Options: <c>--runs N</c> (warm builds per scene), <c>--json</c>, <c>--fail-over F</c>.
/// </summary>
public static class LoadBench
{
    public const double GameplayBudgetMs = 300;

    private static readonly string[] Scenes = { SplashScene.Name, MenuScene.Name, GameplayScene.Name };

    public static int Run(string[] args)
    {
        int runs = Math.Max(1, (int)GameplayFrame.Option(args, "--runs", 7));
        double failOver = GameplayFrame.Option(args, "--fail-over", 0);
        bool json = args.Contains("--json");
        Debug.EchoToConsole = false;
        string prefs = Path.Combine(Path.GetTempPath(), "crowbot-bench-prefs");
        Directory.CreateDirectory(prefs);
        PlayerPrefs.Store = new PreferenceStore(prefs);
        GameScenes.RegisterAll();
        ModeSelection.modeNumber = 1;
        double reference = GameplayFrame.ReferenceMs(60);

        using var host = new HeadlessHost(1f / 60f, 7, failOnException: false);
        var cold = new Dictionary<string, double>();
        var warm = new Dictionary<string, List<double>>();
        foreach (string s in Scenes)
        {
            cold[s] = Build(host, s);
            warm[s] = new List<double>();
        }
        // Rounds go through every scene in turn, as a player moves between them.
        for (int r = 0; r < runs; r++)
            foreach (string s in Scenes) warm[s].Add(Build(host, s));

        double gameplay = Median(warm[GameplayScene.Name]);
        bool pass = gameplay < GameplayBudgetMs;
        Suite.Report("load", $"Gameplay {gameplay:0} ms warm ({gameplay / reference:0}x ref)", $"< {GameplayBudgetMs:0} ms", pass);
        if (json)
        {
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                name = "load",
                cores = Environment.ProcessorCount,
                reference_ms = Math.Round(reference, 3),
                scenes = Scenes.Select(s => new
                {
                    scene = s,
                    cold_ms = Math.Round(cold[s], 1),
                    warm_ms = Math.Round(Median(warm[s]), 1),
                    warm_runs_ms = warm[s].Select(v => Math.Round(v, 1)).ToArray(),
                    warm_ratio_to_reference = Math.Round(Median(warm[s]) / reference, 1),
                }).ToArray(),
                budget_ms = GameplayBudgetMs,
                within_budget = pass,
            }));
        }
        else
        {
            Console.WriteLine($"load: {Environment.ProcessorCount} cores; reference frame {reference:0.000} ms; build + first frame, median of {runs} warm builds");
            Console.WriteLine("load: scene        cold ms   warm ms   warm / reference");
            foreach (string s in Scenes)
                Console.WriteLine($"load: {s,-10} {cold[s],9:0.0} {Median(warm[s]),9:0.0} {Median(warm[s]) / reference,12:0}x");
            Console.WriteLine($"load: Gameplay warm {gameplay:0} ms, budget {GameplayBudgetMs:0} ms: {(pass ? "within" : "OVER")}");
        }
        if (failOver > 0 && gameplay > failOver * GameplayBudgetMs)
        {
            Console.WriteLine($"load: FAIL, Gameplay {gameplay:0} ms is over {failOver:0.#} times the budget");
            return 1;
        }
        return 0;
    }

    /// <summary>The scene built and its first frame run (the frame that wakes what it built).</summary>
    private static double Build(HeadlessHost host, string scene)
    {
        var sw = Stopwatch.StartNew();
        host.LoadScene(scene);
        host.RunFrames(1);
        return sw.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> v)
    {
        var s = new List<double>(v);
        s.Sort();
        return s.Count == 0 ? double.NaN : s[s.Count / 2];
    }
}
