using System.Text.Json;

namespace Crowbot.Bench;

/// <summary>
/// The headless Gameplay frame with 1x, 4x and 10x the people, cars and enemies: the cost must grow no faster than
/// linearly (the 10x frame at most 10 times the 1x frame). Each scale is built in a world of its own.
/// Options: <c>--runs N</c>, <c>--frames N</c>, <c>--json</c>, <c>--fail-over F</c> (exit 1 when a scale's frame is
/// over F times its linear bound).
/// </summary>
public static class ScaleBench
{
    private static readonly int[] Scales = { 1, 4, 10 };

    public static int Run(string[] args)
    {
        int runs = Math.Max(1, (int)GameplayFrame.Option(args, "--runs", 3));
        int frames = Math.Max(10, (int)GameplayFrame.Option(args, "--frames", 120));
        double failOver = GameplayFrame.Option(args, "--fail-over", 0);
        bool json = args.Contains("--json");

        var rows = new List<(int scale, double median, long bytes, int people, int cars, int enemies)>();
        foreach (int scale in Scales)
        {
            using var scene = new GameplayFrame(scale);
            double median = GameplayFrame.Median(scene.RunMedians(runs, frames));
            long bytes = scene.BytesPerFrame(120);
            rows.Add((scale, median, bytes, scene.People, scene.Cars, scene.Enemies));
        }

        double one = rows[0].median;
        int code = 0;
        double worst = 0;
        foreach (var r in rows) worst = Math.Max(worst, r.median / one / r.scale);
        Suite.Report("scale", string.Join(", ", rows.Select(r => $"{r.scale}x: {r.median / one:0.0}x")), "10x <= 10x the 1x frame", worst <= 1.0);
        if (!json)
        {
            Console.WriteLine($"scale: {Environment.ProcessorCount} cores");
            Console.WriteLine("scale: x   people  cars  enemies  median ms  vs 1x  bytes/frame  linear");
        }
        foreach (var r in rows)
        {
            double ratio = r.median / one;
            bool linear = ratio <= r.scale;
            if (!json)
                Console.WriteLine($"scale: {r.scale,-3} {r.people,6} {r.cars,5} {r.enemies,8} {r.median,10:0.00} {ratio,6:0.00} {r.bytes,12}  {(linear ? "yes" : "NO")}");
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
                rows = rows.Select(r => new
                {
                    scale = r.scale,
                    median_ms = Math.Round(r.median, 3),
                    ratio_to_1x = Math.Round(r.median / one, 3),
                    linear = r.median / one <= r.scale,
                    bytes_per_frame = r.bytes,
                    people = r.people,
                    cars = r.cars,
                    enemies = r.enemies,
                }).ToArray(),
            }));
        }
        return code;
    }
}
