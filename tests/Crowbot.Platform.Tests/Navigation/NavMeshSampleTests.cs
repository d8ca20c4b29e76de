/*
 * Checks nearest-point queries on baked meshes, first against distances worked out by hand and
 * then against a slow scan over the cells. The later tests go through the static NavMesh facade,
 * whose mesh is tied to the running HeadlessHost, so the host must exist before anything is baked.
 * ApproxVector at the end lets positions be compared within a tolerance.
 */
using System.Numerics;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Navigation;
using Xunit;

namespace Crowbot.Platform.Tests.Navigation;

public class NavMeshSampleTests
{
    /// <summary>
    /// The plaza reaches 20 m from the origin and the building, grown by the agent radius, 5.5 m.
    /// So x = 2 is 3.5 m from the nearest free ground, and x = 25 is 5 m from the edge. The
    /// zero-distance case shows that the limit is inclusive and that hits are not snapped to cell
    /// centres, since the centre at 10.25 would be out of reach.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 5.5f)]     // inside the building: out to the nearest inflated wall
    [InlineData(2f, 0f, 0f, 10f, 3.5f)]
    [InlineData(10f, 3f, 10f, 5f, 3f)]      // above the plaza: straight down
    [InlineData(25f, 0f, 0f, 6f, 5f)]       // beside the plaza: to its edge
    [InlineData(10.1f, 0f, 10.1f, 0f, 0f)]  // on the surface, zero search distance
    public void Finds_the_nearest_walkable_point(float x, float y, float z, float maxDistance, float expected)
    {
        NavMeshData data = NavTestScenes.PlazaWithBuilding();
        var source = new Vector3(x, y, z);
        Assert.True(data.SamplePosition(source, maxDistance, NavMesh.AllAreas, out NavMeshHit hit));
        Assert.True(hit.hit);
        Assert.Equal(expected, hit.distance, 2);
        Assert.Equal(Vector3.Distance(source, hit.position), hit.distance, 4);
        // Hits at a border must still fall inside a walkable cell when looked up again, so the
        // result can be fed back into other queries. The two-decimal tolerance on the distance
        // leaves room for that.
        Assert.True(data.IsWalkable(hit.position));
        Assert.Equal(1 << NavMesh.WalkableArea, hit.mask);
        Assert.Equal(Vector3.UnitY, hit.normal);
    }

    /// <summary>
    /// Each limit stops just short of the nearest surface: 5 against 5.5, 4.9 against 5, and 29
    /// against 30.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 5f)]     // nearest wall is 5.5 away
    [InlineData(25f, 0f, 0f, 4.9f)]
    [InlineData(10f, 30f, 10f, 29f)]
    public void Finds_nothing_beyond_its_distance(float x, float y, float z, float maxDistance)
    {
        NavMeshData data = NavTestScenes.PlazaWithBuilding();
        Assert.False(data.SamplePosition(new Vector3(x, y, z), maxDistance, NavMesh.AllAreas, out NavMeshHit hit));
        Assert.False(hit.hit);
    }

    /// <summary>
    /// The last two points lie on the mesh itself, so only the bad distance can cause the refusal.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 0f, 10f)]
    [InlineData(0f, float.PositiveInfinity, 0f, 10f)]
    [InlineData(0f, 0f, float.NegativeInfinity, 10f)]
    [InlineData(10f, 0f, 10f, float.NaN)]
    [InlineData(10f, 0f, 10f, -1f)]
    public void Rejects_bad_input(float x, float y, float z, float maxDistance)
    {
        NavMeshData data = NavTestScenes.PlazaWithBuilding();
        Assert.False(data.SamplePosition(new Vector3(x, y, z), maxDistance, NavMesh.AllAreas, out _));
    }

    [Fact]
    public void An_unbounded_search_finds_the_mesh_from_anywhere()
    {
        NavMeshData data = NavTestScenes.PlazaWithBuilding();
        // An infinite distance is valid, unlike an infinite coordinate. The point is far out on +x
        // and -z, so the nearest ground is that corner of the plaza, at (20, 0, -20).
        Assert.True(data.SamplePosition(new Vector3(900f, -400f, -700f), float.PositiveInfinity, NavMesh.AllAreas, out NavMeshHit hit));
        Assert.Equal(new Vector3(20f, 0f, -20f), hit.position, new ApproxVector(0.01f));
    }

    [Fact]
    public void The_area_mask_limits_what_is_found()
    {
        NavMeshData data = NavMeshBuilder.Build(NavTestScenes.Settings(), new[]
        {
            NavTestScenes.Plaza(10f),
            NavMeshBuildSource.Walkable(new Vector3(30f, 0f, 0f), new Vector2(4f, 4f), area: 3),
        });
        Assert.True(data.SamplePosition(Vector3.Zero, 100f, 1 << 3, out NavMeshHit hit));
        // The patch is centred at 30 and 4 m wide, so its near edge is at 28. The plaza right
        // under the query point is closer but is excluded by the mask.
        Assert.Equal(28f, hit.position.X, 2);
        Assert.Equal(1 << 3, hit.mask);
        Assert.False(data.SamplePosition(Vector3.Zero, 100f, 1 << 4, out _));
    }

