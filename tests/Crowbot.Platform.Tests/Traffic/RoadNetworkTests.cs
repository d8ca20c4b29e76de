/*
 * Checks the lanes, turns and queries that RoadNetwork.Build derives from a
 * RoadNetworkDescription. Most tests build a small regular grid whose numbers can be worked out by
 * hand; two add junctions and roads one at a time to get a dead end and invalid roads. Positions
 * lie in the X/Z plane with Y at 0, and lanes and turns refer to each other by index into
 * net.lanes and net.turns.
 */
using System.Numerics;
using Crowbot.Platform.Packages.Traffic;
using Xunit;

namespace Crowbot.Platform.Tests.Traffic;

public class RoadNetworkTests
{
    [Fact]
    public void A_grid_gets_a_lane_each_way_on_every_road_cut_back_to_the_junction_edges()
    {
        RoadNetwork net = RoadNetwork.Build(RoadNetworkDescription.Grid(3, 2, 50f, width: 8f));
        // Three by two blocks have 4 by 3 junctions: three lines of 3 roads plus four lines of 2,
        // so 17 roads and 34 lanes.
        int roads = 3 * 3 + 4 * 2;
        Assert.Equal(roads * 2, net.lanes.Count);
        float radius = 4f + RoadNetwork.JunctionMargin;
        foreach (RoadLane lane in net.lanes)
        {
            Assert.Equal(50f - 2f * radius, lane.length, 3);
            Vector3 from = net.JunctionPosition(lane.fromJunction), to = net.JunctionPosition(lane.toJunction);
            Vector3 d = Vector3.Normalize(to - from);
            // The right-hand side of d in the X/Z plane: heading (1, 0, 0) gives (0, 0, -1).
            var right = new Vector3(d.Z, 0f, -d.X);
            // Driving on the right, half a lane (2 m) off the centre line.
            Assert.Equal(2f, Vector3.Dot(lane.start - from, right), 3);
            Assert.Equal(radius, Vector3.Dot(lane.start - from, d), 3);
            Assert.Equal(d, lane.direction);
        }
    }

    [Theory]
    [InlineData(0, 0, 1)]   // a corner: one road on
    [InlineData(1, 0, 2)]   // an edge: two roads on
    [InlineData(1, 1, 3)]   // inside: three roads on
    public void Each_lane_end_offers_every_other_road_and_no_u_turn(int column, int row, int expectedTurns)
    {
        RoadNetwork net = RoadNetwork.Build(RoadNetworkDescription.Grid(3, 2, 50f));
        // Junctions are numbered row by row, four to a row, so column 1 of row 1 is 5.
        int junction = row * 4 + column;
        int lanesIn = 0;
        foreach (RoadLane lane in net.lanes)
        {
            if (lane.toJunction != junction) continue;
            lanesIn++;
            Assert.Equal(expectedTurns, lane.turns.Length);
            foreach (int t in lane.turns)
            {
                RoadTurn turn = net.turns[t];
                Assert.False(turn.isUTurn);
                Assert.Equal(junction, turn.junction);
                Assert.NotEqual(lane.road, net.lanes[turn.toLane].road);
            }
        }
        // Each road at the junction brings one lane in, and a lane may leave by every road but its
        // own: a corner has two lanes in with one turn each.
        Assert.Equal(expectedTurns + 1, lanesIn);
    }

    [Fact]
    public void A_dead_end_turns_back_and_the_turn_joins_both_lanes_smoothly()
    {
        var d = new RoadNetworkDescription();
        int a = d.AddJunction(Vector3.Zero), b = d.AddJunction(new Vector3(0f, 0f, 40f));
        d.AddRoad(a, b, 1, 8f);
        RoadNetwork net = RoadNetwork.Build(d);
        Assert.Equal(2, net.lanes.Count);
        foreach (RoadLane lane in net.lanes)
        {
            RoadTurn turn = Assert.Single(lane.turns.Select(t => net.turns[t]));
            Assert.True(turn.isUTurn);
            RoadLane to = net.lanes[turn.toLane];
            turn.Evaluate(0f, out Vector3 p0, out Vector3 d0);
            turn.Evaluate(turn.length, out Vector3 p1, out Vector3 d1);
            Assert.True(Vector3.Distance(p0, lane.end) < 1e-3f);
            Assert.True(Vector3.Distance(p1, to.start) < 1e-3f);
            // A dot product above 0.95 allows about 18 degrees between the turn and the lane it
            // meets.
            Assert.True(Vector3.Dot(d0, lane.direction) > 0.95f);
            Assert.True(Vector3.Dot(d1, to.direction) > 0.95f);
        }
    }

