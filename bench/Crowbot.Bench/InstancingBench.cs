/*
 * Compares the engine's frame rate with raw raylib drawing the same boxes. Run builds one scene in
 * an uncapped window and keeps each box's world matrix, then alternates timed stretches: engine
 * frames with the boxes active, then RawFrames twice with them hidden. RawFrames borrows the
 * host's backend, the scene's camera and the engine's shader programs, but restates the sun, box
 * colour and aspect ratio by hand, so those must change together with the scene. After the rounds
 * the backend is detached to time culling alone, and the medians are printed.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Raylib_cs;
using Color = Crowbot.Platform.Core.Color;
using Material = Crowbot.Platform.Rendering.Material;
using Mesh = Crowbot.Platform.Rendering.Mesh;
using Transform = Crowbot.Platform.Core.Transform;

namespace Crowbot.Bench;

/// <summary>
/// The engine's own drawing cost apart from the game: frames per second for 2,000 mesh renderers of one mesh drawn
/// through the engine (the whole frame: culling, batching, instancing) against raw raylib in the same window and run:
/// DrawMeshInstanced of the same 2,000 matrices with the same shader, and 2,000 DrawMesh calls. Runs are
/// interleaved and the median of each is reported, with bytes allocated per engine frame and the culling cost.
/// Options: <c>--seconds S</c>, <c>--rounds N</c>, <c>--json</c>.
/// </summary>
public static class InstancingBench
{
    /// <summary>
    /// A multiple of 50 keeps the grid in Run rectangular: 2,000 boxes make 40 full rows of 50.
    /// </summary>
    private const int Count = 2000;

    public static int Run(string[] args)
    {
        bool json = args.Contains("--json");
        float seconds = (float)GameplayFrame.Option(args, "--seconds", 2);
        // At least one round, so the medians and the paired ratios have a value to work on.
        int rounds = Math.Max(1, (int)GameplayFrame.Option(args, "--rounds", 5));
        Crowbot.Platform.Core.Debug.EchoToConsole = false;
        using var host = new DesktopHost(new DesktopHostOptions { Width = 1280, Height = 720, VSync = false, HighDpi = false, FixedFrameTime = 1f / 60f, Audio = false, Title = "Crowbot instancing bench" });
        // With vertical sync off and a target of 0 raylib does not wait between frames, so the
        // rates measure work and not a cap.
        Raylib.SetTargetFPS(0);
        SceneManager.RegisterScene(RenderScratch, static _ => { });
        host.LoadScene(RenderScratch);
        host.RunFrames(2);

        var camGo = new GameObject("Camera") { tag = "MainCamera" };
        camGo.transform.SetPositionAndRotation(new Vector3(0f, 45f, -45f), Quaternion.CreateFromYawPitchRoll(0f, 0.6f, 0f));
        Camera cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        // RawFrames repeats this sun as numbers: angles (50, -30) point along (-0.32, -0.77,
        // 0.56), and the intensity 0.9 is its sun colour. Change both together, or the two sides
        // no longer shade alike.
        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 0.9f;

        // One mesh and one material are shared by all the boxes, which is what lets the engine
        // batch them; a material per box would measure something else.
        Mesh mesh = MeshPrimitives.Box(new Vector3(0.6f));
        var material = new Material(ShaderKind.Lit, new Color(0.8f, 0.3f, 0.2f));
        var root = new GameObject("Boxes");
        var worlds = new Matrix4x4[Count];
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("Box", root.transform);
            // Fifty boxes to a row, 1.6 apart: box 0 lands at (-40, 0, 0), box 51 at (-38.4, 0,
            // 1.6) and box 1999 at (38.4, 0, 62.4).
            go.transform.position = new Vector3((i % 50 - 25) * 1.6f, 0f, (i / 50) * 1.6f);
            go.transform.eulerAngles = new Vector3(0f, i * 7f, 0f);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
            // Read after position and rotation are set, because RawFrames draws from these
            // matrices and never looks at the objects.
            worlds[i] = go.transform.localToWorldMatrix;
        }

        host.RunFrames(30);
        RenderSystem rs = host.Renderer;
        int visible = rs.visibleRendererCount;
        int engineCalls = rs.drawCallCount;

        var ours = new List<double>();
        var rawInstanced = new List<double>();
        var rawSingle = new List<double>();
        var allocs = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            // The previous round left the boxes inactive. The ten untimed frames keep the cost of
            // bringing them back out of both the rate and the allocation count.
            root.SetActive(true);
            host.RunFrames(10);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            int frames = 0;
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                host.RunFrames(1);
                frames++;
            }
            // The clock is read again because the last frame overshoots the limit: 1,201 frames in
            // 2.002 s are 599.9 fps, not 600.5.
            ours.Add(frames / sw.Elapsed.TotalSeconds);
            allocs.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);

            root.SetActive(false);
            rawInstanced.Add(RawFrames(host, cam, mesh, material, worlds, true, seconds));
            rawSingle.Add(RawFrames(host, cam, mesh, material, worlds, false, seconds));
        }
        root.SetActive(true);

        // The engine's own CPU share, apart from the GPU: culling 2,000 renderers against the camera.
        IRenderBackend? backend = rs.Backend;
        // With no backend, Render culls but has nothing to draw with. The boxes must be active
        // again by now, or there would be nothing to cull, and the saved backend has to go back
        // before the host draws another frame.
        rs.Backend = null;
        for (int i = 0; i < 50; i++) rs.Render();
        var cull = Stopwatch.StartNew();
        const int cullFrames = 500;
        for (int i = 0; i < cullFrames; i++) rs.Render();
        double cullMs = cull.Elapsed.TotalMilliseconds / cullFrames;
        rs.Backend = backend;

        double oursFps = Median(ours), instFps = Median(rawInstanced), singleFps = Median(rawSingle);
        // Paired ratios of the same round resist the machine's load changing between rounds.
        var pairs = new List<double>();
        for (int i = 0; i < ours.Count; i++) pairs.Add(ours[i] / rawInstanced[i]);
        // The median of the ratios need not equal the ratio of the medians: engine rates 90, 50,
        // 80 against raw 100, 50, 100 give 0.9, 1.0, 0.8 and so 0.9, while the medians give 80 /
        // 100 = 0.8.
        double ratio = Median(pairs);
        double bytesPerFrame = Median(allocs);
        if (json)
        {
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                bench = "instancing",
                renderers = Count,
                visible,
                engineDrawCalls = engineCalls,
                engineFps = Math.Round(oursFps, 1),
                rawInstancedFps = Math.Round(instFps, 1),
                rawDrawMeshFps = Math.Round(singleFps, 1),
                ratioToRawInstanced = Math.Round(ratio, 3),
                bytesPerFrame = Math.Round(bytesPerFrame, 1),
                cullMsPerFrame = Math.Round(cullMs, 3),
            }));
        }
        else
        {
            Console.WriteLine($"render: {Count} renderers of one mesh at 1280x720, {visible} visible, {engineCalls} draw calls per engine frame");
            Console.WriteLine($"  engine (whole frame)        {oursFps,8:0.0} fps   runs: {string.Join(", ", ours.Select(v => v.ToString("0.0")))}");
            Console.WriteLine($"  raw DrawMeshInstanced       {instFps,8:0.0} fps   runs: {string.Join(", ", rawInstanced.Select(v => v.ToString("0.0")))}");
            Console.WriteLine($"  raw DrawMesh x{Count}         {singleFps,8:0.0} fps   runs: {string.Join(", ", rawSingle.Select(v => v.ToString("0.0")))}");
            Console.WriteLine($"  engine / raw instanced      {ratio,8:0.000}   per round: {string.Join(", ", pairs.Select(v => v.ToString("0.00")))} (target >= 0.90)");
            Console.WriteLine($"  bytes allocated per frame   {bytesPerFrame,8:0.0}   (target 0)");
            Console.WriteLine($"  culling {Count} renderers     {cullMs,8:0.000} ms per frame (CPU, no drawing)");
        }
        // The targets printed above are for the reader; the exit code does not depend on them.
        return 0;
    }

    private const string RenderScratch = "Render bench boxes";

    /// <summary>The same view, lights and shader, drawn straight through raylib with precomputed matrices.</summary>
    private static unsafe double RawFrames(DesktopHost host, Camera cam, Mesh mesh, Material material, Matrix4x4[] worlds, bool instanced, float seconds)
    {
        RaylibRenderBackend backend = host.RenderBackend;
        var transposed = new Matrix4x4[worlds.Length];
        // Converted once, before the clock starts, so the raw loop pays nothing for preparing
        // matrices.
        for (int i = 0; i < worlds.Length; i++) transposed[i] = ViewMath.ToRaylib(worlds[i]);
        // Upload and uniforms exactly as the engine sets them, then only the raylib draw in the loop.
        var lighting = new LightingState { SunDirection = Vector3.Normalize(new Vector3(-0.32f, -0.77f, 0.56f)), SunColor = new Vector3(0.9f) };
        Transform t = cam.transform;
        // Built from the scene's camera so both sides see the same view; the aspect ratio repeats
        // the window size given in Run.
        var view = new CameraView
        {
            View = ViewMath.View(t.position, t.rotation),
            Projection = ViewMath.Perspective(cam.fieldOfView, 1280f / 720f, cam.nearClipPlane, cam.farClipPlane),
            Eye = t.position,
            Far = cam.farClipPlane,
        };
        Raylib_cs.Mesh part = GpuMesh.Get(mesh)!.Parts[0];
        ShaderProgram program = backend.ProgramFor(ShaderKind.Lit, instanced);
        // The box colour from Run in bytes: 0.8, 0.3 and 0.2 times 255 are 204, 76.5 (rounded to
        // 77) and 51.
        program.Material.Maps[0].Color = new Raylib_cs.Color(204, 77, 51, 255);
        program.Set(program.TexTransform, new Vector4(1f, 1f, 0f, 0f));

        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds + 0.25)
        {
            // The first five frames are warm-up: the clock restarts as the sixth begins, so the
            // loop then runs for the full time again.
            if (frames == 5) sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(48, 76, 120, 255));
            backend.BeginCamera(view, lighting);
            if (instanced)
            {
                // Raylib takes a pointer, so the array is pinned for the length of the call to
                // keep the collector from moving it.
                fixed (Matrix4x4* m = transposed) Raylib.DrawMeshInstanced(part, program.Material, m, transposed.Length);
            }
            else
            {
                for (int i = 0; i < transposed.Length; i++) Raylib.DrawMesh(part, program.Material, transposed[i]);
            }
            backend.EndCamera();
            Raylib.EndDrawing();
            frames++;
            if (frames == 5) continue;
        }
        // Leaves out the five warm-up frames, which the restarted clock did not see: 1,205 frames
        // with 2.25 s on the clock are 1,200 / 2.25 = 533.3 fps.
        return (frames - 5) / sw.Elapsed.TotalSeconds;
    }

    private static double Median(List<double> v) => FrameTimes.Median(v);
}
