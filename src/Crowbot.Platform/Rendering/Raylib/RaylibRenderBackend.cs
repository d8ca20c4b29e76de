using System.Numerics;
using Crowbot.Platform.Core;
using Raylib_cs;
using Color = Crowbot.Platform.Core.Color;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// Draws through raylib once a window is open: compiles the built-in shaders, uploads meshes and
/// textures on first use, and draws batches of one mesh with one material, instanced when there is
/// more than one copy. Matrices arrive in our row-vector convention and are converted here.
/// </summary>
internal sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    // Lit programs by variant: bit 0 instanced, bit 1 emission mask, bit 2 point lights, bit 3 the sun's shadow map
    // (those made when first needed: only a graphics card at High draws the map). Unlit by instanced.
    private readonly ShaderProgram?[] _lit = new ShaderProgram?[16];
    private readonly ShaderProgram[] _unlit = new ShaderProgram[2];
    private readonly List<ShaderProgram> _all = new(24);
    private ShaderProgram? _shadowSingle, _shadowMany;

    // The sun's depth map: a framebuffer with a depth texture, drawn before a camera's solid pass when asked for.
    public const int ShadowMapSize = 2048;
    private uint _shadowFbo, _shadowDepth;
    private bool _shadowFailed, _shadowReady;
    private Matrix4x4 _lightViewProjection;
    private ShaderProgram _immediate = null!, _sky = null!;
    private readonly Mesh _skyBox = MeshPrimitives.Box(Vector3.One);
    private CameraView _view;
    private LightingState _lighting = new();
    private bool _loaded;

    public bool IsLoaded => _loaded;

    /// <summary>Draw calls issued since the last <see cref="BeginFrame"/> (for the benchmark and tests).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent to the GPU through <see cref="DrawMesh"/> since the last <see cref="BeginFrame"/>, every instance counted.</summary>
    public long Triangles { get; private set; }

    /// <summary>When set, every mesh draw is also written down here with its state (the render bench replays them bare).</summary>
    internal DrawRecording? Recording { get; set; }

    public void Load()
    {
        if (_loaded) return;
        for (int v = 0; v < 8; v++) Lit(v);
        for (int v = 0; v < _unlit.Length; v++)
        {
            _unlit[v] = new ShaderProgram(ShaderSources.LitVertex(v == 1, false), ShaderSources.UnlitFragment, v == 1);
            _all.Add(_unlit[v]);
        }
        _immediate = new ShaderProgram(ShaderSources.ImmediateVertex, ShaderSources.ImmediateFragment, false);
        _sky = new ShaderProgram(ShaderSources.SkyVertex, ShaderSources.SkyFragment, false);
        _all.Add(_immediate);
        _all.Add(_sky);
        _loaded = true;
    }

    /// <summary>
    /// Shows the frame before this one only now, after this frame's update (see <see cref="EndFrame"/>), then starts
    /// this one on a black target.
    /// </summary>
    public void BeginFrame()
    {
        // The shares of this frame go by the last one's triangles: frames change little from one to the next.
        _handOverEvery = HandOverParts > 1 ? Math.Max(MinHandOver, Triangles / HandOverParts) : long.MaxValue;
        DrawCalls = 0;
        Triangles = 0;
        _sinceHandOver = 0;
        HandOvers = 0;
        PresentPending();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
    }

    public void Clear(Color color) => Raylib.ClearBackground(ColorBytes.ToRaylib(color));

    public void Flush() => Rlgl.DrawRenderBatchActive();

    public ScreenCapture? Capture() =>
        Raylib.GetRenderWidth() > 0 && Raylib.GetRenderHeight() > 0 ? ScreenCapture.ReadFromScreen() : null;

    /// <summary>
    /// Ends the frame's drawing without showing it yet: what is queued goes to the GPU (a software renderer's threads
    /// start on the pixels at once), and the window's input is read for the next update. The frame is shown at the
    /// next <see cref="BeginFrame"/>, after that update, so the update and the drawing of the pixels overlap instead of
    /// following each other; it shows one update later than it would have.
    /// </summary>
    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        GraphicsDevice.Flush();
        FramePending = true;
        Raylib.PollInputEvents();
    }

    public void EndTransparent()
    {
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    private RenderTexture2D _scaledView;
    private bool _hasScaledView;

    /// <summary>
    /// Starts drawing the 3D view into a target <paramref name="scale"/> of the window's render size, when that is
    /// under the whole window; false (and nothing changed) at full size. The target is made again when the size changes.
    /// </summary>
    public bool BeginScaledView(float scale)
    {
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        if (!(scale < 0.999f) || rw < 2 || rh < 2) return false;
        int w = Math.Max(1, (int)MathF.Round(rw * scale)), h = Math.Max(1, (int)MathF.Round(rh * scale));
        if (!_hasScaledView || _scaledView.Texture.Width != w || _scaledView.Texture.Height != h)
        {
            if (_hasScaledView) Raylib.UnloadRenderTexture(_scaledView);
            _scaledView = Raylib.LoadRenderTexture(w, h);
            _hasScaledView = _scaledView.Id != 0;
            if (!_hasScaledView) return false;
            Raylib.SetTextureFilter(_scaledView.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_scaledView);
        _scaledActive = true;
        return true;
    }

    private bool _scaledActive;

    /// <summary>Ends the smaller 3D view and stretches it over the whole window (the overlays are then drawn at full size).</summary>
    public void EndScaledView()
    {
        _scaledActive = false;
        Raylib.EndTextureMode();
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        Raylib_cs.Texture2D t = _scaledView.Texture;
        // Render targets are stored bottom row first: a negative height reads them the right way up.
        Raylib.DrawTexturePro(t, new Rectangle(0f, 0f, t.Width, -t.Height), new Rectangle(0f, 0f, rw, rh), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A drawn frame waits to be shown (see <see cref="EndFrame"/>).</summary>
    public bool FramePending { get; private set; }

    /// <summary>Shows the frame <see cref="EndFrame"/> left waiting, if any (waiting for its pixels, and for the display when vsync is on).</summary>
    public void PresentPending()
    {
        if (!FramePending) return;
        FramePending = false;
        Raylib.SwapScreenBuffer();
    }

    /// <summary>The program a material draws with (exposed for the benchmark's raw baseline).</summary>
    /// <summary>
    /// The program a material draws with (exposed for the benchmark's raw baseline): the lit one carries the point
    /// lights only while the frame has any, so the usual frame pays nothing for them per pixel.
    /// </summary>
    internal ShaderProgram ProgramFor(ShaderKind kind, bool instanced, bool emissionMask = false) => kind switch
    {
        ShaderKind.Unlit => _unlit[instanced ? 1 : 0],
        ShaderKind.Skybox => _sky,
        _ => Lit((instanced ? 1 : 0) | (emissionMask ? 2 : 0) | (_lighting.PointCount > 0 ? 4 : 0) | (_shadowReady ? 8 : 0)),
    };

    /// <summary>The lit program of variant <paramref name="v"/>, compiled on first use (and given this camera's lights then).</summary>
    private ShaderProgram Lit(int v)
    {
        if (_lit[v] is { } p) return p;
        bool instanced = (v & 1) != 0, mask = (v & 2) != 0, points = (v & 4) != 0, shadow = (v & 8) != 0;
        p = new ShaderProgram(ShaderSources.LitVertex(instanced, points, shadow), ShaderSources.LitFragment(points, mask, shadow), instanced);
        _lit[v] = p;
        _all.Add(p);
        p.SetFrame(_lighting, _view.Eye);
        if (shadow) SetShadowUniforms(p);
        return p;
    }

    private List<ShaderProgram> Programs => _all;

    /// <summary>
    /// Starts the sun's depth map for the next camera: the casters drawn next (<see cref="DrawShadowCaster"/>) are seen
    /// from the sun through <paramref name="lightView"/> and <paramref name="lightProjection"/> (our row-vector matrices).
    /// False, and nothing changed, when the map cannot be made (the driver refused it).
    /// </summary>
    public bool BeginShadowPass(in Matrix4x4 lightView, in Matrix4x4 lightProjection)
    {
        if (_shadowFailed) return false;
        if (_shadowFbo == 0)
        {
            _shadowFbo = Rlgl.LoadFramebuffer();
            _shadowDepth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
            Rlgl.FramebufferAttach(_shadowFbo, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(_shadowFbo))
            {
                _shadowFailed = true;
                RenderLog.Once(this, "the sun's shadow map could not be made here; shadows stay blobs");
                return false;
            }
            _shadowSingle = new ShaderProgram(ShaderSources.ShadowVertex(false), ShaderSources.ShadowFragment, false);
            _shadowMany = new ShaderProgram(ShaderSources.ShadowVertex(true), ShaderSources.ShadowFragment, true);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(lightProjection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(lightView));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both faces: thin walls and roofs cast from either side.
        Rlgl.DisableBackfaceCulling();
        _lightViewProjection = ViewMath.ToRaylib(lightView * lightProjection);
        return true;
    }

    /// <summary>One caster into the sun's depth map, one copy per matrix (GPU layout).</summary>
    public void DrawShadowCaster(Mesh mesh, ReadOnlySpan<Matrix4x4> gpuMatrices)
    {
        if (gpuMatrices.Length == 0 || _shadowSingle is null || _shadowMany is null) return;
        GpuMesh? gpu = GpuMesh.Get(mesh);
        if (gpu is null) return;
        ReadOnlySpan<RlMesh> parts = gpu.Parts;
        if (gpuMatrices.Length > 1)
        {
            fixed (Matrix4x4* m = gpuMatrices)
                for (int i = 0; i < parts.Length; i++) Raylib.DrawMeshInstanced(parts[i], _shadowMany.Material, m, gpuMatrices.Length);
        }
        else
        {
            for (int i = 0; i < parts.Length; i++) Raylib.DrawMesh(parts[i], _shadowSingle.Material, gpuMatrices[0]);
        }
        DrawCalls += parts.Length;
    }

    /// <summary>Ends the depth map; the next camera's lit surfaces take away the sun where it says something stands in the way.</summary>
    public void EndShadowPass()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Back to what was being drawn into: the smaller view, or the window.
        if (_scaledActive)
        {
            Rlgl.EnableFramebuffer(_scaledView.Id);
            Rlgl.Viewport(0, 0, _scaledView.Texture.Width, _scaledView.Texture.Height);
        }
        else
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        Rlgl.EnableBackfaceCulling();
        _shadowReady = true;
    }

    private void SetShadowUniforms(ShaderProgram p)
    {
        p.SetMatrix(p.LightViewProjection, _lightViewProjection);
        p.Set(p.ShadowTexel, new Vector2(1f / ShadowMapSize));
    }

    /// <summary>Sets up the matrices and per-camera uniforms; the caller has cleared the target as the camera asks.</summary>
    public void BeginCamera(in CameraView view, LightingState lighting)
    {
        _view = view;
        _lighting = lighting;
        Recording?.BeginCamera(view, lighting);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // The mirrored view keeps the world's clockwise fronts clockwise on screen, so the
        // counter-clockwise faces (GL's "front") are the backs.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);
        List<ShaderProgram> programs = Programs;
        for (int i = 0; i < programs.Count; i++)
        {
            programs[i].SetFrame(lighting, view.Eye);
            if (_shadowReady && programs[i].HasShadowMap) SetShadowUniforms(programs[i]);
        }
    }

    public void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        // A depth map serves the camera it was drawn for.
        _shadowReady = false;
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>
    /// Fills what the solid geometry left uncovered with the sky material's gradient and sun: drawn after it, at the
    /// far end of the depth range with the depth test on, so a street's covered pixels are not shaded twice.
    /// </summary>
    public void DrawSky(Material sky)
    {
        GpuMesh? gpu = GpuMesh.Get(_skyBox);
        if (gpu is null) return;
        ShaderProgram p = _sky;
        p.Set(p.SkyTint, ToVec3(sky.GetColor(Material.SkyTintProperty)));
        p.Set(p.GroundColor, ToVec3(sky.GetColor(Material.GroundColorProperty)));
        p.Set(p.SunDirection, _lighting.SunDirection);
        p.Set(p.SunColor, _lighting.SunColor);
        float size = sky.GetFloat(Material.SunSizeProperty);
        p.Set(p.SunSize, size > 0f ? size : 0.04f);
        float s = _view.Far * 0.5f;
        Matrix4x4 model = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(_view.Eye);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        p.Material.Maps[0].Texture.Id = Rlgl.GetTextureIdDefault();
        ReadOnlySpan<RlMesh> parts = gpu.Parts;
        for (int i = 0; i < parts.Length; i++) Raylib.DrawMesh(parts[i], p.Material, ViewMath.ToRaylib(model));
        DrawCalls++;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws one copy of a mesh per matrix with one material. The matrices are already in raylib's
    /// layout (<see cref="ViewMath.ToRaylib"/>), so the render loop converts each once, straight into
    /// its batch buffer; the window test that places instanced copies checks the convention.
    /// </summary>
    public void DrawMesh(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> gpuMatrices)
    {
        if (gpuMatrices.Length == 0) return;
        GpuMesh? gpu = GpuMesh.Get(mesh);
        if (gpu is null) return;
        bool instanced = gpuMatrices.Length > 1;
        Texture2D? emissionMask = material.shader == ShaderKind.Lit ? material.GetTexture(Material.EmissionMaskProperty) : null;
        ShaderProgram p = ProgramFor(material.shader == ShaderKind.Skybox ? ShaderKind.Unlit : material.shader, instanced, emissionMask is not null);
        ApplyMaterial(p, material, emissionMask);
        if (material.doubleSided) Rlgl.DisableBackfaceCulling();
        ReadOnlySpan<RlMesh> parts = gpu.Parts;
        long tris = 0;
        for (int i = 0; i < parts.Length; i++) tris += (long)parts[i].TriangleCount * gpuMatrices.Length;
        Triangles += tris;
        Recording?.Add(mesh, parts, p, material, gpuMatrices);
        if (instanced)
        {
            fixed (Matrix4x4* m = gpuMatrices)
            {
                for (int i = 0; i < parts.Length; i++)
                {
                    Raylib.DrawMeshInstanced(parts[i], p.Material, m, gpuMatrices.Length);
                    DrawCalls++;
                }
            }
        }
        else
        {
            for (int i = 0; i < parts.Length; i++)
            {
                Raylib.DrawMesh(parts[i], p.Material, gpuMatrices[0]);
                DrawCalls++;
            }
        }
        if (material.doubleSided) Rlgl.EnableBackfaceCulling();
        HandOver(tris);
    }

    /// <summary>
    /// On a software renderer, how many parts a frame's draws go to its threads in (glFlush), each as the queued
    /// triangles pass another share of the last frame's: it keeps the whole frame until the swap otherwise, so its
    /// threads would wait while the game sends the draws and the game would wait while they draw. Solid batches go
    /// nearest first, so the first parts carry most of the pixels. A few parts, not many: each is a scene of its own
    /// for the renderer to set up, and one that has used all its scenes waits. 1 hands the frame over at its end only
    /// (the render bench sweeps it).
    /// </summary>
    internal static int HandOverParts = 4;

    /// <summary>No share smaller than this many triangles: a light frame goes over whole.</summary>
    private const long MinHandOver = 2000;

    private long _sinceHandOver, _handOverEvery = long.MaxValue;

    private void HandOver(long triangles)
    {
        _sinceHandOver += triangles;
        if (_sinceHandOver < _handOverEvery || !GraphicsDevice.isSoftware) return;
        _sinceHandOver = 0;
        HandOvers++;
        GraphicsDevice.Flush();
    }

    /// <summary>Hand-overs (see <see cref="HandOverTriangles"/>) since the last <see cref="BeginFrame"/>.</summary>
    internal int HandOvers { get; private set; }

    private void ApplyMaterial(ShaderProgram p, Material material, Texture2D? emissionMask)
    {
        Color c = material.color;
        p.Material.Maps[0].Color = new RlColor(ColorBytes.ToByte(c.r), ColorBytes.ToByte(c.g), ColorBytes.ToByte(c.b), ColorBytes.ToByte(c.a));
        Texture2D? tex = material.mainTexture;
        p.Material.Maps[0].Texture = tex is null ? DefaultTexture() : GpuTexture.Get(tex);
        Vector2 scale = material.mainTextureScale, offset = material.mainTextureOffset;
        p.Set(p.TexTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        Color e = material.GetColor(Material.EmissionProperty);
        p.Set(p.Emission, new Vector3(e.r, e.g, e.b));
        if (p.HasShadowMap)
        {
            p.Material.Maps[(int)MaterialMapIndex.Occlusion].Texture = new Raylib_cs.Texture2D
            {
                Id = _shadowDepth, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale,
            };
        }
        if (p.HasEmissionMask)
        {
            p.Material.Maps[(int)MaterialMapIndex.Emission].Texture = emissionMask is null ? DefaultTexture() : GpuTexture.Get(emissionMask);
            p.Set(p.EmissionWeights, EmissionWeights(material));
        }
        // Added light fades into the fog by fading to nothing: mixed towards the fog's colour it would brighten the fog.
        p.Set(p.FogColor, material.blendMode == BlendMode.Additive ? Vector3.Zero : _lighting.FogColor);
        switch (material.blendMode)
        {
            case BlendMode.Transparent: Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha); Rlgl.DisableDepthMask(); break;
            case BlendMode.Additive: Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive); Rlgl.DisableDepthMask(); break;
            default: Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha); Rlgl.EnableDepthMask(); break;
        }
    }

    internal static Vector4 EmissionWeights(Material material)
    {
        if (!material.HasProperty(Material.EmissionWeightsProperty)) return Vector4.One;
        Color w = material.GetColor(Material.EmissionWeightsProperty);
        return new Vector4(w.r, w.g, w.b, w.a);
    }

    private static Raylib_cs.Texture2D DefaultTexture() => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>
    /// Starts a run of camera-facing quads and ribbons through raylib's batch with the unlit
    /// immediate shader. Vertices are world positions.
    /// </summary>
    public void BeginImmediate(Texture2D? texture, BlendMode blend)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_immediate.Shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        Rlgl.SetTexture(texture is null ? Rlgl.GetTextureIdDefault() : GpuTexture.Get(texture).Id);
        Rlgl.Begin((int)DrawMode.Quads);
    }

    /// <summary>One quad, corners in order around its edge, each with its own colour.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd)
    {
        // Keep room for the next four vertices; raylib flushes the batch itself when it must.
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(a, 0f, 0f, ca);
        Vertex(b, 1f, 0f, cb);
        Vertex(c, 1f, 1f, cc);
        Vertex(d, 0f, 1f, cd);
    }

    private static void Vertex(Vector3 p, float u, float v, Color c)
    {
        Rlgl.Color4ub(ColorBytes.ToByte(c.r), ColorBytes.ToByte(c.g), ColorBytes.ToByte(c.b), ColorBytes.ToByte(c.a));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void EndImmediate()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    private static Vector3 ToVec3(Color c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        if (!_loaded) return;
        _loaded = false;
        _skyBox.Dispose();
        foreach (ShaderProgram p in Programs) p.Dispose();
        _shadowSingle?.Dispose();
        _shadowMany?.Dispose();
        if (_shadowFbo != 0 && RaylibContext.IsOpen)
        {
            Rlgl.UnloadFramebuffer(_shadowFbo);
            Rlgl.UnloadTexture(_shadowDepth);
        }
        _shadowFbo = 0;
        if (_hasScaledView && RaylibContext.IsOpen) Raylib.UnloadRenderTexture(_scaledView);
        _hasScaledView = false;
    }
}