    [Fact]
    public void A_right_angle_turn_is_close_to_a_quarter_circle_and_stays_on_the_road()
    {
        RoadNetwork net = RoadNetwork.Build(RoadNetworkDescription.Grid(2, 2, 50f));
        foreach (RoadTurn turn in net.turns)
        {
            for (float s = 0f; s <= turn.length; s += 0.25f)
            {
                turn.Evaluate(s, out Vector3 p, out _);
                Assert.True(net.IsOnRoad(p), $"turn {turn.index} leaves the road at {p}");
            }
            RoadLane from = net.lanes[turn.fromLane], to = net.lanes[turn.toLane];
            // For unit directions this is the sine of the angle between the lanes: near 0 straight
            // on, near 1 or -1 at a right angle. Straight turns are skipped, as the arc formula
            // does not fit them.
            float cross = from.direction.X * to.direction.Z - from.direction.Z * to.direction.X;
            if (MathF.Abs(cross) < 0.5f) continue;
            // Right turns have radius 5 - 2 = 3, left turns 5 + 2 = 7: a quarter circle is pi/2 of that.
            float radius = Vector3.Distance(from.end, to.start) / MathF.Sqrt(2f);
            // The ends of a quarter circle lie radius times the square root of 2 apart, which is
            // why the distance is divided by that; radius 3 then means a length of about 4.71,
            // checked to within 5 percent.
            Assert.Equal(MathF.PI * 0.5f * radius, turn.length, 0.05f * turn.length);
        }
    }

    [Theory]
    [InlineData(25f, 0f, true)]     // on a road
    [InlineData(25f, 3.9f, true)]   // just inside the kerb
    [InlineData(25f, 4.1f, false)]  // just past it
    [InlineData(25f, 25f, false)]   // inside a block
    [InlineData(50f, 50f, true)]    // a junction
    [InlineData(-4.5f, 0f, false)]  // beyond the outer junction
    public void Knows_what_is_road(float x, float z, bool expected)
    {
        RoadNetwork net = RoadNetwork.Build(RoadNetworkDescription.Grid(2, 2, 50f));
        Assert.Equal(expected, net.IsOnRoad(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void Bad_roads_are_left_out_with_one_warning()
    {
        using var log = new LogCapture();
        var d = new RoadNetworkDescription();
        int a = d.AddJunction(Vector3.Zero), b = d.AddJunction(new Vector3(50f, 0f, 0f)), c = d.AddJunction(new Vector3(53f, 0f, 0f));
        d.AddRoad(a, b);               // fine
        d.AddRoad(a, 7);               // missing junction
        d.AddRoad(a, a);               // a loop onto itself
        d.AddRoad(a, b, 0);            // no lanes
        d.AddRoad(a, b, 1, float.NaN); // no width
        d.AddRoad(b, c);               // 3 m long: nothing left between the junctions
        RoadNetwork net = RoadNetwork.Build(d);
        // Only the first road survives, as one lane each way; the other five share a single
        // warning.
        Assert.Equal(2, net.lanes.Count);
        Assert.Equal(1, log.Count("left out 5 of 6 roads"));
        // A null description gives an empty network, where the nearest-lane search returns false.
        Assert.Empty(RoadNetwork.Build(null).lanes);
        Assert.False(RoadNetwork.Build(null).NearestLanePoint(Vector3.Zero, out _, out _));
    }

    [Fact]
    public void Two_lanes_each_way_keep_their_place_from_the_centre_line_through_turns()
    {
        RoadNetwork net = RoadNetwork.Build(RoadNetworkDescription.Grid(2, 2, 60f, width: 14f, lanesEachWay: 2));
        // Two by two blocks give 12 roads, each with four lanes; 14 m shared by four makes 3.5 m a
        // lane.
        Assert.Equal(12 * 4, net.lanes.Count);
        foreach (RoadLane lane in net.lanes)
        {
            Assert.Equal(3.5f, lane.width, 3);
            // A turn joins lanes of equal laneInRoad, so crossing a junction never changes lane.
            foreach (int t in lane.turns) Assert.Equal(lane.laneInRoad, net.lanes[net.turns[t].toLane].laneInRoad);
        }
    }

    [Fact]
    public void Finds_the_nearest_lane_point()
    {
        RoadNetwork net = RoadNetwork.Build(RoadNetworkDescription.Grid(2, 2, 50f));
        // The road along z = 0 has lanes at z = 2 and z = -2. From z = -3 the latter is 1 m away,
        // and it runs towards +X.
        Assert.True(net.NearestLanePoint(new Vector3(20f, 0f, -3f), out int lane, out float s));
        RoadLane l = net.lanes[lane];
        Vector3 p = l.PointAt(s);
        Assert.Equal(-2f, p.Z, 3);
        Assert.Equal(20f, p.X, 3);
        Assert.Equal(Vector3.UnitX, l.direction);
    }
}
