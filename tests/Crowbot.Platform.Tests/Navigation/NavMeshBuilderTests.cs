/*
 * Checks how rectangles and boxes are turned into a walkable grid: which cells survive, at what
 * height and area, and which neighbours are linked. Most tests build a small mesh directly with
 * NavMeshBuilder or take a ready scene from NavTestScenes, then query the returned NavMeshData, so
 * no host or agent is involved. Cell and region counts pin down the whole result, while point
 * queries pin down single rules. The last tests cover bad or empty input, which must give a usable
 * mesh and a log line rather than an exception.
 */
using System.Numerics;
using Crowbot.Platform.Navigation;
using Xunit;

namespace Crowbot.Platform.Tests.Navigation;

/// <summary>
/// The expected numbers rest on half-metre cells judged by their centres. A point at x = 5.3
/// belongs to the cell from 5 to 5.5 and is judged at 5.25.
/// </summary>
public class NavMeshBuilderTests
{
    [Fact]
    public void Building_removes_its_footprint_grown_by_the_agent_radius()
    {
        NavMeshData data = NavTestScenes.PlazaWithBuilding();
        // 80 x 80 plaza cells, minus the 22 x 22 cells whose centres lie within 0.5 m of the 10 m block.
        Assert.Equal(80 * 80 - 22 * 22, data.walkableCellCount);
        // The ground left over is a ring round the block, and it must still count as one connected
        // region.
        Assert.Equal(1, data.componentCount);
    }

    /// <summary>
    /// The cases at 5.3 and 5.6 sit on either side of the margin's edge at 5.5. The plaza's own rim
    /// isn't pulled in by the radius, which is why 19.8 is still walkable on a plaza ending at 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]    // inside the building
    [InlineData(5.3f, 0f, false)]  // within the agent radius of its wall
    [InlineData(5.6f, 0f, true)]   // just outside the inflated wall
    [InlineData(-5.6f, 3f, true)]
    [InlineData(19.8f, 19.8f, true)]
    [InlineData(20.3f, 0f, false)] // beyond the plaza
    public void Cells_are_walkable_only_on_the_plaza_and_clear_of_the_building(float x, float z, bool walkable)
    {
        NavMeshData data = NavTestScenes.PlazaWithBuilding();
        Assert.Equal(walkable, data.IsWalkable(new Vector3(x, 0f, z)));
    }

    /// <summary>
    /// Each 2.8 pair lies 3.96 m from the centre. That is inside the half length of 5 m along local
    /// x but outside the half depth of 1 m along local z, so turning the wrong way would swap the
    /// results.
    /// </summary>
    [Theory]
    [InlineData(2.8f, -2.8f, true)]   // 4 m along the turned rectangle's local x
    [InlineData(-2.8f, 2.8f, true)]
    [InlineData(2.8f, 2.8f, false)]   // 4 m along its local z, where it is only 1 m deep
    [InlineData(0.3f, 0.3f, true)]
    public void A_turned_rectangle_covers_its_turned_footprint(float x, float z, bool walkable)
    {
        // Positive yaw turns right: local +x points to (cos, -sin) in world x, z.
        NavMeshData data = NavMeshBuilder.Build(NavTestScenes.Settings(), new[]
        {
            NavMeshBuildSource.Walkable(Vector3.Zero, new Vector2(10f, 2f), yawDegrees: 45f),
        });
        Assert.Equal(walkable, data.IsWalkable(new Vector3(x, 0f, z)));
    }

    [Theory]
    [InlineData(-4.75f, 0.05f)]
    [InlineData(0f, 1f)]
    [InlineData(4.75f, 1.95f)]
    public void A_tilted_rectangle_rises_along_its_local_z(float z, float expectedHeight)
    {
        // The slope has a tangent of 0.2, so the height is 1 + 0.2 × z: at z = -4.75 that gives
        // 0.05, and at 4.75 it gives 1.95.
        float slope = MathF.Atan(0.2f) * 180f / MathF.PI;
        NavMeshData data = NavMeshBuilder.Build(NavTestScenes.Settings(), new[]
        {
            NavMeshBuildSource.Walkable(new Vector3(0f, 1f, 0f), new Vector2(4f, 10f), slopeDegrees: slope),
        });
        int cell = data.CellIndexAt(0.25f, z);
        Assert.Equal(expectedHeight, data.SurfaceHeight(cell, 0.25f, z), 2);
        // Straight above the ramp the nearest point lies a little up the slope, not under the query point.
        Assert.True(data.SamplePosition(new Vector3(0.25f, expectedHeight + 1f, z), 20f, NavMesh.AllAreas, out NavMeshHit hit));
        Assert.True(hit.position.Z >= z);
        Assert.True(hit.normal.Y < 1f && hit.normal.Z < 0f, "the normal leans away from the rise");
    }

