/*
 * Builds small navigation meshes, asks their grid pathfinder for routes and judges the status, the
 * corners, the length and the effort of the search. Requests go through Find, which writes the
 * result into a NavMeshPath owned by the test, so one path object can serve many requests.
 * AssertOnMesh then walks the result and checks it against the mesh itself rather than trusting
 * the reported status. Two things limit a search: the area mask, which rules cells out, and the
 * node budget, which can end it early with a partial path.
 */
using System.Numerics;
using Crowbot.Platform.Navigation;
using Xunit;

namespace Crowbot.Platform.Tests.Navigation;

public class NavGridPathfinderTests
{
    /// <summary>
    /// Without a budget of its own a request gets the mesh's maxPathNodes; passing int.MaxValue
    /// lifts the limit to obtain a best path to compare with. The result is true for a partial path
    /// as well, so callers must also check the status.
    /// </summary>
    private static bool Find(NavMeshData data, Vector3 from, Vector3 to, NavMeshPath path, int mask = NavMesh.AllAreas, int? budget = null) =>
        data.Pathfinder.FindPath(from, to, mask, 2f, 4f, budget ?? data.maxPathNodes, path);

    /// <summary>Walks every segment in small steps: each point must be on a cell of the mask.</summary>
    private static void AssertOnMesh(NavMeshData data, NavMeshPath path, int mask = NavMesh.AllAreas)
    {
        // Each segment needs two corners, so a path with none or one passes without any check; the
        // status or the corner count has to be tested separately.
        for (int i = 1; i < path.cornerCount; i++)
        {
            Vector3 a = path.GetCorner(i - 1), b = path.GetCorner(i);
            // The added 1 keeps each step below 5 cm and keeps the divisor from being zero when
            // two corners coincide: 0.52 m gives 10 + 1 = 11 steps.
            int steps = (int)(Vector3.Distance(a, b) / 0.05f) + 1;
            for (int s = 0; s <= steps; s++)
            {
                Vector3 p = Vector3.Lerp(a, b, s / (float)steps);
                Assert.True(data.IsWalkable(p, mask), $"segment {i} leaves the mesh at {p}");
            }
        }
    }

