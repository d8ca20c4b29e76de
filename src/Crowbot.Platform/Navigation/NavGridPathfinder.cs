using System.Numerics;

namespace Crowbot.Platform.Navigation;

/// <summary>
/// A* over the eight-neighbour cell links of one <see cref="NavMeshData"/>, then string pulling into
/// straight segments. Per-cell scratch is allocated once per grid and invalidated by a search counter
/// instead of being cleared, so a request costs only the cells it touches and allocates nothing.
/// </summary>
internal sealed class NavGridPathfinder
{
    private const float TieBreak = 1.001f;

    // The portal search leans on its estimate: it then settles a narrow band along the route instead of the
    // whole ellipse round it, and the ways it finds are still good enough to steer by.
    private const float GuideGreed = 1.5f;

    private readonly NavMeshData _data;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly NavNodeHeap _open;
    private readonly float[] _stepLength = new float[8];
    private readonly int[] _offsets = new int[8];
    private int[] _cells = new int[256];
    private float[] _stretch = new float[256];
    private int _stretchFrom, _stretchTo;
    private int _cellCount;
    private int _search;

    // Guide for long searches: each portal's walking distance to the goal over the region graph, and for each
    // region the search reaches, every cell's distance to the goal through the region's portals.
    private readonly NavRegionGraph _graph;
    private readonly float[] _portalValue;
    private readonly int[] _portalStamp;
    private readonly NavNodeHeap _portalOpen;
    private readonly NavRegionGraph.RegionField _field;
    private int _guideSearch;

    // The current search's goal, read by the estimate.
    private int _goalX, _goalZ, _goalRegion, _startX, _startZ;
    private bool _guided;

    public NavGridPathfinder(NavMeshData data)
    {
        _data = data;
        int n = data.width * data.depth;
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _open = new NavNodeHeap(Math.Min(n, 4096));
        // A route across a whole district runs to a few thousand cells: its chain and its stretch costs are sized for
        // one from the start, so the first long chase of a level does not grow them in the middle of play.
        int chain = Math.Clamp(data.width + data.depth, 256, 4096);
        _cells = new int[chain];
        _stretch = new float[chain];
        for (int k = 0; k < 8; k++)
        {
            _stepLength[k] = k < 4 ? data.cellSize : data.cellSize * MathF.Sqrt(2f);
            _offsets[k] = NavMeshData.Dx[k] + NavMeshData.Dz[k] * data.width;
        }
        _graph = data.RegionGraph;
        int portals = _graph.portalCell.Length;
        _portalValue = new float[portals];
        _portalStamp = new int[portals];
        _portalOpen = new NavNodeHeap(Math.Min(portals, 1024));
        _field = new NavRegionGraph.RegionField(n);
    }

    /// <summary>Cells expanded by the last search (for measurements and tests).</summary>
    public int lastExpanded { get; private set; }

    /// <summary>Portals the region guide settled for the last search; 0 when it was not needed.</summary>
    public int lastGuidePortals { get; private set; }

    /// <summary>Route requests answered so far (for measurements and tests).</summary>
    public int requestCount { get; private set; }

    /// <summary>
    /// Fills <paramref name="path"/> with a route from <paramref name="start"/> to <paramref name="end"/>.
    /// Both ends are first moved onto the mesh, the start within <paramref name="startSnap"/> and the end
    /// within <paramref name="endSnap"/>; false (and an invalid path) when either is off the mesh.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, int areaMask, float startSnap, float endSnap, int nodeBudget, NavMeshPath path)
    {
        path.ClearCorners();
        requestCount++;
        lastExpanded = 0;
        lastGuidePortals = 0;
        if (!_data.SamplePosition(start, startSnap, areaMask, out NavMeshHit s)) return false;
        if (!_data.SamplePosition(end, endSnap, areaMask, out NavMeshHit e)) return false;
        int startCell = _data.CellIndexAt(s.position.X, s.position.Z);
        int goalCell = _data.CellIndexAt(e.position.X, e.position.Z);
        path.requestedEnd = e.position;

        // Open ground of the cheapest kind: the straight line is already the best route.
        if (startCell == goalCell || LineWalkable(s.position, startCell, e.position, goalCell, areaMask, _data.minAreaCost))
        {
            path.Add(s.position);
            path.Add(e.position);
            path.status = NavMeshPathStatus.PathComplete;
            return true;
        }

        bool connected = _data.components[startCell] == _data.components[goalCell];
        // A quarter of the budget for the plain search, which finds the best route whenever it is short; the rest for a
        // second search led by the region graph when the straight-line estimate led into a dead end (a long
        // wall between the ends) or the route is simply long, so that even a partial answer ends further along
        // the real way. Both searches together expand at most the budget of cells; the guide itself settles at
        // most as many portals (each about as cheap as a cell).
        int budget = Math.Max(2, nodeBudget);
        bool reached = Search(startCell, goalCell, areaMask, budget / 4, false, out int endCell, out bool budgetHit);
        int expanded = lastExpanded;
        if (!reached && budgetHit && connected && PrepareGuide(startCell, goalCell, budget, out int portals))
        {
            lastGuidePortals = portals;
            reached = Search(startCell, goalCell, areaMask, budget - expanded, true, out endCell, out budgetHit);
            expanded += lastExpanded;
        }
        lastExpanded = expanded;
        BuildCellChain(endCell);
        Smooth(s.position, reached ? e.position : _data.CellCenter(endCell), areaMask, path);
        if (reached)
        {
            path.status = NavMeshPathStatus.PathComplete;
        }
        else
        {
            path.status = NavMeshPathStatus.PathPartial;
            path.budgetExhausted = budgetHit && connected;
        }
        return true;
    }

