/*
 * Times road network construction and simulated frames for a generated city, then prints the
 * figures as text or as one JSON object per line. Run builds the road description once and passes
 * it to Measure for 0, 20 and 60 cars; each call sets up its own headless host and scene, so the
 * car count is what differs between them. The 0-car frame time is subtracted from the later ones
 * to isolate the cost of traffic. Results collect in a list and are printed only after the last
 * measurement.
 */
using System.Diagnostics;
using System.Numerics;
using Crowbot.Game.City;
using Crowbot.Game.City.Plan;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Packages.Traffic;
using Crowbot.Platform.Physics;

namespace Crowbot.Bench;

/// <summary>
/// Traffic on the 8 x 8 city: building the lanes, turns and junction conflicts, and the cost of a frame with
/// 20 and 60 cars driving (ground snapping and obstacle sweeps on), against the same frame without traffic.
/// </summary>
public static class TrafficBench
{
    private const int GroundLayer = 10;
    private const int ObstacleLayer = 9;

    public static int Run(string[] args)
    {
        bool json = Array.IndexOf(args, "--json") >= 0;
        Crowbot.Platform.Core.Debug.EchoToConsole = false;
        var results = new List<(string name, double value, string unit)>();
        CityLayout city = CityGenerator.Generate(8, 8, seed: 7);
        RoadNetworkDescription roads = CityRoads.From(city).ToTrafficDescription();

        RoadNetwork.Build(roads); // warm-up
        var sw = Stopwatch.StartNew();
        RoadNetwork net = RoadNetwork.Build(roads);
        results.Add(("lanes and turns", sw.Elapsed.TotalMilliseconds, "ms"));
        results.Add(("lanes", net.lanes.Count, "lanes"));
        results.Add(("turns", net.turns.Count, "turns"));

        double baseline = 0;
        // Zero must come first: the later passes subtract the baseline it sets. A 5 ms frame over
        // a 3 ms baseline reports a 2 ms share, and noise can make a small share negative.
        foreach (int cars in new[] { 0, 20, 60 })
        {
            (double frame, double bytes, double setup) = Measure(roads, cars);
            if (cars == 0) baseline = frame;
            else
            {
                results.Add(($"frame with {cars} cars", frame, "ms"));
                results.Add(($"traffic share of a frame, {cars} cars", frame - baseline, "ms"));
                results.Add(($"allocated per frame, {cars} cars", bytes, "bytes"));
                results.Add(($"controller start with conflicts, {cars} cars", setup, "ms"));
            }
        }
        results.Add(("frame without traffic", baseline, "ms"));

        foreach (var (name, value, unit) in results)
        {
            if (json) Console.WriteLine($"{{\"name\":\"traffic {name}\",\"value\":{value:0.####},\"unit\":\"{unit}\"}}");
            else Console.WriteLine($"{name,-48} {value,12:0.###} {unit}");
        }
        return 0;
    }

    private static (double frameMs, double bytesPerFrame, double setupMs) Measure(RoadNetworkDescription roads, int cars)
    {
        using var host = new HeadlessHost(1f / 60f, 3);
        var ground = new GameObject("Ground") { layer = GroundLayer };
        // Centred at y -0.5 with a height of 1, the box has its top face at y 0; it spans -20 to
        // 460 in x and z.
        ground.transform.position = new Vector3(220f, -0.5f, 220f);
        ground.AddComponent<BoxCollider>().size = new Vector3(480f, 1f, 480f);
        var eye = new GameObject("Eye");
        eye.transform.position = new Vector3(220f, 30f, 220f);
        TrafficSystem.RegisterPlayerCamera(eye.transform);
        double setup = 0;
        if (cars > 0)
        {
            GameObject template = GameObject.CreateTemplate("Car");
            template.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.2f);
            Rigidbody rb = template.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
            // Starts after the template is made, so the setup time covers creating the controller,
            // configuring it and SetRoads.
            var sw = Stopwatch.StartNew();
            TrafficController traffic = new GameObject("Traffic").AddComponent<TrafficController>();
            traffic.carTemplates = new[] { template };
            traffic.maxCars = cars;
            traffic.spawnPerSecond = 1000f;
            traffic.minSpawnDistance = 0f;
            traffic.spawnRadius = 1000f;
            traffic.removeDistance = 2000f;
            // The layer number becomes a bit mask: layer 10 gives 1 << 10 = 1024.
            traffic.groundLayers = 1 << GroundLayer;
            traffic.obstacleLayers = 1 << ObstacleLayer;
            traffic.SetRoads(roads);
            setup = sw.Elapsed.TotalMilliseconds;
        }
        host.RunSeconds(5f); // spawn and warm up
        var times = new double[600];
        // Counts this thread's allocations only; work done on other threads is not included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The registration is static, so it is cleared before the host is disposed and the next
        // pass registers its own camera.
        TrafficSystem.RegisterPlayerCamera(null);
        Array.Sort(times);
        // With 600 sorted samples this takes index 300, the upper of the two middle values, so a
        // few slow frames barely move it; the bytes are a mean instead.
        return (times[times.Length / 2], allocated / (double)times.Length, setup);
    }
}
