using System.Numerics;

namespace Crowbot.Platform.Navigation;

/// <summary>
/// A baked walkable grid: per cell a surface height, an area type (or blocked), and which of its eight
/// neighbours can be walked to. Made by <see cref="NavMeshBuilder"/> and made current with
/// <see cref="NavMesh.SetData"/>.
/// </summary>
/// <remarks>
/// One walking surface per cell: where walkable rectangles overlap, the later one in the bake input wins
/// (a bridge deck replaces the street below it). That is enough for a city of streets and plazas and keeps
/// every query a direct array look-up.
/// </remarks>
public sealed class NavMeshData
{
    internal const byte Blocked = 255;
    internal const int TileShift = 4;
    internal const int TileCells = 1 << TileShift;
    internal const int NoComponent = -1;

    // Neighbour k: 0..3 are the four sides (+x, +z, -x, -z), 4..7 the diagonals; k and k^2 are opposite sides.
    internal static readonly int[] Dx = { 1, 0, -1, 0, 1, -1, -1, 1 };
    internal static readonly int[] Dz = { 0, 1, 0, -1, 1, 1, -1, -1 };

    // For diagonal k (4..7): the two side directions it is made of.
    internal static readonly int[] DiagSideA = { 0, 0, 0, 0, 0, 2, 2, 0 };
    internal static readonly int[] DiagSideB = { 0, 0, 0, 0, 1, 1, 3, 3 };

    public readonly float cellSize;
    public readonly int width;
    public readonly int depth;
    public readonly float originX;
    public readonly float originZ;

    internal readonly float invCellSize;
    internal readonly float[] heights;
    internal readonly byte[] areas;
    internal readonly byte[] links;
    internal readonly int[] components;

    internal readonly float[] areaCosts = new float[NavMeshBuildSettings.AreaCount];
    internal float minAreaCost = 1f;

    internal readonly float agentRadius;
    internal readonly float agentHeight;
    internal readonly float agentClimb;
    internal readonly float maxStep;
    internal readonly int maxPathNodes;
    internal readonly float destinationSnapDistance;

    internal readonly int tilesX;
    internal readonly int tilesZ;
    internal readonly int[] tileAreaMask;
    internal readonly float[] tileMinHeight;
    internal readonly float[] tileMaxHeight;
    internal readonly float minHeight;
    internal readonly float maxHeight;

    private NavGridPathfinder? _pathfinder;
    private readonly NavRegionGraph _regionGraph;

