/*
 * Checks that the camera matrices, the culling planes and the transformed boxes agree on one
 * convention: an unrotated eye looks along +Z, with +X to the right and +Y up. ViewProjection
 * builds the combined matrix, from which a test either takes a Frustum or projects single points
 * with ToNdc. The last two tests need no camera and check box transforms and projection inputs
 * alone.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Platform.Tests.Rendering;

public class FrustumTests
{
    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the view comes first and the
    /// projection second; swapped, the planes and projected points would be wrong.
    /// </summary>
    private static Matrix4x4 ViewProjection(Vector3 eye, Quaternion rotation, float fov = 60f, float near = 0.3f, float far = 100f) =>
        ViewMath.View(eye, rotation) * ViewMath.Perspective(fov, 16f / 9f, near, far);

    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, false)]    // behind
    [InlineData(0f, 0f, 150f, false)]    // beyond the far plane
    [InlineData(0f, 0f, 99.8f, true)]    // straddles the far plane
    [InlineData(40f, 0f, 10f, false)]    // far off to the right
    [InlineData(-40f, 0f, 10f, false)]   // far off to the left
    [InlineData(0f, 30f, 10f, false)]    // above
    [InlineData(0f, 0f, 0f, true)]       // around the eye, straddling the near plane
    [InlineData(9f, 0f, 10f, true)]      // near the right edge, inside
    public void Boxes_are_culled_by_the_six_planes(float x, float y, float z, bool visible)
    {
        // The field of view is vertical: at depth 10 the half-width is 10 · tan 30° · 16/9 ≈ 10.3,
        // so a box centred at x = 9 is inside and one at 40 is not.
        Frustum f = Frustum.FromViewProjection(ViewProjection(Vector3.Zero, Quaternion.Identity));
        var box = new Bounds(new Vector3(x, y, z), Vector3.One);
        Assert.Equal(visible, f.Intersects(box));
    }

    [Fact]
    public void A_turned_camera_sees_what_it_faces()
    {
        // Turning right by 90 degrees (positive yaw) faces +X.
        Quaternion right = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
        Frustum f = Frustum.FromViewProjection(ViewProjection(new Vector3(0f, 2f, 0f), right));
        Assert.True(f.Intersects(new Bounds(new Vector3(20f, 2f, 0f), Vector3.One)));
        // Straight ahead of an unturned camera, so this fails if the rotation is ignored.
        Assert.False(f.Intersects(new Bounds(new Vector3(0f, 2f, 20f), Vector3.One)));
    }

    [Fact]
    public void Positive_x_is_on_the_right_and_positive_y_up_on_screen()
    {
        Matrix4x4 vp = ViewProjection(Vector3.Zero, Quaternion.Identity);
        Assert.True(ViewMath.ToNdc(new Vector3(2f, 0f, 10f), vp, out Vector3 right));
        Assert.True(right.X > 0f);
        Assert.True(ViewMath.ToNdc(new Vector3(0f, 2f, 10f), vp, out Vector3 up));
        Assert.True(up.Y > 0f);
        Assert.True(ViewMath.ToNdc(new Vector3(0f, 0f, 10f), vp, out Vector3 near));
        Assert.True(ViewMath.ToNdc(new Vector3(0f, 0f, 50f), vp, out Vector3 farther));
        Assert.True(farther.Z > near.Z, "depth grows away from the eye");
        // Behind the eye the divide by w would mirror the point onto the screen, so the return
        // value has to reject it.
        Assert.False(ViewMath.ToNdc(new Vector3(0f, 0f, -5f), vp, out _));
    }

    [Fact]
    public void Transformed_bounds_hold_every_corner()
    {
        var local = new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 1f, 4f));
        Matrix4x4 m = Matrix4x4.CreateScale(1f, 2f, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(5f, -3f, 8f);
        Bounds w = local.Transformed(m);
        for (int i = 0; i < 8; i++)
        {
            // The bits of i choose max or min for X, Y and Z: i = 5 gives max X, min Y, max Z.
            var corner = new Vector3((i & 1) != 0 ? local.max.X : local.min.X, (i & 2) != 0 ? local.max.Y : local.min.Y, (i & 4) != 0 ? local.max.Z : local.min.Z);
            Vector3 p = Vector3.Transform(corner, m);
            // The outermost corners lie on the faces of the new box, so each is pulled a
            // ten-thousandth of the way to the centre to absorb rounding.
            Assert.True(w.Contains(p + (w.center - p) * 1e-4f), $"corner {p} outside {w}");
        }
    }

    [Fact]
    public void Degenerate_projection_inputs_are_sanitised()
    {
        Matrix4x4 p = ViewMath.Perspective(60f, 0f, 0f, -1f);
        // M11 divides by the aspect, which is zero here.
        Assert.False(float.IsNaN(p.M11) || float.IsInfinity(p.M11));
        Assert.False(float.IsNaN(p.M43) || float.IsInfinity(p.M43));
    }
}
