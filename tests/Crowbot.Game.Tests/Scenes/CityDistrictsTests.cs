/*
 * Compares the city plan with the world built from it: the plan gives landmarks, set pieces,
 * streets and buildings, downward raycasts give the surface a player stands on, and the navigation
 * mesh gives where people can walk. The sweeps over places and set pieces collect fault texts in a
 * list and assert once after the loop, so a single run reports the whole set. StandingHeight links
 * plan and physics, both for single points and for the sampled walk up the coop tower.
 */
using System.Numerics;
using Crowbot.Game.City;
using Crowbot.Game.City.Plan;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Physics;
using Xunit;

namespace Crowbot.Game.Tests.Scenes;

/// <summary>
/// The named places laid over the grid: each is in the plan where a player can stand, its set pieces keep off the
/// carriageways and out of the buildings, the solid and walkable parts agree with the plan, and the coop tower can be
/// walked up to its crown.
/// </summary>
public class CityDistrictsTests : IClassFixture<CityFixture>
{
    private readonly CityFixture _f;

    /// <summary>
    /// xUnit makes a new instance for each test, so Use runs before each of them. It has to,
    /// because Physics and NavMesh are static and answer for whichever world is current.
    /// </summary>
    public CityDistrictsTests(CityFixture fixture) => _f = fixture.Use();

    private CityLayout City => _f.Layout;

    /// <summary>
    /// Only the names listed here go through the place checks below, so a landmark added to the
    /// plan needs an entry here too.
    /// </summary>
    public static readonly string[] Names =
    {
        CityDistricts.Harbour, CityDistricts.OldPier, CityDistricts.Scrapyard, CityDistricts.GangGarage, CityDistricts.CoopTower,
        CityDistricts.CrowsNest, CityDistricts.MarketSquare, CityDistricts.OldBridge, CityDistricts.MiddleBridge, CityDistricts.WestBridge,
        CityDistricts.EastBridge, CityDistricts.SouthBank, CityDistricts.NorthBank, CityDistricts.Downtown,
    };