    /// <summary>
    /// Finishes a grid from rasterised cells: links, connected areas, the region graph and the coarse tiles the
    /// nearest-point search walks. <paramref name="areas"/> holds an area index or <see cref="Blocked"/>.
    /// </summary>
    internal NavMeshData(NavMeshBuildSettings settings, float originX, float originZ, int width, int depth, float[] heights, byte[] areas)
    {
        if (heights.Length != width * depth || areas.Length != width * depth)
            throw new ArgumentException("cell arrays do not match the grid size");
        cellSize = settings.cellSize;
        invCellSize = 1f / cellSize;
        this.width = width;
        this.depth = depth;
        this.originX = originX;
        this.originZ = originZ;
        this.heights = heights;
        this.areas = areas;
        agentRadius = settings.agentRadius;
        agentHeight = settings.agentHeight;
        agentClimb = settings.agentClimb;
        float slope = Math.Clamp(settings.agentSlope, 0f, 89f) * (MathF.PI / 180f);
        maxStep = MathF.Max(settings.agentClimb, cellSize * MathF.Tan(slope));
        maxPathNodes = Math.Max(64, settings.maxPathNodes);
        destinationSnapDistance = MathF.Max(0f, settings.destinationSnapDistance);
        for (int i = 0; i < areaCosts.Length; i++)
        {
            float c = settings.areaCosts[i];
            areaCosts[i] = float.IsFinite(c) && c > 0f ? c : 1f;
        }

        links = new byte[width * depth];
        BuildLinks();
        components = new int[width * depth];
        componentCount = LabelComponents();

        tilesX = (width + TileCells - 1) >> TileShift;
        tilesZ = (depth + TileCells - 1) >> TileShift;
        tileAreaMask = new int[tilesX * tilesZ];
        tileMinHeight = new float[tilesX * tilesZ];
        tileMaxHeight = new float[tilesX * tilesZ];
        Array.Fill(tileMinHeight, float.PositiveInfinity);
        Array.Fill(tileMaxHeight, float.NegativeInfinity);
        minHeight = float.PositiveInfinity;
        maxHeight = float.NegativeInfinity;
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                if (areas[i] == Blocked) continue;
                walkableCellCount++;
                int t = (z >> TileShift) * tilesX + (x >> TileShift);
                tileAreaMask[t] |= 1 << areas[i];
                float h = heights[i];
                if (h < tileMinHeight[t]) tileMinHeight[t] = h;
                if (h > tileMaxHeight[t]) tileMaxHeight[t] = h;
                if (h < minHeight) minHeight = h;
                if (h > maxHeight) maxHeight = h;
            }
        }
        RefreshMinAreaCost();
        _regionGraph = new NavRegionGraph(this);
    }

    /// <summary>Number of cells an agent can stand on.</summary>
    public int walkableCellCount { get; }

    /// <summary>Number of separate walkable areas: cells of different ones have no path between them.</summary>
    public int componentCount { get; }

    /// <summary>World-space corner of the grid with the smallest x and z.</summary>
    public Vector3 boundsMin => new(originX, minHeight, originZ);

    /// <summary>World-space corner of the grid with the largest x and z.</summary>
    public Vector3 boundsMax => new(originX + width * cellSize, maxHeight, originZ + depth * cellSize);

    internal NavGridPathfinder Pathfinder => _pathfinder ??= new NavGridPathfinder(this);

    /// <summary>The coarse graph that guides long searches.</summary>
    internal NavRegionGraph RegionGraph => _regionGraph;

    /// <summary>True when the point's cell can be walked on (area in <paramref name="areaMask"/>), whatever its height.</summary>
    public bool IsWalkable(Vector3 position, int areaMask = NavMesh.AllAreas)
    {
        int i = CellIndexAt(position.X, position.Z);
        return i >= 0 && IsWalkable(i, areaMask);
    }

    public float GetAreaCost(int area) => (uint)area < (uint)areaCosts.Length ? areaCosts[area] : 0f;

    /// <summary>Changes the cost per metre of an area type; bad values are ignored.</summary>
    public bool SetAreaCost(int area, float cost)
    {
        if ((uint)area >= (uint)areaCosts.Length || !float.IsFinite(cost) || cost <= 0f) return false;
        areaCosts[area] = cost;
        RefreshMinAreaCost();
        return true;
    }

    internal bool IsWalkable(int index, int areaMask) => areas[index] != Blocked && (areaMask & (1 << areas[index])) != 0;

    /// <summary>Index of the cell under (x, z), or -1 outside the grid (or for NaN).</summary>
    internal int CellIndexAt(float x, float z)
    {
        float fx = (x - originX) * invCellSize;
        float fz = (z - originZ) * invCellSize;
        if (!(fx >= 0f && fz >= 0f && fx < width && fz < depth)) return -1;
        return (int)fz * width + (int)fx;
    }

    internal Vector3 CellCenter(int index)
    {
        int z = index / width;
        int x = index - z * width;
        return new Vector3(originX + (x + 0.5f) * cellSize, heights[index], originZ + (z + 0.5f) * cellSize);
    }

    internal bool Linked(int index, int direction) => (links[index] & (1 << direction)) != 0;

    /// <summary>
    /// Surface height at (x, z) inside walkable cell <paramref name="index"/>, blended with the neighbours
    /// it is linked to so that slopes come out smooth rather than in cell-sized steps.
    /// </summary>
    internal float SurfaceHeight(int index, float x, float z)
    {
        int cz = index / width;
        int cx = index - cz * width;
        float own = heights[index];
        float fx = (x - originX) * invCellSize - (cx + 0.5f);
        float fz = (z - originZ) * invCellSize - (cz + 0.5f);
        int sx = fx >= 0f ? 0 : 2;
        int sz = fz >= 0f ? 1 : 3;
        float ax = MathF.Min(MathF.Abs(fx), 1f);
        float az = MathF.Min(MathF.Abs(fz), 1f);
        float hx = Linked(index, sx) ? heights[index + Dx[sx]] : own;
        float hz = Linked(index, sz) ? heights[index + Dz[sz] * width] : own;
        int diag = DiagonalOf(sx, sz);
        float hxz = Linked(index, diag) ? heights[index + Dx[diag] + Dz[diag] * width] : hx + hz - own;
        float near = own + (hx - own) * ax;
        float far = hz + (hxz - hz) * ax;
        return near + (far - near) * az;
    }

    internal Vector3 SurfaceNormal(int index)
    {
        float own = heights[index];
        float right = Linked(index, 0) ? heights[index + 1] : own;
        float left = Linked(index, 2) ? heights[index - 1] : own;
        float up = Linked(index, 1) ? heights[index + width] : own;
        float down = Linked(index, 3) ? heights[index - width] : own;
        float dx = (right - left) / (2f * cellSize);
        float dz = (up - down) / (2f * cellSize);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>
    /// Nearest walkable point to <paramref name="source"/> in 3D within <paramref name="maxDistance"/>.
    /// Walks 16x16-cell tiles outward in rings and only opens a tile whose box (its area and its height
    /// range) could beat the best point so far, so a query costs about the same near or far from the mesh.
    /// </summary>
    internal bool SamplePosition(Vector3 source, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        if (!float.IsFinite(source.X) || !float.IsFinite(source.Y) || !float.IsFinite(source.Z)) return false;
        if (float.IsNaN(maxDistance) || maxDistance < 0f || walkableCellCount == 0) return false;

        float best = maxDistance;
        int bestIndex = -1;
        Vector3 bestPoint = default;

        // The cell right under the point usually answers at once and prunes everything else.
        int under = CellIndexAt(source.X, source.Z);
        if (under >= 0) TryCell(under, source, areaMask, ref best, ref bestIndex, ref bestPoint);

        float tileWorld = TileCells * cellSize;
        int ptx = Math.Clamp((int)MathF.Floor((source.X - originX) / tileWorld), 0, tilesX - 1);
        int ptz = Math.Clamp((int)MathF.Floor((source.Z - originZ) / tileWorld), 0, tilesZ - 1);
        float dyFloor = DistanceToRange(source.Y, minHeight, maxHeight);
        int maxRing = Math.Max(tilesX, tilesZ);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float ringFloor = MathF.Max(0f, (ring - 1) * tileWorld);
            if (ringFloor * ringFloor + dyFloor * dyFloor > best * best) break;
            int z0 = ptz - ring, z1 = ptz + ring, x0 = ptx - ring, x1 = ptx + ring;
            if (z0 < 0 && z1 >= tilesZ && x0 < 0 && x1 >= tilesX) break;
            for (int tz = Math.Max(z0, 0); tz <= Math.Min(z1, tilesZ - 1); tz++)
            {
                if (tz == z0 || tz == z1)
                {
                    for (int tx = Math.Max(x0, 0); tx <= Math.Min(x1, tilesX - 1); tx++)
                        ScanTile(tx, tz, source, areaMask, ref best, ref bestIndex, ref bestPoint);
                }
                else
                {
                    if (x0 >= 0) ScanTile(x0, tz, source, areaMask, ref best, ref bestIndex, ref bestPoint);
                    if (x1 < tilesX) ScanTile(x1, tz, source, areaMask, ref best, ref bestIndex, ref bestPoint);
                }
            }
        }

        if (bestIndex < 0) return false;
        hit.position = bestPoint;
        hit.normal = SurfaceNormal(bestIndex);
        hit.distance = Vector3.Distance(source, bestPoint);
        hit.mask = 1 << areas[bestIndex];
        hit.hit = true;
        return true;
    }

    private void ScanTile(int tx, int tz, Vector3 source, int areaMask, ref float best, ref int bestIndex, ref Vector3 bestPoint)
    {
        int t = tz * tilesX + tx;
        if ((tileAreaMask[t] & areaMask) == 0) return;
        float tileWorld = TileCells * cellSize;
        float minX = originX + tx * tileWorld, minZ = originZ + tz * tileWorld;
        float ddx = DistanceToRange(source.X, minX, minX + tileWorld);
        float ddz = DistanceToRange(source.Z, minZ, minZ + tileWorld);
        float ddy = DistanceToRange(source.Y, tileMinHeight[t], tileMaxHeight[t]);
        if (ddx * ddx + ddy * ddy + ddz * ddz > best * best) return;
        int cx0 = tx << TileShift, cz0 = tz << TileShift;
        int cx1 = Math.Min(cx0 + TileCells, width), cz1 = Math.Min(cz0 + TileCells, depth);
        for (int z = cz0; z < cz1; z++)
        {
            int row = z * width;
            for (int x = cx0; x < cx1; x++)
            {
                int i = row + x;
                if (areas[i] != Blocked) TryCell(i, source, areaMask, ref best, ref bestIndex, ref bestPoint);
            }
        }
    }

    private void TryCell(int index, Vector3 source, int areaMask, ref float best, ref int bestIndex, ref Vector3 bestPoint)
    {
        if (!IsWalkable(index, areaMask)) return;
        int z = index / width;
        int x = index - z * width;
        // Keep the point a hair inside its cell so it maps back onto the same cell.
        float inset = cellSize * 0.001f;
        float x0 = originX + x * cellSize, z0 = originZ + z * cellSize;
        float px = Math.Clamp(source.X, x0 + inset, x0 + cellSize - inset);
        float pz = Math.Clamp(source.Z, z0 + inset, z0 + cellSize - inset);
        float py = SurfaceHeight(index, px, pz);
        var p = new Vector3(px, py, pz);
        float d = Vector3.Distance(source, p);
        if (d < best || (d == best && bestIndex < 0))
        {
            best = d;
            bestIndex = index;
            bestPoint = p;
        }
    }

    private static float DistanceToRange(float v, float min, float max) => v < min ? min - v : v > max ? v - max : 0f;

    private static int DiagonalOf(int sideX, int sideZ) => sideX == 0 ? (sideZ == 1 ? 4 : 7) : (sideZ == 1 ? 5 : 6);

    private void BuildLinks()
    {
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                if (areas[i] == Blocked) continue;
                byte bits = 0;
                for (int k = 0; k < 4; k++)
                {
                    int nx = x + Dx[k], nz = z + Dz[k];
                    if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) continue;
                    int n = nz * width + nx;
                    if (areas[n] != Blocked && MathF.Abs(heights[n] - heights[i]) <= maxStep) bits |= (byte)(1 << k);
                }
                links[i] = bits;
            }
        }
        // A diagonal step is allowed only where both side steps around it are: no cutting past a corner.
        float diagonalStep = maxStep * MathF.Sqrt(2f);
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                if (areas[i] == Blocked) continue;
                byte bits = links[i];
                for (int k = 4; k < 8; k++)
                {
                    int a = DiagSideA[k], b = DiagSideB[k];
                    if ((bits & (1 << a)) == 0 || (bits & (1 << b)) == 0) continue;
                    int na = i + Dx[a] + Dz[a] * width;
                    int nb = i + Dx[b] + Dz[b] * width;
                    if ((links[na] & (1 << b)) == 0 || (links[nb] & (1 << a)) == 0) continue;
                    int n = i + Dx[k] + Dz[k] * width;
                    if (MathF.Abs(heights[n] - heights[i]) <= diagonalStep) bits |= (byte)(1 << k);
                }
                links[i] = bits;
            }
        }
    }

    private int LabelComponents()
    {
        Array.Fill(components, NoComponent);
        var queue = new int[Math.Max(1, width * depth)];
        int label = 0;
        for (int start = 0; start < components.Length; start++)
        {
            if (areas[start] == Blocked || components[start] != NoComponent) continue;
            int head = 0, tail = 0;
            queue[tail++] = start;
            components[start] = label;
            while (head < tail)
            {
                int i = queue[head++];
                byte bits = links[i];
                for (int k = 0; k < 4; k++)
                {
                    if ((bits & (1 << k)) == 0) continue;
                    int n = i + Dx[k] + Dz[k] * width;
                    if (components[n] != NoComponent) continue;
                    components[n] = label;
                    queue[tail++] = n;
                }
            }
            label++;
        }
        return label;
    }

    private void RefreshMinAreaCost()
    {
        float min = float.PositiveInfinity;
        for (int i = 0; i < areaCosts.Length; i++) if (areaCosts[i] < min) min = areaCosts[i];
        minAreaCost = min;
    }
}
