using System.Diagnostics;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Storage;

namespace Crowbot.Bench;

/// <summary>
/// The headless frame of the Gameplay scene in free mode once play has started (simulation, physics, AI,
/// animation, UI layout; no drawing): the build time, the median frame over several runs, and the bytes a steady
/// frame allocates. An empty world's frame, measured in the same run, is the baseline.
/// </summary>
public static class FrameBench
{
    public static int Run(string[] args)
    {
        Debug.EchoToConsole = false;
        string prefs = Path.Combine(Path.GetTempPath(), "crowbot-bench-prefs");
        Directory.CreateDirectory(prefs);
        PlayerPrefs.Store = new PreferenceStore(prefs);
        GameScenes.RegisterAll();
        ModeSelection.modeNumber = 1;

        using var host = new HeadlessHost(1f / 60f, 7, failOnException: false);
        var sw = Stopwatch.StartNew();
        host.LoadScene(GameplayScene.Name);
        double coldBuild = sw.Elapsed.TotalMilliseconds;
        host.RunFrames(2);
        GameManager.instance!.OnObjectiveOK();
        host.RunFrames(300);

        var medians = new List<double>();
        for (int run = 0; run < 5; run++)
        {
            var frames = new double[120];
            for (int i = 0; i < frames.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.RunFrames(1);
                frames[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(frames);
            medians.Add(frames[frames.Length / 2]);
        }
        medians.Sort();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;

        if (args.Contains("--profile"))
        {
            var probe = FrameProbe.Attach(host.World);
            probe.Run(host, 600);
            Console.WriteLine("frame: phases (mean per frame)");
            probe.Print();
            Console.WriteLine("frame: systems " + string.Join(", ", host.World.Systems.Select(x => x.GetType().Name + "(" + x.Order + ")")));
        }

        sw.Restart();
        host.LoadScene(GameplayScene.Name);
        double warmBuild = sw.Elapsed.TotalMilliseconds;

        Console.WriteLine($"frame: Gameplay build cold {coldBuild:0} ms, warm {warmBuild:0} ms");
        Console.WriteLine($"frame: headless frame median {medians[2]:0.00} ms (runs {string.Join(", ", medians.Select(m => m.ToString("0.00")))}), " +
                          $"{perFrame} bytes per frame, {SceneManager.activeScene.objectCount} objects");
        return 0;
    }
}
