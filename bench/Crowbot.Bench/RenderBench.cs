using System.Globalization;
using System.Text.Json;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Raylib_cs;

namespace Crowbot.Bench;

/// <summary>
/// Free mode at 1280×720 in a window, in two views: the street (the player's camera running up a pavement of the
/// busiest blocks, then driving up the street; see <see cref="RenderScene"/>) and the whole city from above. Each
/// view is timed against its bare loop (the same recorded draws replayed through raylib alone: the same triangles,
/// shaders, camera and lights, without the engine, the game, the sky or the HUD) and against the empty frame (clear
/// and swap, the ceiling of the renderer), all in one window and one run, the five in turn each round so a change of
/// the machine's load hits them all. Each figure is the median over the rounds of that round's median frame, and
/// its slowest 1 % of frames.
/// <para>
/// Targets: street median at least 90 fps with its slowest 1 % at least 60, the city at least 60, both views at
/// least 0.90 of their bare loops. The run passes on the bare ratios, and on the 60 fps floors whenever the empty
/// frame of the same run exceeds 300 fps (a renderer that cannot clear and swap 300 times a second is too slow, or
/// too loaded, for a floor to mean anything; the ratios still hold).
/// </para>
/// Options: <c>--shots DIR</c> (pictures of both views instead of timings, <c>--prefix P</c> names them), <c>--hour H</c>
/// (the clock held at H, 0-24: times and pictures at night), <c>--rounds N</c> (at least 5), <c>--city-frames N</c>, <c>--short</c> (half the route, a third of the city frames: the CI's form), <c>--quality N</c>, <c>--json</c>,
/// <c>--shadow-map</c> (draws the sun's shadow map even where the quality leaves it off, a software renderer: its cost, or its look),
/// <c>--hud</c> (also times the street without the HUD, for its cost), <c>--hand-over N,M,...</c> (only the street and the city
/// with the frame handed to a software renderer in N parts, each N in turn in every round; 1 = whole at its end), <c>--fail-under R</c> (exit 1 when a view's bare ratio is under R) and <c>--fail-low F</c> (exit 1 when the empty
/// frame exceeds 300 fps and the street's 1 % low or the city is under F fps): the CI's gross-regression guard.
/// </summary>
public static class RenderBench
{
    public const double StreetTarget = 90, FloorFps = 60, BareRatioTarget = 0.90, EmptyForFloor = 300;
    public const int MinRounds = 5;

