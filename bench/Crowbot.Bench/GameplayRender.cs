using System.Diagnostics;
using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.City;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;
using Raylib_cs;
using Color = Crowbot.Platform.Core.Color;
using Mesh = Crowbot.Platform.Rendering.Mesh;
using Transform = Crowbot.Platform.Core.Transform;

namespace Crowbot.Bench;

/// <summary>
/// The Gameplay scene in free mode in a 1280×720 window with the whole city in view from above, against a bare
/// raylib loop in the same window and run that draws the same number of triangles with the same lit shader
/// (boxes merged into a few large meshes over the city's ground, one DrawMesh each). Rounds alternate the two
/// so a change in the machine's load hits both; the figure is the median of the per-round ratios.
/// </summary>
public sealed class GameplayRender
{
    public const double MinRatio = 0.80;
    public const double MinFps = 60.0;
    public const double FpsFloorBaseline = 75.0;

    public double GameFps, BareFps, Ratio, BytesPerFrame;
    public int Triangles, Renderers, DrawCalls, BareMeshes;
    public List<double> Rounds = new();

    /// <summary>At least 80 % of the bare loop, and 60 fps or more when the bare loop exceeds 75.</summary>
    public bool Pass => Ratio >= MinRatio && (BareFps <= FpsFloorBaseline || GameFps >= MinFps);

