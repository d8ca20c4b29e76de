using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// Triangle mesh data kept on the CPU. The window backend uploads it on first draw (and again after
/// the data changes); <see cref="Dispose"/> releases the GPU copy, so whoever builds a mesh frees it
/// when it is done with it. Triangles are wound clockwise seen from the front, the convention of the
/// left-handed world.
/// </summary>
public sealed class Mesh : IDisposable
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();

    private static int _nextId;

    public Mesh(string name = "Mesh")
    {
        this.name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Process-unique number, used to group draws of the same mesh.</summary>
    internal int Id { get; }

    public string name { get; set; }

    /// <summary>
    /// A cheaper stand-in drawn instead of this mesh by renderers at least <see cref="lodDistance"/> metres (times the
    /// quality level's <see cref="QualitySettings.lodBias"/>) from the camera: fewer facets, small details left out. It
    /// may have its own stand-in farther off; an empty one draws nothing there. The renderer's bounds stay this mesh's.
    /// </summary>
    public Mesh? lod { get; private set; }

    /// <summary>From how far the stand-in is drawn; 0 when there is none.</summary>
    public float lodDistance { get; private set; }

    /// <summary>Draws <paramref name="simpler"/> in place of this mesh from <paramref name="distance"/> metres away (null removes the stand-in).</summary>
    public void SetLod(Mesh? simpler, float distance)
    {
        if (ReferenceEquals(simpler, this)) throw new ArgumentException("a mesh cannot stand in for itself", nameof(simpler));
        if (simpler is not null && !(distance > 0f)) throw new ArgumentOutOfRangeException(nameof(distance), "a stand-in needs a distance over 0");
        lod = simpler;
        lodDistance = simpler is null ? 0f : distance;
    }

    /// <summary>The mesh to draw seen from <paramref name="distance"/> metres, with the distances multiplied by <paramref name="bias"/>.</summary>
    public Mesh ForDistance(float distance, float bias)
    {
        Mesh m = this;
        // A short chain; the guard stops a loop made by hand (a stand-in pointing back) from hanging the frame.
        for (int i = 0; i < 4 && m.lod is { } next && distance >= m.lodDistance * bias; i++) m = next;
        return m;
    }

    /// <summary>Local bounds; refreshed by <see cref="RecalculateBounds"/> and when triangles are set.</summary>
    public Bounds bounds { get; set; }

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); Changed(); }
    }

    /// <summary>One unit normal per vertex, or empty (then the backend uploads straight-up normals).</summary>
    public Vector3[] normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); Changed(); }
    }

    public Vector2[] uv
    {
        get => _uv;
        set { _uv = value ?? Array.Empty<Vector2>(); Changed(); }
    }

    /// <summary>Per-vertex colours, or empty for white.</summary>
    public Color[] colors
    {
        get => _colors;
        set { _colors = value ?? Array.Empty<Color>(); Changed(); }
    }

    /// <summary>Vertex indices, three per triangle. Setting them recomputes the bounds.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? Array.Empty<int>();
            RecalculateBounds();
            Changed();
        }
    }

    public int vertexCount => _vertices.Length;

    public int triangleCount => _triangles.Length / 3;

    /// <summary>Bumped on every data change so the GPU copy knows when to refresh.</summary>
    internal int Version { get; private set; }

    /// <summary>Backend-owned GPU copy; null until first drawn.</summary>
    internal IDisposable? GpuData { get; set; }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            lo = Vector3.Min(lo, _vertices[i]);
            hi = Vector3.Max(hi, _vertices[i]);
        }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals: the area-weighted average of the faces that share each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
            Vector3 face = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        normals = n;
    }

    /// <summary>
    /// The unnormalised outward normal of a clockwise-front triangle in the left-handed world
    /// (its length is twice the area).
    /// </summary>
    internal static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>Index range and vertex data are consistent (every index points at a vertex).</summary>
    public bool IsValid(out string problem)
    {
        problem = "";
        if (_triangles.Length % 3 != 0) { problem = "triangle index count is not a multiple of 3"; return false; }
        if (_normals.Length != 0 && _normals.Length != _vertices.Length) { problem = "normal count differs from vertex count"; return false; }
        if (_uv.Length != 0 && _uv.Length != _vertices.Length) { problem = "uv count differs from vertex count"; return false; }
        if (_colors.Length != 0 && _colors.Length != _vertices.Length) { problem = "colour count differs from vertex count"; return false; }
        for (int i = 0; i < _triangles.Length; i++)
        {
            if ((uint)_triangles[i] >= (uint)_vertices.Length) { problem = "index " + _triangles[i] + " is out of range"; return false; }
        }
        return true;
    }

    private void Changed() => Version++;

    /// <summary>Releases the GPU copy. The CPU data stays, so the mesh can still be read (and drawn again, re-uploaded).</summary>
    public void Dispose()
    {
        IDisposable? gpu = GpuData;
        GpuData = null;
        gpu?.Dispose();
    }
}
