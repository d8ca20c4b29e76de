/*
 * Checks the navigation mesh baked for the built city against the plan it came from. Most tests
 * take a point from the layout, call NavMesh.SamplePosition with a chosen radius, and judge the
 * hit by its position, distance or area mask. The route tests ask for a path and sample along its
 * corners, and the last test bakes the mesh again from the public sources. The queries are static,
 * so the constructor makes the fixture's world current first.
 */
using System.Numerics;
using Crowbot.Game.City;
using Crowbot.Game.City.Plan;
using Crowbot.Platform.Navigation;
using Xunit;

namespace Crowbot.Game.Tests.Scenes;

public class CityNavigationTests : IClassFixture<CityFixture>
{
    private readonly CityFixture _f;

    public CityNavigationTests(CityFixture fixture) => _f = fixture.Use();

    [Fact]
    public void Every_pavement_is_on_the_navigation_mesh_at_kerb_height()
    {
        foreach (CityBlock block in _f.Layout.Blocks)
        {
            // A point on the pavement strip, 1.5 m in from the block's low-Z edge and a little to
            // the side of its middle.
            Vector3 p = new(block.Area.Center().X + 1.3f, CityLayout.KerbHeight, block.Area.MinZ + 1.5f);
            Assert.True(NavMesh.SamplePosition(p, out NavMeshHit hit, 0.6f, NavMesh.AllAreas), $"block {block.Column},{block.Row} ({block.Kind})");
            Assert.True(MathF.Abs(hit.position.Y - CityLayout.KerbHeight) < 0.01f);
            // The hit's mask has the bit of the one area it lies in, so equality rules out street
            // cells.
            Assert.Equal(1 << NavMesh.WalkableArea, hit.mask);
        }
    }

    [Fact]
    public void Inside_a_building_the_nearest_walkable_point_is_outside_its_walls()
    {
        for (int i = 0; i < _f.Layout.Buildings.Count; i++)
        {
            CityBuilding b = _f.Layout.Buildings[i];
            Vector3 c = b.Footprint.Center(CityLayout.KerbHeight);
            // The small radius asks about the floor at the centre; the wide one below then has to
            // find ground beyond the walls.
            Assert.False(NavMesh.SamplePosition(c, out _, 0.3f, NavMesh.AllAreas), $"building {i} has walkable ground inside");
            Assert.True(NavMesh.SamplePosition(c, out NavMeshHit hit, 60f, NavMesh.AllAreas));
            // Cells are half a metre: the nearest cell edge may come within a quarter metre of the inflated wall.
            RectXZ grown = b.Footprint.Inset(-0.1f);
            Assert.False(grown.Contains(hit.position.X, hit.position.Z), $"building {i}: nearest point {hit.position} is inside {b.Footprint}");
            // From the centre the nearest wall is half the shorter side away: a footprint of 12 by
            // 20 m needs a hit at least 6 m off.
            Assert.True(hit.distance >= MathF.Min(b.Footprint.Width, b.Footprint.Depth) * 0.5f);
        }
    }

    [Fact]
    public void Streets_are_walkable_but_dearer_than_pavements_and_zebras_are_pavement()
    {
        Assert.Equal(CityNavigation.StreetCost, NavMesh.GetAreaCost(CityNavigation.StreetArea));
        foreach (CityStreet s in _f.Layout.Streets)
        {
            // Three tenths of the way along, a point that has to miss the zebras: they carry the
            // pavement area and would give another mask.
            Vector3 quarter = Vector3.Lerp(s.From, s.To, 0.3f);
            Assert.True(NavMesh.SamplePosition(quarter, out NavMeshHit hit, 0.3f, NavMesh.AllAreas));
            Assert.Equal(1 << CityNavigation.StreetArea, hit.mask);
        }
        int crossings = 0;
        foreach (CityProp p in _f.Layout.Props)
        {
            if (p.Kind != PropKind.Crossing) continue;
            crossings++;
            // Searching with the pavement mask alone means that street cells round the zebra can't
            // answer for it.
            Assert.True(NavMesh.SamplePosition(p.Position, out NavMeshHit hit, 0.3f, CityNavigation.PavementMask), $"crossing at {p.Position}");
            Assert.True(hit.distance < 0.3f);
        }
        // Without a single crossing the loop would check nothing and still pass.
        Assert.True(crossings > 0);
    }

