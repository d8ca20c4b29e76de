using System.Numerics;

namespace Crowbot.Game.Level;

/// <summary>
/// The streets as a graph for the guidance line: the junctions' centres and the straight streets between them. A way
/// starts at the player's feet and goes first along the street the player is on, parallel to it, as far as the
/// crossing where it turns; from there it follows the streets' centre lines through the junctions to the street
/// nearest the destination, and ends at the destination itself. Everything is kept in arrays made once, so finding a
/// way every frame allocates nothing.
/// </summary>
public sealed class StreetRoute
{
    /// <summary>How far beyond a carriageway's edge a point still counts as on that street (its pavement and kerb), metres.</summary>
    public const float PavementReach = 5f;

    private readonly Vector3[] _junctions;
    private readonly int[] _from, _to;
    private readonly float[] _reach;
    private readonly int[][] _touching;
    private readonly float[] _cost;
    private readonly int[] _cameFrom;
    private readonly bool[] _settled;
    private readonly Vector3[] _way;

    /// <param name="junctions">Centres of the crossings, on the road surface.</param>
    /// <param name="streets">Each street's two junctions (indices into <paramref name="junctions"/>) and carriageway width.</param>
    public StreetRoute(IReadOnlyList<Vector3> junctions, IReadOnlyList<(int from, int to, float width)> streets)
    {
        ArgumentNullException.ThrowIfNull(junctions);
        ArgumentNullException.ThrowIfNull(streets);
        int n = junctions.Count;
        _junctions = new Vector3[n];
        for (int i = 0; i < n; i++) _junctions[i] = junctions[i];
        _from = new int[streets.Count];
        _to = new int[streets.Count];
        _reach = new float[streets.Count];
        var touching = new List<int>[n];
        for (int i = 0; i < n; i++) touching[i] = new List<int>(4);
        for (int s = 0; s < streets.Count; s++)
        {
            var (from, to, width) = streets[s];
            if ((uint)from >= (uint)n || (uint)to >= (uint)n) throw new ArgumentException($"street {s} joins junctions {from} and {to} of {n}", nameof(streets));
            _from[s] = from;
            _to[s] = to;
            _reach[s] = width * 0.5f + PavementReach;
            touching[from].Add(s);
            touching[to].Add(s);
        }
        _touching = new int[n][];
        for (int i = 0; i < n; i++) _touching[i] = touching[i].ToArray();
        _cost = new float[n];
        _cameFrom = new int[n];
        _settled = new bool[n];
        _way = new Vector3[n + 2];
    }

    public int JunctionCount => _junctions.Length;

    /// <summary>
    /// The nearest street to a point (by its distance from the centre line, on the ground plane), where along it the
    /// point lies (0 at its first junction, 1 at its second) and how far off the centre line; -1 with no streets.
    /// </summary>
    public int Nearest(Vector3 p, out float along, out float distance)
    {
        int best = -1;
        along = 0f;
        distance = float.MaxValue;
        for (int s = 0; s < _from.Length; s++)
        {
            Vector3 a = _junctions[_from[s]], b = _junctions[_to[s]];
            float dx = b.X - a.X, dz = b.Z - a.Z;
            float lengthSquared = dx * dx + dz * dz;
            float t = lengthSquared > 1e-6f ? Math.Clamp(((p.X - a.X) * dx + (p.Z - a.Z) * dz) / lengthSquared, 0f, 1f) : 0f;
            float ox = a.X + dx * t - p.X, oz = a.Z + dz * t - p.Z;
            float d = MathF.Sqrt(ox * ox + oz * oz);
            if (d < distance)
            {
                distance = d;
                along = t;
                best = s;
            }
        }
        return best;
    }

