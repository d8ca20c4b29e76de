using System.Numerics;
using Crowbot.Game.City.Plan;
using Crowbot.Platform.Packages.Traffic;

namespace Crowbot.Game.City;

/// <summary>
/// The street network as plain records for the traffic: junctions, the segments between them (bridges marked)
/// and every lane in each direction. A lane ends at its stop line before a junction; the lanes that start at
/// that junction are where a car can go next (<see cref="LanesLeaving"/>). <see cref="ToTrafficDescription"/> hands
/// the network to the traffic controller, whose lanes come out the same.
/// </summary>
public sealed class CityRoads
{
    private readonly List<int>[] _leaving;
    private readonly List<int>[] _arriving;

    private CityRoads(List<CityRoadJunction> junctions, List<CityRoadSegment> segments, List<CityRoadLane> lanes)
    {
        Junctions = junctions;
        Segments = segments;
        Lanes = lanes;
        _leaving = new List<int>[junctions.Count];
        _arriving = new List<int>[junctions.Count];
        for (int i = 0; i < junctions.Count; i++)
        {
            _leaving[i] = new List<int>(4);
            _arriving[i] = new List<int>(4);
        }
        foreach (CityRoadLane lane in lanes)
        {
            _leaving[lane.FromJunction].Add(lane.Index);
            _arriving[lane.ToJunction].Add(lane.Index);
        }
    }

    public IReadOnlyList<CityRoadJunction> Junctions { get; }

    public IReadOnlyList<CityRoadSegment> Segments { get; }

    public IReadOnlyList<CityRoadLane> Lanes { get; }

    /// <summary>Indices of the lanes that start at a junction (empty for an unknown junction).</summary>
    public IReadOnlyList<int> LanesLeaving(int junction) => (uint)junction < (uint)_leaving.Length ? _leaving[junction] : Array.Empty<int>();

    /// <summary>Indices of the lanes that end at a junction's stop lines.</summary>
    public IReadOnlyList<int> LanesArriving(int junction) => (uint)junction < (uint)_arriving.Length ? _arriving[junction] : Array.Empty<int>();

    /// <summary>The network as the traffic takes it: the same junctions, one road per segment.</summary>
    public RoadNetworkDescription ToTrafficDescription()
    {
        var d = new RoadNetworkDescription();
        foreach (CityRoadJunction j in Junctions) d.AddJunction(j.Position);
        foreach (CityRoadSegment s in Segments) d.AddRoad(s.FromJunction, s.ToJunction, s.LanesEachWay, s.Width);
        return d;
    }

    public static CityRoads From(CityLayout city)
    {
        ArgumentNullException.ThrowIfNull(city);
        var touching = new List<int>[city.Junctions.Count];
        for (int i = 0; i < touching.Length; i++) touching[i] = new List<int>(4);
        var segments = new List<CityRoadSegment>(city.Streets.Count);
        var lanes = new List<CityRoadLane>(city.Streets.Count * 2);
        foreach (CityStreet s in city.Streets)
        {
            int index = segments.Count;
            var seg = new CityRoadSegment(index, s.FromJunction, s.ToJunction, s.From, s.To, s.Width, Math.Max(1, s.LanesEachWay), s.IsBridge);
            segments.Add(seg);
            touching[s.FromJunction].Add(index);
            touching[s.ToJunction].Add(index);

            float length = seg.Length;
            if (length < 1e-3f) continue;
            Vector3 dir = (s.To - s.From) / length;
            Vector3 side = Vector3.Cross(Vector3.UnitY, dir);
            // Lanes share each half of the carriageway and stop clear of the crossing streets, at the stop lines:
            // the same lanes the traffic makes from this description.
            float inset = MathF.Min(s.Width * 0.5f + CityShapes.StopLineSetback, length * 0.45f);
            float width = s.Width * 0.5f / seg.LanesEachWay;
            for (int k = 0; k < seg.LanesEachWay; k++)
            {
                float offset = (k + 0.5f) * width;
                // Towards To on the right of the centre line, towards From on the other side.
                lanes.Add(new CityRoadLane(lanes.Count, index, s.FromJunction, s.ToJunction, k,
                    s.From + dir * inset + side * offset, s.To - dir * inset + side * offset, width));
                lanes.Add(new CityRoadLane(lanes.Count, index, s.ToJunction, s.FromJunction, k,
                    s.To - dir * inset - side * offset, s.From + dir * inset - side * offset, width));
            }
        }
        var junctions = new List<CityRoadJunction>(city.Junctions.Count);
        for (int i = 0; i < city.Junctions.Count; i++) junctions.Add(new CityRoadJunction(i, city.Junctions[i], touching[i]));
        return new CityRoads(junctions, segments, lanes);
    }
}
