using System.Numerics;
using Color = Crowbot.Platform.Core.Color;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// What the render system draws a frame through. The window's host plugs in the raylib backend; the headless host
/// plugs in none, and the render system then only culls (which is what <see cref="Renderer.isVisible"/> needs).
/// Matrices arrive in the GPU's column layout (<see cref="ViewMath.ToRaylib"/>), converted once by the caller.
/// </summary>
internal interface IRenderBackend
{
    /// <summary>False until the backend can draw (its shaders made).</summary>
    bool IsLoaded { get; }

    /// <summary>Draw calls issued since the frame began.</summary>
    int DrawCalls { get; }

    /// <summary>Triangles drawn since the frame began, every instance counted.</summary>
    long Triangles { get; }

    /// <summary>Starts a frame on a cleared target.</summary>
    void BeginFrame();

    /// <summary>
    /// Starts drawing the 3D view into a target of <paramref name="scale"/> of the window's size, when that is under
    /// the whole; false (nothing changed) at full size or where the backend cannot.
    /// </summary>
    bool BeginScaledView(float scale) => false;

    /// <summary>Ends the smaller 3D view and stretches it over the whole target; what follows (the overlays) is drawn at full size.</summary>
    void EndScaledView()
    {
    }

    /// <summary>
    /// Starts the sun's depth map for the next camera, seen through <paramref name="lightView"/> and
    /// <paramref name="lightProjection"/>; false where the backend has none (then nothing changed).
    /// </summary>
    bool BeginShadowPass(in Matrix4x4 lightView, in Matrix4x4 lightProjection) => false;

    /// <summary>One caster into the depth map, one copy per matrix (GPU layout).</summary>
    void DrawShadowCaster(Mesh mesh, ReadOnlySpan<Matrix4x4> gpuMatrices)
    {
    }

    /// <summary>Ends the depth map: the next camera's lit surfaces are shadowed by it.</summary>
    void EndShadowPass()
    {
    }

    /// <summary>Clears the whole target to a colour (a camera's background).</summary>
    void Clear(Color color);

    /// <summary>Sets up the matrices and per-camera uniforms; the target has been cleared as the camera asks.</summary>
    void BeginCamera(in CameraView view, LightingState lighting);

    void EndCamera();

    void DrawSky(Material sky);

    /// <summary>One copy of the mesh per matrix, with one material.</summary>
    void DrawMesh(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> gpuMatrices);

    /// <summary>Back to the state solid drawing expects after see-through drawing.</summary>
    void EndTransparent();

    /// <summary>Starts a run of quads in world space (lines, particles, shadows) with one texture and blend.</summary>
    void BeginImmediate(Texture2D? texture, BlendMode blend);

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd);

    void EndImmediate();

    /// <summary>Sends what is still queued, so the target holds the finished frame.</summary>
    void Flush();

    /// <summary>The pixels of the target now, or null when it has no size (a minimised window).</summary>
    ScreenCapture? Capture();

    /// <summary>Shows the frame.</summary>
    void EndFrame();
}
