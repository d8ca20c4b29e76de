/*
 * Checks the rotation convention and the transform hierarchy: Euler angles, parenting, directions,
 * point conversion and refused input. The rotation theories are pure calculations, while the tests
 * that create objects set up a HeadlessHost first. Results go through Near, which compares by
 * distance because rotations leave small float errors. The refusal tests also open a LogCapture
 * before the host, to count the messages.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Passes when the points lie closer than tol, and names both vectors when they do not.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // pitching down
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // turning right
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    public void Euler_angles_follow_the_game_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        // Turns the forward axis +Z by the angles: a pitch of 90 sends it to -Y, a yaw of 90 to
        // +X.
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotation.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 45f, 5f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Vector3 e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        // Compares the rotations and not the three numbers, since different triples can describe
        // the same rotation, such as 350 and -10 degrees.
        Assert.True(Rotation.Angle(Rotation.Euler(x, y, z), Rotation.Euler(e)) < 0.01f);
    }

    [Fact]
    public void Children_follow_their_parent_and_SetParent_keeps_world_placement()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.position = new Vector3(5, 0, 0);
        parent.transform.position = new Vector3(1, 0, 0);
        // With a yaw of 90 the parent's local +Z points along world +X, which the expected local
        // positions below depend on.
        parent.transform.rotation = Rotation.Euler(0, 90, 0);

        child.transform.SetParent(parent.transform, worldPositionStays: true);
        Near(new Vector3(5, 0, 0), child.transform.position);
        // The child is 4 units from the parent along world +X, and that is the parent's local +Z,
        // hence (0, 0, 4).
        Near(new Vector3(0, 0, 4), child.transform.localPosition);

        parent.transform.position = new Vector3(1, 2, 0);
        Near(new Vector3(5, 2, 0), child.transform.position);

        var other = new GameObject("o");
        other.transform.localPosition = new Vector3(0, 0, 4);
        // Keeps the local position instead of the world one, so the same (0, 0, 4) puts this
        // object where the child is, at (5, 2, 0).
        other.transform.SetParent(parent.transform, worldPositionStays: false);
        Near(new Vector3(5, 2, 0), other.transform.position);
    }

    [Fact]
    public void Directions_points_and_look_at()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(10, 0, 0));
        Near(Vector3.UnitX, t.forward);
        // Facing +X with +Y up leaves -Z on the right-hand side.
        Near(-Vector3.UnitZ, t.right);
        Near(Vector3.UnitY, t.up);
        t.localScale = new Vector3(2, 2, 2);
        // Scale comes first, then rotation: (0, 0, 1) becomes (0, 0, 2) and is turned onto +X. The
        // inverse below undoes both.
        Near(new Vector3(2, 0, 0), t.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), t.InverseTransformPoint(new Vector3(2, 0, 0)));
    }

    [Fact]
    public void A_non_finite_value_is_ignored_and_reported_once()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var t = new GameObject("nan").transform;
        t.position = new Vector3(1, 1, 1);
        // The whole vector is dropped, not just the bad component; otherwise y and z would become
        // 0 and the check for (1, 1, 1) would fail.
        t.position = new Vector3(float.NaN, 0, 0);
        t.position = new Vector3(0, float.PositiveInfinity, 0);
        Near(new Vector3(1, 1, 1), t.position);
        // Two bad writes, one message: later ones on the same transform stay silent, so a value
        // that is wrong in every frame cannot flood the log.
        Assert.Equal(1, log.Count("'nan': ignored a non-finite"));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b", a.transform);
        // Since b is already a child of a, accepting this would close a loop in the hierarchy. The
        // call logs and returns without throwing, and a stays a root.
        a.transform.SetParent(b.transform);
        Assert.Null(a.transform.parent);
        Assert.Equal(1, log.Count("Cannot parent 'a'"));
    }
}