    public static GameplayRender Measure(DesktopHost host, float seconds, int rounds)
    {
        string prefs = Path.Combine(Path.GetTempPath(), "crowbot-bench-prefs");
        Directory.CreateDirectory(prefs);
        PlayerPrefs.Store = new PreferenceStore(prefs);
        GameScenes.RegisterAll();
        ModeSelection.modeNumber = 1;
        host.LoadScene(GameplayScene.Name);
        host.RunFrames(2);
        GameManager.instance?.OnObjectiveOK();
        host.RunFrames(10);

        // The follow camera would pull the view back to the player: it is switched off and the camera set above the city.
        Camera cam = Camera.main ?? throw new InvalidOperationException("the Gameplay scene has no main camera");
        foreach (Behaviour b in cam.gameObject.GetComponents<Behaviour>())
            if (b is not Camera && b.GetType().Name.Contains("Camera", StringComparison.Ordinal)) b.enabled = false;
        CityLayout layout = CityGenerator.Generate();
        Vector3 c = layout.Bounds.Center(0f);
        Vector3 eye = c + new Vector3(-250f, 210f, -300f), target = c + new Vector3(0f, -20f, 20f);
        cam.farClipPlane = Math.Max(cam.farClipPlane, 1500f);
        cam.transform.SetPositionAndRotation(eye, Rotation.LookRotation(target - eye, Vector3.UnitY));
        host.RunFrames(30);

        var r = new GameplayRender();
        RenderSystem rs = host.Renderer;
        r.Renderers = rs.visibleRendererCount;
        r.DrawCalls = rs.drawCallCount;
        r.Triangles = VisibleTriangles(cam);

        List<Mesh> bare = BuildBareMeshes(layout, r.Triangles);
        r.BareMeshes = bare.Count;
        var game = new List<double>();
        var raw = new List<double>();
        var allocs = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            host.RunFrames(5);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            int frames = 0;
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                cam.transform.SetPositionAndRotation(eye, Rotation.LookRotation(target - eye, Vector3.UnitY));
                host.RunFrames(1);
                frames++;
            }
            game.Add(frames / sw.Elapsed.TotalSeconds);
            allocs.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
            raw.Add(BareFrames(host, cam, bare, seconds));
            r.Rounds.Add(game[^1] / raw[^1]);
        }
        foreach (Mesh m in bare) m.Dispose();
        r.GameFps = Median(game);
        r.BareFps = Median(raw);
        r.Ratio = Median(r.Rounds);
        r.BytesPerFrame = Median(allocs);
        return r;
    }

    /// <summary>Triangles of the enabled mesh renderers whose bounds are in front of the camera and inside its far plane.</summary>
    private static int VisibleTriangles(Camera cam)
    {
        long n = 0;
        Vector3 eye = cam.transform.position, fwd = cam.transform.forward;
        foreach (MeshRenderer mr in GameObject.FindObjectsOfType<MeshRenderer>())
        {
            if (!mr.enabled || !mr.gameObject.activeInHierarchy) continue;
            MeshFilter? f = mr.GetComponent<MeshFilter>();
            Mesh? mesh = f?.sharedMesh;
            if (mesh is null) continue;
            Vector3 to = mr.transform.position - eye;
            if (Vector3.Dot(to, fwd) < 0f || to.Length() > cam.farClipPlane) continue;
            n += mesh.triangleCount;
        }
        return (int)Math.Min(int.MaxValue, n);
    }

    /// <summary>Boxes of building size on a grid over the city, merged into meshes of at most 2,000 boxes, to the given triangle count.</summary>
    private static List<Mesh> BuildBareMeshes(CityLayout layout, int triangles)
    {
        var meshes = new List<Mesh>();
        RectXZ b = layout.Bounds;
        int boxes = Math.Max(1, triangles / 12);
        int side = (int)MathF.Ceiling(MathF.Sqrt(boxes));
        float dx = (b.MaxX - b.MinX) / side, dz = (b.MaxZ - b.MinZ) / side;
        var builder = new MeshBuilder();
        var rng = new System.Random(3);
        for (int i = 0; i < boxes; i++)
        {
            float x = b.MinX + (i % side + 0.5f) * dx, z = b.MinZ + (i / side + 0.5f) * dz;
            float h = 2f + (float)rng.NextDouble() * 12f;
            MeshPrimitives.AddBox(builder, new Vector3(x, h * 0.5f, z), new Vector3(dx * 0.7f, h, dz * 0.7f), Color.white);
            if (builder.triangleCount >= 24_000 || i == boxes - 1)
            {
                meshes.Add(builder.Build("bare " + meshes.Count));
                builder.Clear();
            }
        }
        return meshes;
    }

    /// <summary>The same camera, one sun and the lit shader, with nothing between raylib and the draws.</summary>
    private static unsafe double BareFrames(DesktopHost host, Camera cam, List<Mesh> meshes, float seconds)
    {
        RaylibRenderBackend backend = host.Renderer.Backend!;
        var lighting = new LightingState { SunDirection = Vector3.Normalize(new Vector3(-0.32f, -0.77f, 0.56f)), SunColor = new Vector3(0.9f) };
        Transform t = cam.transform;
        var view = new CameraView
        {
            View = ViewMath.View(t.position, t.rotation),
            Projection = ViewMath.Perspective(cam.fieldOfView, 1280f / 720f, cam.nearClipPlane, cam.farClipPlane),
            Eye = t.position,
            Far = cam.farClipPlane,
        };
        var parts = new List<Raylib_cs.Mesh>();
        foreach (Mesh m in meshes) parts.AddRange(GpuMesh.Get(m)!.Parts);
        ShaderProgram program = backend.ProgramFor(ShaderKind.Lit, false);
        program.Material.Maps[0].Color = new Raylib_cs.Color(200, 190, 180, 255);
        program.Set(program.TexTransform, new Vector4(1f, 1f, 0f, 0f));
        Matrix4x4 identity = Matrix4x4.Identity;

        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds + 0.25)
        {
            if (frames == 5) sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(120, 160, 200, 255));
            backend.BeginCamera(view, lighting);
            for (int i = 0; i < parts.Count; i++) Raylib.DrawMesh(parts[i], program.Material, identity);
            backend.EndCamera();
            Raylib.EndDrawing();
            frames++;
        }
        return (frames - 5) / sw.Elapsed.TotalSeconds;
    }

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = new List<double>(v);
        s.Sort();
        return s[s.Count / 2];
    }
}
