/*
 * Times grid navigation on generated cities of two sizes. For each, Run bakes the mesh, draws
 * pairs of connected points, sends the same pairs through the pathfinder with and without the node
 * budget, and then times nearest-point queries. AgentFrame bakes a city of its own inside a
 * headless host and times whole frames. Random numbers come from fixed seeds, so runs ask the same
 * questions and only the timings should differ. Figures collect in one list and are printed at the
 * end, away from the timed code.
 */
using System.Diagnostics;
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Navigation;

namespace Crowbot.Bench;

/// <summary>
/// Navigation costs on city-like grids: bake, path requests (time, cells expanded, allocation), nearest-point
/// queries and a frame of walking agents. Path cost is also given as a ratio to an unbounded search of the same
/// requests measured in the same run, which is what the node budget protects a frame from.
/// </summary>
public static class NavigationBench
{
    public static int Run(string[] args)
    {
        bool json = Array.IndexOf(args, "--json") >= 0;
        Crowbot.Platform.Core.Debug.EchoToConsole = false;
        var results = new List<(string name, double value, string unit)>();
        // The tag counts cells at half a metre each, so the cities are 150 m and 450 m on a side.
        foreach (int cells in new[] { 300, 900 })
        {
            string tag = cells + "x" + cells;
            // Same settings and seed as the timed bake, so compiling the code is paid for here.
            // The timed span also covers generating the sources.
            NavMeshBuilder.Build(new NavMeshBuildSettings(), CitySources(cells * 0.5f, 11)); // warm-up
            var sw = Stopwatch.StartNew();
            NavMeshData data = NavMeshBuilder.Build(new NavMeshBuildSettings(), CitySources(cells * 0.5f, 11));
            results.Add(("bake " + tag, sw.Elapsed.TotalMilliseconds, "ms"));
            results.Add(("walkable cells " + tag, data.walkableCellCount, "cells"));

            var rng = new System.Random(5);
            var pairs = new List<(Vector3, Vector3)>();
            // Pairs in different components are thrown away: no route joins them, so they would
            // blur the share of complete paths, which is meant to show the effect of the budget.
            while (pairs.Count < 400)
            {
                Vector3 a = RandomWalkable(data, rng), b = RandomWalkable(data, rng);
                if (data.components[data.CellIndexAt(a.X, a.Z)] == data.components[data.CellIndexAt(b.X, b.Z)]) pairs.Add((a, b));
            }
            var path = new NavMeshPath();
            NavGridPathfinder finder = data.Pathfinder;
            // Runs all the requests on the same path object first, so one-time compilation and
            // growth stay out of the times and the allocation figure.
            foreach ((Vector3 a, Vector3 b) in pairs) finder.FindPath(a, b, NavMesh.AllAreas, 1f, 4f, data.maxPathNodes, path); // warm-up

            var times = new double[pairs.Count];
            long expanded = 0, corners = 0;
            int complete = 0;
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < pairs.Count; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                finder.FindPath(pairs[i].Item1, pairs[i].Item2, NavMesh.AllAreas, 1f, 4f, data.maxPathNodes, path);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // Read straight after its own request, since the finder keeps this count for the
                // latest search only.
                expanded += finder.lastExpanded;
                corners += path.cornerCount;
                if (path.status == NavMeshPathStatus.PathComplete) complete++;
            }
            long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            // The percentiles below index into sorted times: of 400, the median is entry 200, p99
            // is entry 396 (the fourth slowest) and the maximum is entry 399.
            Array.Sort(times);
            double mean = Mean(times);
            results.Add(("path mean " + tag, mean, "ms"));
            results.Add(("path median " + tag, times[times.Length / 2], "ms"));
            results.Add(("path p99 " + tag, times[(int)(times.Length * 0.99)], "ms"));
            results.Add(("path max " + tag, times[^1], "ms"));
            results.Add(("path cells expanded mean " + tag, expanded / (double)pairs.Count, "cells"));
            results.Add(("path corners mean " + tag, corners / (double)pairs.Count, "corners"));
            results.Add(("path complete in one request " + tag, 100.0 * complete / pairs.Count, "%"));
            results.Add(("path allocation per request " + tag, alloc / (double)pairs.Count, "bytes"));

            // The same requests with no budget: what one request could cost without it.
            var unbounded = new double[pairs.Count];
            for (int i = 0; i < pairs.Count; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                finder.FindPath(pairs[i].Item1, pairs[i].Item2, NavMesh.AllAreas, 1f, 4f, int.MaxValue, path);
                unbounded[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(unbounded);
            results.Add(("unbounded path max " + tag, unbounded[^1], "ms"));
            // Compares the slowest request of each set, which may be different pairs because each
            // array was sorted by itself. A budgeted 2 ms against an unbounded 8 ms gives 0.25.
            results.Add(("budgeted / unbounded max " + tag, times[^1] / unbounded[^1], "ratio"));

            foreach (float maxDistance in new[] { 3f, 200f })
            {
                // Reseeded for each distance, so both query the same 20,000 points and differ only
                // in search radius.
                var r2 = new System.Random(9);
                long t0 = Stopwatch.GetTimestamp();
                const int n = 20000;
                for (int i = 0; i < n; i++)
                {
                    var p = new Vector3(r2.NextSingle() * cells * 0.5f, r2.NextSingle() * 20f - 5f, r2.NextSingle() * cells * 0.5f);
                    data.SamplePosition(p, maxDistance, NavMesh.AllAreas, out _);
                }
                // Microseconds per query, with the making of the random point included: 40 ms over
                // 20,000 queries is 2 us.
                double us = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0 / n;
                results.Add(($"sample position within {maxDistance} m " + tag, us, "us"));
            }
        }
        results.Add(("agents 100 walking, frame", AgentFrame(100), "ms"));
        results.Add(("agents 400 walking, frame", AgentFrame(400), "ms"));

        foreach (var (name, value, unit) in results)
        {
            if (json) Console.WriteLine($"{{\"name\":\"navigation {name}\",\"value\":{value:0.####},\"unit\":\"{unit}\"}}");
            else Console.WriteLine($"{name,-48} {value,12:0.###} {unit}");
        }
        return 0;
    }

    /// <summary>Milliseconds per frame of the whole headless frame with walking agents on the 300-cell city.</summary>
    private static double AgentFrame(int count)
    {
        using var host = new HeadlessHost();
        NavMeshData data = NavMesh.Bake(new NavMeshBuildSettings(), CitySources(150f, 11));
        var rng = new System.Random(2);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("agent" + i);
            // Placed on walkable ground before the agent component is added, so the agent starts
            // out on the mesh.
            go.transform.position = RandomWalkable(data, rng);
            agents.Add(go.AddComponent<NavMeshAgent>());
        }
        var goals = new Vector3[64];
        for (int i = 0; i < goals.Length; i++) goals[i] = RandomWalkable(data, rng);
        // With more than 64 agents the goals are shared: agents 0, 64 and 128 all head for goal 0.
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(goals[i % goals.Length]);
        // Untimed frames, so the burst of first path requests does not weigh on the average.
        host.RunFrames(30);
        const int frames = 300;
        long t0 = Stopwatch.GetTimestamp();
        // Frame f looks at agents f % 10, then every tenth after it: 40 of 400 a frame, each agent
        // once in ten frames. Only those that have arrived get a new goal, which spreads the path
        // requests out.
        for (int f = 0; f < frames; f++)
        {
            // A tenth of the agents change their minds each frame, as chasers and patrols do.
            for (int i = f % 10; i < agents.Count; i += 10)
                if (agents[i].remainingDistance <= agents[i].stoppingDistance) agents[i].SetDestination(goals[(i + f) % goals.Length]);
            host.RunFrames(1);
        }
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
    }

