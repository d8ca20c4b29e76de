using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// Lanes and turning paths built from a <see cref="RoadNetworkDescription"/>. Every road gets its lanes in both
/// directions, offset to the right of its centre line and cut back at each end to the edge of the junction; each
/// lane end gets a turn onto every other road leaving that junction, and a U-turn only where no other road does.
/// </summary>
public sealed class RoadNetwork
{
    /// <summary>Junctions reach this far past the kerb of their widest road, so stop lines sit clear of crossing traffic.</summary>
    public const float JunctionMargin = 1f;

    /// <summary>Roads shorter than this between their junction edges carry no lanes.</summary>
    public const float MinLaneLength = 2f;

    private readonly RoadLane[] _lanes;
    private readonly RoadTurn[] _turns;
    private readonly Vector3[] _junctions;
    private readonly float[] _junctionRadius;
    private readonly float[] _junctionCoreRadius;
    private readonly RoadSegmentDescription[] _roads;
    private readonly bool[] _roadUsed;
    private readonly int[][] _turnsAt;

    private RoadNetwork(RoadLane[] lanes, RoadTurn[] turns, Vector3[] junctions, float[] radius, float[] coreRadius,
        RoadSegmentDescription[] roads, bool[] used)
    {
        _lanes = lanes;
        _turns = turns;
        _junctions = junctions;
        _junctionRadius = radius;
        _junctionCoreRadius = coreRadius;
        _roads = roads;
        _roadUsed = used;
        var byJunction = new List<int>[junctions.Length];
        for (int j = 0; j < junctions.Length; j++) byJunction[j] = new List<int>();
        foreach (RoadTurn t in turns)
        {
            t.indexInJunction = byJunction[t.junction].Count;
            byJunction[t.junction].Add(t.index);
        }
        _turnsAt = new int[junctions.Length][];
        for (int j = 0; j < junctions.Length; j++) _turnsAt[j] = byJunction[j].ToArray();
    }

    /// <summary>The turns across a junction (indices into <see cref="turns"/>), in the order of their <see cref="RoadTurn.indexInJunction"/>.</summary>
    public IReadOnlyList<int> TurnsAt(int junction) => _turnsAt[junction];

    public IReadOnlyList<RoadLane> lanes => _lanes;
    public IReadOnlyList<RoadTurn> turns => _turns;
    public int junctionCount => _junctions.Length;

    public Vector3 JunctionPosition(int junction) => _junctions[junction];

    /// <summary>How far from its centre a junction reaches along each road (where the lanes begin and end).</summary>
    public float JunctionRadius(int junction) => _junctionRadius[junction];

    public static RoadNetwork Empty { get; } = new(Array.Empty<RoadLane>(), Array.Empty<RoadTurn>(), Array.Empty<Vector3>(),
        Array.Empty<float>(), Array.Empty<float>(), Array.Empty<RoadSegmentDescription>(), Array.Empty<bool>());

    /// <summary>
    /// Builds the lanes and turns. Roads that name a missing junction, have no width or lanes, or are too short
    /// once the junctions are cut off are left out with one warning; the build never throws.
    /// </summary>
    public static RoadNetwork Build(RoadNetworkDescription? description)
    {
        if (description is null) return Empty;
        var junctions = new Vector3[description.junctions.Count];
        for (int i = 0; i < junctions.Length; i++) junctions[i] = description.junctions[i];
        RoadSegmentDescription[] roads = description.roads.ToArray();

        int skipped = 0;
        var valid = new bool[roads.Length];
        for (int r = 0; r < roads.Length; r++)
        {
            RoadSegmentDescription d = roads[r];
            valid[r] = d.fromJunction >= 0 && d.fromJunction < junctions.Length && d.toJunction >= 0 &&
                       d.toJunction < junctions.Length && d.fromJunction != d.toJunction && d.lanesEachWay >= 1 &&
                       float.IsFinite(d.width) && d.width > 0f && Finite(junctions[d.fromJunction]) && Finite(junctions[d.toJunction]);
            if (!valid[r]) skipped++;
        }

        var coreRadius = new float[junctions.Length];
        for (int r = 0; r < roads.Length; r++)
        {
            if (!valid[r]) continue;
            float half = roads[r].width * 0.5f;
            coreRadius[roads[r].fromJunction] = MathF.Max(coreRadius[roads[r].fromJunction], half);
            coreRadius[roads[r].toJunction] = MathF.Max(coreRadius[roads[r].toJunction], half);
        }
        var radius = new float[junctions.Length];
        for (int j = 0; j < junctions.Length; j++) radius[j] = coreRadius[j] > 0f ? coreRadius[j] + JunctionMargin : 0f;

        var lanes = new List<RoadLane>();
        for (int r = 0; r < roads.Length; r++)
        {
            if (!valid[r]) continue;
            RoadSegmentDescription d = roads[r];
            Vector3 a = junctions[d.fromJunction], b = junctions[d.toJunction];
            Vector3 flat = new(b.X - a.X, 0f, b.Z - a.Z);
            float span = flat.Length();
            if (span - radius[d.fromJunction] - radius[d.toJunction] < MinLaneLength)
            {
                valid[r] = false;
                skipped++;
                continue;
            }
            float laneWidth = d.width / (2 * d.lanesEachWay);
            for (int k = 0; k < d.lanesEachWay; k++)
            {
                float offset = (k + 0.5f) * laneWidth;
                lanes.Add(MakeLane(lanes.Count, r, k, d.fromJunction, d.toJunction, a, b, radius, offset, laneWidth));
                lanes.Add(MakeLane(lanes.Count, r, k, d.toJunction, d.fromJunction, b, a, radius, offset, laneWidth));
            }
        }

        var turns = new List<RoadTurn>();
        var incoming = new List<RoadLane>[junctions.Length];
        var outgoing = new List<RoadLane>[junctions.Length];
        for (int j = 0; j < junctions.Length; j++)
        {
            incoming[j] = new List<RoadLane>();
            outgoing[j] = new List<RoadLane>();
        }
        foreach (RoadLane lane in lanes)
        {
            incoming[lane.toJunction].Add(lane);
            outgoing[lane.fromJunction].Add(lane);
        }
        var laneTurns = new List<int>();
        foreach (RoadLane lane in lanes)
        {
            laneTurns.Clear();
            int j = lane.toJunction;
            AddTurns(lane, outgoing[j], uTurn: false, roads, turns, laneTurns, j);
            if (laneTurns.Count == 0) AddTurns(lane, outgoing[j], uTurn: true, roads, turns, laneTurns, j);
            lane.turns = laneTurns.ToArray();
        }

        if (skipped > 0) Debug.LogWarning($"Road network: left out {skipped} of {roads.Length} roads (missing junctions, no width or lanes, or too short).");
        return new RoadNetwork(lanes.ToArray(), turns.ToArray(), junctions, radius, coreRadius, roads, valid);
    }