    private bool Search(int startCell, int goalCell, int areaMask, int budget, bool guided, out int endCell, out bool budgetHit)
    {
        NextSearch();
        int open = _search * 2, closed = open + 1;
        int width = _data.width;
        byte[] links = _data.links;
        byte[] areas = _data.areas;
        float[] costs = _data.areaCosts;
        _goalX = goalCell % width;
        _goalZ = goalCell / width;
        _guided = guided;
        float hScale = _data.minAreaCost * TieBreak;
        bool maskAll = areaMask == NavMesh.AllAreas;

        _open.Clear();
        _g[startCell] = 0f;
        _parent[startCell] = -1;
        _stamp[startCell] = open;
        _open.Push(startCell, Estimate(startCell) * hScale);

        int best = startCell;
        float bestH = float.PositiveInfinity;
        int expanded = 0;
        budgetHit = false;
        int[] offsets = _offsets;
        float[] steps = _stepLength;
        float[] g = _g;
        int[] stamp = _stamp;
        int[] parent = _parent;
        float cell = _data.cellSize;
        while (_open.Count > 0)
        {
            int n = _open.Pop();
            if (stamp[n] == closed) continue;
            stamp[n] = closed;
            if (n == goalCell)
            {
                lastExpanded = expanded;
                endCell = n;
                return true;
            }
            int nz = n / width;
            int nx = n - nz * width;
            float h = guided ? Estimate(n) : Octile(nx, nz) * cell;
            if (h < bestH || (h == bestH && g[n] < g[best]))
            {
                bestH = h;
                best = n;
            }
            if (++expanded >= budget)
            {
                budgetHit = true;
                break;
            }
            int bits = links[n];
            float gn = g[n];
            for (int k = 0; k < 8; k++)
            {
                if ((bits & (1 << k)) == 0) continue;
                int m = n + offsets[k];
                int st = stamp[m];
                if (st == closed) continue;
                if (!maskAll)
                {
                    if ((areaMask & (1 << areas[m])) == 0) continue;
                    if (k >= 4)
                    {
                        if ((areaMask & (1 << areas[n + offsets[NavMeshData.DiagSideA[k]]])) == 0) continue;
                        if ((areaMask & (1 << areas[n + offsets[NavMeshData.DiagSideB[k]]])) == 0) continue;
                    }
                }
                float gm = gn + steps[k] * costs[areas[m]];
                if (st == open && gm >= g[m]) continue;
                g[m] = gm;
                parent[m] = n;
                stamp[m] = open;
                float hm = guided ? Estimate(m) : Octile(nx + NavMeshData.Dx[k], nz + NavMeshData.Dz[k]) * cell;
                _open.Push(m, gm + hm * hScale);
            }
        }
        lastExpanded = expanded;
        endCell = best;
        return false;
    }

    private float Octile(int x, int z)
    {
        int ax = Math.Abs(x - _goalX);
        int az = Math.Abs(z - _goalZ);
        return ax > az ? ax + 0.41421356f * az : az + 0.41421356f * ax;
    }

    /// <summary>
    /// Estimated distance in metres from a cell to the goal over the region graph: the walk to one of the
    /// region's portals (measured at bake time) plus that portal's way on. Distances inside a region are real
    /// walking distances, so a region that bends round a wall end leads the search round it, not into it.
    /// </summary>
    private float Estimate(int cell)
    {
        int r = _graph.regionOf[cell];
        if (r == _goalRegion) return _field.distance[cell];
        int width = _data.width;
        int z = cell / width;
        int local = NavRegionGraph.LocalIndex(cell - z * width, z);
        int closed = _guideSearch * 2 + 1;
        float best = float.MaxValue * 0.25f;
        ushort[] field = _graph.portalField;
        float unit = _graph.fieldUnit;
        for (int p = _graph.portalStart[r]; p < _graph.portalStart[r + 1]; p++)
        {
            if (_portalStamp[p] != closed) continue;
            ushort d = field[p * 256 + local];
            if (d == NavRegionGraph.FieldUnreachable) continue;
            float way = _portalValue[p] + d * unit;
            if (way < best) best = way;
        }
        return best;
    }