    [Fact]
    public void Agrees_with_a_scan_of_every_cell_on_a_mesh_with_levels()
    {
        float ramp = MathF.Atan(0.4f) * 180f / MathF.PI;
        // The scene mixes what could mislead a nearest-cell search: a deck stacked over the
        // ground, a ramp climbing at 0.4 m per metre from about ground level to about deck height,
        // a second area, and blocked patches, one of them turned.
        NavMeshData data = NavMeshBuilder.Build(NavTestScenes.Settings(), new[]
        {
            NavTestScenes.Plaza(60f),
            NavMeshBuildSource.Walkable(new Vector3(10f, 4f, 10f), new Vector2(12f, 12f)),          // a deck
            NavMeshBuildSource.Walkable(new Vector3(10f, 2f, -1f), new Vector2(3f, 10f), 0f, NavMesh.WalkableArea, ramp),
            NavMeshBuildSource.Walkable(new Vector3(-15f, 0f, 0f), new Vector2(6f, 40f), area: 2),  // a street
            NavMeshBuildSource.Obstacle(new Vector3(-10f, 5f, -15f), new Vector3(8f, 10f, 8f), 30f),
            NavMeshBuildSource.Obstacle(new Vector3(20f, 5f, -15f), new Vector3(5f, 10f, 14f)),
        });
        // The fixed seed repeats the same points on each run, so a failure can be reproduced.
        var rng = new System.Random(7);
        int checkedHits = 0;
        for (int i = 0; i < 300; i++)
        {
            // Points span 100 m across and -5 to 15 m in height. The plaza reaches only 30 m out,
            // so many start beside it, above it or below it.
            var p = new Vector3(rng.NextSingle() * 100f - 50f, rng.NextSingle() * 20f - 5f, rng.NextSingle() * 100f - 50f);
            float maxDistance = rng.NextSingle() * 30f;
            // Every third query accepts only the street's area, which forces the search past
            // nearer cells of other areas.
            int mask = i % 3 == 0 ? 1 << 2 : NavMesh.AllAreas;
            bool expected = NavTestScenes.NearestByScan(data, p, maxDistance, mask, out Vector3 best);
            bool found = data.SamplePosition(p, maxDistance, mask, out NavMeshHit hit);
            Assert.Equal(expected, found);
            if (!found) continue;
            checkedHits++;
            // Distances are compared, not positions, because two different points can be equally
            // near.
            Assert.Equal(Vector3.Distance(p, best), hit.distance, 3);
        }
        // Two misses also count as agreement, so without this floor the test could pass while
        // comparing hardly any distances.
        Assert.True(checkedHits > 100, "the random points should mostly find the mesh");
    }

    [Fact]
    public void The_facade_queries_the_mesh_of_the_running_world_and_finds_nothing_without_one()
    {
        using var host = new HeadlessHost();
        Assert.Null(NavMesh.data);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100f, NavMesh.AllAreas));
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, path));
        // A failed call must also mark the caller's path as invalid, not just return false.
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);

        NavMesh.Bake(NavTestScenes.Settings(), new[] { NavTestScenes.Plaza(20f) });
        Assert.True(NavMesh.SamplePosition(new Vector3(1f, 2f, 1f), out NavMeshHit hit, 5f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(1f, 0f, 1f), hit.position, new ApproxVector(1e-3f));
        // The end point floats 1 m above the ground and the path is still complete, so end points
        // need not lie exactly on the mesh.
        Assert.True(NavMesh.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 1f, 0f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // The 20 m plaza ends at x = 10, so this target is 40 m away from any ground.
        Assert.False(NavMesh.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(50f, 0f, 0f), NavMesh.AllAreas, path));

        NavMesh.SetData(null);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100f, NavMesh.AllAreas));
    }

    [Fact]
    public void The_mesh_belongs_to_the_scene_and_is_dropped_when_the_scene_changes()
    {
        using var host = new HeadlessHost();
        Crowbot.Platform.Core.SceneManager.RegisterScene("NavEmptyScene", _ => { });
        NavMesh.Bake(NavTestScenes.Settings(), new[] { NavTestScenes.Plaza(20f) });
        // Confirms that a mesh was in place, so the null after loading is the work of the scene
        // change.
        Assert.NotNull(NavMesh.data);
        host.LoadScene("NavEmptyScene");
        Assert.Null(NavMesh.data);
    }
}

/// <summary>
/// Treats two vectors as equal when they are at most the tolerance apart in a straight line, so the
/// allowance is shared by the three axes and does not apply to each separately.
/// </summary>
internal sealed class ApproxVector : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;

    public ApproxVector(float tolerance) => _tolerance = tolerance;

    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;

    /// <summary>
    /// Equal vectors must have equal hashes. Under a tolerance, near neighbours can have different
    /// coordinates, so a constant is the simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