    /// <summary>
    /// The steep rectangle is kept apart from the plaza, so no flat ground lies beneath it to
    /// confuse the result. The plaza check shows that rejecting one source leaves the others alone.
    /// </summary>
    [Fact]
    public void A_slope_steeper_than_the_agent_can_walk_is_not_walkable()
    {
        NavMeshData data = NavMeshBuilder.Build(NavTestScenes.Settings(), new[]
        {
            NavTestScenes.Plaza(10f),
            NavMeshBuildSource.Walkable(new Vector3(20f, 3f, 0f), new Vector2(4f, 4f), slopeDegrees: 60f),
        });
        Assert.False(data.IsWalkable(new Vector3(20f, 0f, 0f)));
        Assert.True(data.IsWalkable(Vector3.Zero));
    }

    /// <summary>
    /// The order of the sources decides the outcome: both small rectangles overlap the plaza and
    /// must win over it. Listed first, they would be painted over.
    /// </summary>
    [Fact]
    public void Later_rectangles_replace_earlier_ones_and_the_not_walkable_area_cuts_holes()
    {
        NavMeshData data = NavMeshBuilder.Build(NavTestScenes.Settings(), new[]
        {
            NavTestScenes.Plaza(20f),
            NavMeshBuildSource.Walkable(new Vector3(5f, 0f, 0f), new Vector2(4f, 4f), area: NavMesh.NotWalkableArea),
            NavMeshBuildSource.Walkable(new Vector3(-5f, 0.2f, 0f), new Vector2(4f, 4f), area: 3),
        });
        Assert.False(data.IsWalkable(new Vector3(5f, 0f, 0f)));
        Assert.True(data.IsWalkable(new Vector3(-5f, 0f, 0f), 1 << 3));
        // Area 3 answers only to its own bit, 1 << 3 = 8, so a mask with just the ordinary
        // walkable area must miss it.
        Assert.False(data.IsWalkable(new Vector3(-5f, 0f, 0f), 1 << NavMesh.WalkableArea));
        Assert.True(data.IsWalkable(new Vector3(0f, 0f, 5f), 1 << NavMesh.WalkableArea));
        Assert.True(data.SamplePosition(new Vector3(-5f, 1f, 0f), 2f, NavMesh.AllAreas, out NavMeshHit hit));
        Assert.Equal(0.2f, hit.position.Y, 3);
        Assert.Equal(1 << 3, hit.mask);
    }

    /// <summary>
    /// A box spans its centre plus and minus half its height. The sign runs from 3 to 4 m and
    /// leaves room beneath, the beam from 0.5 to 2.5 m doesn't, and the kerb rises only 0.15 m
    /// above the ground.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, false)]  // a building standing on the ground
    [InlineData(3.5f, 1f, true)]   // a sign hanging above head height
    [InlineData(1.5f, 2f, false)]  // a beam at chest height
    [InlineData(0f, 0.3f, true)]   // a kerb low enough to step over
    public void A_box_blocks_only_the_surfaces_it_overlaps_within_head_room(float boxCenterY, float boxHeight, bool groundWalkable)
    {
        NavMeshData data = NavMeshBuilder.Build(NavTestScenes.Settings(), new[]
        {
            NavTestScenes.Plaza(20f),
            NavMeshBuildSource.Obstacle(new Vector3(0f, boxCenterY, 0f), new Vector3(4f, boxHeight, 4f)),
        });
        Assert.Equal(groundWalkable, data.IsWalkable(Vector3.Zero));
    }

    /// <summary>
    /// The box spans 0 to 5 m, so its top touches the roof exactly. Touching from below must not
    /// count as blocking, even though the box comes after the roof in the list.
    /// </summary>
    [Fact]
    public void A_roof_painted_on_top_of_a_box_stays_walkable()
    {
        NavMeshData data = NavMeshBuilder.Build(NavTestScenes.Settings(), new[]
        {
            NavTestScenes.Plaza(20f),
            NavMeshBuildSource.Walkable(new Vector3(0f, 5f, 0f), new Vector2(6f, 6f)),
            NavMeshBuildSource.Obstacle(new Vector3(0f, 2.5f, 0f), new Vector3(6f, 5f, 6f)),
        });
        Assert.True(data.IsWalkable(Vector3.Zero));
        Assert.True(data.SamplePosition(new Vector3(0f, 6f, 0f), 2f, NavMesh.AllAreas, out NavMeshHit hit));
        Assert.Equal(5f, hit.position.Y, 3);
        Assert.Equal(2, data.componentCount); // roof and ground are not linked
    }

    /// <summary>
    /// The two squares meet at x = 0 and differ only in height. A step of exactly 0.5 m still
    /// links, so the limit is inclusive, while 0.8 m splits the mesh into two regions.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(0.8f, 2)]
    public void Neighbouring_cells_link_only_across_a_climbable_step(float step, int regions)
    {
        NavMeshData data = NavMeshBuilder.Build(NavTestScenes.Settings(), new[]
        {
            NavMeshBuildSource.Walkable(new Vector3(-5f, 0f, 0f), new Vector2(10f, 10f)),
            NavMeshBuildSource.Walkable(new Vector3(5f, step, 0f), new Vector2(10f, 10f)),
        });
        Assert.Equal(regions, data.componentCount);
    }