    /// <summary>
    /// A* over the portals from the goal towards the start, settling at most <paramref name="maxPortals"/>. It
    /// stops once no unsettled portal could lie on a route within a margin of the best one found to the start,
    /// so only a band of regions round the route gets a guide. False when the start's region was not reached.
    /// </summary>
    private bool PrepareGuide(int startCell, int goalCell, int maxPortals, out int settled)
    {
        if (_guideSearch >= int.MaxValue / 2 - 1)
        {
            Array.Clear(_portalStamp);
            _guideSearch = 0;
        }
        _guideSearch++;
        int open = _guideSearch * 2, closed = open + 1;
        int[] regionOf = _graph.regionOf;
        int g = regionOf[goalCell], s = regionOf[startCell];
        _goalRegion = g;
        int width = _data.width;
        _startX = startCell % width;
        _startZ = startCell / width;
        int startLocal = NavRegionGraph.LocalIndex(_startX, _startZ);

        _field.Begin();
        _field.Seed(goalCell, 0f);
        _field.Run(_data, regionOf, g);

        _portalOpen.Clear();
        for (int p = _graph.portalStart[g]; p < _graph.portalStart[g + 1]; p++)
            RelaxPortal(p, _field.distance[_graph.portalCell[p]], open, closed);

        settled = 0;
        float bestStart = s == g ? _field.distance[startCell] : float.PositiveInfinity;
        float margin = NavMeshData.TileCells * _data.cellSize;
        ushort[] field = _graph.portalField;
        while (_portalOpen.Count > 0 && settled < maxPortals)
        {
            int p = _portalOpen.Pop();
            if (_portalStamp[p] == closed) continue;
            float v = _portalValue[p];
            if (v + ToStart(_graph.portalCell[p]) * GuideGreed > bestStart + margin) break;
            _portalStamp[p] = closed;
            settled++;
            int a = _graph.portalRegion[p];
            if (a == s)
            {
                ushort d = field[p * 256 + startLocal];
                if (d != NavRegionGraph.FieldUnreachable) bestStart = MathF.Min(bestStart, v + d * _graph.fieldUnit);
            }
            RelaxPortal(_graph.portalAcross[p], v + _data.cellSize, open, closed);
            int first = _graph.portalStart[a], k = _graph.portalStart[a + 1] - first;
            int row = _graph.intraStart[a] + (p - first) * k;
            for (int j = 0; j < k; j++)
            {
                if (first + j != p) RelaxPortal(first + j, v + _graph.intra[row + j], open, closed);
            }
        }
        return s != g && bestStart < float.PositiveInfinity;
    }

    /// <summary>Straight distance in metres from a cell to the start: the portal search's estimate.</summary>
    private float ToStart(int cell)
    {
        int width = _data.width;
        int z = cell / width;
        float dx = cell - z * width - _startX, dz = z - _startZ;
        return MathF.Sqrt(dx * dx + dz * dz) * _data.cellSize;
    }

    private void RelaxPortal(int p, float value, int open, int closed)
    {
        int st = _portalStamp[p];
        if (st == closed || (st == open && value >= _portalValue[p])) return;
        _portalValue[p] = value;
        _portalStamp[p] = open;
        _portalOpen.Push(p, value + ToStart(_graph.portalCell[p]) * GuideGreed);
    }

    private void NextSearch()
    {
        // Two stamp values per search; start again from zero long before the counter could wrap.
        if (_search >= int.MaxValue / 2 - 1)
        {
            Array.Clear(_stamp);
            _search = 0;
        }
        _search++;
    }

    private void BuildCellChain(int endCell)
    {
        _cellCount = 0;
        for (int c = endCell; c >= 0; c = _parent[c])
        {
            if (_cellCount == _cells.Length) Array.Resize(ref _cells, _cells.Length * 2);
            _cells[_cellCount++] = c;
        }
        Array.Reverse(_cells, 0, _cellCount);
    }

