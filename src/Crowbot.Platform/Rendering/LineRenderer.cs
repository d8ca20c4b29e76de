using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// A polyline drawn as a flat ribbon that turns to face the camera, its width and colour blending
/// from the start to the end. The material's colour and texture multiply the vertex colours.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count;

    public float startWidth = 1f;
    public float endWidth = 1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;

    /// <summary>Points are world positions (true) or relative to this object's transform (false).</summary>
    public bool useWorldSpace = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    [NonSerialized] private int _version;

    internal override RendererKind Kind => RendererKind.Line;

    /// <summary>Number of points. Growing keeps the existing points and adds points at the origin.</summary>
    public int positionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            if (n > _positions.Length) Array.Resize(ref _positions, Math.Max(n, _positions.Length * 2));
            for (int i = _count; i < n; i++) _positions[i] = Vector3.Zero;
            _count = n;
            _version++;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            OwnWorld.ReportOnce(this, "line index", "SetPosition index " + index + " is outside the " + _count + " points");
            return;
        }
        _positions[index] = position;
        _version++;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            OwnWorld.ReportOnce(this, "line index", "GetPosition index " + index + " is outside the " + _count + " points");
            return Vector3.Zero;
        }
        return _positions[index];
    }

    /// <summary>Sets the first points from the array (as many as both hold).</summary>
    public void SetPositions(Vector3[] positions)
    {
        if (positions is null) return;
        int n = Math.Min(positions.Length, _count);
        Array.Copy(positions, _positions, n);
        _version++;
    }

    /// <summary>Copies the points into the array and returns how many were written.</summary>
    public int GetPositions(Vector3[] positions)
    {
        if (positions is null) return 0;
        int n = Math.Min(positions.Length, _count);
        Array.Copy(_positions, positions, n);
        return n;
    }

    internal ReadOnlySpan<Vector3> Points => new(_positions, 0, _count);

    internal override bool BoundsInWorldSpace => useWorldSpace;

    internal override bool TryGetLocalBounds(out Bounds local, out int sourceVersion)
    {
        sourceVersion = _version;
        if (_count < 2)
        {
            local = default;
            return false;
        }
        Vector3 lo = _positions[0], hi = _positions[0];
        for (int i = 1; i < _count; i++)
        {
            lo = Vector3.Min(lo, _positions[i]);
            hi = Vector3.Max(hi, _positions[i]);
        }
        float pad = MathF.Max(startWidth, endWidth) * MathF.Abs(widthMultiplier) * 0.5f;
        local = Bounds.FromMinMax(lo - new Vector3(pad), hi + new Vector3(pad));
        return true;
    }
}
