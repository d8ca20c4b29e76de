/*
 * Compares the order of backend calls in a frame with an expected list of short strings. Scene
 * builds a headless world, puts a Journal in place of its backend before a frame has run, and
 * hands both to the test, which runs frames and then reads the list. The list grows from frame to
 * frame, so a test that looks at a later frame alone must clear it first.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;
using Color = Crowbot.Platform.Core.Color;

namespace Crowbot.Platform.Tests.Rendering;

/// <summary>
/// The render system draws a frame through whatever backend it is given: what a camera sees goes out as solid
/// batches of one mesh and material, then the see-through near last; a frame always ends, even when a draw fails.
/// Checked headless, with a backend that writes down what it is asked to do.
/// </summary>
public class RenderBackendTests
{
    private sealed class Journal : IRenderBackend
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Name of the material whose draw throws. The materials of the scene are all named, so
        /// null lets each draw through.
        /// </summary>
        public string? FailOn;

        public bool IsLoaded => true;
        /// <summary>
        /// Counted from the journal itself, so the text written by DrawMesh must go on starting
        /// with "mesh", and clearing the list also sets this to zero.
        /// </summary>
        public int DrawCalls => Calls.Count(c => c.StartsWith("mesh", StringComparison.Ordinal));
        public long Triangles => 0;

        public void BeginFrame() => Calls.Add("begin");
        public void Clear(Color color) => Calls.Add("clear");
        public void BeginCamera(in CameraView view, LightingState lighting) => Calls.Add("camera");
        public void EndCamera() => Calls.Add("end camera");
        public void DrawSky(Material sky) => Calls.Add("sky");

        public void DrawMesh(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> gpuMatrices)
        {
            // Throws before writing, so a failed draw leaves no entry.
            if (material.name == FailOn) throw new InvalidOperationException("the backend failed");
            Calls.Add($"mesh {material.name} x{gpuMatrices.Length}");
        }

        public void EndTransparent() => Calls.Add("end transparent");
        public void BeginImmediate(Texture2D? texture, BlendMode blend) => Calls.Add("quads");
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd) { }
        public void EndImmediate() => Calls.Add("end quads");
        public void Flush() => Calls.Add("flush");
        public ScreenCapture? Capture() => null;
        public void EndFrame() => Calls.Add("end");
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, Journal backend) Scene()
    {
        var host = new HeadlessHost();
        var backend = new Journal();
        host.World.GetSystem<RenderSystem>().Backend = backend;
        Camera cam = SceneKit.Camera(new Vector3(0f, 0f, -10f));
        cam.clearFlags = CameraClearFlags.SolidColor;
        Mesh cube = MeshPrimitives.Box(Vector3.One);
        var stone = new Material(ShaderKind.Lit, Color.white) { name = "stone" };
        // Each call makes a new material, so the two panes cannot share a batch and their order
        // shows in the journal.
        Material Glass(string name) => new(ShaderKind.Lit, new Color(1f, 1f, 1f, 0.5f)) { name = name, blendMode = BlendMode.Transparent };
        // The two boxes share one material and one mesh, which is what lets them go out as a
        // single batch of two.
        SceneKit.Box(new Vector3(-2f, 0f, 0f), stone, cube);
        SceneKit.Box(new Vector3(2f, 0f, 0f), stone, cube);
        // The near pane was made first: see-through goes far to near whatever the order of making.
        SceneKit.Box(new Vector3(0f, 0f, 5f), Glass("near glass"), cube);
        SceneKit.Box(new Vector3(0f, 0f, 20f), Glass("far glass"), cube);
        // Behind the camera: culled, never drawn.
        SceneKit.Box(new Vector3(0f, 0f, -40f), stone, cube, name: "behind");
        return (host, backend);
    }

    [Fact]
    public void A_frame_goes_out_as_batches_of_one_mesh_and_material_then_the_see_through_and_ends()
    {
        var (host, backend) = Scene();
        using (host)
        {
            host.RunFrames(1);
            // The stone count is 2 and not 3 because the box behind the camera is culled, although
            // it has the same mesh and material.
            Assert.Equal(new[]
            {
                "begin", "clear", "camera",
                "mesh stone x2",
                "mesh far glass x1", "mesh near glass x1", "end transparent",
                "end camera", "flush", "end",
            }, backend.Calls);
            Assert.Equal(3, host.World.GetSystem<RenderSystem>().drawCallCount);
        }
    }

    [Fact]
    public void A_draw_that_fails_still_ends_the_frame_and_the_next_frame_draws_again()
    {
        var (host, backend) = Scene();
        using (host)
        {
            // With this off, the exception thrown in DrawMesh does not come out of RunFrames, so
            // the test can go on to read the journal.
            host.World.FailOnException = false;
            backend.FailOn = "stone";
            host.RunFrames(1);
            Assert.Equal("end", backend.Calls[^1]);
            backend.FailOn = null;
            // Without this, entries of the failed frame could satisfy the checks on the next one.
            backend.Calls.Clear();
            host.RunFrames(1);
            Assert.Contains("mesh stone x2", backend.Calls);
            Assert.Equal("end", backend.Calls[^1]);
        }
    }
}