    /// <summary>
    /// String pulling: from each corner, go on to the farthest cell of the chain still in straight sight,
    /// where "in sight" also means not crossing dearer ground than the stretch of chain it replaces (a
    /// shortcut must not run across a street the search walked round). The farthest cell is found by
    /// doubling the stride and then halving it, so a long straight stretch costs a few sight checks rather
    /// than one per cell.
    /// </summary>
    private void Smooth(Vector3 startPoint, Vector3 endPoint, int areaMask, NavMeshPath path)
    {
        path.Add(startPoint);
        int last = _cellCount - 1;
        if (_stretch.Length < _cellCount) _stretch = new float[_cells.Length];
        int anchor = 0;
        Vector3 anchorPoint = startPoint;
        while (anchor < last)
        {
            _stretchFrom = anchor;
            _stretchTo = anchor - 1;
            // Grow: the last index known in sight, and the first known not to be (or past the end).
            int seen = anchor + 1, blocked = last + 1;
            int stride = 1;
            while (true)
            {
                int probe = anchor + stride * 2;
                if (probe > last) probe = last;
                if (probe <= seen) break;
                if (InSight(anchor, anchorPoint, probe, endPoint, areaMask)) seen = probe;
                else
                {
                    blocked = probe;
                    break;
                }
                if (probe == last) break;
                stride *= 2;
            }
            while (blocked - seen > 1)
            {
                int probe = (seen + blocked) >> 1;
                if (InSight(anchor, anchorPoint, probe, endPoint, areaMask)) seen = probe;
                else blocked = probe;
            }
            if (seen == last) break;
            anchor = seen;
            anchorPoint = _data.CellCenter(_cells[seen]);
            path.Add(anchorPoint);
        }
        path.Add(endPoint);
    }

    private bool InSight(int from, Vector3 fromPoint, int to, Vector3 endPoint, int areaMask)
    {
        // Dearest cell of the chain from the anchor on, extended only as far as a probe has reached.
        if (to > _stretchTo)
        {
            byte[] areas = _data.areas;
            float[] costs = _data.areaCosts;
            float running = _stretchTo >= _stretchFrom ? _stretch[_stretchTo] : 0f;
            for (int i = _stretchTo + 1; i <= to; i++)
            {
                running = MathF.Max(running, costs[areas[_cells[i]]]);
                _stretch[i] = running;
            }
            _stretchTo = to;
        }
        Vector3 toPoint = to == _cellCount - 1 ? endPoint : _data.CellCenter(_cells[to]);
        return LineWalkable(fromPoint, _cells[from], toPoint, _cells[to], areaMask, _stretch[to]);
    }

    /// <summary>
    /// True when the straight segment a-b crosses only linked walkable cells of the mask whose cost is at
    /// most <paramref name="costLimit"/>. Cells are visited in the order the segment enters them; where it
    /// passes exactly through a cell corner both cells beside the corner must be open.
    /// </summary>
    internal bool LineWalkable(Vector3 a, int cellA, Vector3 b, int cellB, int areaMask, float costLimit)
    {
        if (cellA < 0 || cellB < 0) return false;
        if (cellA == cellB) return true;
        int width = _data.width;
        byte[] areas = _data.areas;
        float[] costs = _data.areaCosts;
        float limit = costLimit + 1e-4f;
        float ax = (a.X - _data.originX) * _data.invCellSize, az = (a.Z - _data.originZ) * _data.invCellSize;
        float bx = (b.X - _data.originX) * _data.invCellSize, bz = (b.Z - _data.originZ) * _data.invCellSize;
        int cz = cellA / width, cx = cellA - cz * width;
        int tz = cellB / width, tx = cellB - tz * width;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (cx + 1 - ax) * tDeltaX : sx < 0 ? (ax - cx) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (cz + 1 - az) * tDeltaZ : sz < 0 ? (az - cz) * tDeltaZ : float.PositiveInfinity;
        int dirX = sx > 0 ? 0 : 2, dirZ = sz > 0 ? 1 : 3;
        int steps = Math.Abs(tx - cx) + Math.Abs(tz - cz) + 2;
        int cur = cellA;
        const float cornerEpsilon = 1e-5f;
        while (cur != cellB)
        {
            if (--steps < 0) return false;
            int next;
            if (MathF.Abs(tMaxX - tMaxZ) <= cornerEpsilon)
            {
                int diag = sx > 0 ? (sz > 0 ? 4 : 7) : (sz > 0 ? 5 : 6);
                if (!_data.Linked(cur, diag)) return false;
                int sideX = cur + sx, sideZ = cur + sz * width;
                if ((areaMask & (1 << areas[sideX])) == 0 || (areaMask & (1 << areas[sideZ])) == 0) return false;
                next = cur + sx + sz * width;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                steps--;
            }
            else if (tMaxX < tMaxZ)
            {
                if (!_data.Linked(cur, dirX)) return false;
                next = cur + sx;
                tMaxX += tDeltaX;
            }
            else
            {
                if (!_data.Linked(cur, dirZ)) return false;
                next = cur + sz * width;
                tMaxZ += tDeltaZ;
            }
            byte area = areas[next];
            if ((areaMask & (1 << area)) == 0 || costs[area] > limit) return false;
            cur = next;
        }
        return true;
    }
}
