using System.Text.Json;
using Crowbot.Game.Scenes.Gameplay;

namespace Crowbot.Bench;

/// <summary>
/// The headless frame of the Gameplay scene in free mode once play has started (simulation, physics, AI,
/// animation, UI layout; no drawing): the build times, the median frame over several runs against the 2 ms budget,
/// and the bytes a steady frame allocates (budget 0). The reference frame measured in the same run turns the median
/// into a ratio that stays comparable on a busy machine.
/// Options: <c>--runs N</c>, <c>--frames N</c> (per run), <c>--scale N</c> (people, cars and enemies multiplied, as <c>scale</c> does), <c>--profile</c> (time and bytes per phase of the frame),
/// <c>--allocs</c> (the types a long run allocates, from the runtime's allocation ticks),
/// <c>--events</c> (each allocating frame with the objects made or removed and the log lines written in it),
/// <c>--json</c> (one JSON object instead of text), <c>--fail-over F</c> (exit 1 when the median is over F times the budget).
/// </summary>
public static class FrameBench
{
    /// <summary>The people spawners' 300 m scan for the player's forms, through the layer index and through the broad phase.</summary>
    private static void SpawnerScan(GameplayFrame scene)
    {
        var physics = scene.Host.World.GetSystem<Crowbot.Platform.Physics.PhysicsSystem>().Scene;
        var buffer = new Crowbot.Platform.Physics.Collider[64];
        int mask = 1 << Crowbot.Game.City.CityLayers.Player;
        var centre = new System.Numerics.Vector3(150f, 0f, 150f);
        double Time(bool index, out int found)
        {
            physics.UseLayerIndex = index;
            found = 0;
            for (int i = 0; i < 50; i++) found = Crowbot.Platform.Physics.Physics.OverlapSphereNonAlloc(centre, 300f, buffer, mask);
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 500; i++) found = Crowbot.Platform.Physics.Physics.OverlapSphereNonAlloc(centre, 300f, buffer, mask);
            physics.UseLayerIndex = true;
            return sw.Elapsed.TotalMilliseconds * 1000.0 / 500;
        }
        double tree = Time(false, out int a), indexed = Time(true, out int b);
        Array.Clear(buffer);
        Console.WriteLine($"frame: spawner's 300 m scan for the player layer: broad phase {tree:0.0} us ({a} found), layer index {indexed:0.00} us ({b} found)");
    }

    /// <summary>The steady window itself, frame by frame, with what happened in each frame that allocated.</summary>
    private static (double, int) EventsAfter(GameplayFrame scene, int warmup)
    {
        scene.Host.RunFrames(warmup);
        return AllocatingFrames.Run(scene.Host, 600, 120);
    }

    public static int Run(string[] args)
    {
        int runs = (int)GameplayFrame.Option(args, "--runs", 5);
        int frames = (int)GameplayFrame.Option(args, "--frames", 120);
        double failOver = GameplayFrame.Option(args, "--fail-over", 0);
        bool json = args.Contains("--json");
        runs = Math.Max(1, runs);
        frames = Math.Max(10, frames);

        double reference = GameplayFrame.ReferenceMs(60);
        using var scene = new GameplayFrame(Math.Max(1, (int)GameplayFrame.Option(args, "--scale", 1)));
        double[] medians = scene.RunMedians(runs, frames);
        int warmup = (int)GameplayFrame.Option(args, "--warmup", 900);
        (double meanBytes, int allocating) = args.Contains("--events") && !json
            ? EventsAfter(scene, warmup)
            : scene.SteadyBytes(warmup, 600);
        long bytes = (long)Math.Round(meanBytes);
        double median = GameplayFrame.Median(medians);

        if (args.Contains("--profile") && !json)
        {
            FrameProbe probe = FrameProbe.Attach(scene.Host.World);
            probe.Run(scene.Host, 600);
            Console.WriteLine("frame: phases (mean per frame)");
            probe.Print();
        }
        if (args.Contains("--profile") && !json) SpawnerScan(scene);
        if (args.Contains("--windows") && !json)
        {
            using var early = new AllocationSampler();
            early.Start();
            for (int w = 0; w < 12; w++)
            {
                Console.Write($"{scene.BytesPerFrame(300)} ");
                if (w == 1) early.Stop();
            }
            Console.WriteLine();
            early.Print();
            Console.WriteLine(" bytes per frame in windows of 300 frames");
        }
        if (args.Contains("--bisect") && !json) AllocationBisect.Run(scene.Host, 1200);
        if (args.Contains("--allocs") && !json)
        {
            using var sampler = new AllocationSampler();
            sampler.Start();
            scene.Host.RunFrames((int)GameplayFrame.Option(args, "--alloc-frames", 20000));
            sampler.Stop();
            Console.WriteLine("frame: allocation ticks by type (about one per 100 KB)");
            sampler.Print();
        }

        (int people, int cars, int enemies, int objects) = (scene.People, scene.Cars, scene.Enemies, scene.Objects);
        (int shots, bool inPlay, string playState) = (scene.Shots, scene.InPlay, scene.PlayState);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        scene.Host.LoadScene(Crowbot.Game.Scenes.Gameplay.GameplayScene.Name);
        double warmBuild = sw.Elapsed.TotalMilliseconds;

        bool timeOk = median <= GameplayFrame.BudgetMs;
        bool bytesOk = bytes == 0;
        Suite.Report("frame", $"{median:0.00} ms ({median / reference:0.0}x ref), {meanBytes:0.0} B/frame ({allocating}/600 frames alloc)", $"< {GameplayFrame.BudgetMs:0} ms, 0 B", timeOk && bytesOk);
        if (json)
        {
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                name = "frame",
                cores = Environment.ProcessorCount,
                median_ms = Math.Round(median, 3),
                runs_ms = medians.Select(m => Math.Round(m, 3)).ToArray(),
                budget_ms = GameplayFrame.BudgetMs,
                within_budget = timeOk,
                bytes_per_frame = Math.Round(meanBytes, 1),
                allocating_frames_of_600 = allocating,
                bytes_within_budget = bytesOk,
                reference_ms = Math.Round(reference, 3),
                ratio_to_reference = Math.Round(median / reference, 3),
                build_cold_ms = Math.Round(scene.BuildMs, 1),
                build_warm_ms = Math.Round(warmBuild, 1),
                people,
                cars,
                enemies,
                objects,
                shots,
                in_play = inPlay,
            }));
        }
        else
        {
            Console.WriteLine($"frame: {Environment.ProcessorCount} cores; Gameplay build cold {scene.BuildMs:0} ms, warm {warmBuild:0} ms");
            Console.WriteLine($"frame: {people} people, {cars} cars, {enemies} enemies, {objects} objects, {scene.Firing.Length} weapons fired {shots} shots; {(inPlay ? "still in play" : "NOT IN PLAY at the end: " + playState)}");
            Console.WriteLine($"frame: headless frame median {median:0.00} ms (runs {string.Join(", ", medians.Select(m => m.ToString("0.00")))}), " +
                              $"{median / reference:0.00}x the reference frame ({reference:0.000} ms)");
            Console.WriteLine($"frame: budget {GameplayFrame.BudgetMs:0.0} ms: {(timeOk ? "within" : "OVER")} ({100 * median / GameplayFrame.BudgetMs:0} % of it); " +
                              $"{meanBytes:0.0} bytes per frame after {warmup} warm-up frames, {allocating} of 600 frames allocated: {(bytesOk ? "within" : "OVER")} (budget 0)");
        }
        if (failOver > 0 && median > failOver * GameplayFrame.BudgetMs)
        {
            Console.WriteLine($"frame: FAIL, median {median:0.00} ms is over {failOver:0.#} times the {GameplayFrame.BudgetMs:0.0} ms budget");
            return 1;
        }
        return 0;
    }
}