    [Fact]
    public void Open_ground_gives_one_straight_segment()
    {
        NavMeshData data = NavTestScenes.PlazaWithBuilding();
        var path = new NavMeshPath();
        Assert.True(Find(data, new Vector3(-15f, 0f, 10f), new Vector3(15f, 0f, 12f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // Just the start and the end: cells crossed on the way must not remain as corners.
        Assert.Equal(2, path.cornerCount);
        Assert.Equal(new Vector3(15f, 0f, 12f), path.GetCorner(1), new ApproxVector(1e-3f));
    }

    [Fact]
    public void A_path_round_a_building_is_short_and_stays_clear_of_it()
    {
        NavMeshData data = NavTestScenes.PlazaWithBuilding();
        var path = new NavMeshPath();
        // The start lies 0.2 m off the building's middle line, so one way round is slightly
        // shorter than the other.
        Assert.True(Find(data, new Vector3(-15f, 0f, 0.2f), new Vector3(15f, 0f, 0f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        AssertOnMesh(data, path);
        // Start, two corners of the block and the end make four; one more is tolerated.
        Assert.InRange(path.cornerCount, 4, 5);
        // The best way round the inflated 11 m block: two diagonals of 11 m and one side of 11 m.
        float best = 2f * MathF.Sqrt(9.5f * 9.5f + 5.5f * 5.5f) + 11f;
        // The best comes to about 32.95 m, so lengths from 32.45 to 33.55 m pass. The slack allows
        // for the grid, whose cells do not meet the block's corners exactly.
        Assert.InRange(path.length, best - 0.5f, best + 0.6f);
    }

    [Fact]
    public void A_path_round_an_L_shaped_block_is_smoothed_to_few_segments()
    {
        NavMeshData data = NavTestScenes.PlazaWithL();
        var path = new NavMeshPath();
        // From inside the crook of the L to the point diagonally behind its corner.
        Assert.True(Find(data, new Vector3(-4f, 0f, -4f), new Vector3(-14f, 0f, -14f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        AssertOnMesh(data, path);
        // Two corners would mean a straight line through the block, more than five a route that
        // still follows the grid's steps.
        Assert.InRange(path.cornerCount, 3, 5);
        Assert.True(data.Pathfinder.lastExpanded > 100, "the search did walk round the block");
        // Round either arm's end (at 14 m): at least the way out of the crook and back.
        Assert.InRange(path.length, 2f * 19f, 2f * 27f);
    }

    [Fact]
    public void A_walled_off_target_gives_a_partial_path_to_the_closest_reachable_point()
    {
        // Four walls close off a courtyard around (10, 10), and the target lies inside it.
        NavMeshData data = NavMeshBuilder.Build(NavTestScenes.Settings(), new[]
        {
            NavTestScenes.Plaza(40f),
            NavMeshBuildSource.Obstacle(new Vector3(10f, 2f, 5f), new Vector3(10f, 4f, 1f)),
            NavMeshBuildSource.Obstacle(new Vector3(10f, 2f, 15f), new Vector3(10f, 4f, 1f)),
            NavMeshBuildSource.Obstacle(new Vector3(5f, 2f, 10f), new Vector3(1f, 4f, 10f)),
            NavMeshBuildSource.Obstacle(new Vector3(15f, 2f, 10f), new Vector3(1f, 4f, 10f)),
        });
        // Confirms the setup: the ground outside and the courtyard are not connected, so no
        // complete path can exist.
        Assert.Equal(2, data.componentCount);
        var path = new NavMeshPath();
        Assert.True(Find(data, new Vector3(-10f, 0f, 10f), new Vector3(11f, 0f, 10.5f), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // Tells this partial path from one cut short by the budget: asking again from its end
        // would not help here.
        Assert.False(path.budgetExhausted);
        // Measured to the walls' inflated outer sides, the target at (11, 10.5) is 5 m from x =
        // 16, 5.5 m from z = 16 and 7 m from x = 4, so the path should end on the x = 16 side.
        Vector3 end = path.GetCorner(path.cornerCount - 1);
        // Outside the courtyard's wall at x = 15 (inflated to 16) is the nearest one can get.
        Assert.InRange(end.X, 16f, 16.6f);
        Assert.InRange(end.Z, 9.5f, 11.5f);
        AssertOnMesh(data, path);
    }

    [Fact]
    public void A_far_target_beyond_the_node_budget_is_reached_by_asking_again_from_the_partial_end()
    {
        // A wall 100 m long stands between start and target, so the way leads round one of its
        // ends, too far for 300 nodes.
        NavMeshData data = NavMeshBuilder.Build(NavTestScenes.Settings(budget: 300), new[]
        {
            NavTestScenes.Plaza(120f),
            NavMeshBuildSource.Obstacle(new Vector3(0f, 5f, 0f), new Vector3(4f, 10f, 100f)),
        });
        var target = new Vector3(30f, 0f, 0f);
        var start = new Vector3(-30f, 0f, 0f);
        var path = new NavMeshPath();
        Assert.True(Find(data, start, target, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.True(path.budgetExhausted);
        // The budget is used to the last node and not exceeded.
        Assert.Equal(300, data.Pathfinder.lastExpanded);

        int requests = 1;
        // Each partial end becomes the next start. The limit of 100 only keeps the loop from
        // running forever if the requests stop making progress; the range below is the real
        // demand.
        while (path.status != NavMeshPathStatus.PathComplete && requests < 100)
        {
            Vector3 end = path.GetCorner(path.cornerCount - 1);
            Assert.True(Find(data, end, target, path));
            AssertOnMesh(data, path);
            requests++;
        }
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.InRange(requests, 2, 10);
    }

    [Fact]
    public void Long_routes_past_the_budget_are_led_by_the_region_graph_to_the_goal_at_near_the_best_length()
    {
        NavMeshData data = NavTestScenes.Blocks(budget: 1500);
        // A fixed seed gives the same pairs on every run, so a failure can be repeated.
        var rng = new System.Random(4);
        var path = new NavMeshPath();
        var best = new NavMeshPath();
        int guided = 0;
        for (int i = 0; i < 40; i++)
        {
            Vector3 a = RandomWalkable(data, rng), b = RandomWalkable(data, rng);
            // Near pairs are left out because they would seldom need the guide; fewer than 40
            // pairs may therefore be tested, which is why the guided ones are counted.
            if (Vector3.Distance(a, b) < 60f) continue;
            Assert.True(Find(data, a, b, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            Assert.InRange(data.Pathfinder.lastExpanded, 1, 1500);
            // Read before the unlimited search below, which runs on the same pathfinder and leaves
            // its own figures there.
            if (data.Pathfinder.lastGuidePortals > 0) guided++;
            AssertOnMesh(data, path);
            // The same ends without a limit, written to a second path so that the first is still
            // there to compare.
            Assert.True(Find(data, a, b, best, budget: int.MaxValue));
            // Allows 8 % and 1 m on top: against a best of 100 m, up to 109 m passes.
            Assert.True(path.length <= best.length * 1.08f + 1f, $"{path.length} against the best {best.length}");
        }
        Assert.True(guided >= 5, $"only {guided} requests needed the guide");
    }

    /// <summary>
    /// Draws points in a square of 150 m until one lies within 0.3 m of the mesh, and returns the
    /// position on the mesh instead of the drawn one. It would not end on a mesh with nothing
    /// walkable in that square.
    /// </summary>
    private static Vector3 RandomWalkable(NavMeshData data, System.Random rng)
    {
        while (true)
        {
            var p = new Vector3(rng.NextSingle() * 150f, 0f, rng.NextSingle() * 150f);
            if (data.SamplePosition(p, 0.3f, NavMesh.AllAreas, out NavMeshHit hit)) return hit.position;
        }
    }

    [Theory]
    [InlineData(10f, true)]  // a dear street: walk to the crossing
    [InlineData(1f, false)]  // as cheap as the pavement: straight over
    public void Dear_areas_are_walked_round_when_a_cheaper_way_exists(float streetCost, bool viaCrossing)
    {
        var settings = NavTestScenes.Settings();
        // Set before the build, since the mesh is made from these settings.
        settings.areaCosts[3] = streetCost;
        NavMeshData data = NavMeshBuilder.Build(settings, new[]
        {
            NavMeshBuildSource.Walkable(new Vector3(0f, 0f, -6f), new Vector2(40f, 8f)),            // pavement
            NavMeshBuildSource.Walkable(new Vector3(0f, 0f, 6f), new Vector2(40f, 8f)),             // pavement
            NavMeshBuildSource.Walkable(new Vector3(0f, 0f, 0f), new Vector2(40f, 4f), area: 3),    // street
            NavMeshBuildSource.Walkable(new Vector3(8f, 0f, 0f), new Vector2(3f, 4f)),              // crossing
        });
        var path = new NavMeshPath();
        // Straight over means 6 m of pavement and 4 m of street: at cost 10 that is 6 + 40 = 46,
        // while the detour by the crossing is only about 18 m long. At cost 1 the straight way
        // costs 10 and wins.
        Assert.True(Find(data, new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        if (viaCrossing)
        {
            // The mask holds only the ordinary area, so a single sampled point on the street fails
            // the check. The search itself was free to use the street.
            AssertOnMesh(data, path, 1 << NavMesh.WalkableArea);
            Assert.True(path.cornerCount > 2);
        }
        else
        {
            Assert.Equal(2, path.cornerCount);
        }
    }

    [Fact]
    public void An_excluded_area_is_never_entered()
    {
        NavMeshData data = NavMeshBuilder.Build(NavTestScenes.Settings(), new[]
        {
            NavMeshBuildSource.Walkable(new Vector3(0f, 0f, -6f), new Vector2(40f, 8f)),
            NavMeshBuildSource.Walkable(new Vector3(0f, 0f, 6f), new Vector2(40f, 8f)),
            NavMeshBuildSource.Walkable(new Vector3(0f, 0f, 0f), new Vector2(40f, 4f), area: 3),
            NavMeshBuildSource.Walkable(new Vector3(-12f, 0f, 0f), new Vector2(2f, 4f)),
        });
        var path = new NavMeshPath();
        // A mask has one bit for each area number; this one leaves out area 3, the strip between
        // the two sides.
        int mask = 1 << NavMesh.WalkableArea;
        // Straight across would be 10 m, but the only allowed link is the 2 m strip at x = -12, so
        // the path has to go far out of its way. The strip's cost is not raised here; the mask
        // alone must keep the path off it.
        Assert.True(Find(data, new Vector3(5f, 0f, -5f), new Vector3(5f, 0f, 5f), path, mask));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        AssertOnMesh(data, path, mask);
    }

    [Theory]
    [InlineData(false, NavMeshPathStatus.PathPartial)]
    [InlineData(true, NavMeshPathStatus.PathComplete)]
    public void A_raised_deck_is_reached_only_by_its_ramp(bool withRamp, NavMeshPathStatus expected)
    {
        // A rise of 3 m over 10 m, about 16.7 degrees.
        float slope = MathF.Atan(3f / 10f) * 180f / MathF.PI;
        var sources = new List<NavMeshBuildSource>
        {
            NavTestScenes.Plaza(40f),
            NavMeshBuildSource.Walkable(new Vector3(10f, 3f, 10f), new Vector2(10f, 10f)),
        };
        // The ramp is centred at z = 0 and half as high as the deck. Its 10.4 m along the slope
        // cover about 10 m of ground, from z = -5 at the bottom to the deck's edge at z = 5.
        if (withRamp)
            sources.Add(NavMeshBuildSource.Walkable(new Vector3(10f, 1.5f, 0f), new Vector2(3f, 10.4f), 0f, NavMesh.WalkableArea, slope));
        NavMeshData data = NavMeshBuilder.Build(NavTestScenes.Settings(), sources);
        var path = new NavMeshPath();
        // Find succeeds in both cases, since the ground near the deck can be reached without the
        // ramp; only the status tells them apart.
        Assert.True(Find(data, new Vector3(-10f, 0f, -10f), new Vector3(10f, 3f, 12f), path));
        Assert.Equal(expected, path.status);
        if (withRamp)
        {
            // Compares the height as well, because a path that ended on the ground beneath the
            // deck would have the right x and z.
            Assert.Equal(3f, path.GetCorner(path.cornerCount - 1).Y, 2);
            AssertOnMesh(data, path);
        }
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f, 5f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 5f, float.PositiveInfinity, 0f)]
    [InlineData(0f, 0f, 0f, 30f, 0f, 0f)]     // target 10 m beyond the plaza
    [InlineData(-30f, 0f, 0f, 5f, 0f, 0f)]    // start off the plaza
    [InlineData(0f, 0f, 0f, 0f, 9f, 0f)]      // target far above
    public void Ends_off_the_mesh_give_no_path(float sx, float sy, float sz, float tx, float ty, float tz)
    {
        NavMeshData data = NavTestScenes.PlazaWithBuilding(); // plaza spans -20..20, building -5..5
        var path = new NavMeshPath();
        // The rows are offsets from (-10, 0, -15) and (0, 0, -15), a line clear of the building,
        // so only the end a row displaces can be at fault. An x of 30 puts the target at (30, 0,
        // -15), 10 m past the edge at 20.
        Assert.False(Find(data, new Vector3(sx, sy, sz) + new Vector3(-10f, 0f, -15f), new Vector3(tx, ty, tz) + new Vector3(0f, 0f, -15f), path));
        // A failed request still writes to the path: it is marked invalid and has no corners.
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Equal(0, path.cornerCount);
    }

    [Fact]
    public void Repeated_requests_allocate_nothing_after_warm_up()
    {
        NavMeshData data = NavTestScenes.PlazaWithL();
        var path = new NavMeshPath();
        var a = new Vector3(-4f, 0f, -4f);
        var b = new Vector3(-14f, 0f, -14f);
        // The first requests may let the search and the path grow their buffers; these are kept
        // and used again afterwards.
        for (int i = 0; i < 3; i++) Find(data, a, b, path);
        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            Find(data, a, b, path);
            // This route and the wide sampling below were not part of the warm-up, so they too
            // must manage with what is already there.
            Find(data, b, new Vector3(15f, 0f, 15f), path);
            data.SamplePosition(new Vector3(0f, 3f, 0f), 50f, NavMesh.AllAreas, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
