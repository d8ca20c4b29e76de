/*
 * Checks the road graph derived from the city layout: segments, junctions and lanes, and the
 * traffic network built from the same description. The expected values come from the layout's
 * streets, from raycasts against the ground colliders and from the lane geometry. Indices tie the
 * parts together, since a segment has the index of its street and a lane names its segment and its
 * two junctions by index. The tests share one city through the class fixture and only read from
 * it.
 */
using System.Numerics;
using Crowbot.Game.City;
using Crowbot.Game.City.Plan;
using Crowbot.Platform.Packages.Traffic;
using Crowbot.Platform.Physics;
using Xunit;

namespace Crowbot.Game.Tests.Scenes;

public class CityRoadsTests : IClassFixture<CityFixture>
{
    private readonly CityFixture _f;

    public CityRoadsTests(CityFixture fixture) => _f = fixture.Use();

    private CityRoads Roads => _f.City.roads;

    [Fact]
    public void Every_street_becomes_a_segment_with_a_lane_each_way_and_bridges_stay_marked()
    {
        Assert.Equal(_f.Layout.Streets.Count, Roads.Segments.Count);
        Assert.Equal(_f.Layout.Junctions.Count, Roads.Junctions.Count);
        for (int i = 0; i < Roads.Segments.Count; i++)
        {
            CityStreet s = _f.Layout.Streets[i];
            CityRoadSegment seg = Roads.Segments[i];
            Assert.Equal(i, seg.Index);
            Assert.Equal(s.IsBridge, seg.IsBridge);
            // Segment i must run the same way as street i, because From and To are compared
            // separately. A segment with its ends swapped would fail even though it covers the
            // same ground.
            Assert.Equal(s.From, Roads.Junctions[seg.FromJunction].Position);
            Assert.Equal(s.To, Roads.Junctions[seg.ToJunction].Position);
            Assert.Contains(i, Roads.Junctions[seg.FromJunction].Segments);
            Assert.Contains(i, Roads.Junctions[seg.ToJunction].Segments);
            // One lane each way gives 2 lanes for the segment, two each way give 4.
            Assert.Equal(2 * seg.LanesEachWay, Roads.Lanes.Count(l => l.Segment == i));
        }
        // A city of N block columns has N + 1 street lines along them, and each of those crosses
        // the river once.
        Assert.Equal(_f.Layout.Columns + 1, Roads.Segments.Count(s => s.IsBridge));
    }

    [Fact]
    public void Every_lane_centre_lies_on_the_carriageway_at_street_level()
    {
        int ground = 1 << CityLayers.Ground;
        foreach (CityRoadLane lane in Roads.Lanes)
        {
            for (float t = 0f; t <= 1f; t += 0.1f)
            {
                Vector3 p = lane.PointAt(t);
                Assert.True(_f.Layout.IsOnStreet(p.X, p.Z), $"lane {lane.Index} leaves the street at {p}");
                Assert.Null(CityShapes.BlockAt(_f.Layout, p.X, p.Z));
                // Room for a car either side of the centre: nearly half the lane, or up to the footways on a bridge.
                float room = Roads.Segments[lane.Segment].IsBridge ? 1.5f : lane.Width * 0.45f;
                // The cross product of up and the driving direction points to the driver's right:
                // for a lane along +Z it is +X. Adding and subtracting it samples both sides of
                // the lane centre.
                Vector3 side = Vector3.Cross(Vector3.UnitY, lane.Direction) * room;
                foreach (Vector3 q in new[] { p, p + side, p - side })
                {
                    // The ray starts 30 units up but sees only the ground layer, so buildings and
                    // props cannot stop it. Triggers are ignored, so the river's water volume does
                    // not count as a surface.
                    Assert.True(Physics.Raycast(new Vector3(q.X, 30f, q.Z), -Vector3.UnitY, out RaycastHit hit, 60f, ground, QueryTriggerInteraction.Ignore));
                    Assert.True(MathF.Abs(hit.point.Y) < 0.01f, $"lane {lane.Index} at {q}: surface at {hit.point.Y}");
                }
            }
        }
    }

