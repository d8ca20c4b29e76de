using System.Text.Json;

namespace Crowbot.Bench;

/// <summary>
/// The headless Gameplay frame with 1x, 3x and 10x the people, cars and enemies (the crowd densities the settings
/// offer): the cost must grow no faster than linearly (the 10x frame at most 10 times the 1x frame) and the 10x frame
/// must stay within the frame budget (2 ms). Each scale is built in a world of its own and warmed up until its traffic
/// has reached its multiplied budget (the people are placed at once); the rows say how many cars and people it had.
/// Options: <c>--runs N</c> (at least 3), <c>--frames N</c>, <c>--json</c>, <c>--fail-over F</c> (exit 1 when a scale's
/// frame is over F times its linear bound).
/// </summary>
public static class ScaleBench
{
    private static readonly int[] Scales = { 1, 3, 10 };

    public static int Run(string[] args)
    {
        int runs = Math.Max(3, (int)GameplayFrame.Option(args, "--runs", 3));
        int frames = Math.Max(10, (int)GameplayFrame.Option(args, "--frames", 120));
        double failOver = GameplayFrame.Option(args, "--fail-over", 0);
        bool json = args.Contains("--json");

        var rows = new List<(int scale, double median, long bytes, int people, int cars, int enemies, int targetPeople, int targetCars)>();
        foreach (int scale in Scales)
        {
            using var scene = new GameplayFrame(scale);
            double median = GameplayFrame.Median(scene.RunMedians(runs, frames));
            long bytes = scene.BytesPerFrame(120);
            rows.Add((scale, median, bytes, scene.People, scene.Cars, scene.Enemies, scene.TargetPeople, scene.TargetCars));
        }

        // The crowd setting at Very high: people and traffic ten times over, the enemies as built. Budget: the frame budget.
        double crowdMs;
        int crowdPeople, crowdCars;
        using (var crowd = new GameplayFrame(1, crowd: Crowbot.Platform.Storage.Settings.CrowdMultipliers[^1]))
        {
            crowdMs = GameplayFrame.Median(crowd.RunMedians(runs, frames));
            crowdPeople = crowd.People;
            crowdCars = crowd.Cars;
        }
        double one = rows[0].median;
        int code = 0;
        double worst = 0;
        foreach (var r in rows) worst = Math.Max(worst, r.median / one / r.scale);
        bool inBudget = crowdMs <= GameplayFrame.BudgetMs;
        Suite.Report("scale", string.Join(", ", rows.Select(r => $"{r.scale}x: {r.median / one:0.0}x ({r.cars} cars)")) + $"; very high crowd {crowdMs:0.00} ms",
            $"10x <= 10x the 1x frame; very high crowd <= {GameplayFrame.BudgetMs:0} ms", worst <= 1.0 && inBudget);
        if (!json)
        {
            Console.WriteLine($"scale: {Environment.ProcessorCount} cores, load average {RenderBench.LoadAverage()}, median of {runs} runs of {frames} frames");
            Console.WriteLine("scale: x   people (of)  cars (of)  enemies  median ms  vs 1x  bytes/frame  linear");
        }
        if (!json)
            Console.WriteLine($"scale: crowd setting very high: {crowdPeople} people, {crowdCars} cars, enemies as built: {crowdMs:0.00} ms " +
                              $"({crowdMs / one:0.0}x the 1x frame; budget {GameplayFrame.BudgetMs:0} ms: {(inBudget ? "within" : "OVER")})");
        foreach (var r in rows)
        {
            double ratio = r.median / one;
            bool linear = ratio <= r.scale;
            if (!json)
                Console.WriteLine($"scale: {r.scale,-3} {r.people,6} ({r.targetPeople,3}) {r.cars,4} ({r.targetCars,3}) {r.enemies,8} {r.median,10:0.00} {ratio,6:0.00} {r.bytes,12}  {(linear ? "yes" : "NO")}");
            if (failOver > 0 && ratio > failOver * r.scale)
            {
                Console.WriteLine($"scale: FAIL, {r.scale}x costs {ratio:0.0} times the 1x frame, over {failOver:0.#} times linear");
                code = 1;
            }
        }
        if (json)
        {
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                name = "scale",
                cores = Environment.ProcessorCount,
                crowd_very_high_ms = Math.Round(crowdMs, 3),
                crowd_very_high_people = crowdPeople,
                crowd_very_high_cars = crowdCars,
                crowd_within_budget = inBudget,
                rows = rows.Select(r => new
                {
                    scale = r.scale,
                    median_ms = Math.Round(r.median, 3),
                    ratio_to_1x = Math.Round(r.median / one, 3),
                    linear = r.median / one <= r.scale,
                    bytes_per_frame = r.bytes,
                    people = r.people,
                    people_target = r.targetPeople,
                    cars = r.cars,
                    cars_target = r.targetCars,
                    enemies = r.enemies,
                }).ToArray(),
            }));
        }
        return code;
    }
}
