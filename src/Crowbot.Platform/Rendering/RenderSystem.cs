using System.Numerics;
using Crowbot.Platform.Core;
using Color = Crowbot.Platform.Core.Color;
using Transform = Crowbot.Platform.Core.Transform;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// Collects the active renderers, cameras and lights; simulates particles after LateUpdate; at the
/// render point culls every renderer against every enabled camera (which is what
/// <see cref="Renderer.isVisible"/> reports, with or without a window) and, when the window backend
/// is attached, draws each camera in depth order (sky, opaque batches instanced by mesh and
/// material, transparent from far to near, lines, particles) and then the overlays.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    /// <summary>
    /// Stands in wherever a renderer has no material, so the drawing code below never has to handle
    /// null.
    /// </summary>
    private static readonly Material FallbackMaterial = new(ShaderKind.Lit, new Color(0.8f, 0.8f, 0.8f)) { name = "Default" };

    internal readonly List<Renderer> Renderers = new();
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    private readonly List<IRenderOverlay> _overlays = new();
    /// <summary>
    /// One instance is reused for all frames: the directional, ambient and fog parts are filled
    /// once per frame, the point lights again for each camera.
    /// </summary>
    private readonly LightingState _lighting = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<Renderer> _shadowCasters = new();
    private Texture2D? _blob;

    private DrawItem[] _opaque = new DrawItem[256];
    private long[] _opaqueKeys = new long[256];
    private int[] _opaqueOrder = new int[256];
    private int _opaqueCount;
    private DrawItem[] _transparent = new DrawItem[64];
    private float[] _transparentKeys = new float[64];
    private int[] _transparentOrder = new int[64];
    private int _transparentCount;
    private Matrix4x4[] _batch = new Matrix4x4[256];
    private int[] _batchStart = new int[128], _batchEnd = new int[128], _batchOrder = new int[128];
    private float[] _batchNear = new float[128];
    private Vector3[] _ribbon = new Vector3[64];

    private string? _screenshotPath;
    private bool _captureRequested;

    /// <summary>Runs after the other systems at each point of the frame.</summary>
    public override int Order => 1000;

    /// <summary>Whether the overlays (the UI) are drawn; the render bench times frames without them to find their cost.</summary>
    internal bool DrawOverlays { get; set; } = true;

    /// <summary>Main-thread time of the last drawn frame's cameras and of its overlays, in ticks of <see cref="Clock"/> (for the render bench).</summary>
    internal long SceneTicks, OverlayTicks;

    /// <summary>The last frame's cameras split further (same clock): culling and collecting, solid batches, the sky, blob shadows, the rest.</summary>
    internal long CullTicks, OpaqueTicks, SkyTicks, ShadowTicks, RestTicks;

    /// <summary>The clock of <see cref="SceneTicks"/>: the stopwatch, or the thread's own CPU time when a bench measures on a busy machine.</summary>
    internal static Func<long> Clock = System.Diagnostics.Stopwatch.GetTimestamp;

    /// <summary>What the frame is drawn through; none on the headless host (culling still runs).</summary>
    internal IRenderBackend? Backend { get; set; }

    /// <summary>Renderers seen by at least one camera in the last frame.</summary>
    public int visibleRendererCount { get; private set; }

    /// <summary>Draw calls issued in the last drawn frame.</summary>
    public int drawCallCount { get; private set; }

    /// <summary>Triangles of the meshes drawn in the last drawn frame, every instance counted (particles, lines and the sky aside).</summary>
    public long triangleCount { get; private set; }

    /// <summary>Pixels of the frame drawn after <see cref="RequestCapture"/>.</summary>
    public ScreenCapture? lastCapture { get; private set; }

    /// <summary>Path of the last screenshot written, or null.</summary>
    public string? lastScreenshotPath { get; private set; }

    /// <summary>
    /// The first camera with the main tag wins whatever its depth. Otherwise the greatest depth
    /// wins, the earlier camera on a tie, and the result is null when no camera is registered.
    /// </summary>
    internal Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                Camera c = Cameras[i];
                if (c.CompareTag(Camera.MainCameraTag)) return c;
                if (best is null || c.depth > best.depth) best = c;
            }
            return best;
        }
    }

    // ---- registration ----

    internal void Register(Renderer r)
    {
        // A renderer that already belongs to a system is left alone, so registering twice cannot
        // add it to the list twice.
        if (r.System is not null) return;
        r.System = this;
        r.RegistryIndex = Renderers.Count;
        Renderers.Add(r);
    }

    /// <summary>
    /// Removes in constant time by moving the last renderer into the freed slot, so list order is
    /// not kept. For example, removing index 1 of 4 moves the renderer at index 3 to index 1 and
    /// updates its RegistryIndex.
    /// </summary>
    internal void Unregister(Renderer r)
    {
        if (!ReferenceEquals(r.System, this)) return;
        int i = r.RegistryIndex, last = Renderers.Count - 1;
        Renderers[i] = Renderers[last];
        Renderers[i].RegistryIndex = i;
        Renderers.RemoveAt(last);
        r.System = null;
        // Must come after the swap: when the removed renderer is itself the last one, the swap has
        // just written its old index back.
        r.RegistryIndex = -1;
        r.Visible = false;
    }

    internal void Register(Camera c)
    {
        if (c.System is not null) return;
        c.System = this;
        Cameras.Add(c);
    }

    internal void Unregister(Camera c)
    {
        if (!ReferenceEquals(c.System, this)) return;
        Cameras.Remove(c);
        c.System = null;
    }

    internal void Register(Light l)
    {
        if (l.System is not null) return;
        l.System = this;
        Lights.Add(l);
    }

    internal void Unregister(Light l)
    {
        if (!ReferenceEquals(l.System, this)) return;
        Lights.Remove(l);
        l.System = null;
    }

    /// <summary>Adds a screen-space layer drawn after the cameras (the UI).</summary>
    public void AddOverlay(IRenderOverlay overlay)
    {
        if (overlay is null || _overlays.Contains(overlay)) return;
        // Walks back past overlays with a higher order, so the list stays sorted and equal orders
        // keep the sequence in which they were added. With orders 0 and 10 present, a new 5 goes
        // in at index 1 and a new 10 at the end.
        int i = _overlays.Count;
        while (i > 0 && _overlays[i - 1].OverlayOrder > overlay.OverlayOrder) i--;
        _overlays.Insert(i, overlay);
    }

    public void RemoveOverlay(IRenderOverlay overlay) => _overlays.Remove(overlay);

    /// <summary>Saves the next drawn frame (3D and overlays) to <paramref name="path"/>; nothing happens without a window.</summary>
    public void SaveScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return;
        _screenshotPath = path;
    }

    /// <summary>Keeps the pixels of the next drawn frame in <see cref="lastCapture"/>.</summary>
    public void RequestCapture() => _captureRequested = true;

    // ---- frame ----

    protected internal override void AfterLateUpdate()
    {
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        // Particle systems live in the common renderer list and are advanced whether or not a
        // camera saw them.
        for (int i = 0; i < Renderers.Count; i++)
        {
            if (Renderers[i] is ParticleSystem p) p.Simulate(dt, udt);
        }
    }

    protected internal override void OnSceneUnloading() => RenderSettings.Reset();

    protected internal override void OnWorldDisposed()
    {
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        _overlays.Clear();
    }

    protected internal override void Render()
    {
        SortCameras();
        for (int i = 0; i < Renderers.Count; i++) Renderers[i].Visible = false;
        IRenderBackend? backend = Backend is { IsLoaded: true } b ? b : null;
        FillDirectionalLights();
        if (backend is null)
        {
            for (int i = 0; i < Cameras.Count; i++) RenderCamera(Cameras[i], null);
            CountVisible();
            return;
        }

        backend.BeginFrame();
        try
        {
            CullTicks = OpaqueTicks = SkyTicks = ShadowTicks = RestTicks = 0;
            long t0 = Clock();
            bool scaled = backend.BeginScaledView(QualitySettings.renderScale);
            for (int i = 0; i < Cameras.Count; i++) RenderCamera(Cameras[i], backend);
            if (scaled) backend.EndScaledView();
            CountVisible();
            long t1 = Clock();
            for (int i = 0; i < _overlays.Count && DrawOverlays; i++)
            {
                try { _overlays[i].DrawOverlay(); }
                catch (Exception e) { Debug.LogException(e, "overlay " + _overlays[i].GetType().Name); }
            }
            backend.Flush();
            long t2 = Clock();
            SceneTicks = t1 - t0;
            OverlayTicks = t2 - t1;
            drawCallCount = backend.DrawCalls;
            triangleCount = backend.Triangles;
            if ((_screenshotPath is not null || _captureRequested) && backend.Capture() is { } shot)
            {
                if (_captureRequested) lastCapture = shot;
                if (_screenshotPath is { } path && shot.Save(path)) lastScreenshotPath = path;
                _captureRequested = false;
                _screenshotPath = null;
            }
        }
        finally
        {
            // Always present, so a failing pass cannot leave the backend inside a frame.
            backend.EndFrame();
        }
    }

    private void CountVisible()
    {
        int visible = 0;
        for (int i = 0; i < Renderers.Count; i++) if (Renderers[i].Visible) visible++;
        visibleRendererCount = visible;
    }

    /// <summary>
    /// Insertion sort in place, lowest depth first, so higher cameras draw over lower ones. It is
    /// stable, so cameras of equal depth keep their order, and it is cheap because the list usually
    /// stays sorted from the frame before.
    /// </summary>
    private void SortCameras()
    {
        for (int i = 1; i < Cameras.Count; i++)
        {
            Camera c = Cameras[i];
            int j = i - 1;
            while (j >= 0 && Cameras[j].depth > c.depth)
            {
                Cameras[j + 1] = Cameras[j];
                j--;
            }
            Cameras[j + 1] = c;
        }
    }

    private void RenderCamera(Camera cam, IRenderBackend? backend)
    {
        long t0 = backend is null ? 0 : Clock();
        Transform ct = cam.transform;
        Vector3 eye = ct.position;
        Quaternion rot = ct.rotation;
        Matrix4x4 view = ViewMath.View(eye, rot);
        float far = cam.EffectiveFar;
        Matrix4x4 proj = ViewMath.Perspective(cam.fieldOfView, cam.aspect, cam.nearClipPlane, far);
        Frustum frustum = Frustum.FromViewProjection(view * proj);
        // Past the fog's end everything is the fog's colour: drawing it would cost and show nothing. The fog goes by
        // depth, so with fog the cut does too; without, the draw distance is a distance.
        bool byDepth = _lighting.Fog;
        float reach = MathF.Min(far, byDepth ? _lighting.FogEnd : QualitySettings.drawDistance);
        float reachSq = reach * reach;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rot), absForward = Vector3.Abs(forward);
        int mask = cam.cullingMask;
        bool drawing = backend is not null;
        _opaqueCount = 0;
        _transparentCount = 0;
        _lines.Clear();
        _particles.Clear();
        _shadowCasters.Clear();
        bool shadows = drawing && QualitySettings.shadows;

        for (int i = 0; i < Renderers.Count; i++)
        {
            Renderer r = Renderers[i];
            if ((mask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            if (!r.TryGetWorldBounds(out Bounds wb)) continue;
            if (byDepth ? Vector3.Dot(wb.center - eye, forward) - Vector3.Dot(wb.extents, absForward) > reach : DistanceSquared(eye, wb) > reachSq) continue;
            if (!frustum.Intersects(wb)) continue;
            r.Visible = true;
            if (!drawing) continue;
            if (shadows && r.castBlobShadow) _shadowCasters.Add(r);
            switch (r.Kind)
            {
                case RendererKind.Mesh:
                    CollectMesh((MeshRenderer)r, eye, wb);
                    break;
                case RendererKind.Line:
                    _lines.Add((LineRenderer)r);
                    break;
                default:
                    _particles.Add((ParticleSystem)r);
                    break;
            }
        }
        if (backend is null) return;

        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox when RenderSettings.skybox is not null:
                backend.Clear(Color.black);
                break;
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                backend.Clear(cam.backgroundColor.WithAlpha(1f));
                break;
        }
        FillPointLights(eye);
        var cv = new CameraView { View = view, Projection = proj, Eye = eye, Far = far };
        long t1 = Clock();
        PrepareOpaque();
        DrawShadowMap(backend, eye, forward);
        backend.BeginCamera(cv, _lighting);
        DrawOpaque(backend);
        long t2 = Clock();
        if (cam.clearFlags == CameraClearFlags.Skybox && RenderSettings.skybox is { } sky) backend.DrawSky(sky);
        long t3 = Clock();
        DrawBlobShadows(backend);
        long t4 = Clock();
        DrawTransparent(backend);
        for (int i = 0; i < _lines.Count; i++) DrawLine(backend, _lines[i], eye);
        for (int i = 0; i < _particles.Count; i++) DrawParticles(backend, _particles[i], rot);
        backend.EndCamera();
        long t5 = Clock();
        CullTicks += t1 - t0;
        OpaqueTicks += t2 - t1;
        SkyTicks += t3 - t2;
        ShadowTicks += t4 - t3;
        RestTicks += t5 - t4;
    }

    private static float DistanceSquared(Vector3 p, in Bounds b)
    {
        // Distance from the point to the nearest spot on the box, zero inside it. With a box at
        // the origin, extents of 1 and a point at (4, 0.5, 0), the per-axis gaps are (3, 0, 0) and
        // the result is 9.
        Vector3 d = Vector3.Max(Vector3.Abs(p - b.center) - b.extents, Vector3.Zero);
        return d.LengthSquared();
    }

    private void CollectMesh(MeshRenderer r, Vector3 eye, in Bounds wb)
    {
        Mesh? mesh = r.CurrentMesh;
        if (mesh is null) return;
        if (mesh.lod is not null) mesh = mesh.ForDistance(Vector3.Distance(eye, wb.center), QualitySettings.lodBias);
        if (mesh.vertexCount == 0) return;
        Matrix4x4 world = r.transform.localToWorldMatrix;
        Material?[] slots = r.Slots;
        int n = slots.Length == 0 ? 1 : slots.Length;
        for (int s = 0; s < n; s++)
        {
            Material mat = (slots.Length == 0 ? null : slots[s]) ?? FallbackMaterial;
            var item = new DrawItem { Mesh = mesh, Material = mat, World = world, Distance = DistanceSquared(eye, wb) };
            if (mat.blendMode == BlendMode.Opaque && mat.color.a >= 0.999f)
            {
                if (_opaqueCount == _opaque.Length) GrowOpaque();
                _opaque[_opaqueCount] = item;
                _opaqueKeys[_opaqueCount] = ((long)mat.Id << 32) | (uint)mesh.Id;
                _opaqueOrder[_opaqueCount] = _opaqueCount;
                _opaqueCount++;
            }
            else
            {
                if (_transparentCount == _transparent.Length) GrowTransparent();
                _transparent[_transparentCount] = item;
                // Far to near: sort ascending on the negated distance.
                _transparentKeys[_transparentCount] = -Vector3.DistanceSquared(eye, wb.center);
                _transparentOrder[_transparentCount] = _transparentCount;
                _transparentCount++;
            }
        }
    }

    private void GrowOpaque()
    {
        int n = _opaque.Length * 2;
        Array.Resize(ref _opaque, n);
        Array.Resize(ref _opaqueKeys, n);
        Array.Resize(ref _opaqueOrder, n);
    }

    private void GrowTransparent()
    {
        int n = _transparent.Length * 2;
        Array.Resize(ref _transparent, n);
        Array.Resize(ref _transparentKeys, n);
        Array.Resize(ref _transparentOrder, n);
    }

    /// <summary>
    /// Draws the solid items in batches of one mesh and material, the batches from near to far: a software
    /// renderer tests depth before it shades, so what is drawn first hides the pixels behind it from the shader.
    /// </summary>
    private int _batches;

    /// <summary>Sorts the solid items into batches of one mesh and material, nearest first (see <see cref="DrawOpaque"/>).</summary>
    private void PrepareOpaque()
    {
        _batches = 0;
        int n = _opaqueCount;
        if (n == 0) return;
        Array.Sort(_opaqueKeys, _opaqueOrder, 0, n);
        if (_batch.Length < n) _batch = new Matrix4x4[Math.Max(n, _batch.Length * 2)];
        int batches = 0;
        for (int start = 0; start < n;)
        {
            long key = _opaqueKeys[start];
            int end = start;
            float near = float.MaxValue;
            while (end < n && _opaqueKeys[end] == key)
            {
                near = MathF.Min(near, _opaque[_opaqueOrder[end]].Distance);
                end++;
            }
            if (batches == _batchStart.Length) GrowBatches();
            _batchStart[batches] = start;
            _batchEnd[batches] = end;
            _batchNear[batches] = near;
            _batchOrder[batches] = batches;
            batches++;
            start = end;
        }
        Array.Sort(_batchNear, _batchOrder, 0, batches);
        _batches = batches;
    }

    /// <summary>
    /// Draws the solid batches from near to far: a software renderer tests depth before it shades, so what is drawn
    /// first hides the pixels behind it from the shader. With <paramref name="casters"/>, the lit ones go into the
    /// sun's depth map instead.
    /// </summary>
    private void DrawOpaque(IRenderBackend backend, bool casters = false)
    {
        for (int b = 0; b < _batches; b++)
        {
            int i = _batchOrder[b], start = _batchStart[i], end = _batchEnd[i];
            ref DrawItem first = ref _opaque[_opaqueOrder[start]];
            if (casters && first.Material.shader != ShaderKind.Lit) continue;
            for (int k = start; k < end; k++) _batch[k - start] = ViewMath.ToRaylib(_opaque[_opaqueOrder[k]].World);
            var matrices = new ReadOnlySpan<Matrix4x4>(_batch, 0, end - start);
            if (casters) backend.DrawShadowCaster(first.Mesh, matrices);
            else backend.DrawMesh(first.Mesh, first.Material, matrices);
        }
    }

    /// <summary>How far round the view's focus the sun's shadow map reaches, metres, and how far ahead of the eye that focus lies.</summary>
    public const float ShadowReach = 60f, ShadowFocusAhead = 35f;

    /// <summary>Whether this frame draws the sun's shadow map (the quality's choice, or the tests' wish on a software renderer).</summary>
    internal static bool ForceShadowMap;

    /// <summary>
    /// The sun's depth map of the solid casters round where the camera looks: an orthographic box along the sun's way,
    /// <see cref="ShadowReach"/> metres either side of a point <see cref="ShadowFocusAhead"/> ahead of the eye. Skipped
    /// when the sun is too dim to cast (at night the moon's light stays shadowless).
    /// </summary>
    private void DrawShadowMap(IRenderBackend backend, Vector3 eye, Vector3 forward)
    {
        if (!(QualitySettings.shadowMap || ForceShadowMap) || _batches == 0 || _lighting.SunColor.LengthSquared() < 0.01f) return;
        Vector3 sun = _lighting.SunDirection;
        if (!(sun.LengthSquared() > 1e-6f)) return;
        sun = Vector3.Normalize(sun);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        Vector3 focus = eye + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero) * ShadowFocusAhead;
        const float back = 200f;
        Quaternion look = Rotation.LookRotation(sun, MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Matrix4x4 view = ViewMath.View(focus - sun * back, look);
        Matrix4x4 projection = ViewMath.Orthographic(ShadowReach * 2f, ShadowReach * 2f, 1f, back * 2f);
        if (!backend.BeginShadowPass(view, projection)) return;
        DrawOpaque(backend, casters: true);
        backend.EndShadowPass();
    }

    private void GrowBatches()
    {
        int n = _batchStart.Length * 2;
        Array.Resize(ref _batchStart, n);
        Array.Resize(ref _batchEnd, n);
        Array.Resize(ref _batchOrder, n);
        Array.Resize(ref _batchNear, n);
    }

    private void DrawTransparent(IRenderBackend backend)
    {
        int n = _transparentCount;
        if (n == 0) return;
        Array.Sort(_transparentKeys, _transparentOrder, 0, n);
        for (int i = 0; i < n; i++)
        {
            ref DrawItem d = ref _transparent[_transparentOrder[i]];
            _batch[0] = ViewMath.ToRaylib(d.World);
            backend.DrawMesh(d.Mesh, d.Material, new ReadOnlySpan<Matrix4x4>(_batch, 0, 1));
        }
        // Leave the state as opaque drawing expects it.
        backend.EndTransparent();
    }

    private void DrawLine(IRenderBackend backend, LineRenderer line, Vector3 eye)
    {
        ReadOnlySpan<Vector3> pts = line.Points;
        int n = pts.Length;
        if (n < 2) return;
        int total = line.loop ? n + 1 : n;
        if (_ribbon.Length < total) _ribbon = new Vector3[Math.Max(total, _ribbon.Length * 2)];
        Transform t = line.transform;
        for (int i = 0; i < n; i++) _ribbon[i] = line.useWorldSpace ? pts[i] : t.TransformPoint(pts[i]);
        if (line.loop) _ribbon[n] = _ribbon[0];

        Material mat = line.sharedMaterial ?? FallbackMaterial;
        Color tint = mat.color;
        backend.BeginImmediate(mat.mainTexture, mat.blendMode);
        Vector3 prevSide = default;
        for (int i = 0; i < total; i++)
        {
            Vector3 p = _ribbon[i];
            Vector3 tangent = _ribbon[Math.Min(i + 1, total - 1)] - _ribbon[Math.Max(i - 1, 0)];
            Vector3 side = Vector3.Cross(tangent, eye - p);
            float len = side.Length();
            side = len > 1e-6f ? side / len : prevSide;
            float u = total > 1 ? (float)i / (total - 1) : 0f;
            float w = (line.startWidth + (line.endWidth - line.startWidth) * u) * line.widthMultiplier * 0.5f;
            if (i > 0)
            {
                float u0 = (float)(i - 1) / (total - 1);
                float w0 = (line.startWidth + (line.endWidth - line.startWidth) * u0) * line.widthMultiplier * 0.5f;
                Vector3 a = _ribbon[i - 1];
                Color c0 = Color.Lerp(line.startColor, line.endColor, u0) * tint;
                Color c1 = Color.Lerp(line.startColor, line.endColor, u) * tint;
                backend.Quad(a - prevSide * w0, a + prevSide * w0, p + side * w, p - side * w, c0, c0, c1, c1);
            }
            prevSide = side;
        }
        backend.EndImmediate();
    }

    private static void DrawParticles(IRenderBackend backend, ParticleSystem ps, Quaternion cameraRotation)
    {
        ReadOnlySpan<ParticleSystem.Particle> live = ps.Live;
        if (live.Length == 0) return;
        Vector3 right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        Material mat = ps.sharedMaterial ?? FallbackMaterial;
        Color tint = mat.color;
        bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
        Matrix4x4 toWorld = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        float scale = local ? ps.transform.lossyScale.Y : 1f;
        backend.BeginImmediate(mat.mainTexture, mat.blendMode == BlendMode.Opaque ? BlendMode.Transparent : mat.blendMode);
        for (int i = 0; i < live.Length; i++)
        {
            ps.Appearance(live[i], out float size, out Color c);
            Vector3 p = local ? Vector3.Transform(live[i].Position, toWorld) : live[i].Position;
            float h = size * scale * 0.5f;
            Vector3 r = right * h, u = up * h;
            Color col = c * tint;
            backend.Quad(p - r - u, p + r - u, p + r + u, p - r + u, col, col, col, col);
        }
        backend.EndImmediate();
    }

    private void DrawBlobShadows(IRenderBackend backend)
    {
        if (_shadowCasters.Count == 0) return;
        _blob ??= MakeBlobTexture();
        backend.BeginImmediate(_blob, BlendMode.Transparent);
        var shade = new Color(0f, 0f, 0f, 0.6f);
        for (int i = 0; i < _shadowCasters.Count; i++)
        {
            Renderer caster = _shadowCasters[i];
            if (!caster.TryGetWorldBounds(out Bounds b)) continue;
            // Slightly above the ground so the disc does not fight with it.
            float y = (caster.blobShadowGround is { } ground ? ground.position.Y : b.min.Y) + 0.03f;
            float r = MathF.Max(b.extents.X, b.extents.Z) * 1.6f;
            Vector3 c = new(b.center.X, y, b.center.Z);
            backend.Quad(c + new Vector3(-r, 0f, -r), c + new Vector3(r, 0f, -r), c + new Vector3(r, 0f, r), c + new Vector3(-r, 0f, r), shade, shade, shade, shade);
        }
        backend.EndImmediate();
    }

    /// <summary>A round alpha mask for blob shadows: solid in the middle, fading over the outer part.</summary>
    private static Texture2D MakeBlobTexture()
    {
        const int n = 32;
        var t = new Texture2D(n, n) { name = "BlobShadow", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Samples texel centres mapped to -1..1, so the disc is symmetric: x = 0 gives
                // -0.96875 and x = 31 gives 0.96875.
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Alpha is full up to distance 0.4 and zero from 1 outwards. The smoothstep below
                // rounds off the ramp between; at distance 0.7 both a and the result are 0.5.
                float a = Math.Clamp((1f - d) / 0.6f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        }
        t.Apply();
        return t;
    }

    private void FillDirectionalLights()
    {
        Light? sun = RenderSettings.sun;
        if (sun is not null && (!EngineObject.Alive(sun) || !ReferenceEquals(sun.System, this) || sun.type != LightType.Directional)) sun = null;
        Light? moon = null;
        for (int i = 0; i < Lights.Count; i++)
        {
            Light l = Lights[i];
            if (l.type != LightType.Directional || ReferenceEquals(l, sun)) continue;
            if (sun is null || (RenderSettings.sun is null && l.intensity > sun.intensity))
            {
                moon = sun;
                sun = l;
            }
            else if (moon is null || l.intensity > moon.intensity)
            {
                moon = l;
            }
        }
        _lighting.SunDirection = sun is null ? -Vector3.UnitY : sun.transform.forward;
        _lighting.SunColor = sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity;
        _lighting.MoonDirection = moon is null ? -Vector3.UnitY : moon.transform.forward;
        _lighting.MoonColor = moon is null ? Vector3.Zero : Rgb(moon.color) * moon.intensity;
        float amb = RenderSettings.ambientIntensity;
        _lighting.AmbientSky = Rgb(RenderSettings.ambientSkyColor) * amb;
        _lighting.AmbientGround = Rgb(RenderSettings.ambientGroundColor) * amb;
        _lighting.Fog = RenderSettings.fog;
        _lighting.FogColor = Rgb(RenderSettings.fogColor);
        (_lighting.FogStart, _lighting.FogEnd) = FogWithin(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, QualitySettings.drawDistance);
    }

    /// <summary>
    /// The fog as drawn: where the scene's fog reaches past the draw distance it closes in to end there, its start
    /// moved in the same proportion, so what the draw distance cuts has already faded into the fog.
    /// </summary>
    internal static (float Start, float End) FogWithin(float start, float end, float drawDistance)
    {
        if (!(end > drawDistance) || drawDistance <= 0f) return (start, end);
        float k = drawDistance / end;
        return (start * k, drawDistance);
    }

    /// <summary>The point lights nearest the eye, at most four.</summary>
    private void FillPointLights(Vector3 eye)
    {
        int count = 0;
        Span<float> dist = stackalloc float[LightingState.MaxPointLights];
        for (int i = 0; i < Lights.Count; i++)
        {
            Light l = Lights[i];
            if (l.type != LightType.Point || l.intensity <= 0f || l.range <= 0f) continue;
            Vector3 p = l.transform.position;
            float d = Vector3.DistanceSquared(p, eye);
            int slot;
            if (count < LightingState.MaxPointLights) slot = count++;
            else
            {
                // With all slots taken, the farthest kept light is replaced only if this one is
                // strictly nearer. Squared distances 4, 9, 25, 16 and a new 10 replace the 25. The
                // slots end up in no particular order.
                slot = 0;
                for (int k = 1; k < count; k++) if (dist[k] > dist[slot]) slot = k;
                if (dist[slot] <= d) continue;
            }
            dist[slot] = d;
            _lighting.PointPositionRange[slot] = new Vector4(p, l.range);
            _lighting.PointColor[slot] = Rgb(l.color) * l.intensity;
        }
        // Slots beyond the count may hold lights from an earlier camera, so readers must stop at
        // PointCount.
        _lighting.PointCount = count;
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    private struct DrawItem
    {
        public Mesh Mesh;
        public Material Material;
        public Matrix4x4 World;

        /// <summary>Squared distance from the eye to the nearest point of the renderer's bounds.</summary>
        public float Distance;
    }
}
