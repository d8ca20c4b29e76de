using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.City.Art;

/// <summary>
/// Writes flat-shaded low-poly pieces (quads, triangles, boxes, turned boxes, copies of small meshes) into one
/// mesh. Texture coordinates are taken from world positions, projected along each face's main axis, so a
/// surface texture keeps one size everywhere however the pieces are cut.
/// </summary>
internal sealed class CityMeshWriter
{
    private readonly MeshBuilder _b = new();
    private readonly float _tile;

    public CityMeshWriter(float tile = CityMaterials.TextureTile)
    {
        _tile = tile;
    }

    public int VertexCount => _b.vertexCount;

    public int TriangleCount => _b.triangleCount;

    public bool IsEmpty => _b.triangleCount == 0;

    public Mesh Build(string name) => _b.Build(name);

    public Vector2 Uv(Vector3 p, Vector3 n)
    {
        Vector3 a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(p.X, p.Z) / _tile;
        if (a.X >= a.Z) return new Vector2(p.Z, p.Y) / _tile;
        return new Vector2(p.X, p.Y) / _tile;
    }

    /// <summary>A flat quad from four corners in order round its edge, front towards <paramref name="normal"/>.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color)
    {
        Vector3 n = Vector3.Normalize(normal);
        int i0 = _b.AddVertex(p0, n, Uv(p0, n), color);
        int i1 = _b.AddVertex(p1, n, Uv(p1, n), color);
        int i2 = _b.AddVertex(p2, n, Uv(p2, n), color);
        int i3 = _b.AddVertex(p3, n, Uv(p3, n), color);
        _b.AddTriangleFacing(i0, i1, i2, n);
        _b.AddTriangleFacing(i0, i2, i3, n);
    }

    /// <summary>A flat quad with its own texture coordinates at the four corners (a facade's window grid).</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Vector3 normal, Color color)
    {
        Vector3 n = Vector3.Normalize(normal);
        int i0 = _b.AddVertex(p0, n, uv0, color);
        int i1 = _b.AddVertex(p1, n, uv1, color);
        int i2 = _b.AddVertex(p2, n, uv2, color);
        int i3 = _b.AddVertex(p3, n, uv3, color);
        _b.AddTriangleFacing(i0, i1, i2, n);
        _b.AddTriangleFacing(i0, i2, i3, n);
    }

    public void Triangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 normal, Color color)
    {
        Vector3 n = Vector3.Normalize(normal);
        int i0 = _b.AddVertex(p0, n, Uv(p0, n), color);
        int i1 = _b.AddVertex(p1, n, Uv(p1, n), color);
        int i2 = _b.AddVertex(p2, n, Uv(p2, n), color);
        _b.AddTriangleFacing(i0, i1, i2, n);
    }

    /// <summary>A horizontal rectangle at height <paramref name="y"/>, facing up (or down).</summary>
    public void Flat(float minX, float minZ, float maxX, float maxZ, float y, Color color, bool down = false)
    {
        if (maxX - minX <= 1e-4f || maxZ - minZ <= 1e-4f) return;
        Quad(new Vector3(minX, y, minZ), new Vector3(maxX, y, minZ), new Vector3(maxX, y, maxZ), new Vector3(minX, y, maxZ),
            down ? -Vector3.UnitY : Vector3.UnitY, color);
    }

    /// <summary>An axis-aligned box from its corners; the sides take <paramref name="sideShade"/> times the colour.</summary>
    public void Box(Vector3 min, Vector3 max, Color color, CityBoxFaces faces = CityBoxFaces.NoBottom, float sideShade = 1f)
    {
        OrientedBox((min + max) * 0.5f, max - min, Quaternion.Identity, color, faces, sideShade);
    }

    /// <summary>A box turned by <paramref name="rotation"/> about its centre.</summary>
    public void OrientedBox(Vector3 center, Vector3 size, Quaternion rotation, Color color, CityBoxFaces faces = CityBoxFaces.All, float sideShade = 1f)
    {
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f) return;
        Vector3 h = size * 0.5f;
        Color side = new(color.r * sideShade, color.g * sideShade, color.b * sideShade, color.a);
        if ((faces & CityBoxFaces.PosX) != 0) Face(center, h, rotation, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, side);
        if ((faces & CityBoxFaces.NegX) != 0) Face(center, h, rotation, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, side);
        if ((faces & CityBoxFaces.Top) != 0) Face(center, h, rotation, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, color);
        if ((faces & CityBoxFaces.Bottom) != 0) Face(center, h, rotation, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, side);
        if ((faces & CityBoxFaces.PosZ) != 0) Face(center, h, rotation, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, side);
        if ((faces & CityBoxFaces.NegZ) != 0) Face(center, h, rotation, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, side);
    }

    private void Face(Vector3 c, Vector3 h, Quaternion r, Vector3 n, Vector3 u, Vector3 v, Color color)
    {
        Vector3 fc = n * h, du = u * h, dv = v * h;
        Vector3 p0 = c + Vector3.Transform(fc - du - dv, r);
        Vector3 p1 = c + Vector3.Transform(fc + du - dv, r);
        Vector3 p2 = c + Vector3.Transform(fc + du + dv, r);
        Vector3 p3 = c + Vector3.Transform(fc - du + dv, r);
        Quad(p0, p1, p2, p3, Vector3.Transform(n, r), color);
    }

    /// <summary>An upright prism of <paramref name="sides"/> faces (posts, basins, columns), flat shaded.</summary>
    public void Prism(Vector3 baseCenter, float radius, float height, int sides, Color color, bool top = true, float phase = 0f)
    {
        sides = Math.Max(3, sides);
        for (int i = 0; i < sides; i++)
        {
            float a0 = phase + 2f * MathF.PI * i / sides, a1 = phase + 2f * MathF.PI * (i + 1) / sides;
            Vector3 d0 = new(MathF.Cos(a0), 0f, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Vector3 b0 = baseCenter + d0 * radius, b1 = baseCenter + d1 * radius;
            Vector3 up = Vector3.UnitY * height;
            Quad(b0, b1, b1 + up, b0 + up, Vector3.Normalize(d0 + d1), color);
            if (top) Triangle(baseCenter + up, b0 + up, b1 + up, Vector3.UnitY, color);
        }
    }

    /// <summary>A ring wall between two radii (a basin's rim), with its top.</summary>
    public void Ring(Vector3 baseCenter, float inner, float outer, float height, int sides, Color color)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = 2f * MathF.PI * i / sides, a1 = 2f * MathF.PI * (i + 1) / sides;
            Vector3 d0 = new(MathF.Cos(a0), 0f, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Vector3 up = Vector3.UnitY * height, mid = Vector3.Normalize(d0 + d1);
            Vector3 o0 = baseCenter + d0 * outer, o1 = baseCenter + d1 * outer, i0 = baseCenter + d0 * inner, i1 = baseCenter + d1 * inner;
            Quad(o0, o1, o1 + up, o0 + up, mid, color);
            Quad(i0, i1, i1 + up, i0 + up, -mid, color);
            Quad(i0 + up, i1 + up, o1 + up, o0 + up, Vector3.UnitY, color);
        }
    }

    /// <summary>A flat disc (a fountain's water), facing up.</summary>
    public void Disc(Vector3 center, float radius, int sides, Color color)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = 2f * MathF.PI * i / sides, a1 = 2f * MathF.PI * (i + 1) / sides;
            Triangle(center, center + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius, center + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius,
                Vector3.UnitY, color);
        }
    }

    /// <summary>A copy of a small mesh placed by a matrix and tinted (its own texture coordinates are kept).</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color tint) => _b.Add(mesh, transform, tint);
}