    private static RoadLane MakeLane(int index, int road, int k, int from, int to, Vector3 a, Vector3 b, float[] radius,
        float offset, float laneWidth)
    {
        Vector3 flat = new(b.X - a.X, 0f, b.Z - a.Z);
        float span = flat.Length();
        Vector3 d = flat / span;
        // Driving on the right: the right of a heading (x, z) is (z, -x).
        var right = new Vector3(d.Z, 0f, -d.X);
        float ra = radius[from], rb = radius[to];
        Vector3 start = a + d * ra + right * offset;
        Vector3 end = b - d * rb + right * offset;
        start.Y = a.Y + (b.Y - a.Y) * (ra / span);
        end.Y = a.Y + (b.Y - a.Y) * (1f - rb / span);
        return new RoadLane(index, road, k, from, to, start, end, laneWidth);
    }

    private static void AddTurns(RoadLane from, List<RoadLane> leaving, bool uTurn, RoadSegmentDescription[] roads,
        List<RoadTurn> turns, List<int> laneTurns, int junction)
    {
        // One turn per road leaving the junction, onto the lane that keeps the car's place from the centre line
        // (or the outermost one the road has).
        for (int i = 0; i < leaving.Count; i++)
        {
            RoadLane l = leaving[i];
            if ((l.road == from.road) != uTurn) continue;
            int wanted = Math.Min(from.laneInRoad, roads[l.road].lanesEachWay - 1);
            if (l.laneInRoad != wanted) continue;
            var t = new RoadTurn(turns.Count, junction, from, l);
            turns.Add(t);
            laneTurns.Add(t.index);
        }
    }

    /// <summary>The nearest point on any lane's centre line; false when there are no lanes.</summary>
    public bool NearestLanePoint(Vector3 position, out int lane, out float s)
    {
        lane = -1;
        s = 0f;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _lanes.Length; i++)
        {
            RoadLane l = _lanes[i];
            float along = Math.Clamp(Vector3.Dot(position - l.start, l.direction), 0f, l.length);
            float d = Vector3.DistanceSquared(position, l.start + l.direction * along);
            if (d < best)
            {
                best = d;
                lane = i;
                s = along;
            }
        }
        return lane >= 0;
    }

    /// <summary>
    /// Whether the point (on the ground plane) lies on a carriageway: within a road's kerbs or inside the crossing
    /// of a junction, widened by <paramref name="tolerance"/>.
    /// </summary>
    public bool IsOnRoad(Vector3 position, float tolerance = 0f)
    {
        for (int r = 0; r < _roads.Length; r++)
        {
            if (!_roadUsed[r]) continue;
            Vector3 a = _junctions[_roads[r].fromJunction], b = _junctions[_roads[r].toJunction];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(position.X - a.X, position.Z - a.Z);
            float len = ab.Length();
            Vector2 dir = ab / len;
            float along = Vector2.Dot(ap, dir);
            float across = MathF.Abs(dir.X * ap.Y - dir.Y * ap.X);
            if (along >= -tolerance && along <= len + tolerance && across <= _roads[r].width * 0.5f + tolerance) return true;
        }
        for (int j = 0; j < _junctions.Length; j++)
        {
            if (_junctionCoreRadius[j] <= 0f) continue;
            float dx = position.X - _junctions[j].X, dz = position.Z - _junctions[j].Z;
            float r = _junctionCoreRadius[j] + tolerance;
            if (dx * dx + dz * dz <= r * r) return true;
        }
        return false;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
