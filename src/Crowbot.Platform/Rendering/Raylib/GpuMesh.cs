/*
 * Keeps the GPU copy of a mesh in step with its CPU data. Get is the entry point: it returns the
 * copy cached in the mesh's GpuData while that still matches, and otherwise disposes it and has
 * Upload build a new one. Upload decides how the mesh is divided, and UploadPart copies each piece
 * into raylib's own buffers and sends it to the GPU. Version and the window generation, both fixed
 * at construction, decide whether a copy can still be used.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Raylib_cs;
using Color = Crowbot.Platform.Core.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// The GPU copy of one <see cref="Mesh"/>. raylib indexes with 16 bits, so a mesh with more than
/// 65,535 vertices (a merged city block) is split by triangles into several parts.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxVerticesPerPart = 65535;

    private readonly RlMesh[] _parts;
    private bool _disposed;

    private readonly int _generation = RaylibContext.Generation;

    private GpuMesh(RlMesh[] parts, int version)
    {
        _parts = parts;
        Version = version;
    }

    public int Version { get; }

    public ReadOnlySpan<RlMesh> Parts => _parts;

    /// <summary>Returns the mesh's current GPU copy, uploading it when missing or stale; null for an empty or broken mesh.</summary>
    public static GpuMesh? Get(Mesh mesh)
    {
        // A copy is reused only if it matches the mesh's version, is not disposed and was made in
        // the current window. Otherwise it is released before the checks below, so a mesh that has
        // become empty or invalid loses its old copy too.
        if (mesh.GpuData is GpuMesh g && g.Version == mesh.Version && !g._disposed && g._generation == RaylibContext.Generation) return g;
        mesh.GpuData?.Dispose();
        mesh.GpuData = null;
        if (mesh.vertexCount == 0 || mesh.triangles.Length < 3) return null;
        if (!mesh.IsValid(out string problem))
        {
            RenderLog.Once(mesh, "mesh '" + mesh.name + "' cannot be drawn: " + problem);
            return null;
        }
        g = Upload(mesh);
        mesh.GpuData = g;
        return g;
    }

    private static GpuMesh Upload(Mesh mesh)
    {
        int[] tris = mesh.triangles;
        if (mesh.vertexCount <= MaxVerticesPerPart)
        {
            // A mesh that fits in one part keeps its vertex order, so the source list is the
            // identity and the triangle indices pass through unchanged.
            var all = new int[mesh.vertexCount];
            for (int i = 0; i < all.Length; i++) all[i] = i;
            return new GpuMesh(new[] { UploadPart(mesh, all, tris, 0, tris.Length) }, mesh.Version);
        }

        var parts = new List<RlMesh>();
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        var local = new List<int>();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            // A triangle can add up to three vertices, so the part is closed while there is still
            // room for all of them. At 65,532 used vertices the triangle still fits; at 65,533 a
            // new part starts, even if the triangle would only reuse known vertices.
            if (used.Count + 3 > MaxVerticesPerPart)
            {
                parts.Add(UploadPart(mesh, used.ToArray(), local.ToArray(), 0, local.Count));
                remap.Clear();
                used.Clear();
                local.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = tris[t + k];
                // Vertices get local numbers in order of first use: triangles (70000, 5, 70001)
                // and (5, 70001, 8) become (0, 1, 2) and (1, 2, 3). A vertex used by two parts is
                // uploaded in both.
                if (!remap.TryGetValue(v, out int li))
                {
                    li = used.Count;
                    remap[v] = li;
                    used.Add(v);
                }
                local.Add(li);
            }
        }
        if (local.Count > 0) parts.Add(UploadPart(mesh, used.ToArray(), local.ToArray(), 0, local.Count));
        return new GpuMesh(parts.ToArray(), mesh.Version);
    }

    /// <summary>Uploads the vertices listed in <paramref name="source"/> with indices already local to that list.</summary>
    private static RlMesh UploadPart(Mesh mesh, int[] source, int[] indices, int first, int count)
    {
        Vector3[] v = mesh.vertices;
        Vector3[] n = mesh.normals;
        Vector2[] uv = mesh.uv;
        Color[] c = mesh.colors;
        var rl = new RlMesh(source.Length, count / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocColors();
        rl.AllocIndices();
        float* pv = rl.Vertices, pn = rl.Normals, pt = rl.TexCoords;
        byte* pc = rl.Colors;
        for (int i = 0; i < source.Length; i++)
        {
            int s = source[i];
            Vector3 p = v[s];
            pv[i * 3] = p.X; pv[i * 3 + 1] = p.Y; pv[i * 3 + 2] = p.Z;
            // Normals, texture coordinates and colours may be shorter than the vertex array; the
            // missing entries become straight up, zero and white.
            Vector3 nn = s < n.Length ? n[s] : Vector3.UnitY;
            pn[i * 3] = nn.X; pn[i * 3 + 1] = nn.Y; pn[i * 3 + 2] = nn.Z;
            Vector2 t = s < uv.Length ? uv[s] : Vector2.Zero;
            pt[i * 2] = t.X; pt[i * 2 + 1] = t.Y;
            Color col = s < c.Length ? c[s] : Color.white;
            pc[i * 4] = ColorBytes.ToByte(col.r); pc[i * 4 + 1] = ColorBytes.ToByte(col.g);
            pc[i * 4 + 2] = ColorBytes.ToByte(col.b); pc[i * 4 + 3] = ColorBytes.ToByte(col.a);
        }
        ushort* pi = rl.Indices;
        // The cast loses nothing because a part has at most 65,535 vertices, so its highest index
        // is 65,534.
        for (int i = 0; i < count; i++) pi[i] = (ushort)indices[first + i];
        Raylib.UploadMesh(ref rl, false);
        return rl;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // After the window closes the GL context is gone; raylib's unload would touch freed state.
        if (!RaylibContext.IsOpen || _generation != RaylibContext.Generation) return;
        for (int i = 0; i < _parts.Length; i++) Raylib.UnloadMesh(_parts[i]);
    }
}
