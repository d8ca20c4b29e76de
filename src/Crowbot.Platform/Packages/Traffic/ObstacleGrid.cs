using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using PhysicsQuery = Crowbot.Platform.Physics.Physics;

namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// What the traffic stops for, gathered once a frame into a grid over the roads: every collider on the obstacle
/// layers that is not one of the traffic's own cars, as its world box in the cells it covers. A car then looks for an
/// obstacle ahead in the few cells its path crosses, with a ray against the boxes grown by its probe's radius, instead
/// of a sphere cast through the physics world per car and frame (which was the traffic's main cost with many cars).
/// </summary>
internal sealed class ObstacleGrid
{
    public const float CellSize = 8f;

    private Collider[] _found = new Collider[128];
    private Vector3[] _min = new Vector3[128], _max = new Vector3[128];
    private int[] _seen = new int[128];
    private int _boxes;

    // Cells: the first entry of each cell (-1 none), and per entry its box and the next entry of the same cell.
    private int[] _first = Array.Empty<int>();
    private int[] _entryBox = new int[512], _entryNext = new int[512], _entryCell = new int[512];
    private int _entries;
    private float _minX, _minZ;
    private int _columns, _rows;
    private int _query;

    /// <summary>Obstacles gathered in the last <see cref="Rebuild"/>.</summary>
    public int Count => _boxes;

    /// <summary>Lays the grid over the roads (with room round them for what stands at their edges).</summary>
    public void Cover(RoadNetwork network, float margin)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (RoadLane l in network.lanes)
        {
            minX = MathF.Min(minX, MathF.Min(l.start.X, l.end.X));
            maxX = MathF.Max(maxX, MathF.Max(l.start.X, l.end.X));
            minZ = MathF.Min(minZ, MathF.Min(l.start.Z, l.end.Z));
            maxZ = MathF.Max(maxZ, MathF.Max(l.start.Z, l.end.Z));
        }
        if (minX > maxX)
        {
            minX = minZ = 0f;
            maxX = maxZ = CellSize;
        }
        _minX = minX - margin;
        _minZ = minZ - margin;
        _columns = Math.Max(1, (int)MathF.Ceiling((maxX + margin - _minX) / CellSize));
        _rows = Math.Max(1, (int)MathF.Ceiling((maxZ + margin - _minZ) / CellSize));
        _first = new int[_columns * _rows];
        Array.Fill(_first, -1);
    }

    /// <summary>Gathers the obstacles on <paramref name="layers"/> within the grid, each grown by <paramref name="grow"/> across the ground.</summary>
    public void Rebuild(TrafficFleet fleet, int layers, float grow)
    {
        // Empty the cells that were filled last time.
        for (int e = 0; e < _entries; e++) _first[_entryCell[e]] = -1;
        _entries = 0;
        _boxes = 0;
        if (layers == 0 || _first.Length == 0) return;
        float halfX = _columns * CellSize * 0.5f, halfZ = _rows * CellSize * 0.5f;
        var centre = new Vector3(_minX + halfX, 0f, _minZ + halfZ);
        float radius = MathF.Sqrt(halfX * halfX + halfZ * halfZ) + 50f;
        int n = PhysicsQuery.OverlapSphereNonAlloc(centre, radius, _found, layers, QueryTriggerInteraction.Ignore);
        while (n == _found.Length)
        {
            Array.Resize(ref _found, _found.Length * 2);
            n = PhysicsQuery.OverlapSphereNonAlloc(centre, radius, _found, layers, QueryTriggerInteraction.Ignore);
        }
        for (int i = 0; i < n; i++)
        {
            Collider c = _found[i];
            if (fleet.IsTraffic(c)) continue;
            Bounds b = c.bounds;
            if (_boxes == _min.Length)
            {
                Array.Resize(ref _min, _boxes * 2);
                Array.Resize(ref _max, _boxes * 2);
                Array.Resize(ref _seen, _boxes * 2);
            }
            int box = _boxes++;
            _min[box] = b.min;
            _max[box] = b.max;
            _seen[box] = 0;
            Insert(box, b.min.X - grow, b.min.Z - grow, b.max.X + grow, b.max.Z + grow);
        }
        Array.Clear(_found, 0, n);
    }

    private void Insert(int box, float x0, float z0, float x1, float z1)
    {
        int c0 = Math.Clamp((int)MathF.Floor((x0 - _minX) / CellSize), 0, _columns - 1), c1 = Math.Clamp((int)MathF.Floor((x1 - _minX) / CellSize), 0, _columns - 1);
        int r0 = Math.Clamp((int)MathF.Floor((z0 - _minZ) / CellSize), 0, _rows - 1), r1 = Math.Clamp((int)MathF.Floor((z1 - _minZ) / CellSize), 0, _rows - 1);
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                if (_entries == _entryBox.Length)
                {
                    Array.Resize(ref _entryBox, _entries * 2);
                    Array.Resize(ref _entryNext, _entries * 2);
                    Array.Resize(ref _entryCell, _entries * 2);
                }
                int cell = r * _columns + c;
                int e = _entries++;
                _entryBox[e] = box;
                _entryCell[e] = cell;
                _entryNext[e] = _first[cell];
                _first[cell] = e;
            }
        }
    }

    /// <summary>
    /// How far a sphere of <paramref name="radius"/> may travel from <paramref name="origin"/> along the unit
    /// <paramref name="direction"/>, up to <paramref name="reach"/>, before it touches an obstacle: 0 when it already
    /// does, infinity when nothing is in the way.
    /// </summary>
    public float Distance(Vector3 origin, Vector3 direction, float radius, float reach)
    {
        if (_boxes == 0) return float.PositiveInfinity;
        _query++;
        Vector3 end = origin + direction * reach;
        float x0 = MathF.Min(origin.X, end.X) - radius, x1 = MathF.Max(origin.X, end.X) + radius;
        float z0 = MathF.Min(origin.Z, end.Z) - radius, z1 = MathF.Max(origin.Z, end.Z) + radius;
        int c0 = Math.Clamp((int)MathF.Floor((x0 - _minX) / CellSize), 0, _columns - 1), c1 = Math.Clamp((int)MathF.Floor((x1 - _minX) / CellSize), 0, _columns - 1);
        int r0 = Math.Clamp((int)MathF.Floor((z0 - _minZ) / CellSize), 0, _rows - 1), r1 = Math.Clamp((int)MathF.Floor((z1 - _minZ) / CellSize), 0, _rows - 1);
        float best = float.PositiveInfinity;
        var grown = new Vector3(radius);
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                for (int e = _first[r * _columns + c]; e >= 0; e = _entryNext[e])
                {
                    int box = _entryBox[e];
                    if (_seen[box] == _query) continue;
                    _seen[box] = _query;
                    float t = RayBox(origin, direction, _min[box] - grown, _max[box] + grown, reach);
                    if (t < best) best = t;
                }
            }
        }
        return best;
    }

    /// <summary>Where the ray first enters the box within <paramref name="reach"/>: 0 when it starts inside, infinity when it misses.</summary>
    internal static float RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float reach)
    {
        float enter = 0f, leave = reach;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < lo || oa > hi) return float.PositiveInfinity;
                continue;
            }
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter) enter = t0;
            if (t1 < leave) leave = t1;
            if (enter > leave) return float.PositiveInfinity;
        }
        return enter;
    }
}
