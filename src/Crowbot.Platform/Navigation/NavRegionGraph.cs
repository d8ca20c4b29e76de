namespace Crowbot.Platform.Navigation;

/// <summary>
/// A coarse view of a grid for long searches: each 16x16-cell tile is split into its connected pieces
/// (regions); neighbouring regions meet at one portal cell pair; and for every region the walking distance
/// between each pair of its portals is measured once, at bake time. Guided by it a search walks straight
/// along a long route instead of filling every dead end the straight-line estimate points into.
/// </summary>
internal sealed class NavRegionGraph
{
    /// <summary>Region of each cell, -1 for blocked cells.</summary>
    public readonly int[] regionOf;

    public readonly int regionCount;

    /// <summary>Portals of region r are portalStart[r] .. portalStart[r + 1] - 1.</summary>
    public readonly int[] portalStart;

    /// <summary>The region a portal belongs to.</summary>
    public readonly int[] portalRegion;

    /// <summary>The portal's cell, inside its own region.</summary>
    public readonly int[] portalCell;

    /// <summary>The portal of the neighbouring region right across (its cell is linked to this one's).</summary>
    public readonly int[] portalAcross;

    /// <summary>Region r's portal-to-portal distances, a k x k block from intraStart[r] (k = its portal count).</summary>
    public readonly int[] intraStart;

    public readonly float[] intra;

    public NavRegionGraph(NavMeshData data)
    {
        int width = data.width;
        int cells = width * data.depth;
        regionOf = new int[cells];
        Array.Fill(regionOf, -1);
        int shift = NavMeshData.TileShift;
        var queue = new int[NavMeshData.TileCells * NavMeshData.TileCells];
        int label = 0;
        for (int start = 0; start < cells; start++)
        {
            if (data.areas[start] == NavMeshData.Blocked || regionOf[start] >= 0) continue;
            int tileX = (start % width) >> shift, tileZ = (start / width) >> shift;
            int head = 0, tail = 0;
            queue[tail++] = start;
            regionOf[start] = label;
            while (head < tail)
            {
                int i = queue[head++];
                int z = i / width, x = i - z * width;
                for (int k = 0; k < 4; k++)
                {
                    if (!data.Linked(i, k)) continue;
                    int nx = x + NavMeshData.Dx[k], nz = z + NavMeshData.Dz[k];
                    if (nx >> shift != tileX || nz >> shift != tileZ) continue;
                    int n = nz * width + nx;
                    if (regionOf[n] >= 0) continue;
                    regionOf[n] = label;
                    queue[tail++] = n;
                }
            }
            label++;
        }
        regionCount = label;

        // Every crossing between two regions, per ordered pair in the order met. Both directions of a pair are
        // filled together, so the middle crossing of a->b is the same cell pair as the middle one of b->a, and
        // it is a real crossing even where a border has several openings.
        var crossings = new Dictionary<long, List<int>>();
        for (int i = 0; i < cells; i++)
        {
            int r = regionOf[i];
            if (r < 0) continue;
            for (int k = 0; k < 2; k++)
            {
                if (!data.Linked(i, k)) continue;
                int n = i + NavMeshData.Dx[k] + NavMeshData.Dz[k] * width;
                int o = regionOf[n];
                if (o == r) continue;
                Add(crossings, r, o, i);
                Add(crossings, o, r, n);
            }
        }
        portalStart = new int[regionCount + 1];
        foreach (long key in crossings.Keys) portalStart[(int)(key >> 32) + 1]++;
        for (int r = 0; r < regionCount; r++) portalStart[r + 1] += portalStart[r];
        int portals = crossings.Count;
        portalCell = new int[portals];
        portalRegion = new int[portals];
        portalAcross = new int[portals];
        var target = new int[portals];
        var fill = new int[regionCount];
        var slotOf = new Dictionary<long, int>(portals);
        foreach (KeyValuePair<long, List<int>> entry in crossings)
        {
            int a = (int)(entry.Key >> 32);
            int slot = portalStart[a] + fill[a]++;
            portalCell[slot] = entry.Value[entry.Value.Count / 2];
            portalRegion[slot] = a;
            target[slot] = (int)(entry.Key & 0xffffffff);
            slotOf[entry.Key] = slot;
        }
        for (int a = 0; a < regionCount; a++)
        {
            for (int p = portalStart[a]; p < portalStart[a + 1]; p++)
                portalAcross[p] = slotOf[((long)target[p] << 32) | (uint)a];
        }

        intraStart = new int[regionCount + 1];
        for (int r = 0; r < regionCount; r++)
        {
            int k = portalStart[r + 1] - portalStart[r];
            intraStart[r + 1] = intraStart[r] + k * k;
        }
        intra = new float[intraStart[regionCount]];
        var field = new RegionField(cells);
        for (int r = 0; r < regionCount; r++)
        {
            int first = portalStart[r], k = portalStart[r + 1] - first;
            for (int i = 0; i < k; i++)
            {
                field.Begin();
                field.Seed(portalCell[first + i], 0f);
                field.Run(data, regionOf, r);
                for (int j = 0; j < k; j++) intra[intraStart[r] + i * k + j] = field.distance[portalCell[first + j]];
            }
        }
    }

    private static void Add(Dictionary<long, List<int>> crossings, int from, int to, int cell)
    {
        long key = ((long)from << 32) | (uint)to;
        if (!crossings.TryGetValue(key, out List<int>? list))
        {
            list = new List<int>();
            crossings.Add(key, list);
        }
        list.Add(cell);
    }

    /// <summary>
    /// Walking distances over the cells of one region from one or more seeds (Dijkstra on the cell links).
    /// Scratch is per grid and stamped per run, so a run touches only the region's own cells.
    /// </summary>
    internal sealed class RegionField
    {
        public readonly float[] distance;
        private readonly int[] _stamp;
        private readonly NavNodeHeap _open = new(NavMeshData.TileCells * NavMeshData.TileCells);
        private int _run;

        public RegionField(int cells)
        {
            distance = new float[cells];
            _stamp = new int[cells];
        }

        public void Begin()
        {
            if (_run >= int.MaxValue / 2 - 1)
            {
                Array.Clear(_stamp);
                _run = 0;
            }
            _run++;
            _open.Clear();
        }

        public void Seed(int cell, float value)
        {
            int open = _run * 2;
            if (_stamp[cell] == open && distance[cell] <= value) return;
            distance[cell] = value;
            _stamp[cell] = open;
            _open.Push(cell, value);
        }

        public void Run(NavMeshData data, int[] regionOf, int region)
        {
            int open = _run * 2, closed = open + 1;
            int width = data.width;
            float straight = data.cellSize, diagonal = data.cellSize * MathF.Sqrt(2f);
            byte[] links = data.links;
            while (_open.Count > 0)
            {
                int n = _open.Pop();
                if (_stamp[n] == closed) continue;
                _stamp[n] = closed;
                float d = distance[n];
                byte bits = links[n];
                for (int k = 0; k < 8; k++)
                {
                    if ((bits & (1 << k)) == 0) continue;
                    int m = n + NavMeshData.Dx[k] + NavMeshData.Dz[k] * width;
                    if (regionOf[m] != region) continue;
                    int st = _stamp[m];
                    if (st == closed) continue;
                    float dm = d + (k < 4 ? straight : diagonal);
                    if (st == open && dm >= distance[m]) continue;
                    distance[m] = dm;
                    _stamp[m] = open;
                    _open.Push(m, dm);
                }
            }
        }
    }
}
