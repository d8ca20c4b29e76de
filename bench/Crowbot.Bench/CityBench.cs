/*
 * Times repeated headless builds of the city, then opens a window and tours the preview scene from
 * camera places computed from the city's layout. Run reads the options and calls Headless, then
 * Window unless it was switched off. Window chooses environment and night through static fields of
 * the scene before each load, then moves the fly camera through the list from Views. Measure gives
 * the frame rate for two of the day views, and Shot saves an image of each visited view when a
 * folder was given.
 */
using System.Diagnostics;
using System.Numerics;
using Crowbot.Game.City;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Scenes;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Raylib_cs;

namespace Crowbot.Bench;

/// <summary>
/// The Gameplay-size city: build time on the headless host (cold, then the median of warm builds, with the
/// first physics step that makes the collider shapes), what it holds, and in a 1280×720 window the draw
/// calls and frame rate with the whole city in view, per environment. <c>--shots DIR</c> saves screenshots
/// from above, from street level, of the river, of every named place and out over the edge, by day, and the summer city
/// at night; <c>--env N</c> keeps to one environment.
/// </summary>
public static class CityBench
{
    /// <summary>
    /// An option with a missing or unparsable value is skipped and the default stays. Rounds must
    /// be at least 2, because the first is reported as the cold build and would otherwise leave no
    /// warm ones for the median.
    /// </summary>
    public static int Run(string[] args)
    {
        string? shots = null;
        int rounds = 6;
        bool window = true;
        // A negative value means no filter, so every environment is toured.
        int only = -1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--shots" && i + 1 < args.Length) shots = args[++i];
            else if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], out int r) && r > 1) { rounds = r; i++; }
            else if (args[i] == "--headless") window = false;
            else if (args[i] == "--env" && i + 1 < args.Length && int.TryParse(args[i + 1], out int e)) { only = e; i++; }
        }
        Crowbot.Platform.Core.Debug.EchoToConsole = false;
        Headless(rounds);
        if (window) Window(shots, only);
        return 0;
    }

    private static void Headless(int rounds)
    {
        var total = new List<double>();
        var withStep = new List<double>();
        CityBuildStats? last = null;
        for (int i = 0; i < rounds; i++)
        {
            // Each round gets a new host, disposed when the round ends, so no world carries over.
            // Code already compiled in the process does carry over, which is why round 0 is kept
            // out of the warm figures.
            using var host = new HeadlessHost();
            var sw = Stopwatch.StartNew();
            CityWorld city = host.Build(() => CityWorldBuilder.Build(CityGenerator.Generate(), 0));
            double built = sw.Elapsed.TotalMilliseconds;
            host.RunFrames(1);
            // The stopwatch keeps running, so this includes the build: 80 ms built and 95 ms
            // stepped mean that the first frame took 15 ms.
            double stepped = sw.Elapsed.TotalMilliseconds;
            last = city.stats;
            if (i == 0)
            {
                Console.WriteLine($"city cold build: {built:0.0} ms, with first frame {stepped:0.0} ms");
                continue;
            }
            total.Add(built);
            withStep.Add(stepped);
        }
        Console.WriteLine($"city warm build (median of {total.Count}): {Median(total):0.0} ms, with first frame (collider shapes) {Median(withStep):0.0} ms");
        Console.WriteLine("city: " + last);
    }

    private static void Window(string? shots, int only)
    {
        if (shots is not null) Directory.CreateDirectory(shots);
        using var host = new DesktopHost(new DesktopHostOptions { Width = 1280, Height = 720, VSync = false, HighDpi = false, FixedFrameTime = 1f / 60f, Title = "Crowbot city bench" });
        // Zero lifts raylib's frame limit; with vsync off as well, Measure counts frames as fast
        // as they can be made.
        Raylib.SetTargetFPS(0);
        CityPreviewScene.Register();
        string[] names = { "summer", "desert", "snow" };
        for (int env = 0; env < 3; env++)
        {
            if (only >= 0 && env != only) continue;
            CityPreviewScene.environment = env;
            CityPreviewScene.night = false;
            host.LoadScene(CityPreviewScene.Name);
            host.RunFrames(2);
            // Indexing the first result relies on the scene having made both components during the
            // load and the two frames above; otherwise this throws.
            CityFlyCamera fly = GameObject.FindObjectsOfType<CityFlyCamera>()[0];
            CityWorld city = GameObject.FindObjectsOfType<CityWorld>()[0];
            foreach (var (view, eye, target) in Views(city.layout))
            {
                fly.Place(eye, target);
                // Each measurement takes over two seconds, so only these two views are timed.
                // Without a screenshot folder the others merely move the camera.
                if (view is "above" or "street")
                {
                    (double fps, int calls) = Measure(host);
                    Console.WriteLine($"{names[env]} {view}: {calls} draw calls, {fps:0} fps ({city.stats.Triangles} triangles in the city's meshes)");
                }
                Shot(host, shots, names[env] + "-" + view + ".png");
            }
        }
        // Static fields keep what the last day round left in them, so both are set again before
        // this load.
        CityPreviewScene.environment = 0;
        CityPreviewScene.night = true;
        host.LoadScene(CityPreviewScene.Name);
        host.RunFrames(2);
        {
            CityFlyCamera fly = GameObject.FindObjectsOfType<CityFlyCamera>()[0];
            CityWorld city = GameObject.FindObjectsOfType<CityWorld>()[0];
            foreach (var (view, eye, target) in Views(city.layout))
            {
                // These strings must match names built in Views. The place ones derive from
                // landmark names, so renaming a landmark drops its night shot without any error.
                if (view is not ("above" or "above-near" or "plan" or "street" or "plaza" or "place-scrapyard" or "place-harbour")) continue;
                fly.Place(eye, target);
                Shot(host, shots, "summer-night-" + view + ".png");
            }
        }
        // Put back so that a later load in the same process is by day.
        CityPreviewScene.night = false;
    }

    /// <summary>Named camera places worked out from the plan: overviews, a street, the river, a plaza, a park, a gabled house, a bridge.</summary>
    private static List<(string, Vector3, Vector3)> Views(CityLayout layout)
    {
        var v = new List<(string, Vector3, Vector3)>();
        Vector3 c = layout.Bounds.Center(0f);
        v.Add(("above", c + new Vector3(-250f, 210f, -300f), c + new Vector3(0f, -20f, 20f)));
        v.Add(("above-near", c + new Vector3(-70f, 120f, -150f), c + new Vector3(30f, 0f, 20f)));
        // The eye stands one unit off the target in Z, since looking exactly straight down leaves
        // the heading undefined when up is the Y axis.
        v.Add(("plan", c + new Vector3(20f, 430f, -1f), c + new Vector3(20f, 0f, 0f)));
        float x1 = CityLayout.StreetLine(2) + 4f, z1 = CityLayout.StreetLine(1) - 25f;
        v.Add(("street", new Vector3(x1, 1.8f, z1), new Vector3(x1 - 1f, 5f, z1 + 60f)));
        RectXZ river = CityShapes.River(layout);
        // Middle line of the river in Z; the river view starts 14 units to one side of it and
        // looks along X, and the bridge view aims at it.
        float rz = (river.MinZ + river.MaxZ) * 0.5f;
        v.Add(("river", new Vector3(CityLayout.StreetLine(3) + 25f, 6f, rz - 14f), new Vector3(CityLayout.StreetLine(5), -1f, rz + 4f)));
        float bx = CityLayout.StreetLine(4);
        v.Add(("bridge", new Vector3(bx + 16f, 2.2f, river.MinZ - 22f), new Vector3(bx, 0.5f, rz)));
        // Plaza, park and gable views are added only when the plan holds such a thing, so the
        // number of views varies with the layout.
        CityBlock? plaza = layout.Blocks.FirstOrDefault(b => b.Kind == BlockKind.Plaza);
        if (plaza is not null) v.Add(("plaza", plaza.Area.Center(0f) + new Vector3(-24f, 9f, -26f), plaza.Area.Center(1f)));
        CityBlock? park = layout.Blocks.FirstOrDefault(b => b.Kind == BlockKind.Park);
        if (park is not null) v.Add(("park", park.Area.Center(0f) + new Vector3(-21f, 5f, -23f), park.Area.Center(1.5f)));
        CityBuilding? gable = layout.Buildings.FirstOrDefault(b => b.Roof == RoofStyle.Gable);
        if (gable is not null)
        {
            Vector3 g = gable.Footprint.Center(0f);
            v.Add(("gable", g + new Vector3(-22f, gable.Height + 8f, -26f), g + new Vector3(0f, gable.Height * 0.7f, 0f)));
        }
        // The districts: each landmark from a little way off and above, and the edge looking out.
        foreach (CityLandmark l in layout.Landmarks)
        {
            if (l.Name is CityDistricts.SouthBank or CityDistricts.NorthBank or CityDistricts.Downtown) continue;
            Vector3 spot = l.Spot;
            // The eye rises with the landmark: a spot at Y 20 adds 16 + 12, which puts the eye at
            // Y 48, still looking down on it.
            Vector3 eye = spot + new Vector3(-28f, 16f + spot.Y * 0.6f, -30f);
            // The name becomes part of a file name, hence lower case, hyphens for spaces and no
            // apostrophes: "Miller's Yard" would give "place-millers-yard".
            v.Add(("place-" + l.Name.ToLowerInvariant().Replace(' ', '-').Replace("'", ""), eye, spot));
        }
        // Each edge view stands inside the world area and aims beyond it; the east one looks from
        // 40 units inside MaxX to 200 outside.
        RectXZ w = CityShapes.WorldArea(layout);
        v.Add(("edge-east", new Vector3(w.MaxX - 40f, 14f, 60f), new Vector3(w.MaxX + 200f, 0f, 120f)));
        v.Add(("edge-north", new Vector3(200f, 12f, w.MaxZ - 40f), new Vector3(240f, 20f, w.MaxZ + 300f)));
        v.Add(("edge-west", new Vector3(w.MinX + 40f, 10f, 250f), new Vector3(w.MinX - 300f, 10f, 240f)));
        v.Add(("edge-south", new Vector3(220f, 10f, w.MinZ + 30f), new Vector3(200f, 15f, w.MinZ - 400f)));
        return v;
    }

    /// <summary>
    /// Ten untimed frames let the new camera place settle. The loop ends on a whole frame past two
    /// seconds, so the division uses the real elapsed time: 240 frames in 2.004 s give 119.8. The
    /// draw call count is whatever the renderer holds after the last frame.
    /// </summary>
    private static (double fps, int calls) Measure(DesktopHost host)
    {
        host.RunFrames(10);
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < 2.0)
        {
            host.RunFrames(1);
            frames++;
        }
        return (frames / sw.Elapsed.TotalSeconds, host.Renderer.drawCallCount);
    }

    /// <summary>
    /// Returns before running any frame when there is no folder. Otherwise three frames bring the
    /// moved camera into view, and one more runs after the request before the renderer's last path
    /// is compared with the one asked for.
    /// </summary>
    private static void Shot(DesktopHost host, string? folder, string file)
    {
        if (folder is null) return;
        host.RunFrames(3);
        string path = Path.Combine(folder, file);
        host.Renderer.SaveScreenshot(path);
        host.RunFrames(1);
        if (host.Renderer.lastScreenshotPath != path) Console.WriteLine("screenshot not written: " + path);
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. Five values give the third; 10, 12, 13
    /// and 20 give 12.5; an empty list gives NaN.
    /// </summary>
    private static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) * 0.5;
    }
}
