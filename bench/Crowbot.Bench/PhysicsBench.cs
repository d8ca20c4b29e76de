/*
 * Times the physics engine on a generated city and prints one set of figures per case, as text or
 * as indented JSON. Run goes through the body counts and threading modes with MeasureSteps, then
 * calls MeasureQueries once. Each of the two makes its own host first, fills the world through
 * BuildCity and DropBody, and only then starts timing. Fixed random seeds lay out the same city
 * and starting bodies on each run, so figures from two runs can be compared.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Physics;
using PhysicsApi = Crowbot.Platform.Physics.Physics;

namespace Crowbot.Bench;

/// <summary>
/// Physics cost on a city-sized scene: about 200 static building boxes on a ground slab, with 50, 200 and 1000
/// dynamic bodies dropped over them. Measures the fixed step (single- and multi-threaded), and 1000 sphere
/// overlaps and 1000 ray casts with the bytes each allocates.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Simulated seconds per step, also given to the host as its frame time. 50 steps make one
    /// simulated second, so the 100 active steps cover 2 s and the 300 settling steps 6 s.
    /// </summary>
    private const float Dt = 0.02f;
    private const int ActiveSteps = 100;
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private const int SettleSteps = 300;
    private const int MeasuredSteps = 200;
    private const int Queries = 1000;

    public static int Run(string[] args)
    {
        bool json = args.Contains("--json");
        // This is a static switch and is not restored, so it stays off for whatever runs later in
        // the same process.
        Crowbot.Platform.Core.Debug.EchoToConsole = false;
        var results = new List<Dictionary<string, object>>();

        foreach (int bodies in new[] { 0, 50, 200, 1000 })
        {
            foreach (bool threaded in new[] { false, true })
            {
                // With no dynamic bodies only the single-threaded case is kept, which leaves seven
                // step cases and one query case.
                if (bodies == 0 && threaded) continue;
                results.Add(MeasureSteps(bodies, threaded));
            }
        }
        results.Add(MeasureQueries());

        if (json)
        {
            Console.WriteLine(JsonSerializer.Serialize(results, Indented));
        }
        else
        {
            foreach (var r in results) Console.WriteLine(string.Join("  ", r.Select(kv => $"{kv.Key}={Format(kv.Value)}")));
        }
        return 0;
    }

    /// <summary>
    /// Doubles are rounded to at most four decimals, so 0.00004 prints as 0; counts and strings
    /// print as they are.
    /// </summary>
    private static string Format(object v) => v is double d ? d.ToString("0.####") : v.ToString() ?? "";

    private static Dictionary<string, object> MeasureSteps(int dynamicBodies, bool threaded)
    {
        using var host = new HeadlessHost(frameTime: Dt, seed: 7, failOnException: false);
        int statics = BuildCity();
        // The seed is the same for each case and DropBody draws in a fixed order, so the 50 bodies
        // of one case start exactly like the first 50 of the 200 and 1000 cases.
        var rng = new System.Random(11);
        for (int i = 0; i < dynamicBodies; i++) DropBody(i, rng);

        PhysicsScene scene = host.World.GetSystem<PhysicsSystem>().Scene;
        // One untimed step keeps first-step work out of the active figures.
        scene.Step(Dt, threaded);

        // While falling and piling up (most bodies awake), then once settled (many asleep).
        double[] active = TimeSteps(scene, threaded, ActiveSteps, out _);
        int awakeAfterFall = Awake();
        for (int i = 0; i < SettleSteps; i++) scene.Step(Dt, threaded);
        double[] settled = TimeSteps(scene, threaded, MeasuredSteps, out long allocated);
        // Both arrays come back sorted, so a position is a percentile: of 100 active steps, index
        // 50 is the median and index 90 the 90th percentile. Awake() below runs after the measured
        // steps, unlike awakeAfterFall, which had to be read before settling.
        return new Dictionary<string, object>
        {
            ["case"] = "step",
            ["static"] = statics,
            ["dynamic"] = dynamicBodies,
            ["threads"] = threaded ? "multi" : "single",
            ["active_median_ms"] = active[active.Length / 2],
            ["active_p90_ms"] = active[active.Length * 9 / 10],
            ["awake_after_fall"] = awakeAfterFall,
            ["settled_median_ms"] = settled[settled.Length / 2],
            ["awake_settled"] = Awake(),
            ["bytes_per_settled_step"] = (double)allocated / MeasuredSteps,
        };
    }

    /// <summary>
    /// Returns the step times in ascending order, not in the order they ran, because the caller
    /// picks percentiles by index.
    /// </summary>
    private static double[] TimeSteps(PhysicsScene scene, bool threaded, int steps, out long allocated)
    {
        var times = new double[steps];
        allocated = 0;
        for (int i = 0; i < steps; i++)
        {
            // The counter covers the calling thread only, so in the threaded case memory allocated
            // on other threads is not in the figure. It is read outside the timed span.
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.Step(Dt, threaded);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - a;
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>
    /// Buildings and ground have no Rigidbody, so this counts dropped bodies only.
    /// </summary>
    private static int Awake()
    {
        int awake = 0;
        foreach (var rb in GameObject.FindObjectsOfType<Rigidbody>()) if (!rb.IsSleeping()) awake++;
        return awake;
    }

    private static Dictionary<string, object> MeasureQueries()
    {
        using var host = new HeadlessHost(frameTime: Dt, seed: 7, failOnException: false);
        BuildCity();
        var rng = new System.Random(11);
        for (int i = 0; i < 200; i++) DropBody(i, rng);
        host.RunFrames(100);

        // The inputs are drawn before any measuring so that random numbers and normalising cost
        // nothing in the timed loops. Their own generator keeps them independent of how many draws
        // the bodies used.
        var centres = new Vector3[Queries];
        var origins = new Vector3[Queries];
        var directions = new Vector3[Queries];
        var qr = new System.Random(3);
        for (int i = 0; i < Queries; i++)
        {
            centres[i] = new Vector3(Next(qr, -140f, 140f), Next(qr, 0f, 20f), Next(qr, -140f, 140f));
            origins[i] = new Vector3(Next(qr, -140f, 140f), Next(qr, 1f, 30f), Next(qr, -140f, 140f));
            // A random heading over the full circle. The horizontal part has length 1 before
            // normalising, so the vector can't be zero, and the y range tilts most rays slightly
            // downwards.
            float a = Next(qr, 0f, MathF.Tau);
            directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), Next(qr, -0.3f, 0.1f), MathF.Sin(a)));
        }
        // One buffer of each kind serves all the queries, each overwriting the last; only the
        // returned counts are used.
        var colliders = new Collider[256];
        var hits = new RaycastHit[256];
        long found = 0;

        // Warm every path once, then measure.
        Measure(() => { for (int i = 0; i < Queries; i++) found += PhysicsApi.OverlapSphere(centres[i], 10f).Length; });
        Measure(() => { for (int i = 0; i < Queries; i++) found += PhysicsApi.OverlapSphereNonAlloc(centres[i], 10f, colliders); });
        Measure(() => { for (int i = 0; i < Queries; i++) found += PhysicsApi.RaycastAll(origins[i], directions[i], 100f).Length; });
        Measure(() => { for (int i = 0; i < Queries; i++) found += PhysicsApi.RaycastNonAlloc(origins[i], directions[i], hits, 100f); });

        // Drops the counts added by the warm-up. The lambdas all add to this one captured
        // variable, so it must be saved and reset between measurements or the means would mix.
        found = 0;
        var overlap = Measure(() => { for (int i = 0; i < Queries; i++) found += PhysicsApi.OverlapSphere(centres[i], 10f).Length; });
        long overlapFound = found;
        found = 0;
        var overlapNonAlloc = Measure(() => { for (int i = 0; i < Queries; i++) found += PhysicsApi.OverlapSphereNonAlloc(centres[i], 10f, colliders); });
        found = 0;
        var ray = Measure(() => { for (int i = 0; i < Queries; i++) found += PhysicsApi.RaycastAll(origins[i], directions[i], 100f).Length; });
        long rayFound = found;
        found = 0;
        var rayNonAlloc = Measure(() => { for (int i = 0; i < Queries; i++) found += PhysicsApi.RaycastNonAlloc(origins[i], directions[i], hits, 100f); });

        return new Dictionary<string, object>
        {
            ["case"] = "queries",
            ["count"] = Queries,
            ["overlap_ms"] = overlap.ms,
            ["overlap_bytes_per_query"] = overlap.bytes / Queries,
            ["overlap_nonalloc_ms"] = overlapNonAlloc.ms,
            ["overlap_nonalloc_bytes_per_query"] = overlapNonAlloc.bytes / Queries,
            ["overlap_mean_found"] = (double)overlapFound / Queries,
            ["raycastall_ms"] = ray.ms,
            ["raycastall_bytes_per_query"] = ray.bytes / Queries,
            ["raycast_nonalloc_ms"] = rayNonAlloc.ms,
            ["raycast_nonalloc_bytes_per_query"] = rayNonAlloc.bytes / Queries,
            ["ray_mean_hits"] = (double)rayFound / Queries,
        };
    }

    /// <summary>
    /// The caller has created the delegate before the first reading here, so its own allocation is
    /// not counted. The bytes are returned as a double, which makes the later division by Queries
    /// keep its fraction.
    /// </summary>
    private static (double ms, double bytes) Measure(Action run)
    {
        long a = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        run();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return (ms, GC.GetAllocatedBytesForCurrentThread() - a);
    }

    /// <summary>A 14 × 14 grid of buildings of mixed sizes on a 300 m ground slab: 197 static boxes.</summary>
    private static int BuildCity()
    {
        // A generator of its own, so the buildings don't depend on the seeds used for bodies or
        // queries.
        var rng = new System.Random(5);
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(300f, 1f, 300f));
        int count = 1;
        for (int x = 0; x < 14; x++)
        {
            for (int z = 0; z < 14; z++)
            {
                float h = Next(rng, 4f, 30f);
                var size = new Vector3(Next(rng, 6f, 14f), h, Next(rng, 6f, 14f));
                // Centres run from -130 to 130 in steps of 20. Half the height as y puts the base
                // at 0, level with the top of the slab (-0.5 + 0.5). A building is under 14 m
                // wide, so at least about 6 m of street remains between rows.
                Box("building", new Vector3(-130f + x * 20f, h * 0.5f, -130f + z * 20f), size);
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Each draw from rng moves the sequence on, so adding, removing or reordering one changes this
    /// body and those after it, and makes figures incomparable with earlier ones.
    /// </summary>
    private static void DropBody(int i, System.Random rng)
    {
        // Streets lie between the building rows (every 20 m, offset by 10 m).
        var p = new Vector3(-120f + rng.Next(13) * 20f + Next(rng, -3f, 3f), Next(rng, 1f, 15f), -140f + Next(rng, 0f, 280f));
        var go = new GameObject("body" + i);
        go.transform.position = p;
        // Even indices become spheres and odd ones boxes, an equal split for the even body counts
        // used here.
        if (i % 2 == 0)
        {
            go.AddComponent<SphereCollider>().radius = Next(rng, 0.3f, 0.8f);
        }
        else
        {
            go.AddComponent<BoxCollider>().size = new Vector3(Next(rng, 0.5f, 1.5f), Next(rng, 0.5f, 1.5f), Next(rng, 0.5f, 1.5f));
        }
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = Next(rng, 1f, 20f);
        rb.velocity = new Vector3(Next(rng, -3f, 3f), 0f, Next(rng, -3f, 3f));
    }

    /// <summary>
    /// Adds a collider without a Rigidbody, which is what sets these boxes apart from the dropped
    /// bodies.
    /// </summary>
    private static void Box(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>
    /// Scales one draw from 0 to 1 into the range: with 4 and 30, a draw of 0.5 gives 17.
    /// </summary>
    private static float Next(System.Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