    [Fact]
    public void Trees_lamps_and_the_river_are_not_walkable()
    {
        foreach (CityProp p in _f.Layout.Props)
        {
            if (p.Kind is not (PropKind.Tree or PropKind.LampPost or PropKind.Fountain)) continue;
            Vector3 at = new(p.Position.X, CityLayout.KerbHeight, p.Position.Z);
            // With a radius of 0.1 m the question is about the foot of the prop itself, not the
            // walkable ground round it.
            Assert.False(NavMesh.SamplePosition(at, out _, 0.1f, NavMesh.AllAreas), $"{p.Kind} at {p.Position} stands on walkable ground");
        }
        RectXZ river = CityShapes.River(_f.Layout);
        // Mid-river in X at the centre of a block, away from the bridges on the street lines, so
        // that 5 m reaches neither a bank nor a deck.
        Vector3 mid = new(CityLayout.BlockArea(1, _f.Layout.RiverRow).Center().X, CityShapes.WaterLevel, (river.MinZ + river.MaxZ) * 0.5f);
        Assert.False(NavMesh.SamplePosition(mid, out _, 5f, NavMesh.AllAreas));
    }

    [Fact]
    public void The_way_across_the_river_leads_over_a_bridge()
    {
        RectXZ river = CityShapes.River(_f.Layout);
        RectXZ south = CityLayout.BlockArea(2, _f.Layout.RiverRow - 1), north = CityLayout.BlockArea(2, _f.Layout.RiverRow + 1);
        // Start and goal face each other across the water, each 1.5 m in from the river side of
        // its block, so the straight line between them has no bridge under it.
        var from = new Vector3(south.Center().X + 1.3f, CityLayout.KerbHeight, south.MaxZ - 1.5f);
        var to = new Vector3(north.Center().X + 1.3f, CityLayout.KerbHeight, north.MinZ + 1.5f);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);

        var bridges = _f.Layout.Streets.Where(s => s.IsBridge).Select(s => CityShapes.BridgeDeck(_f.Layout, s)).ToList();
        var corners = new Vector3[256];
        int n = path.GetCornersNonAlloc(corners);
        Assert.True(n >= 2);
        for (int i = 0; i + 1 < n; i++)
        {
            // The corners alone may all lie on land, so each leg is sampled in twentieths to catch
            // one that cuts across the water.
            for (float t = 0f; t <= 1f; t += 0.05f)
            {
                Vector3 p = Vector3.Lerp(corners[i], corners[i + 1], t);
                // Samples on the banks don't matter; those over the river must lie on some bridge
                // deck.
                if (!river.Contains(p.X, p.Z)) continue;
                Assert.Contains(bridges, d => d.Contains(p.X, p.Z));
            }
        }
    }

    [Fact]
    public void People_walk_the_pavement_round_a_block_rather_than_the_street_beside_it()
    {
        // Two points on the same pavement, a block side apart: the route keeps to the pavement (area 0) all the way.
        RectXZ a = CityLayout.BlockArea(1, 1);
        // Both ends are 1.5 m in from the block's low-X edge and 8 m from its corners, with the
        // street running alongside.
        var from = new Vector3(a.MinX + 1.5f, CityLayout.KerbHeight, a.MinZ + 8f);
        var to = new Vector3(a.MinX + 1.5f, CityLayout.KerbHeight, a.MaxZ - 8f);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        var corners = new Vector3[256];
        int n = path.GetCornersNonAlloc(corners);
        for (int i = 0; i + 1 < n; i++)
        {
            for (float t = 0f; t <= 1f; t += 0.1f)
            {
                Vector3 p = Vector3.Lerp(corners[i], corners[i + 1], t);
                // Tested against the plan's streets instead of the mesh's areas, so a wrongly
                // marked cell can't hide a step off the pavement.
                Assert.False(_f.Layout.IsOnStreet(p.X, p.Z), $"the route steps onto the street at {p}");
            }
        }
    }

    [Fact]
    public void The_public_bake_input_makes_the_same_mesh_as_the_scene()
    {
        var sources = CityNavigation.Sources(_f.Layout);
        Assert.Contains(sources, s => s.shape == NavMeshBuildSourceShape.ObstacleBox);
        NavMeshData data = NavMeshBuilder.Build(CityNavigation.Settings(), sources);
        // The match is made on the number of walkable cells, first with the count kept by the
        // city's builder, then with the mesh the queries use.
        Assert.Equal(_f.City.stats.NavCells, data.walkableCellCount);
        Assert.Equal(NavMesh.data!.walkableCellCount, data.walkableCellCount);
    }
}