    /// <summary>A square city of 40 m blocks with 14 m streets (dearer to walk on), buildings along each block.</summary>
    internal static List<NavMeshBuildSource> CitySources(float size, int seed)
    {
        var rng = new System.Random(seed);
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Walkable(new Vector3(size * 0.5f, 0f, size * 0.5f), new Vector2(size, size), area: 2),
        };
        const float pitch = 54f, block = 40f;
        // Starting at 7 leaves half a street at the near edge, and only whole blocks are placed.
        // At 150 m they start at 7 and 61, making 2 x 2 blocks; at 450 m there are 8 x 8.
        for (float bx = 7f; bx + block <= size; bx += pitch)
        {
            for (float bz = 7f; bz + block <= size; bz += pitch)
            {
                var center = new Vector3(bx + block * 0.5f, 0.15f, bz + block * 0.5f);
                sources.Add(NavMeshBuildSource.Walkable(center, new Vector2(block, block)));
                // A skipped block draws no building numbers, so changing this chance shifts every
                // later block of the same seed.
                if (rng.NextDouble() < 0.2) continue; // a park
                for (int k = 0; k < 6; k++)
                {
                    float w = 8f + rng.NextSingle() * 10f, d = 8f + rng.NextSingle() * 10f;
                    // Keeps the footprint at least 4 m inside the block: a 10 m wide building has
                    // its left edge 4 to 26 m in and its right edge at most 36 m in. Buildings may
                    // overlap one another.
                    float x = bx + 4f + rng.NextSingle() * (block - 8f - w) + w * 0.5f;
                    float z = bz + 4f + rng.NextSingle() * (block - 8f - d) + d * 0.5f;
                    float h = 6f + rng.NextSingle() * 30f;
                    // The centre sits at half the height, so the base rests at y = 0.
                    sources.Add(NavMeshBuildSource.Obstacle(new Vector3(x, h * 0.5f, z), new Vector3(w, h, d), rng.NextSingle() < 0.2f ? 15f : 0f));
                }
            }
        }
        return sources;
    }

    private static Vector3 RandomWalkable(NavMeshData data, System.Random rng)
    {
        // Tries random points over the grid's rectangle until one has walkable ground within 0.5
        // m, and returns that ground point, not the random one. The mesh must have some walkable
        // area, or the loop does not end.
        while (true)
        {
            float x = data.originX + rng.NextSingle() * data.width * data.cellSize;
            float z = data.originZ + rng.NextSingle() * data.depth * data.cellSize;
            if (data.SamplePosition(new Vector3(x, 0f, z), 0.5f, NavMesh.AllAreas, out NavMeshHit hit)) return hit.position;
        }
    }

    /// <summary>
    /// Expects at least one value; an empty array would give NaN.
    /// </summary>
    private static double Mean(double[] v)
    {
        double s = 0;
        foreach (double x in v) s += x;
        return s / v.Length;
    }
}
