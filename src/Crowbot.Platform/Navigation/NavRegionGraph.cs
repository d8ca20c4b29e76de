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

    /// <summary>
    /// For each portal, the walking distance from every cell of its region to it, as 256 entries indexed by the
    /// cell's place in its tile (see <see cref="LocalIndex"/>), in units of <see cref="fieldUnit"/> metres;
    /// <see cref="FieldUnreachable"/> for cells of other regions.
    /// </summary>
    public readonly ushort[] portalField;

    public readonly float fieldUnit;

    public const ushort FieldUnreachable = ushort.MaxValue;

    private const int TileArea = NavMeshData.TileCells * NavMeshData.TileCells;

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

        // Portals: regions of neighbouring tiles meet only along the border the two tiles share, so each tile
        // border is walked once; for every pair of regions meeting there, the middle one of their crossings
        // (a real crossing even where the border has several openings) becomes a portal on each side.
        var portalRegionList = new List<int>();
        var portalCellList = new List<int>();
        var across = new List<int>();
        Span<int> pairA = stackalloc int[NavMeshData.TileCells];
        Span<int> pairB = stackalloc int[NavMeshData.TileCells];
        Span<int> cellA = stackalloc int[NavMeshData.TileCells];
        Span<int> cellB = stackalloc int[NavMeshData.TileCells];
        Span<bool> used = stackalloc bool[NavMeshData.TileCells];
        int tilesX = data.tilesX, tilesZ = data.tilesZ, tc = NavMeshData.TileCells;
        for (int tz = 0; tz < tilesZ; tz++)
        {
            for (int tx = 0; tx < tilesX; tx++)
            {
                for (int side = 0; side < 2; side++)
                {
                    // side 0: the border towards +x (direction 0); side 1: towards +z (direction 1).
                    int n = 0;
                    for (int t = 0; t < tc; t++)
                    {
                        int x = side == 0 ? tx * tc + tc - 1 : tx * tc + t;
                        int z = side == 0 ? tz * tc + t : tz * tc + tc - 1;
                        if (x >= width - (side == 0 ? 1 : 0) || z >= data.depth - (side == 1 ? 1 : 0)) continue;
                        int c = z * width + x;
                        if (regionOf[c] < 0 || !data.Linked(c, side)) continue;
                        int o = c + NavMeshData.Dx[side] + NavMeshData.Dz[side] * width;
                        pairA[n] = regionOf[c];
                        pairB[n] = regionOf[o];
                        cellA[n] = c;
                        cellB[n] = o;
                        used[n] = false;
                        n++;
                    }
                    for (int i = 0; i < n; i++)
                    {
                        if (used[i]) continue;
                        int count = 0;
                        for (int j = i; j < n; j++) if (!used[j] && pairA[j] == pairA[i] && pairB[j] == pairB[i]) count++;
                        int middle = count / 2, seen = 0, pick = i;
                        for (int j = i; j < n; j++)
                        {
                            if (used[j] || pairA[j] != pairA[i] || pairB[j] != pairB[i]) continue;
                            if (seen++ == middle) pick = j;
                            used[j] = true;
                        }
                        int pa = portalCellList.Count;
                        portalRegionList.Add(pairA[pick]);
                        portalCellList.Add(cellA[pick]);
                        across.Add(pa + 1);
                        portalRegionList.Add(pairB[pick]);
                        portalCellList.Add(cellB[pick]);
                        across.Add(pa);
                    }
                }
            }
        }

        // Group the portals by region (counting sort), keeping the pairs across each other.
        int portals = portalCellList.Count;
        portalStart = new int[regionCount + 1];
        for (int p = 0; p < portals; p++) portalStart[portalRegionList[p] + 1]++;
        for (int r = 0; r < regionCount; r++) portalStart[r + 1] += portalStart[r];
        var slotOf = new int[portals];
        var fill = new int[regionCount];
        portalCell = new int[portals];
        portalRegion = new int[portals];
        portalAcross = new int[portals];
        for (int p = 0; p < portals; p++)
        {
            int r = portalRegionList[p];
            int slot = portalStart[r] + fill[r]++;
            slotOf[p] = slot;
            portalCell[slot] = portalCellList[p];
            portalRegion[slot] = r;
        }
        for (int p = 0; p < portals; p++) portalAcross[slotOf[p]] = slotOf[across[p]];

        intraStart = new int[regionCount + 1];
        for (int r = 0; r < regionCount; r++)
        {
            int k = portalStart[r + 1] - portalStart[r];
            intraStart[r + 1] = intraStart[r] + k * k;
        }
        intra = new float[intraStart[regionCount]];
        // A walk inside one tile is at most every cell once, diagonally: that bounds the units.
        // Inside a region, distances are measured in tenths of a cell with diagonal steps of 14 (a 1 % long
        // diagonal), which lets a bucket queue replace the heap: the bake measures every portal of every tile.
        fieldUnit = data.cellSize / StraightUnits;
        portalField = new ushort[portals * TileArea];
        Array.Fill(portalField, FieldUnreachable);
        var dial = new TileDial();
        int tileCells = NavMeshData.TileCells;
        for (int r = 0; r < regionCount; r++)
        {
            int first = portalStart[r], k = portalStart[r + 1] - first;
            if (k == 0) continue;
            int anyCell = portalCell[first];
            int x0 = (anyCell % width) & ~(tileCells - 1), z0 = (anyCell / width) & ~(tileCells - 1);
            dial.Load(data, regionOf, r, x0, z0);
            for (int i = 0; i < k; i++)
            {
                int p = first + i;
                dial.Run(LocalIndex(portalCell[p] % width, portalCell[p] / width));
                for (int j = 0; j < k; j++)
                {
                    int q = portalCell[first + j];
                    intra[intraStart[r] + i * k + j] = dial.distance[LocalIndex(q % width, q / width)] * fieldUnit;
                }
                int row = p * TileArea;
                for (int local = 0; local < TileArea; local++)
                {
                    int d = dial.distance[local];
                    if (d != int.MaxValue) portalField[row + local] = (ushort)Math.Min(FieldUnreachable - 1, d);
                }
            }
        }
    }

    private const int StraightUnits = 10;
    private const int DiagonalUnits = 14;

    /// <summary>A cell's place within its 16x16 tile, 0..255.</summary>
    public static int LocalIndex(int x, int z) =>
        (x & (NavMeshData.TileCells - 1)) + ((z & (NavMeshData.TileCells - 1)) << NavMeshData.TileShift);

    /// <summary>
    /// Integer walking distances inside one tile's region from one cell (Dijkstra with a bucket queue: steps
    /// cost 10 or 14, so sixteen buckets in a ring hold every distance still open).
    /// </summary>
    private sealed class TileDial
    {
        public readonly int[] distance = new int[TileArea];
        private readonly byte[] _bits = new byte[TileArea];
        private readonly int[] _head = new int[16];
        private readonly int[] _entryCell = new int[TileArea * 8 + 1];
        private readonly int[] _entryNext = new int[TileArea * 8 + 1];
        private static readonly int[] LocalOffset = BuildOffsets();

        private static int[] BuildOffsets()
        {
            var o = new int[8];
            for (int k = 0; k < 8; k++) o[k] = NavMeshData.Dx[k] + NavMeshData.Dz[k] * NavMeshData.TileCells;
            return o;
        }

        /// <summary>Takes the links of region <paramref name="region"/>'s cells that stay inside the region.</summary>
        public void Load(NavMeshData data, int[] regionOf, int region, int x0, int z0)
        {
            int width = data.width;
            Array.Clear(_bits);
            for (int lz = 0; lz < NavMeshData.TileCells; lz++)
            {
                int z = z0 + lz;
                if (z >= data.depth) break;
                for (int lx = 0; lx < NavMeshData.TileCells; lx++)
                {
                    int x = x0 + lx;
                    if (x >= width) break;
                    int c = z * width + x;
                    if (regionOf[c] != region) continue;
                    byte bits = 0;
                    for (int k = 0; k < 8; k++)
                    {
                        if (!data.Linked(c, k)) continue;
                        if (regionOf[c + NavMeshData.Dx[k] + NavMeshData.Dz[k] * width] == region) bits |= (byte)(1 << k);
                    }
                    _bits[lz * NavMeshData.TileCells + lx] = bits;
                }
            }
        }

        public void Run(int seed)
        {
            Array.Fill(distance, int.MaxValue);
            Array.Fill(_head, -1);
            int entries = 0, pending = 0;
            distance[seed] = 0;
            _entryCell[entries] = seed;
            _entryNext[entries] = -1;
            _head[0] = entries++;
            pending++;
            for (int current = 0; pending > 0; current++)
            {
                int bucket = current & 15;
                while (_head[bucket] >= 0)
                {
                    int e = _head[bucket];
                    _head[bucket] = _entryNext[e];
                    pending--;
                    int c = _entryCell[e];
                    if (distance[c] != current) continue;
                    byte bits = _bits[c];
                    for (int k = 0; k < 8; k++)
                    {
                        if ((bits & (1 << k)) == 0) continue;
                        int n = c + LocalOffset[k];
                        int d = current + (k < 4 ? StraightUnits : DiagonalUnits);
                        if (d >= distance[n]) continue;
                        distance[n] = d;
                        if (entries == _entryCell.Length) continue;
                        _entryCell[entries] = n;
                        _entryNext[entries] = _head[d & 15];
                        _head[d & 15] = entries++;
                        pending++;
                    }
                }
            }
        }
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
