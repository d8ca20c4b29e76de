/*
 * Checks which renderers count as seen, which camera is the main one, and how world points map to
 * the screen. The visibility tests place a camera and boxes through SceneKit, run one frame and
 * read isVisible. That flag is worked out during a frame, so after a move or a change of camera
 * another frame must run before it is read. A camera without a given rotation looks along positive
 * Z, which is why boxes in front have a positive z. The tests of bounds, main camera and
 * projection need no frame, as those answers are worked out when asked for.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Platform.Tests.Rendering;

public class VisibilityTests
{
    /// <summary>
    /// The camera stands at the origin: z = -10 is behind it, x = 60 at a depth of 10 is about 80
    /// degrees off to the side, and z = 2000 is too far away.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(60f, 0f, 10f, false)]
    [InlineData(0f, 0f, 2000f, false)]
    public void Visible_when_a_camera_frustum_holds_the_bounds(float x, float y, float z, bool expected)
    {
        using var host = new HeadlessHost();
        SceneKit.Camera(Vector3.Zero);
        MeshRenderer r = SceneKit.Box(new Vector3(x, y, z));
        host.RunFrames(1);
        Assert.Equal(expected, r.isVisible);
    }

    [Fact]
    public void Visibility_follows_movement_cameras_and_enabling()
    {
        using var host = new HeadlessHost();
        Camera cam = SceneKit.Camera(Vector3.Zero);
        MeshRenderer r = SceneKit.Box(new Vector3(0f, 0f, 10f));
        host.RunFrames(1);
        Assert.True(r.isVisible);

        r.transform.position = new Vector3(0f, 0f, -10f);
        host.RunFrames(1);
        Assert.False(r.isVisible);

        // A second camera looking back sees it.
        Camera back = SceneKit.Camera(Vector3.Zero, Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f), tag: "Untagged");
        host.RunFrames(1);
        Assert.True(r.isVisible);

        // The first camera is still on but looks the other way, so nothing sees the box at z =
        // -10.
        back.enabled = false;
        host.RunFrames(1);
        Assert.False(r.isVisible);

        // Back in front of the first camera, so that only the disabled renderer can be the reason
        // for not being seen.
        r.transform.position = new Vector3(0f, 0f, 10f);
        r.enabled = false;
        host.RunFrames(1);
        Assert.False(r.isVisible);
        r.enabled = true;
        host.RunFrames(1);
        Assert.True(r.isVisible);

        r.gameObject.SetActive(false);
        // No frame runs in between: deactivating the object clears its visibility at once.
        Assert.False(r.isVisible);
        r.gameObject.SetActive(true);
        cam.gameObject.SetActive(false);
        host.RunFrames(1);
        Assert.False(r.isVisible);
    }

    [Fact]
    public void Nothing_is_visible_without_a_camera_and_a_renderer_without_a_mesh_is_never_visible()
    {
        using var host = new HeadlessHost();
        MeshRenderer r = SceneKit.Box(new Vector3(0f, 0f, 10f));
        // Has no MeshFilter, so there is no mesh and no bounds to test against a camera.
        var empty = new GameObject("Empty").AddComponent<MeshRenderer>();
        host.RunFrames(1);
        Assert.False(r.isVisible);
        SceneKit.Camera(Vector3.Zero);
        host.RunFrames(1);
        Assert.True(r.isVisible);
        Assert.False(empty.isVisible);
    }

    [Fact]
    public void Culling_mask_and_draw_distance_hide_renderers()
    {
        using var host = new HeadlessHost();
        Camera cam = SceneKit.Camera(Vector3.Zero);
        // Moves the far plane well out, so that the draw distance is what hides the far box and
        // not the camera's own range.
        cam.farClipPlane = 5000f;
        MeshRenderer masked = SceneKit.Box(new Vector3(0f, 0f, 10f));
        masked.gameObject.layer = 4;
        // Each layer bit is set except bit 4, the layer of the masked box.
        cam.cullingMask = ~(1 << 4);
        MeshRenderer far = SceneKit.Box(new Vector3(0f, 0f, QualitySettings.drawDistance + 50f));
        MeshRenderer near = SceneKit.Box(new Vector3(0f, 0f, 20f));
        host.RunFrames(1);
        Assert.False(masked.isVisible);
        Assert.False(far.isVisible);
        Assert.True(near.isVisible);
    }

    [Fact]
    public void With_fog_renderers_past_its_end_are_left_out_by_depth()
    {
        using var host = new HeadlessHost();
        try
        {
            Camera cam = SceneKit.Camera(Vector3.Zero);
            cam.farClipPlane = 5000f;
            RenderSettings.fog = true;
            RenderSettings.fogStartDistance = 10f;
            RenderSettings.fogEndDistance = 100f;
            // Unit boxes: the near face of the first is 99.5 m deep, of the second 100.5 m.
            MeshRenderer inside = SceneKit.Box(new Vector3(0f, 0f, 100f));
            MeshRenderer past = SceneKit.Box(new Vector3(0f, 0f, 101f));
            // Off to the side the distance is far more than the depth: still drawn, as the fog goes by depth.
            MeshRenderer aside = SceneKit.Box(new Vector3(60f, 0f, 95f));
            host.RunFrames(1);
            Assert.True(inside.isVisible);
            Assert.False(past.isVisible);
            Assert.True(aside.isVisible);
            // A fog reaching past the draw distance is cut back to it.
            RenderSettings.fogEndDistance = QualitySettings.drawDistance * 2f;
            // The unit boxes now straddle the limit: their near faces lie 1.5 m before the draw
            // distance and 0.5 m past it.
            inside.transform.position = new Vector3(0f, 0f, QualitySettings.drawDistance - 1f);
            past.transform.position = new Vector3(0f, 0f, QualitySettings.drawDistance + 1f);
            host.RunFrames(1);
            Assert.True(inside.isVisible);
            Assert.False(past.isVisible);
        }
        finally
        {
            // Puts fog and its distances back to defaults even when a check fails.
            RenderSettings.Reset();
        }
    }

    [Fact]
    public void World_bounds_follow_the_transform_and_the_mesh()
    {
        using var host = new HeadlessHost();
        MeshRenderer r = SceneKit.Box(new Vector3(3f, 0f, 0f), size: 2f);
        MeshTests.AssertClose(new Vector3(3f, 0f, 0f), r.bounds.center, 1e-5f);
        MeshTests.AssertClose(new Vector3(2f), r.bounds.size, 1e-5f);
        // The size of 2 is a scale on the transform, so it also applies to the new mesh: 1 x 4 x 1
        // becomes 2 x 8 x 2.
        r.GetComponent<MeshFilter>()!.sharedMesh = MeshPrimitives.Box(new Vector3(1f, 4f, 1f));
        MeshTests.AssertClose(new Vector3(2f, 8f, 2f), r.bounds.size, 1e-5f);
        r.transform.parent = new GameObject("Parent").transform;
        // The parent moves only after the child is attached, so the child is carried along from y
        // = 0 to y = 10.
        r.transform.parent.position = new Vector3(0f, 10f, 0f);
        MeshTests.AssertClose(new Vector3(3f, 10f, 0f), r.bounds.center, 1e-5f);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_deepest()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.main);
        Camera a = SceneKit.Camera(Vector3.Zero, tag: "Untagged", depth: 1f);
        Camera b = SceneKit.Camera(Vector3.Zero, tag: "Untagged", depth: 5f);
        Assert.Same(b, Camera.main);
        // The tag wins over depth: this camera has the lowest depth of the three and is still
        // chosen.
        Camera tagged = SceneKit.Camera(Vector3.Zero, tag: "MainCamera", depth: -3f);
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(b, Camera.main);
        b.gameObject.SetActive(false);
        Assert.Same(a, Camera.main);
        // The disabled camera and the one on an inactive object are not counted, which leaves one
        // of three.
        Assert.Equal(1, Camera.allCamerasCount);
    }

    [Fact]
    public void World_to_screen_puts_positive_x_right_and_reports_depth()
    {
        using var host = new HeadlessHost();
        Camera cam = SceneKit.Camera(Vector3.Zero);
        // X and Y are pixels and Z is the depth in front of the camera, so a point straight ahead
        // lands in the middle of the screen with its own z.
        Vector3 centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(Screen.width / 2f, centre.X, 2);
        Assert.Equal(Screen.height / 2f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Vector3 right = cam.WorldToViewportPoint(new Vector3(3f, 2f, 10f));
        Assert.True(right.X > 0.5f && right.Y > 0.5f);
        // A point behind the camera is still projected; the negative Z is what tells it apart from
        // one in front.
        Assert.True(cam.WorldToViewportPoint(new Vector3(0f, 0f, -4f)).Z < 0f);
        Vector3 dir = cam.ViewportPointToDirection(new Vector2(0.5f, 0.5f));
        MeshTests.AssertClose(Vector3.UnitZ, dir, 1e-5f);
    }
}