    [Fact]
    public void No_diagonal_link_cuts_past_a_blocked_corner()
    {
        // A radius of 0 keeps the building from growing. With the usual 0.5 m margin the cells
        // right beside the corner would be blocked themselves and there would be no diagonal to
        // test.
        NavMeshData data = NavTestScenes.PlazaWithBuilding(NavTestScenes.Settings(radius: 0f));
        // The building covers x, z in [-5, 5]: the cell just outside its corner on the diagonal...
        int outside = data.CellIndexAt(5.25f, 5.25f);
        int beside = data.CellIndexAt(4.75f, 5.25f);
        Assert.True(data.IsWalkable(outside, NavMesh.AllAreas));
        Assert.True(data.IsWalkable(beside, NavMesh.AllAreas));
        Assert.False(data.IsWalkable(data.CellIndexAt(4.75f, 4.75f), NavMesh.AllAreas));
        // ...links to its side neighbours but not diagonally past the corner cell at (4.75, 4.75).
        Assert.True(data.Linked(outside, 2));
        Assert.False(data.Linked(outside, 6));
        Assert.False(data.Linked(beside, 3));
    }

    /// <summary>
    /// Each bad source breaks a different rule: a NaN centre, a negative size, an area number with
    /// no bit in a 32-bit mask, and an infinite box. The warning gives their total, so four faults
    /// still make one line.
    /// </summary>
    [Fact]
    public void Bad_sources_are_skipped_with_one_warning_and_the_rest_bakes()
    {
        using var log = new LogCapture();
        NavMeshData data = NavMeshBuilder.Build(NavTestScenes.Settings(), new[]
        {
            NavTestScenes.Plaza(10f),
            NavMeshBuildSource.Walkable(new Vector3(float.NaN, 0f, 0f), new Vector2(4f, 4f)),
            NavMeshBuildSource.Walkable(new Vector3(30f, 0f, 0f), new Vector2(-4f, 4f)),
            NavMeshBuildSource.Walkable(new Vector3(40f, 0f, 0f), new Vector2(4f, 4f), area: 40),
            NavMeshBuildSource.Obstacle(Vector3.Zero, new Vector3(2f, float.PositiveInfinity, 2f)),
        });
        // The full 20 x 20 cells of the plaza remain, so the infinite box at its centre cut
        // nothing away.
        Assert.Equal(20 * 20, data.walkableCellCount);
        Assert.Equal(1, log.Count("skipped 4 source(s)"));
    }

    /// <summary>
    /// Both faults, a NaN cell size and a negative radius, are replaced separately but reported
    /// together in a single line.
    /// </summary>
    [Fact]
    public void Bad_settings_fall_back_to_defaults()
    {
        using var log = new LogCapture();
        var settings = new NavMeshBuildSettings { cellSize = float.NaN, agentRadius = -1f };
        NavMeshData data = NavMeshBuilder.Build(settings, new[] { NavTestScenes.Plaza(10f) });
        Assert.Equal(0.5f, data.cellSize);
        Assert.Equal(0.5f, data.agentRadius);
        Assert.Equal(1, log.Count("fell back to their defaults"));
    }

    [Fact]
    public void Nothing_to_walk_on_gives_an_empty_mesh_that_answers_every_query_with_nothing()
    {
        using var log = new LogCapture();
        // Four ways to end up with nothing: no input at all, an empty list, only an obstacle, and
        // a plaza of 80 x 80 = 6400 cells against a limit of 100.
        var empties = new[]
        {
            NavMeshBuilder.Build(null, null),
            NavMeshBuilder.Build(NavTestScenes.Settings(), Array.Empty<NavMeshBuildSource>()),
            NavMeshBuilder.Build(NavTestScenes.Settings(), new[] { NavMeshBuildSource.Obstacle(Vector3.Zero, Vector3.One) }),
            NavMeshBuilder.Build(new NavMeshBuildSettings { maxCells = 100 }, new[] { NavTestScenes.Plaza(40f) }),
        };
        foreach (NavMeshData data in empties)
        {
            Assert.Equal(0, data.walkableCellCount);
            Assert.False(data.SamplePosition(Vector3.Zero, 100f, NavMesh.AllAreas, out _));
            // The pathfinder must exist and report failure even without cells, so callers needn't
            // check for an empty mesh first.
            Assert.False(data.Pathfinder.FindPath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, 5f, 5f, 100, new NavMeshPath()));
        }
        // Only the oversized plaza goes over the limit, so its message appears once across the
        // four builds.
        Assert.Equal(1, log.Count("exceeds the limit of 100 cells"));
    }
}
