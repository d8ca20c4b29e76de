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

    private readonly NavMeshData _data;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly NavNodeHeap _open;
    private readonly float[] _stepLength = new float[8];
    private int[] _cells = new int[256];
    private int _cellCount;
    private int _search;

    // Guide for long searches: each portal's walking distance to the goal over the region graph, and for each
    // region the search reaches, every cell's distance to the goal through the region's portals.
    private readonly NavRegionGraph _graph;
    private readonly float[] _portalValue;
    private readonly int[] _portalStamp;
    private readonly NavNodeHeap _portalOpen;
    private readonly int[] _regionState;
    private readonly NavRegionGraph.RegionField _field;
    private int _guideSearch;

    // The current search's goal, read by the estimate.
    private int _goalX, _goalZ;
    private bool _guided;

    public NavGridPathfinder(NavMeshData data)
    {
        _data = data;
        int n = data.width * data.depth;
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _open = new NavNodeHeap(Math.Min(n, 4096));
        for (int k = 0; k < 8; k++) _stepLength[k] = k < 4 ? data.cellSize : data.cellSize * MathF.Sqrt(2f);
        _graph = data.regionGraph;
        int portals = _graph.portalCell.Length;
        _portalValue = new float[portals];
        _portalStamp = new int[portals];
        _portalOpen = new NavNodeHeap(Math.Min(portals, 1024));
        _regionState = new int[_graph.regionCount];
        _field = new NavRegionGraph.RegionField(n);
    }

    /// <summary>Cells expanded by the last search (for measurements and tests).</summary>
    public int lastExpanded { get; private set; }

    /// <summary>
    /// Fills <paramref name="path"/> with a route from <paramref name="start"/> to <paramref name="end"/>.
    /// Both ends are first moved onto the mesh, the start within <paramref name="startSnap"/> and the end
    /// within <paramref name="endSnap"/>; false (and an invalid path) when either is off the mesh.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, int areaMask, float startSnap, float endSnap, int nodeBudget, NavMeshPath path)
    {
        path.ClearCorners();
        lastExpanded = 0;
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

        bool sameRegion = _data.components[startCell] == _data.components[goalCell];
        // Half the budget for the plain search, which finds the best route whenever it is short; the rest for a
        // second search led by the region graph when the straight-line estimate led into a dead end (a long
        // wall between the ends) or the route is simply long, so that even a partial answer ends further along
        // the real way. Both together never expand more than the budget.
        int budget = Math.Max(2, nodeBudget);
        bool reached = Search(startCell, goalCell, areaMask, budget / 2, false, out int endCell, out bool budgetHit);
        int expanded = lastExpanded;
        if (!reached && budgetHit && sameRegion)
        {
            PrepareGuide(startCell, goalCell);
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
            path.budgetExhausted = budgetHit && sameRegion;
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
        while (_open.Count > 0)
        {
            int n = _open.Pop();
            if (_stamp[n] == closed) continue;
            _stamp[n] = closed;
            if (n == goalCell)
            {
                lastExpanded = expanded;
                endCell = n;
                return true;
            }
            float h = Estimate(n);
            if (h < bestH || (h == bestH && _g[n] < _g[best]))
            {
                bestH = h;
                best = n;
            }
            if (++expanded >= budget)
            {
                budgetHit = true;
                break;
            }
            byte bits = links[n];
            float gn = _g[n];
            for (int k = 0; k < 8; k++)
            {
                if ((bits & (1 << k)) == 0) continue;
                int m = n + NavMeshData.Dx[k] + NavMeshData.Dz[k] * width;
                int st = _stamp[m];
                if (st == closed) continue;
                if (!maskAll)
                {
                    if ((areaMask & (1 << areas[m])) == 0) continue;
                    if (k >= 4)
                    {
                        int sa = NavMeshData.DiagSideA[k], sb = NavMeshData.DiagSideB[k];
                        if ((areaMask & (1 << areas[n + NavMeshData.Dx[sa] + NavMeshData.Dz[sa] * width])) == 0) continue;
                        if ((areaMask & (1 << areas[n + NavMeshData.Dx[sb] + NavMeshData.Dz[sb] * width])) == 0) continue;
                    }
                }
                float gm = gn + _stepLength[k] * costs[areas[m]];
                if (st == open && gm >= _g[m]) continue;
                _g[m] = gm;
                _parent[m] = n;
                _stamp[m] = open;
                _open.Push(m, gm + Estimate(m) * hScale);
            }
        }
        lastExpanded = expanded;
        endCell = best;
        return false;
    }

    /// <summary>
    /// Estimated distance in metres from a cell to the goal: the octile distance, or when guided the walk over
    /// the region graph. Distances inside a region are real walking distances, so a region that bends round a
    /// wall end leads the search round it rather than into the wall.
    /// </summary>
    private float Estimate(int cell)
    {
        int width = _data.width;
        if (_guided)
        {
            int r = _graph.regionOf[cell];
            int ready = _guideSearch * 2;
            if (_regionState[r] < ready) MeasureRegion(r);
            return _regionState[r] == ready ? _field.distance[cell] : float.MaxValue * 0.25f;
        }
        int z = cell / width;
        int x = cell - z * width;
        int ax = Math.Abs(x - _goalX);
        int az = Math.Abs(z - _goalZ);
        int min = Math.Min(ax, az), max = Math.Max(ax, az);
        return (max + 0.41421356f * min) * _data.cellSize;
    }

    /// <summary>
    /// Dijkstra over the portals from the goal. It stops a little after every portal of the start's region is
    /// settled: portals much farther from the goal than the start cannot lie on a good route.
    /// </summary>
    private void PrepareGuide(int startCell, int goalCell)
    {
        if (_guideSearch >= int.MaxValue / 4 - 1)
        {
            Array.Clear(_portalStamp);
            Array.Clear(_regionState);
            _guideSearch = 0;
        }
        _guideSearch++;
        int open = _guideSearch * 2, closed = open + 1;
        int[] regionOf = _graph.regionOf;
        int g = regionOf[goalCell], s = regionOf[startCell];

        _field.Begin();
        _field.Seed(goalCell, 0f);
        _field.Run(_data, regionOf, g);
        _regionState[g] = open;

        _portalOpen.Clear();
        for (int p = _graph.portalStart[g]; p < _graph.portalStart[g + 1]; p++)
            RelaxPortal(p, _field.distance[_graph.portalCell[p]], open, closed);

        int startPortals = _graph.portalStart[s + 1] - _graph.portalStart[s];
        int settledStart = 0;
        float bound = float.PositiveInfinity;
        float margin = 2f * NavMeshData.TileCells * _data.cellSize;
        while (_portalOpen.Count > 0)
        {
            int p = _portalOpen.Pop();
            if (_portalStamp[p] == closed) continue;
            _portalStamp[p] = closed;
            float v = _portalValue[p];
            if (v > bound) break;
            int a = _graph.portalRegion[p];
            if (a == s && ++settledStart == startPortals) bound = v + margin;
            RelaxPortal(_graph.portalAcross[p], v + _data.cellSize, open, closed);
            int first = _graph.portalStart[a], k = _graph.portalStart[a + 1] - first;
            int row = _graph.intraStart[a] + (p - first) * k;
            for (int j = 0; j < k; j++)
            {
                if (first + j != p) RelaxPortal(first + j, v + _graph.intra[row + j], open, closed);
            }
        }
    }

    private void RelaxPortal(int p, float value, int open, int closed)
    {
        int st = _portalStamp[p];
        if (st == closed || (st == open && value >= _portalValue[p])) return;
        _portalValue[p] = value;
        _portalStamp[p] = open;
        _portalOpen.Push(p, value);
    }

    /// <summary>Distance to the goal of every cell of region <paramref name="r"/>, through its settled portals.</summary>
    private void MeasureRegion(int r)
    {
        int ready = _guideSearch * 2, closedPortal = ready + 1;
        _field.Begin();
        bool seeded = false;
        for (int p = _graph.portalStart[r]; p < _graph.portalStart[r + 1]; p++)
        {
            if (_portalStamp[p] != closedPortal) continue;
            _field.Seed(_graph.portalCell[p], _portalValue[p]);
            seeded = true;
        }
        if (!seeded)
        {
            _regionState[r] = ready + 1;
            return;
        }
        _field.Run(_data, _graph.regionOf, r);
        _regionState[r] = ready;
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
    /// shortcut must not run across a street the search walked round).
    /// </summary>
    private void Smooth(Vector3 startPoint, Vector3 endPoint, int areaMask, NavMeshPath path)
    {
        byte[] areas = _data.areas;
        float[] costs = _data.areaCosts;
        path.Add(startPoint);
        Vector3 anchor = startPoint;
        int anchorCell = _cells[0];
        float stretchCost = costs[areas[anchorCell]];
        int last = _cellCount - 1;
        for (int k = 1; k <= last; k++)
        {
            int cell = _cells[k];
            Vector3 point = k == last ? endPoint : _data.CellCenter(cell);
            float cost = MathF.Max(stretchCost, costs[areas[cell]]);
            if (LineWalkable(anchor, anchorCell, point, cell, areaMask, cost))
            {
                stretchCost = cost;
                continue;
            }
            int cornerCell = _cells[k - 1];
            anchor = _data.CellCenter(cornerCell);
            anchorCell = cornerCell;
            path.Add(anchor);
            stretchCost = MathF.Max(costs[areas[cornerCell]], costs[areas[cell]]);
        }
        path.Add(endPoint);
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
