/*
 * Generates simple solids and flat shapes by feeding vertices and triangles to a fresh MeshBuilder
 * and returning what it builds. Round shapes describe their outline as LatheRow profiles, which
 * Lathe sweeps around the Y axis; cylinders and cones then close their open ends with AddDisc.
 * Boxes and flat shapes place their corners directly. Triangles mostly go through
 * AddTriangleFacing, which picks the winding from an outward direction, so callers must supply
 * correct normals rather than a careful corner order. Faceted variants pass the smooth result
 * through Flatten, which gives each triangle its own vertices.
 */
using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// Low-poly primitive meshes centred on the origin (the same sizes as the engine primitives the
/// scenes were laid out with: a unit cube, a sphere of radius 0.5, a cylinder and a capsule two
/// units tall). Every call returns a new mesh with white vertex colours.
/// </summary>
public static class MeshPrimitives
{
    public static Mesh Box(Vector3 size) => Box(size, Color.white);

    public static Mesh Box(Vector3 size, Color color)
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size, color);
        return b.Build("Box");
    }

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>Adds an axis-aligned box (24 vertices, flat faces) to a builder.</summary>
    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size, Color color)
    {
        // Half extents. Each face gets its own four vertices because neighbouring faces need
        // different normals at a shared corner.
        Vector3 h = size * 0.5f;
        AddFace(b, center, h, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, color);
        AddFace(b, center, h, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, color);
        AddFace(b, center, h, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, color);
        AddFace(b, center, h, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, color);
        AddFace(b, center, h, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, color);
        AddFace(b, center, h, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, color);
    }

    private static void AddFace(MeshBuilder b, Vector3 c, Vector3 h, Vector3 n, Vector3 u, Vector3 v, Color color)
    {
        // The products are per component, so a unit axis picks out one half extent. For size (2,
        // 4, 6), h is (1, 2, 3); the top face, with n = +Y, u = +X and v = +Z, has its centre 2
        // above c, du = (1, 0, 0) and dv = (0, 0, 3).
        Vector3 fc = c + n * h;
        Vector3 du = u * h, dv = v * h;
        int i0 = b.AddVertex(fc - du - dv, n, new Vector2(0f, 0f), color);
        int i1 = b.AddVertex(fc + du - dv, n, new Vector2(1f, 0f), color);
        int i2 = b.AddVertex(fc + du + dv, n, new Vector2(1f, 1f), color);
        int i3 = b.AddVertex(fc - du + dv, n, new Vector2(0f, 1f), color);
        b.AddTriangleFacing(i0, i1, i2, n);
        b.AddTriangleFacing(i0, i2, i3, n);
    }

    /// <summary>A UV sphere; <paramref name="smooth"/> false gives faceted shading.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 8, bool smooth = true)
    {
        // Fewer than three segments or two rings would enclose no volume, so smaller requests are
        // raised.
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var rows = new List<LatheRow>(rings + 1);
        for (int i = 0; i <= rings; i++)
        {
            // Runs from the top pole (0) to the bottom pole (pi), so there are rings + 1 rows.
            // With 8 rings, row 4 is the equator: s is 1, c is about 0 and V is 0.5.
            float phi = MathF.PI * i / rings;
            float s = MathF.Sin(phi), c = MathF.Cos(phi);
            rows.Add(new LatheRow(radius * s, radius * c, s, c, 1f - (float)i / rings));
        }
        var b = new MeshBuilder();
        Lathe(b, rows, segments, Color.white);
        Mesh m = b.Build("Sphere");
        return smooth ? m : Flatten(m);
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16, bool smooth = true)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        var b = new MeshBuilder();
        var rows = new List<LatheRow>
        {
            new(radius, h, 1f, 0f, 1f),
            new(radius, -h, 1f, 0f, 0f),
        };
        Lathe(b, rows, segments, Color.white);
        // Build leaves the builder's contents in place, so it must be cleared before the flattened
        // sides go back in, or they would be there twice. This happens before the discs are added,
        // so the caps stay out of the flattening.
        if (!smooth)
        {
            Mesh sides = Flatten(b.Build());
            b.Clear();
            b.Add(sides, Matrix4x4.Identity);
        }
        // The discs bring their own rim vertices with a vertical normal, which keeps the edge
        // between side and cap sharp.
        AddDisc(b, radius, h, Vector3.UnitY, segments, Color.white);
        AddDisc(b, radius, -h, -Vector3.UnitY, segments, Color.white);
        return b.Build("Cylinder");
    }

    /// <summary>A cone standing on its base, apex up.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16, bool smooth = true)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        float len = MathF.Sqrt(height * height + radius * radius);
        // The side falls by height while it widens by radius, so its normal is (height, radius) /
        // len in radial and Y parts. Radius 0.5 and height 1 give about 0.894 and 0.447. A
        // zero-sized cone falls back to a purely radial normal instead of dividing by zero.
        float nr = len > 0f ? height / len : 1f, ny = len > 0f ? radius / len : 0f;
        var b = new MeshBuilder();
        var rows = new List<LatheRow>
        {
            new(0f, h, nr, ny, 1f),
            new(radius, -h, nr, ny, 0f),
        };
        Lathe(b, rows, segments, Color.white);
        if (!smooth)
        {
            Mesh sides = Flatten(b.Build());
            b.Clear();
            b.Add(sides, Matrix4x4.Identity);
        }
        AddDisc(b, radius, -h, -Vector3.UnitY, segments, Color.white);
        return b.Build("Cone");
    }

    /// <summary>A capsule along Y; <paramref name="height"/> is the full height, caps included.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int rings = 8)
    {
        segments = Math.Max(3, segments);
        // Integer division: 8 rings give 4 steps per cap, and so do 9.
        int half = Math.Max(1, rings / 2);
        // Half the length of the straight wall. When height is less than twice the radius this is
        // 0 and the result is a sphere of that radius; total then uses the diameter, so V still
        // runs from 0 to 1.
        float straight = MathF.Max(0f, height * 0.5f - radius);
        float total = MathF.Max(height, 2f * radius);
        var rows = new List<LatheRow>(2 * half + 2);
        for (int i = 0; i <= half; i++)
        {
            float phi = MathF.PI * 0.5f * i / half;
            float s = MathF.Sin(phi), c = MathF.Cos(phi);
            float y = straight + radius * c;
            rows.Add(new LatheRow(radius * s, y, s, c, 0.5f + y / total));
        }
        // The equator is emitted again, now at -straight, and Lathe joins the two equator rows
        // into the straight wall. With the default sizes they lie at y = 0.5 and y = -0.5.
        for (int i = 0; i <= half; i++)
        {
            float phi = MathF.PI * 0.5f + MathF.PI * 0.5f * i / half;
            float s = MathF.Sin(phi), c = MathF.Cos(phi);
            float y = -straight + radius * c;
            rows.Add(new LatheRow(radius * s, y, s, c, 0.5f + y / total));
        }
        var b = new MeshBuilder();
        Lathe(b, rows, segments, Color.white);
        return b.Build("Capsule");
    }

    /// <summary>A flat grid in the XZ plane facing up.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int divisionsX = 1, int divisionsZ = 1)
    {
        divisionsX = Math.Max(1, divisionsX);
        divisionsZ = Math.Max(1, divisionsZ);
        var b = new MeshBuilder();
        for (int z = 0; z <= divisionsZ; z++)
        {
            for (int x = 0; x <= divisionsX; x++)
            {
                float u = (float)x / divisionsX, v = (float)z / divisionsZ;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v), Color.white);
            }
        }
        int row = divisionsX + 1;
        for (int z = 0; z < divisionsZ; z++)
        {
            for (int x = 0; x < divisionsX; x++)
            {
                // Vertices were added row by row along X. With divisionsX = 2 a row has 3
                // vertices, so the cell at x = 1, z = 0 uses 1, 2, 5 and 4.
                int i0 = z * row + x, i1 = i0 + 1, i2 = i0 + row + 1, i3 = i0 + row;
                b.AddTriangleFacing(i0, i1, i2, Vector3.UnitY);
                b.AddTriangleFacing(i0, i2, i3, Vector3.UnitY);
            }
        }
        return b.Build("Plane");
    }

    /// <summary>A quad in the XY plane whose front faces -Z, towards a camera looking along +Z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, h = height * 0.5f;
        b.AddQuad(new Vector3(-w, -h, 0f), new Vector3(w, -h, 0f), new Vector3(w, h, 0f), new Vector3(-w, h, 0f), -Vector3.UnitZ, Color.white);
        return b.Build("Quad");
    }

    /// <summary>
    /// A copy in which every triangle has its own three vertices carrying the face normal, for the
    /// faceted low-poly look.
    /// </summary>
    public static Mesh Flatten(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Vector3[] v = mesh.vertices;
        Vector2[] uv = mesh.uv;
        Color[] col = mesh.colors;
        int[] t = mesh.triangles;
        var b = new MeshBuilder();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // Indices are used unchecked here, so the mesh must have only indices that point at a
            // vertex. Missing uvs and colours are fine and become zero and white.
            Vector3 a = v[t[i]], bb = v[t[i + 1]], c = v[t[i + 2]];
            Vector3 n = Mesh.FaceNormal(a, bb, c);
            float len = n.Length();
            // Triangles with practically no area have no usable normal and are left out of the
            // copy.
            if (len < 1e-12f) continue;
            n /= len;
            int i0 = b.AddVertex(a, n, Get(uv, t[i]), Get(col, t[i], Color.white));
            int i1 = b.AddVertex(bb, n, Get(uv, t[i + 1]), Get(col, t[i + 1], Color.white));
            int i2 = b.AddVertex(c, n, Get(uv, t[i + 2]), Get(col, t[i + 2], Color.white));
            b.AddTriangle(i0, i1, i2);
        }
        return b.Build(mesh.name);
    }

    private static Vector2 Get(Vector2[] a, int i) => i < a.Length ? a[i] : Vector2.Zero;

    private static Color Get(Color[] a, int i, Color fallback) => i < a.Length ? a[i] : fallback;

    /// <summary>
    /// One ring of the profile: its distance from the axis, its height, the radial and vertical
    /// parts of its normal, and the V coordinate its vertices share.
    /// </summary>
    private readonly record struct LatheRow(float Radius, float Y, float NormalRadial, float NormalY, float V);

    /// <summary>Sweeps a profile of rows around the Y axis; rows of radius 0 close to a point.</summary>
    private static void Lathe(MeshBuilder b, List<LatheRow> rows, int segments, Color color)
    {
        // The builder may already hold vertices, so the indices below are offset by this.
        int start = b.vertexCount;
        // One column more than there are segments: the seam position is stored twice because U is
        // 0 on one side and 1 on the other.
        int cols = segments + 1;
        foreach (LatheRow row in rows)
        {
            for (int j = 0; j <= segments; j++)
            {
                // Wrap the last column exactly onto the first so the seam has no crack.
                float theta = j == segments ? 0f : 2f * MathF.PI * j / segments;
                float cs = MathF.Cos(theta), sn = MathF.Sin(theta);
                var pos = new Vector3(row.Radius * cs, row.Y, row.Radius * sn);
                var n = Vector3.Normalize(new Vector3(row.NormalRadial * cs, row.NormalY, row.NormalRadial * sn));
                b.AddVertex(pos, n, new Vector2((float)j / segments, row.V), color);
            }
        }
        for (int i = 0; i + 1 < rows.Count; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                // a and c lie on row i, with d and e below them on row i + 1 in the same columns.
                // With 16 segments and start 0, i = 1 and j = 2 give a = 19, c = 20, d = 36 and e
                // = 37.
                int a = start + i * cols + j, c = a + 1, d = a + cols, e = d + 1;
                Vector3 mid = Vector3.Normalize(new Vector3(MathF.Cos(2f * MathF.PI * (j + 0.5f) / segments), 0f, MathF.Sin(2f * MathF.PI * (j + 0.5f) / segments)));
                // Sums both rows' normals at the middle of the segment, giving AddTriangleFacing a
                // direction that suits both triangles of the cell.
                Vector3 outward = Vector3.Normalize(mid * (rows[i].NormalRadial + rows[i + 1].NormalRadial) + Vector3.UnitY * (rows[i].NormalY + rows[i + 1].NormalY));
                if (rows[i].Radius > 0f || rows[i + 1].Radius > 0f)
                {
                    // This triangle has its edge a-c on row i and the next has d-e on row i + 1.
                    // An edge on a row of radius 0 has no length, so that triangle is skipped; a
                    // 16-segment cone gets 16 side triangles, not 32.
                    if (rows[i].Radius > 0f) b.AddTriangleFacing(a, c, e, outward);
                    if (rows[i + 1].Radius > 0f) b.AddTriangleFacing(a, e, d, outward);
                }
            }
        }
    }

    private static void AddDisc(MeshBuilder b, float radius, float y, Vector3 n, int segments, Color color)
    {
        int center = b.AddVertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f), color);
        for (int j = 0; j <= segments; j++)
        {
            // The last rim vertex repeats the first position exactly, so the fan below closes
            // without wrapping its index: its final triangle ends at center + 1 + segments.
            float theta = j == segments ? 0f : 2f * MathF.PI * j / segments;
            float cs = MathF.Cos(theta), sn = MathF.Sin(theta);
            b.AddVertex(new Vector3(radius * cs, y, radius * sn), n, new Vector2(0.5f + 0.5f * cs, 0.5f + 0.5f * sn), color);
        }
        for (int j = 0; j < segments; j++)
        {
            b.AddTriangleFacing(center, center + 1 + j, center + 2 + j, n);
        }
    }
}