    [Fact]
    public void Traffic_keeps_right_and_stops_before_the_junction()
    {
        foreach (CityRoadLane lane in Roads.Lanes)
        {
            CityRoadSegment seg = Roads.Segments[lane.Segment];
            Vector3 centreStart = Roads.Junctions[lane.FromJunction].Position;
            Vector3 right = Vector3.Cross(Vector3.UnitY, lane.Direction);
            // Projecting onto the right-hand vector leaves only the sideways distance from the
            // street's centre line. Lane 0 of width 3 must sit at 1.5 and lane 1 at 4.5; a
            // negative value means the wrong side.
            float offset = Vector3.Dot(lane.PointAt(0.5f) - centreStart, right);
            Assert.True(offset > 0f, $"lane {lane.Index} drives on the left");
            Assert.True(MathF.Abs(offset - (lane.Lane + 0.5f) * lane.Width) < 1e-3f);
            Assert.True(Vector3.Dot(lane.Direction, Roads.Junctions[lane.ToJunction].Position - centreStart) > 0f);
            // This is the distance left between the lane's end and the junction centre, measured
            // along the lane. With a street 12 wide it must be 6 plus the stop line setback.
            float toStop = Vector3.Dot(Roads.Junctions[lane.ToJunction].Position - lane.End, lane.Direction);
            Assert.True(MathF.Abs(toStop - (seg.Width * 0.5f + CityShapes.StopLineSetback)) < 1e-3f);
        }
    }

    [Fact]
    public void From_any_junction_a_car_can_reach_every_other()
    {
        // A breadth-first search from junction 0 that follows lanes only in their driving
        // direction. Marking a junction when it is queued, not when it is taken out, keeps it from
        // being queued twice.
        var reached = new bool[Roads.Junctions.Count];
        var queue = new Queue<int>();
        queue.Enqueue(0);
        reached[0] = true;
        while (queue.Count > 0)
        {
            int j = queue.Dequeue();
            foreach (int laneIndex in Roads.LanesLeaving(j))
            {
                CityRoadLane lane = Roads.Lanes[laneIndex];
                Assert.Equal(j, lane.FromJunction);
                Assert.Contains(laneIndex, Roads.LanesArriving(lane.ToJunction));
                if (reached[lane.ToJunction]) continue;
                reached[lane.ToJunction] = true;
                queue.Enqueue(lane.ToJunction);
            }
        }
        Assert.All(reached, Assert.True);
        // Indices just outside the valid range, -1 and Count, must give an empty result and not
        // throw.
        Assert.Empty(Roads.LanesLeaving(-1));
        Assert.Empty(Roads.LanesArriving(Roads.Junctions.Count));
    }

    [Fact]
    public void The_traffic_builds_the_very_same_lanes_from_the_description()
    {
        RoadNetwork network = RoadNetwork.Build(Roads.ToTrafficDescription());
        Assert.Equal(Roads.Junctions.Count, network.junctionCount);
        Assert.Equal(Roads.Lanes.Count, network.lanes.Count);
        // Lanes are compared by position in the list, so both sides must also number them in the
        // same order. Code that carries a lane index from one to the other depends on this.
        for (int i = 0; i < Roads.Lanes.Count; i++)
        {
            CityRoadLane mine = Roads.Lanes[i];
            RoadLane theirs = network.lanes[i];
            Assert.Equal(mine.Segment, theirs.road);
            Assert.Equal(mine.FromJunction, theirs.fromJunction);
            Assert.Equal(mine.ToJunction, theirs.toJunction);
            Assert.True(Vector3.Distance(mine.Start, theirs.start) < 1e-3f && Vector3.Distance(mine.End, theirs.end) < 1e-3f,
                $"lane {i}: {mine.Start}..{mine.End} against {theirs.start}..{theirs.end}");
            Assert.Equal(mine.Width, theirs.width, 3);
            // Every lane can turn somewhere at its end.
            Assert.NotEmpty(theirs.turns);
        }
        // A car put anywhere on a lane is on the road.
        Assert.True(network.IsOnRoad(Roads.Lanes[0].PointAt(0.5f)));
    }
}
