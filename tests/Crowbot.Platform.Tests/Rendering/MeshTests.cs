using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Plane and quad are left out: the centre of a flat mesh lies in its own surface, so the
    /// outward test would give zero.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "box", "sphere", "flatSphere", "cylinder", "flatCylinder", "cone", "capsule" };

    /// <summary>
    /// The sizes here determine the rows of Bounds_match_the_requested_size, so change both
    /// together: radius 0.5 gives a width of 1, and the capsule's 2 is its full height, caps
    /// included.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "box" => MeshPrimitives.Box(new Vector3(2f, 3f, 4f)),
        "sphere" => MeshPrimitives.Sphere(0.5f, 16, 8),
        "flatSphere" => MeshPrimitives.Sphere(0.5f, 8, 6, smooth: false),
        "cylinder" => MeshPrimitives.Cylinder(0.5f, 2f, 12),
        "flatCylinder" => MeshPrimitives.Cylinder(0.5f, 2f, 6, smooth: false),
        "cone" => MeshPrimitives.Cone(0.5f, 1f, 12),
        "capsule" => MeshPrimitives.Capsule(0.5f, 2f, 12, 8),
        "plane" => MeshPrimitives.Plane(10f, 6f, 3, 2),
        "quad" => MeshPrimitives.Quad(2f, 1f),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("flatSphere")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("capsule")]
    [InlineData("plane")]
    [InlineData("quad")]
    public void Primitives_are_consistent_with_unit_normals(string kind)
    {
        Mesh m = Make(kind);
        Assert.True(m.IsValid(out string problem), problem);
        Assert.True(m.triangleCount > 0);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.Equal(m.vertexCount, m.colors.Length);
        foreach (Vector3 n in m.normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_face_outwards(string kind)
    {
        Mesh m = Make(kind);
        Vector3 centre = m.bounds.center;
        int[] t = m.triangles;
        Vector3[] v = m.vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product follows the corner order, so reversing a triangle's winding flips
            // its sign.
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle with almost no area, as where corners meet at a pole, has no usable
            // direction.
            if (face.LengthSquared() < 1e-12f) continue;
            // The line from the centre to the triangle's middle points outwards only because these
            // shapes are convex; a concave shape would need another test.
            Vector3 mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, kind + " triangle " + (i / 3) + " faces inwards");
            // The stored normals agree with the winding too (the shader lights by them).
            Vector3 avg = m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0f, kind + " triangle " + (i / 3) + " normals disagree with winding");
        }
    }

    [Theory]
    [InlineData("box", 2f, 3f, 4f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    [InlineData("cone", 1f, 1f, 1f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("plane", 10f, 0f, 6f)]
    [InlineData("quad", 2f, 1f, 0f)]
    public void Bounds_match_the_requested_size(string kind, float x, float y, float z)
    {
        Bounds b = Make(kind).bounds;
        AssertClose(Vector3.Zero, b.center, 1e-4f);
        // The round shapes reach full width on both X and Z because their 16 or 12 segments divide
        // by four. Six segments starting on one axis would reach only 0.5 · sin 60° ≈ 0.43 on the
        // other.
        AssertClose(new Vector3(x, y, z), b.size, 1e-4f);
    }

    [Fact]
    public void Flat_sphere_uses_face_normals()
    {
        Mesh m = MeshPrimitives.Sphere(1f, 6, 4, smooth: false);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            Assert.Equal(m.normals[a], m.normals[b]);
            Assert.Equal(m.normals[a], m.normals[c]);
        }
        // Three vertices per triangle means none are shared, which lets neighbouring faces keep
        // different normals.
        Assert.Equal(m.triangleCount * 3, m.vertexCount);
    }

    [Fact]
    public void Quad_faces_a_camera_looking_along_z_and_plane_faces_up()
    {
        Assert.All(MeshPrimitives.Quad().normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(MeshPrimitives.Plane().normals, n => Assert.Equal(Vector3.UnitY, n));
        Mesh q = MeshPrimitives.Quad();
        // Normals and winding are stored separately, so the winding is checked by itself: it too
        // must face -Z, towards a camera looking along +Z.
        Vector3 face = Vector3.Cross(q.vertices[q.triangles[1]] - q.vertices[q.triangles[0]], q.vertices[q.triangles[2]] - q.vertices[q.triangles[0]]);
        Assert.True(face.Z < 0f);
    }

    [Fact]
    public void Recalculated_normals_are_unit_and_follow_the_winding()
    {
        Mesh q = MeshPrimitives.Quad();
        // Emptied first, so the normals checked below can only come from the recalculation.
        q.normals = Array.Empty<Vector3>();
        q.RecalculateNormals();
        Assert.All(q.normals, n => AssertClose(-Vector3.UnitZ, n, 1e-5f));
    }

    [Theory]
    [InlineData(10f, 1f, "near")]
    [InlineData(29.9f, 1f, "near")]
    [InlineData(30f, 1f, "far")]
    [InlineData(99f, 1f, "far")]
    [InlineData(100f, 1f, "gone")]
    [InlineData(20f, 0.6f, "far")]
    [InlineData(61f, 0.6f, "gone")]
    [InlineData(1e6f, 1f, "gone")]
    public void A_mesh_gives_way_to_its_stand_ins_by_distance_times_the_bias(float distance, float bias, string expected)
    {
        var near = new Mesh("near");
        var far = new Mesh("far");
        var gone = new Mesh("gone");
        // Each threshold is compared with distance / bias, and reaching it is enough: 30 / 1
        // already gives "far", 20 / 0.6 ≈ 33.3 passes 30, and 61 / 0.6 ≈ 101.7 passes 100. The
        // second threshold is measured from the viewer and not added to the first, since 99 is
        // still "far" and 100 is "gone".
        near.SetLod(far, 30f);
        far.SetLod(gone, 100f);
        Assert.Equal(expected, near.ForDistance(distance, bias).name);
    }

    [Fact]
    public void A_stand_in_loop_made_by_hand_cannot_hang_the_choice()
    {
        var a = new Mesh("a");
        var b = new Mesh("b");
        a.SetLod(b, 1f);
        b.SetLod(a, 1f);
        // 1000 is past both thresholds, so following the links without a limit would never end.
        // Either mesh is an acceptable answer; returning at all is what counts.
        Mesh chosen = a.ForDistance(1000f, 1f);
        Assert.True(chosen == a || chosen == b);
        Assert.Throws<ArgumentException>(() => a.SetLod(a, 5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.SetLod(b, 0f));
        a.SetLod(null, 0f);
        Assert.Null(a.lod);
        Assert.Same(a, a.ForDistance(1000f, 1f));
    }

    [Fact]
    public void Invalid_index_is_reported_not_thrown()
    {
        var m = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        // Three vertices allow indices 0 to 2; the message must name the offending 7.
        m.triangles = new[] { 0, 1, 7 };
        Assert.False(m.IsValid(out string problem));
        Assert.Contains("7", problem);
        // Two indices do not make a whole triangle.
        m.triangles = new[] { 0, 1 };
        Assert.False(m.IsValid(out _));
    }

    [Fact]
    public void Builder_merges_transformed_tinted_copies()
    {
        Mesh box = MeshPrimitives.Box(Vector3.One);
        var b = new MeshBuilder();
        b.Add(box, Matrix4x4.CreateTranslation(-5f, 0f, 0f), Color.red);
        // Scaled before it is moved, so the copy spans 4 to 6 on X; the other order would also
        // double the offset and centre it at 10.
        b.Add(box, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f), new Color(0f, 0.5f, 0f));
        Mesh merged = b.Build("Block");

        Assert.Equal(2 * box.vertexCount, merged.vertexCount);
        Assert.Equal(2 * box.triangleCount, merged.triangleCount);
        Assert.True(merged.IsValid(out string problem), problem);
        // The minimum X comes from the unit box at -5 (-5 - 0.5), while the Y and Z limits come
        // from the doubled box.
        AssertClose(new Vector3(-5.5f, -1f, -1f), merged.bounds.min, 1e-5f);
        AssertClose(new Vector3(6f, 1f, 1f), merged.bounds.max, 1e-5f);
        Assert.Equal(Color.red, merged.colors[0]);
        // Copies are appended in the order of the Add calls, so the second one's vertices begin at
        // box.vertexCount.
        Assert.Equal(new Color(0f, 0.5f, 0f), merged.colors[box.vertexCount]);
        // Indices of the second copy point at the second copy's vertices.
        Assert.All(merged.triangles.AsSpan(box.triangles.Length).ToArray(), i => Assert.True(i >= box.vertexCount));
    }

    [Fact]
    public void Builder_keeps_fronts_outside_under_mirroring_and_normals_perpendicular_under_stretch()
    {
        Mesh box = MeshPrimitives.Box(Vector3.One);
        var b = new MeshBuilder();
        // A scale of -1 on one axis mirrors the box and reverses each triangle's winding, which
        // the builder has to undo.
        Matrix4x4 m = Matrix4x4.CreateScale(-1f, 3f, 1f) * Matrix4x4.CreateRotationY(0.6f);
        b.Add(box, m);
        Mesh r = b.Build();
        for (int i = 0; i < r.triangles.Length; i += 3)
        {
            Vector3 a = r.vertices[r.triangles[i]], bb = r.vertices[r.triangles[i + 1]], c = r.vertices[r.triangles[i + 2]];
            Vector3 face = Vector3.Cross(bb - a, c - a);
            Vector3 mid = (a + bb + c) / 3f;
            // The box is centred on the origin and m has no translation, so the triangle's middle
            // is itself the outward direction.
            Assert.True(Vector3.Dot(face, mid) > 0f, "mirrored copy turned inside out");
            Vector3 n = r.normals[r.triangles[i]];
            // The stretch by 3 must not leak into the normal's length, and the normal must stay at
            // right angles to the triangle's edge.
            Assert.InRange(n.Length(), 0.999f, 1.001f);
            Assert.InRange(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(bb - a))), 0f, 1e-4f);
        }
    }

    [Fact]
    public void Builder_clear_allows_reuse()
    {
        var b = new MeshBuilder();
        b.Add(MeshPrimitives.Quad(), Matrix4x4.Identity);
        Assert.Equal(4, b.vertexCount);
        b.Clear();
        Assert.Equal(0, b.vertexCount);
        // Taken in this order the corners would face down, (1,0,0) × (1,0,1) = (0,-1,0), yet the
        // result has to face up, along the normal passed in.
        b.AddQuad(Vector3.Zero, Vector3.UnitX, new Vector3(1f, 0f, 1f), Vector3.UnitZ, Vector3.UnitY, Color.white);
        Mesh m = b.Build();
        // Two triangles, not four: the quad added before Clear must leave no indices behind.
        Assert.Equal(2, m.triangleCount);
        Vector3 face = Vector3.Cross(m.vertices[m.triangles[1]] - m.vertices[m.triangles[0]], m.vertices[m.triangles[2]] - m.vertices[m.triangles[0]]);
        Assert.True(face.Y > 0f);
    }

    [Fact]
    public void Changing_data_bumps_the_version_the_backend_uploads_by()
    {
        Mesh m = MeshPrimitives.Quad();
        int before = m.Version;
        m.colors = new Color[m.vertexCount];
        // Only a difference is required, not a step of one.
        Assert.NotEqual(before, m.Version);
    }

    /// <summary>
    /// Measures straight-line distance, not each component, and accepts a value exactly at the
    /// tolerance. A NaN component fails, as comparisons with NaN are false.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