    public static int Run(string[] args)
    {
        bool json = args.Contains("--json");
        int rounds = Math.Max(MinRounds, (int)GameplayFrame.Option(args, "--rounds", MinRounds));
        bool brief = args.Contains("--short");
        int cityFrames = Math.Max(30, (int)GameplayFrame.Option(args, "--city-frames", brief ? 60 : 180));
        int? quality = args.Contains("--quality") ? (int)GameplayFrame.Option(args, "--quality", 2) : null;
        double failUnder = GameplayFrame.Option(args, "--fail-under", 0);
        double failLow = GameplayFrame.Option(args, "--fail-low", 0);
        RenderSystem.ForceShadowMap = args.Contains("--shadow-map");
        string loadBefore = LoadAverage();
        Crowbot.Platform.Core.Debug.EchoToConsole = false;
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Width = 1280, Height = 720, VSync = false, HighDpi = false, FixedFrameTime = 1f / 60f, Audio = false,
            Title = "Crowbot render bench", Quality = quality,
        });
        Raylib.SetTargetFPS(0);

        RenderScene scene = RenderScene.Open(host, brief ? RenderScene.FullLeg / 2 : RenderScene.FullLeg);
        if (Arg(args, "--hour") is { } hour && float.TryParse(hour, NumberStyles.Float, CultureInfo.InvariantCulture, out float h)) scene.HoldClockAt(h);
        if (Arg(args, "--shots") is { } shots)
        {
            scene.Shots(shots, Arg(args, "--prefix") ?? QualitySettings.names[QualitySettings.GetQualityLevel()].ToLowerInvariant());
            Console.WriteLine("render: pictures saved in " + shots);
            return 0;
        }
        // Recordings for the bare loops: every 12th frame of the route, and the city view.
        const int every = 12;
        var streetRec = new List<DrawRecording>();
        scene.PlayStreet(streetRec, every);
        int streetCalls = host.Renderer.drawCallCount;
        var cityRec = new List<DrawRecording>();
        scene.PlayCity(12, cityRec, 4);
        int cityCalls = host.Renderer.drawCallCount;
        long streetTris = MedianTriangles(streetRec), cityTris = MedianTriangles(cityRec);

        if (args.Contains("--breakdown"))
        {
            Breakdown("street", streetRec);
            Breakdown("city", cityRec);
            // The same bare frames with and without their pixels: how the cost splits between triangles and fill.
            // CPU time of the whole process (the software renderer's threads included) resists the machine's load.
            var self = System.Diagnostics.Process.GetCurrentProcess();
            int tid = OperatingSystem.IsLinux() ? GetTid() : -1;
            TimeSpan MainThread()
            {
                self.Refresh();
                foreach (System.Diagnostics.ProcessThread t in self.Threads)
                    if (t.Id == tid) return t.TotalProcessorTime;
                return TimeSpan.Zero;
            }
            double Cpu(Action run, int frames)
            {
                self.Refresh();
                TimeSpan t0 = self.TotalProcessorTime, m0 = MainThread();
                run();
                self.Refresh();
                double all = (self.TotalProcessorTime - t0).TotalMilliseconds / frames, main = (MainThread() - m0).TotalMilliseconds / frames;
                Console.WriteLine($"render:     ({all:0.00} ms in all, {main:0.00} ms on the main thread)");
                return all;
            }
            int n = scene.StreetFrames;
            // The same draws with simpler pixel shaders: what the lit shader's own work costs.
            var flatV = new ShaderProgram(ShaderSources.LitVertex(false, false), FlatFragment, false);
            var flatI = new ShaderProgram(ShaderSources.LitVertex(true, false), FlatFragment, true);
            var texV = new ShaderProgram(ShaderSources.LitVertex(false, false), TextureFragment, false);
            var texI = new ShaderProgram(ShaderSources.LitVertex(true, false), TextureFragment, true);
            for (int i = 0; i < 2; i++)
            {
                double flat = Cpu(() => BareReplay.Frames(host, streetRec, n, every, programFor: d => d.Matrices.Length > 1 ? flatI : flatV), n);
                double tex = Cpu(() => BareReplay.Frames(host, streetRec, n, every, programFor: d => d.Matrices.Length > 1 ? texI : texV), n);
                Console.WriteLine($"render: CPU ms a frame, street bare with a flat colour {flat:0.00}, with the texture only {tex:0.00}");
            }
            // The game's own parts beside the bare loop: its frame without the HUD, without the sky, without blob shadows.
            {
                for (int f = 0; f < 3; f++) scene.PlayStreet(null, 0);
                var probe = new FrameSplit(host);
                scene.PlayStreet(null, 0);
                probe.Dispose();
                Console.WriteLine($"render: main thread CPU a street frame: {probe.FrameMs:0.00} ms in all, 3D submitted in {probe.SceneMs:0.00} ms ({probe.Parts}), HUD in {probe.OverlayMs:0.00} ms");
            }
            {
                host.Renderer.DrawOverlays = false;
                double noHud = Cpu(() => scene.PlayStreet(null, 0), n);
                host.Renderer.DrawOverlays = true;
                var cams = GameObject.FindObjectsOfType<Camera>();
                foreach (Camera c in cams) c.clearFlags = CameraClearFlags.SolidColor;
                double noSky = Cpu(() => scene.PlayStreet(null, 0), n);
                foreach (Camera c in cams) c.clearFlags = CameraClearFlags.Skybox;
                var casters = GameObject.FindObjectsOfType<MeshRenderer>().Where(m => m.castBlobShadow).ToList();
                foreach (MeshRenderer m in casters) m.castBlobShadow = false;
                double noBlobs = Cpu(() => scene.PlayStreet(null, 0), n);
                foreach (MeshRenderer m in casters) m.castBlobShadow = true;
                var texts = GameObject.FindObjectsOfType<Crowbot.Platform.UI.Text>().Where(t => t.outlineWidth > 0f).ToList();
                foreach (var t in texts) t.outlineWidth = 0f;
                double noOutlines = Cpu(() => scene.PlayStreet(null, 0), n);
                foreach (var t in texts) t.outlineWidth = 1.5f;
                var graphics = GameObject.FindObjectsOfType<Crowbot.Platform.UI.Graphic>().Where(g => g is not Crowbot.Platform.UI.Text && (g.shadowColor.a > 0f || g.outlineWidth > 0f)).ToList();
                var saved = graphics.Select(g => (g.shadowColor, g.outlineWidth)).ToList();
                foreach (var g in graphics) { g.shadowColor = Crowbot.Platform.Core.Color.clear; g.outlineWidth = 0f; }
                double noPanelEdges = Cpu(() => scene.PlayStreet(null, 0), n);
                for (int k = 0; k < graphics.Count; k++) (graphics[k].shadowColor, graphics[k].outlineWidth) = saved[k];
                var map = GameObject.FindObjectsOfType<Crowbot.Game.Guidance.Minimap>();
                foreach (var m in map) m.enabled = false;
                double noMap = Cpu(() => scene.PlayStreet(null, 0), n);
                foreach (var m in map) m.enabled = true;
                double all = Cpu(() => scene.PlayStreet(null, 0), n);
                Console.WriteLine($"render: CPU ms a frame, street game {all:0.00}: without the HUD {noHud:0.00}, without the sky {noSky:0.00}, without blob shadows {noBlobs:0.00}, " +
                                  $"without text outlines ({texts.Count}) {noOutlines:0.00}, without panel shadows and edges ({graphics.Count}) {noPanelEdges:0.00}, without the minimap {noMap:0.00}");
            }
            for (int i = 0; i < 3; i++)
            {
                double game = Cpu(() => scene.PlayStreet(null, 0), n);
                double all = Cpu(() => BareReplay.Frames(host, streetRec, n, every), n);
                double vertices = Cpu(() => BareReplay.Frames(host, streetRec, n, every, noPixels: true), n);
                double empty = Cpu(() => BareReplay.Empty(n), n);
                double city = Cpu(() => scene.PlayCity(120, null, 0), 120);
                double cityBareCpu = Cpu(() => BareReplay.Frames(host, cityRec, 120, 120), 120);
                Console.WriteLine($"render: CPU ms a frame: street game {game:0.00}, bare {all:0.00}, bare without pixels {vertices:0.00}, empty {empty:0.00}; city game {city:0.00}, bare {cityBareCpu:0.00}");
            }
            return 0;
        }

        var r = new Figures();
        bool hudCost = args.Contains("--hud");
        for (int round = 0; round < rounds; round++)
        {
            if (hudCost)
            {
                host.Renderer.DrawOverlays = false;
                r.StreetNoHud.Add(new FrameTimes(scene.PlayStreet(null, 0)));
                host.Renderer.DrawOverlays = true;
            }
            if (Arg(args, "--hand-over") is { } sweep)
            {
                // The street and the city with each hand-over size in turn, within the round.
                int kept = RaylibRenderBackend.HandOverParts;
                var line = new List<string>();
                foreach (string k in sweep.Split(','))
                {
                    RaylibRenderBackend.HandOverParts = int.Parse(k, CultureInfo.InvariantCulture);
                    var street = new FrameTimes(scene.PlayStreet(null, 0));
                    var city = new FrameTimes(scene.PlayCity(cityFrames, null, 0));
                    line.Add(string.Create(CultureInfo.InvariantCulture, $"{k}: street {street.MedianFps:0} (1% {street.Low1Fps:0}), city {city.MedianFps:0}"));
                }
                RaylibRenderBackend.HandOverParts = kept;
                Console.WriteLine($"render: round {round + 1}, the frame handed over in N parts: " + string.Join("; ", line));
                continue;
            }
            r.Street.Add(new FrameTimes(scene.PlayStreet(null, 0)));
            r.StreetBare.Add(new FrameTimes(BareReplay.Frames(host, streetRec, scene.StreetFrames, every)));
            r.City.Add(new FrameTimes(scene.PlayCity(cityFrames, null, 0)));
            r.CityBare.Add(new FrameTimes(BareReplay.Frames(host, cityRec, cityFrames, cityFrames)));
            r.Empty.Add(new FrameTimes(BareReplay.Empty(cityFrames)));
        }
        string loadAfter = LoadAverage();
        if (Arg(args, "--hand-over") is not null) return 0;

        double streetFps = Med(r.Street, t => t.MedianFps), streetLow = Med(r.Street, t => t.Low1Fps);
        double streetBare = Med(r.StreetBare, t => t.MedianFps), cityFps = Med(r.City, t => t.MedianFps);
        double cityLow = Med(r.City, t => t.Low1Fps), cityBare = Med(r.CityBare, t => t.MedianFps);
        double emptyFps = Med(r.Empty, t => t.MedianFps);
        // Paired ratios of the same round resist the load changing between rounds.
        double streetRatio = PairedRatio(r.Street, r.StreetBare), cityRatio = PairedRatio(r.City, r.CityBare);
        double bareRatio = Math.Min(streetRatio, cityRatio);
        bool floors = emptyFps > EmptyForFloor;
        bool pass = bareRatio >= BareRatioTarget && (!floors || (streetLow >= FloorFps && cityFps >= FloorFps));
        string quality0 = QualitySettings.names[QualitySettings.GetQualityLevel()];
        bool shadowMap = QualitySettings.shadowMap || RenderSystem.ForceShadowMap;

        Suite.Report("render", $"street {streetFps:0} fps (1% {streetLow:0}), city {cityFps:0}, bare ratio {bareRatio:0.00}, empty {emptyFps:0}",
            $">= {BareRatioTarget:0.00} of bare; 60 fps floors when empty > {EmptyForFloor:0}", pass);
        if (json)
        {
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                name = "render",
                cores = Environment.ProcessorCount,
                renderer = GraphicsDevice.renderer,
                quality = quality0,
                shadowMap,
                loadBefore,
                loadAfter,
                rounds,
                streetFps = Math.Round(streetFps, 1),
                streetLow1Fps = Math.Round(streetLow, 1),
                streetBareFps = Math.Round(streetBare, 1),
                streetBareRatio = Math.Round(streetRatio, 3),
                streetEmptyShare = Math.Round(streetFps / emptyFps, 3),
                cityFps = Math.Round(cityFps, 1),
                cityLow1Fps = Math.Round(cityLow, 1),
                cityBareFps = Math.Round(cityBare, 1),
                cityBareRatio = Math.Round(cityRatio, 3),
                cityEmptyShare = Math.Round(cityFps / emptyFps, 3),
                bareRatio = Math.Round(bareRatio, 3),
                emptyFps = Math.Round(emptyFps, 1),
                triangles = streetTris,
                cityTriangles = cityTris,
                streetDrawCalls = streetCalls,
                cityDrawCalls = cityCalls,
                floorsApply = floors,
                pass,
            }));
        }
        else
        {
            Console.WriteLine($"render: {Environment.ProcessorCount} cores, {GraphicsDevice.renderer}, quality {quality0}{(shadowMap ? " with the sun's shadow map" : "")}, 1280x720, {rounds} rounds");
            Console.WriteLine($"render: load average {loadBefore} before, {loadAfter} after");
            Console.WriteLine("render: view      fps   1% low   bare fps  game/bare  game/empty  triangles  draw calls");
            Console.WriteLine($"render: street {streetFps,6:0.0} {streetLow,8:0.0} {streetBare,10:0.0} {streetRatio,10:0.000} {streetFps / emptyFps,11:0.000} {streetTris,10} {streetCalls,11}");
            Console.WriteLine($"render: city   {cityFps,6:0.0} {cityLow,8:0.0} {cityBare,10:0.0} {cityRatio,10:0.000} {cityFps / emptyFps,11:0.000} {cityTris,10} {cityCalls,11}");
            Console.WriteLine($"render: empty  {emptyFps,6:0.0} {Med(r.Empty, t => t.Low1Fps),8:0.0}");
            if (hudCost)
            {
                double noHud = Med(r.StreetNoHud, t => t.MedianFps);
                Console.WriteLine($"render: street without the HUD {noHud:0.0} fps: the HUD costs {1000 / streetFps - 1000 / noHud:0.00} ms a frame");
            }
            Console.WriteLine("render: per round (street, bare, city, bare, empty): " + string.Join("; ", Enumerable.Range(0, rounds).Select(i =>
                string.Create(CultureInfo.InvariantCulture, $"{r.Street[i].MedianFps:0} {r.StreetBare[i].MedianFps:0} {r.City[i].MedianFps:0} {r.CityBare[i].MedianFps:0} {r.Empty[i].MedianFps:0}"))));
            Console.WriteLine($"render: targets: street >= {StreetTarget:0} fps {Met(streetFps >= StreetTarget)}, street 1% low >= {FloorFps:0} {Met(streetLow >= FloorFps)}, " +
                              $"city >= {FloorFps:0} {Met(cityFps >= FloorFps)}, game/bare >= {BareRatioTarget:0.00} {Met(bareRatio >= BareRatioTarget)}");
            Console.WriteLine($"render: {(pass ? "PASS" : "FAIL")} (the fps floors {(floors ? "apply" : "do not apply")}: empty frame {emptyFps:0} fps {(floors ? ">" : "<=")} {EmptyForFloor:0})");
        }
        int code = 0;
        if (failUnder > 0 && bareRatio < failUnder)
        {
            Console.WriteLine($"render: FAIL, game/bare {bareRatio:0.00} is under {failUnder:0.00}");
            code = 1;
        }
        if (failLow > 0 && floors && (streetLow < failLow || cityFps < failLow))
        {
            Console.WriteLine($"render: FAIL, street 1% low {streetLow:0} or city {cityFps:0} fps is under {failLow:0} while the empty frame runs at {emptyFps:0}");
            code = 1;
        }
        return code;
    }

    private sealed class Figures
    {
        public readonly List<FrameTimes> Street = new(), StreetNoHud = new(), StreetBare = new(), City = new(), CityBare = new(), Empty = new();
    }

    private static string Met(bool ok) => ok ? "met" : "NOT met";

    private static double Med(List<FrameTimes> runs, Func<FrameTimes, double> figure) => FrameTimes.Median(runs.Select(figure).ToList());

    private static double PairedRatio(List<FrameTimes> game, List<FrameTimes> bare) =>
        FrameTimes.Median(game.Select((g, i) => g.MedianFps / bare[i].MedianFps).ToList());

    private static long MedianTriangles(List<DrawRecording> recs) =>
        (long)FrameTimes.Median(recs.Select(x => (double)x.Triangles).ToList());

    /// <summary>The triangles and draws of a view by material and mesh, most triangles first: where a view's cost lies.</summary>
    private static void Breakdown(string view, List<DrawRecording> recs)
    {
        var byName = new Dictionary<string, (double tris, double draws, double instances)>();
        foreach (DrawRecording rec in recs)
        {
            foreach (DrawRecording.Draw d in rec.Draws)
            {
                string key = d.MaterialName + " | " + System.Text.RegularExpressions.Regex.Replace(d.MeshName, @"[0-9,\-]+", "#");
                byName.TryGetValue(key, out var v);
                byName[key] = (v.tris + (double)d.Part.TriangleCount * d.Matrices.Length / recs.Count, v.draws + 1.0 / recs.Count,
                    v.instances + (double)d.Matrices.Length / recs.Count);
            }
        }
        double total = byName.Values.Sum(v => v.tris);
        Console.WriteLine($"render: {view}: {total:0} triangles a frame in {byName.Values.Sum(v => v.draws):0} draws (mean of {recs.Count} frames)");
        foreach (var (name, v) in byName.OrderByDescending(kv => kv.Value.tris).Take(30))
            Console.WriteLine($"render:   {v.tris,9:0} {v.tris / total,6:P0} {v.draws,6:0.0} draws {v.instances,7:0.0} copies  {name}");
    }

    /// <summary>Adds up the render system's own split of each frame while it lives.</summary>
    private sealed class FrameSplit : IDisposable
    {
        private readonly DesktopHost _host;
        private readonly Crowbot.Platform.Core.GameObject _probe;
        public double SceneMs => _frames == 0 ? 0 : _scene / 1e6 / _frames;
        public double OverlayMs => _frames == 0 ? 0 : _overlay / 1e6 / _frames;
        public double FrameMs => _frames < 2 ? 0 : (_last - _first) / 1e6 / (_frames - 1);
        private long _first, _last;
        private long _scene, _overlay, _cull, _opaque, _sky, _shadow, _rest;
        public string Parts => _frames == 0 ? "" : $"cull {_cull / 1e6 / _frames:0.00}, solid {_opaque / 1e6 / _frames:0.00}, sky {_sky / 1e6 / _frames:0.00}, " +
                                                   $"blob shadows {_shadow / 1e6 / _frames:0.00}, the rest {_rest / 1e6 / _frames:0.00} ms";
        private int _frames;

        public FrameSplit(DesktopHost host)
        {
            _host = host;
            RenderSystem.Clock = ThreadCpuNanoseconds;
            _probe = new Crowbot.Platform.Core.GameObject("Bench frame split");
            _probe.AddComponent<Reader>().split = this;
        }

        private sealed class Reader : Crowbot.Platform.Core.Behaviour
        {
            public FrameSplit? split;

            protected override void Update()
            {
                if (split is null) return;
                split._scene += split._host.Renderer.SceneTicks;
                split._overlay += split._host.Renderer.OverlayTicks;
                RenderSystem r = split._host.Renderer;
                split._cull += r.CullTicks;
                split._opaque += r.OpaqueTicks;
                split._sky += r.SkyTicks;
                split._shadow += r.ShadowTicks;
                split._rest += r.RestTicks;
                long now = ThreadCpuNanoseconds();
                if (split._frames == 0) split._first = now;
                split._last = now;
                split._frames++;
            }
        }

        public void Dispose()
        {
            RenderSystem.Clock = System.Diagnostics.Stopwatch.GetTimestamp;
            Crowbot.Platform.Core.EngineObject.Destroy(_probe);
        }
    }

    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>The calling thread's own CPU time in nanoseconds (Linux): what a loaded machine's other work does not add to.</summary>
    private static long ThreadCpuNanoseconds()
    {
        const int ThreadCpuTime = 3;
        return ClockGetTime(ThreadCpuTime, out TimeSpec t) == 0 ? t.Seconds * 1_000_000_000L + t.Nanoseconds : 0;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    private const string FlatFragment = "#version 330\nout vec4 finalColor;\nuniform vec4 colDiffuse;\nvoid main() { finalColor = colDiffuse; }\n";

    private const string TextureFragment = "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nout vec4 finalColor;\n" +
        "void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }\n";

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The machine's 1, 5 and 15 minute load averages, where the system says them.</summary>
    public static string LoadAverage()
    {
        try
        {
            string[] parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts.Length >= 3 ? parts[0] + " " + parts[1] + " " + parts[2] : "unknown";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