    /// <summary>
    /// Writes the way from <paramref name="start"/> to <paramref name="end"/> into <paramref name="corners"/> (the
    /// first is the start, the last the destination, each at the street's height) and returns how many there are, or
    /// 0 when either end is off the streets or no street joins them (the caller then finds another way).
    /// </summary>
    public int Find(Vector3 start, Vector3 end, Span<Vector3> corners)
    {
        if (corners.Length < 2) return 0;
        int s = Nearest(start, out float tStart, out float offStart);
        int e = Nearest(end, out float tEnd, out float offEnd);
        if (s < 0 || offStart > _reach[s] || offEnd > _reach[e]) return 0;

        Vector3 sa = _junctions[_from[s]], sb = _junctions[_to[s]];
        Vector3 ea = _junctions[_from[e]], eb = _junctions[_to[e]];
        Vector3 onStart = Vector3.Lerp(sa, sb, tStart);
        Vector3 onEnd = Vector3.Lerp(ea, eb, tEnd);
        float startY = onStart.Y, endY = onEnd.Y;

        // The junctions to pass, in order, then the destination's place on its street.
        int wayCount = 0;
        if (s != e)
        {
            int last = Search(s, tStart, e, tEnd);
            if (last < 0) return 0;
            int count = 0;
            for (int j = last; j >= 0; j = _cameFrom[j]) count++;
            if (count > _way.Length - 1) return 0;
            wayCount = count;
            int k = count - 1;
            for (int j = last; j >= 0; j = _cameFrom[j]) _way[k--] = _junctions[j];
        }
        _way[wayCount++] = onEnd;

        // Along the street the player is on: the direction of the first step of the way.
        Vector3 along = Flat(sb - sa);
        if (along.LengthSquared() < 1e-6f) along = Flat(_way[0] - start);
        if (along.LengthSquared() < 1e-6f) return Straight(start, end, startY, endY, corners);
        along = Vector3.Normalize(along);
        if (Vector3.Dot(Flat(_way[0] - start), along) < 0f) along = -along;

        // The first leg keeps the player's place across the street and runs on to the first place the way turns.
        int turn = wayCount - 1;
        for (int i = 0; i < wayCount - 1; i++)
        {
            Vector3 leg = Flat(_way[i + 1] - _way[i]);
            if (leg.LengthSquared() < 0.25f) continue;
            leg = Vector3.Normalize(leg);
            if (MathF.Abs(leg.X * along.Z - leg.Z * along.X) > 0.1f || Vector3.Dot(leg, along) < 0f)
            {
                turn = i;
                break;
            }
        }
        int n = 0;
        corners[n++] = new Vector3(start.X, startY, start.Z);
        float station = Vector3.Dot(Flat(_way[turn] - start), along);
        Vector3 firstCorner = start + along * MathF.Max(station, 0f);
        n = Add(corners, n, new Vector3(firstCorner.X, _way[turn].Y, firstCorner.Z));
        for (int i = turn + 1; i < wayCount && n < corners.Length - 1; i++) n = Add(corners, n, _way[i]);
        n = Add(corners, n, new Vector3(end.X, endY, end.Z));
        // The destination itself, even if it sits right on the last corner.
        if (n < 2) corners[n++] = new Vector3(end.X, endY, end.Z);
        return n;
    }

    /// <summary>Cheapest way over the junctions from street <paramref name="s"/> to street <paramref name="e"/>; the junction it ends at, or -1.</summary>
    private int Search(int s, float tStart, int e, float tEnd)
    {
        int n = _junctions.Length;
        for (int i = 0; i < n; i++)
        {
            _cost[i] = float.PositiveInfinity;
            _cameFrom[i] = -1;
            _settled[i] = false;
        }
        float startLength = Length(s);
        Relax(_from[s], startLength * tStart, -1);
        Relax(_to[s], startLength * (1f - tStart), -1);
        float endLength = Length(e);
        int bestEnd = -1;
        float bestCost = float.PositiveInfinity;
        while (true)
        {
            int next = -1;
            float nextCost = float.PositiveInfinity;
            for (int i = 0; i < n; i++)
            {
                if (!_settled[i] && _cost[i] < nextCost)
                {
                    nextCost = _cost[i];
                    next = i;
                }
            }
            if (next < 0 || nextCost >= bestCost) break;
            _settled[next] = true;
            if (next == _from[e] || next == _to[e])
            {
                float total = nextCost + endLength * (next == _from[e] ? tEnd : 1f - tEnd);
                if (total < bestCost)
                {
                    bestCost = total;
                    bestEnd = next;
                }
            }
            int[] streets = _touching[next];
            for (int k = 0; k < streets.Length; k++)
            {
                int street = streets[k];
                int other = _from[street] == next ? _to[street] : _from[street];
                if (!_settled[other]) Relax(other, nextCost + Length(street), next);
            }
        }
        return bestEnd;
    }

    private void Relax(int junction, float cost, int from)
    {
        if (cost >= _cost[junction]) return;
        _cost[junction] = cost;
        _cameFrom[junction] = from;
    }

    private float Length(int street) => Flat(_junctions[_to[street]] - _junctions[_from[street]]).Length();

    private static int Straight(Vector3 start, Vector3 end, float startY, float endY, Span<Vector3> corners)
    {
        corners[0] = new Vector3(start.X, startY, start.Z);
        corners[1] = new Vector3(end.X, endY, end.Z);
        return 2;
    }

    /// <summary>Adds a corner unless it is where the last one already is.</summary>
    private static int Add(Span<Vector3> corners, int n, Vector3 p)
    {
        if (n > 0 && Flat(p - corners[n - 1]).LengthSquared() < 0.25f) return n;
        if (n >= corners.Length) return n;
        corners[n] = p;
        return n + 1;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