    [Fact]
    public void Every_place_is_in_the_plan_with_its_spot_where_a_player_can_stand()
    {
        var faults = new List<string>();
        foreach (string name in Names)
        {
            CityLandmark? l = City.Landmark(name);
            if (l is null)
            {
                faults.Add(name + ": not in the plan");
                continue;
            }
            // Approach points, the spot and the gates go through the same two checks: inside the
            // play area, and at the height of the real surface.
            var points = new List<Vector3>(l.Approach) { l.Spot };
            points.AddRange(l.Gates);
            foreach (Vector3 p in points)
            {
                if (!CityShapes.InPlayArea(City, p.X, p.Z)) faults.Add($"{name}: {p} is outside the play area");
                float ground = StandingHeight(p);
                // The planned height may differ from the surface by up to 0.3 m either way. A
                // point planned at 0 over a surface at 0.15 passes, over one at 0.5 it is a fault.
                if (MathF.Abs(ground - p.Y) > 0.3f) faults.Add($"{name}: {p} stands at {p.Y}, the surface there is at {ground}");
            }
            // Only the spot has to lie inside the landmark's area; gates and approach points may
            // be outside it.
            if (!l.Area.Contains(l.Spot.X, l.Spot.Z)) faults.Add($"{name}: its spot {l.Spot} lies outside its ground {l.Area}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // An unknown name gives null instead of throwing, and the lower-case text finds the very
        // same object as the constant.
        Assert.Null(City.Landmark("Lighthouse"));
        Assert.Same(City.Landmark(CityDistricts.Harbour), City.Landmark("harbour"));
    }

    /// <summary>What a player standing at the point stands on: the highest solid surface under a point 2 m above it.</summary>
    private static float StandingHeight(Vector3 p)
    {
        // The ray covers heights from 2 m above the point to 58 m below it, so a roof higher than
        // 2 m overhead is not taken for the floor. Triggers don't count as ground, and a miss
        // fails the test at once, so callers get a height only from a real hit.
        Assert.True(Physics.Raycast(new Vector3(p.X, p.Y + 2f, p.Z), -Vector3.UnitY, out RaycastHit hit, 60f, CityLayers.SolidMask, QueryTriggerInteraction.Ignore),
            $"nothing under {p}");
        return hit.point.Y;
    }

    [Fact]
    public void Set_pieces_keep_off_the_carriageways_and_out_of_the_buildings()
    {
        var faults = new List<string>();
        var solids = new List<CitySetPieceShapes.Solid>();
        foreach (CitySetPiece p in City.SetPieces)
        {
            // The list is reused for each piece; without the clear, boxes of earlier pieces would
            // be blamed on this one.
            solids.Clear();
            CitySetPieceShapes.Solids(p, solids);
            foreach (CitySetPieceShapes.Solid s in solids)
            {
                // A crane's boom and counter-jib pass high over the street; a boat lies in the river.
                if (s.Box.Min.Y > 5f || p.Kind == SetPieceKind.Boat) continue;
                Vector3 lo = s.Box.Min, hi = s.Box.Max;
                foreach (CityStreet st in City.Streets)
                {
                    float half = st.Width * 0.5f;
                    // Min and Max make the rectangle right whichever way the street runs, and the
                    // half width is added at the ends too. A street from (0, 0) to (40, 0) that is
                    // 8 m wide covers X -4 to 44 and Z -4 to 4.
                    var road = new RectXZ(MathF.Min(st.From.X, st.To.X) - half, MathF.Min(st.From.Z, st.To.Z) - half,
                        MathF.Max(st.From.X, st.To.X) + half, MathF.Max(st.From.Z, st.To.Z) + half);
                    if (road.Overlaps(new RectXZ(lo.X, lo.Z, hi.X, hi.Z))) faults.Add($"{p.Kind} at {p.Position} stands on the street {st.From}-{st.To}");
                }
                foreach (CityBuilding b in City.Buildings)
                {
                    // Only X and Z are compared, so a low box counts as inside a building whatever
                    // the building's height.
                    if (b.Footprint.Overlaps(new RectXZ(lo.X, lo.Z, hi.X, hi.Z))) faults.Add($"{p.Kind} at {p.Position} stands in the building at {b.Footprint}");
                }
            }
        }
        // Several boxes of one piece can touch the same street and give the same text; Distinct
        // reports it once.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
        // Every kind is somewhere in the city.
        foreach (SetPieceKind kind in Enum.GetValues<SetPieceKind>()) Assert.Contains(City.SetPieces, p => p.Kind == kind);
    }

    [Fact]
    public void The_districts_take_whole_blocks_and_leave_the_rest_of_the_city_as_the_seed_made_it()
    {
        // The comparison runs one way: buildings of the fixture's city must occur here, while this
        // city may hold others on blocks the districts took.
        CityLayout bare = CityGenerator.Generate(8, 8, 7);
        Assert.Equal(BlockKind.Yard, City.Block(CityDistricts.ScrapyardBlock.Column, CityDistricts.ScrapyardBlock.Row).Kind);
        Assert.Equal(BlockKind.Yard, City.Block(CityDistricts.HarbourSouthYard.Column, CityDistricts.HarbourSouthYard.Row).Kind);
        // A building belongs to the block that holds the centre of its footprint, so no centre may
        // fall in the garage block.
        Assert.DoesNotContain(City.Buildings, b => CityLayout.BlockArea(CityDistricts.GarageBlock.Column, CityDistricts.GarageBlock.Row).Contains(b.Footprint.Center().X, b.Footprint.Center().Z));
        // A city too small for the districts has none, and its edge is the same verge all round.
        CityLayout small = CityGenerator.Generate(3, 3, 7);
        Assert.Empty(small.SetPieces);
        Assert.Empty(small.Landmarks);
        Assert.Equal(small.WestMargin, small.EastMargin);
        // Elsewhere the same seed gives the same buildings, block for block.
        int other = 0;
        foreach (CityBuilding b in City.Buildings)
        {
            // The building with the helipad roof has no match to look for; it is checked on its
            // own below.
            if (b.Roof == RoofStyle.Helipad) continue;
            // The two lists come from separate Generate calls, so this match rests on CityBuilding
            // comparing by value.
            Assert.Contains(b, bare.Buildings);
            other++;
        }
        // Makes sure the loop really compared a cityful of buildings and did not pass on a
        // handful.
        Assert.True(other > 60);
        CityBuilding nest = Assert.Single(City.Buildings, b => b.Roof == RoofStyle.Helipad);
        Assert.True(nest.Height >= 45f);
    }

    [Fact]
    public void The_coop_towers_way_up_climbs_gently_from_its_gate_to_the_crown()
    {
        CityLandmark coop = City.Landmark(CityDistricts.CoopTower)!;
        // From the street through the south gate, then up the ramp.
        var way = new List<Vector3> { new(coop.Spot.X, 0f, CityLayout.StreetLine(6)), coop.NearestGate(new Vector3(coop.Spot.X, 0f, 0f))!.Value };
        // The approach points are walked in their stored order, so they have to run from the foot
        // of the ramp to the top.
        way.AddRange(coop.Approach);
        Vector3 last = way[0];
        float previous = StandingHeight(last);
        float top = 0f;
        for (int i = 1; i < way.Count; i++)
        {
            Vector3 to = way[i];
            // The stride is measured on the ground plane and is at most 0.25 m: a leg of 3.1 m
            // gives 12.4, rounded up to 13 steps. A leg with no horizontal length gives no steps
            // and is passed over.
            int steps = (int)MathF.Ceiling(Vector2.Distance(new Vector2(last.X, last.Z), new Vector2(to.X, to.Z)) / 0.25f);
            for (int k = 1; k <= steps; k++)
            {
                Vector3 p = Vector3.Lerp(last, to, k / (float)steps);
                // The ray starts above the higher of the planned line and the last surface. With
                // the plan at 1 m and the walker already at 3.5 m, it starts at 5.5 m; from 3 m it
                // would begin below the surface and miss it.
                float h = StandingHeight(p with { Y = MathF.Max(p.Y, previous) });
                // The limit is per stride, so the surface may rise or fall gradually by any amount
                // but not jump more than 0.3 m between neighbouring samples.
                Assert.True(h - previous <= 0.3f, $"a ledge of {h - previous:F2} m at {p} on the way up");
                Assert.True(previous - h <= 0.3f, $"a drop of {previous - h:F2} m at {p} on the way up");
                previous = h;
                top = MathF.Max(top, h);
            }
            last = to;
        }
        Assert.InRange(top, CityDistricts.CoopPlatformHeight, CityDistricts.CoopPlatformHeight + 0.5f);
        // The crown turns on its plinth just beyond the spot, within reach.
        GameObject crown = _f.City.crown!;
        Assert.InRange(Vector3.Distance(crown.transform.position, coop.Spot), 1f, 2.5f);
        // The mask lets only the prop layer answer. Starting 0.3 m above the crown's position
        // keeps the ray's start outside a plinth whose top is level with it.
        Assert.True(Physics.Raycast(crown.transform.position + new Vector3(0f, 0.3f, 0f), -Vector3.UnitY, out RaycastHit plinth, 3f, 1 << CityLayers.Prop, QueryTriggerInteraction.Ignore),
            "the crown stands on its plinth");
        Assert.True(plinth.point.Y > coop.Spot.Y);
    }

    [Fact]
    public void People_walk_the_harbour_quay_and_round_the_containers_but_not_into_them()
    {
        CityLandmark harbour = City.Landmark(CityDistricts.Harbour)!;
        Assert.True(NavMesh.SamplePosition(harbour.Spot, out NavMeshHit yard, 1f, NavMesh.AllAreas), "the yard's lane is walkable");
        Assert.True(NavMesh.SamplePosition(new Vector3(City.Bounds.MaxX + 10f, 0f, 60f), out _, 1f, NavMesh.AllAreas), "the quay is walkable");
        CitySetPiece container = City.SetPieces.First(p => p.Kind == SetPieceKind.Container);
        Assert.True(NavMesh.SamplePosition(container.Position, out NavMeshHit near, 10f, NavMesh.AllAreas));
        // The distance is taken in three dimensions from the container's position, within a search
        // radius of 10 m.
        Assert.True(Vector3.Distance(near.position, container.Position) > 1f, "the nearest walkable point is outside the container");
        // A low hit shows that the lane itself was found and not the top of something standing in
        // the yard.
        Assert.True(yard.position.Y < 0.5f);
    }
}
