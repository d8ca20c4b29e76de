using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.City;
using Crowbot.Game.City.Art;
using Crowbot.Game.City.Plan;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Scenes;

public class CityFacadeTests : IClassFixture<CityFixture>
{
    /// <summary>
    /// Size of one window cell in texture coordinates. Dividing a UV difference by it gives a count
    /// of cells: a quad spanning 3 * Cell is three windows wide.
    /// </summary>
    private const float Cell = 1f / FacadeTextures.Cells;
    private readonly CityFixture _f;

    public CityFacadeTests(CityFixture fixture) => _f = fixture.Use();

    /// <summary>
    /// The query is lazy, so each call walks the city's parts again when it is enumerated.
    /// </summary>
    private IEnumerable<Mesh> Facades() => _f.City.parts.Where(p => p.Surface.Kind == CitySurfaceKind.Facade)
        .Select(p => p.Renderer.GetComponent<MeshFilter>()!.sharedMesh!);

    [Fact]
    public void Window_grids_are_whole_cells_one_floor_high_and_one_spacing_wide()
    {
        // A mesh does not tell which building a quad belongs to, so a measured spacing only has to
        // match that of some building.
        var spacings = _f.Layout.Buildings.Select(b => b.WindowSpacing).Distinct().ToList();
        int quads = 0;
        foreach (Mesh m in Facades())
        {
            Vector3[] v = m.vertices;
            Vector2[] uv = m.uv;
            // Quads share no vertices, which is what lets the loop step by four and treat q to q +
            // 3 as one grid.
            Assert.Equal(0, v.Length % 4);
            for (int q = 0; q < v.Length; q += 4)
            {
                quads++;
                // Corners go round the quad: bottom left, bottom right, top right, top left.
                float across = (uv[q + 1] - uv[q]).X / Cell, up = (uv[q + 3] - uv[q]).Y / Cell;
                // Allows for rounding in the UVs: 3.0004 cells passes, 3.2 is a cut window, and
                // the lower bound rejects an empty grid.
                Assert.True(MathF.Abs(across - MathF.Round(across)) < 1e-3f && across >= 1f, $"{m.name}: {across} cells across");
                Assert.True(MathF.Abs(up - MathF.Round(up)) < 1e-3f && up >= 1f, $"{m.name}: {up} floors");
                float width = Vector3.Distance(v[q], v[q + 1]), height = v[q + 3].Y - v[q].Y;
                // Ties the picture to real size: a grid of four floors must be four cell heights
                // tall, to two decimals, or the windows would look stretched.
                Assert.Equal(MathF.Round(up) * FacadeTextures.CellHeight, height, 2);
                float spacing = width / MathF.Round(across);
                Assert.Contains(spacings, s => MathF.Abs(s - spacing) < 1e-3f);
                // Each grid starts on a cell corner of the picture.
                Assert.True(MathF.Abs(uv[q].X / Cell - MathF.Round(uv[q].X / Cell)) < 1e-3f);
            }
        }
        // Also keeps the test from passing when there are no facade meshes to loop over.
        Assert.True(quads > _f.Layout.Buildings.Count, $"{quads} window grids for {_f.Layout.Buildings.Count} buildings");
    }

    [Fact]
    public void A_building_face_of_windows_costs_two_triangles_however_many_windows_it_has()
    {
        int windows = 0, grids = 0;
        foreach (Mesh m in Facades())
        {
            Vector2[] uv = m.uv;
            // Windows are the cells across times the cells up. A grid of 6 by 5 counts as 30
            // windows but one quad, so 2 triangles instead of 60.
            for (int q = 0; q < uv.Length; q += 4, grids++)
                windows += (int)MathF.Round((uv[q + 1] - uv[q]).X / Cell) * (int)MathF.Round((uv[q + 3] - uv[q]).Y / Cell);
        }
        int triangles = Facades().Sum(m => m.triangleCount);
        // Equality also shows that facade meshes hold nothing besides the window grids.
        Assert.Equal(2 * grids, triangles);
        Assert.True(windows > 5000, windows + " windows");
        // Built one quad each, the windows would be two triangles apiece.
        Assert.True(triangles * 5 < windows, $"{triangles} triangles draw {windows} windows");
    }

    [Fact]
    public void Walls_stay_closed_round_the_window_grids()
    {
        // Every building's corner column, ground to top, is plain wall on both faces that meet there.
        var walls = _f.City.parts.Where(p => p.Surface.Kind == CitySurfaceKind.Wall)
            .ToDictionary(p => p.Renderer.gameObject.name, p => p.Renderer.GetComponent<MeshFilter>()!.sharedMesh!);
        // Takes every seventh building as a sample, since each corner check scans all the vertices
        // of a wall mesh.
        for (int i = 0; i < _f.Layout.Buildings.Count; i += 7)
        {
            CityBuilding b = _f.Layout.Buildings[i];
            var (cx, cz) = CityShapes.ChunkAt(_f.Layout, b.Footprint.Center().X, b.Footprint.Center().Z);
            // Wall parts are found by object name: the surface, a space, then the chunk as
            // "cx,cz". The chunk comes from the footprint's centre, so the builder has to name and
            // sort its parts the same way or the lookup throws.
            Mesh wall = walls[CitySurface.Wall(b.Palette) + " " + cx + "," + cz];
            // The foot of the wall, the top of the ground floor and the top of the building.
            foreach (float y in new[] { CityShapes.BlockTop, CityShapes.BlockTop + CityShapes.GroundFloorHeight, CityShapes.BlockTop + b.Height })
            {
                var corner = new Vector3(b.Footprint.MinX, y, b.Footprint.MinZ);
                // Each of the two faces brings its own vertex to the corner, hence at least two.
                // The squared limit of 1e-6 means within a millimetre.
                Assert.True(wall.vertices.Count(p => Vector3.DistanceSquared(p, corner) < 1e-6f) >= 2, $"building {i}: corner at {y:0.0} m is open");
            }
        }
    }
}

/// <summary>
/// Samples the generated pictures directly, without a city or a host.
/// </summary>
public class FacadeTextureTests
{
    [Fact]
    public void Near_half_the_panes_light_up_in_four_groups_and_walls_never_glow()
    {
        Texture2D mask = FacadeTextures.EmissionMask;
        int n = FacadeTextures.CellTexels;
        var groups = new int[4];
        int panes = 0;
        for (int cy = 0; cy < FacadeTextures.Cells; cy++)
        {
            for (int cx = 0; cx < FacadeTextures.Cells; cx++)
            {
                panes++;
                Color centre = mask.GetPixel(cx * n + n / 2 + 2, cy * n + n / 2);
                // One texel in from the cell's corner is wall, and it must be zero in all four
                // channels, alpha included.
                Color wall = mask.GetPixel(cx * n + 1, cy * n + 1);
                Assert.Equal(0f, wall.r + wall.g + wall.b + wall.a);
                // The channel order red, green, blue, alpha is the group number 0 to 3, so it has
                // to agree with what LightGroup returns.
                float[] channels = { centre.r, centre.g, centre.b, centre.a };
                int lit = channels.Count(c => c > 0f);
                Assert.True(lit <= 1, "a pane in two groups");
                int group = FacadeTextures.LightGroup(cx, cy);
                // A negative group means a pane that stays dark. The check works both ways:
                // grouped panes must be lit and ungrouped ones must not.
                Assert.Equal(group >= 0, lit == 1);
                if (group >= 0)
                {
                    groups[group]++;
                    Assert.InRange(channels[group], 0.5f, 1f);
                }
            }
        }
        int litPanes = groups.Sum();
        // The share is loose on purpose of the pattern's irregular spread: of 100 panes, 30 to 60
        // may light up.
        Assert.InRange(litPanes, panes * 0.3f, panes * 0.6f);
        Assert.All(groups, g => Assert.True(g > 0, "a group with no windows"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 3)]
    [InlineData(1, 5)]
    [InlineData(2, 2)]
    public void A_facade_shows_its_walls_colour_round_glass_of_the_environments_tint(int environment, int palette)
    {
        EnvironmentMaterials env = EnvironmentPalettes.Get(environment);
        Texture2D t = FacadeTextures.Albedo(environment, palette);
        Assert.True(t.mipmaps);
        int n = FacadeTextures.CellTexels;
        Color wall = env.Wall(palette).color, glass = env.Windows.color;
        Color corner = t.GetPixel(1, 1);
        Assert.True(Distance(corner, wall) < 0.2f, $"wall {corner} against {wall}");
        // Some panes catch the sky (the glass tint), the rest are darker: every pane is glass-coloured, never the wall.
        int skyPanes = 0;
        // Walks the bottom row of cells only, with one sample in each pane.
        for (int c = 0; c < FacadeTextures.Cells; c++)
        {
            Color pane = t.GetPixel(c * n + n / 4 + 2, n / 2 - 2);
            // Where the glass tint itself is within 0.1 of the wall colour the two can't be told
            // apart, so the pane check is waived.
            Assert.True(Distance(pane, wall) > 0.08f || Distance(glass, wall) < 0.1f, $"pane {c} looks like the wall: {pane}");
            if (Distance(pane, glass) < 0.2f) skyPanes++;
        }
        // Needs both sorts in the row: at least one sky pane and at least one darker one.
        Assert.InRange(skyPanes, 1, FacadeTextures.Cells - 1);
    }

    /// <summary>
    /// Straight-line distance in red, green and blue; alpha is ignored. Black to white is about
    /// 1.73, so the limit of 0.2 is a near match.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));
}

public class FarStandInTests
{
    [Fact]
    public void The_stand_in_swaps_primitives_for_coarser_cuts_and_leaves_out_small_parts()
    {
        var b = new LodMeshBuilder();
        b.Add(ActorParts.SmoothBall, Vector3.Zero, Quaternion.Identity, new Vector3(0.4f), Color.white);
        b.Add(ActorParts.SmoothBall, new Vector3(0.3f, 0f, 0f), Quaternion.Identity, new Vector3(0.06f), Color.black);
        b.Add(ActorParts.Cube, new Vector3(0f, -0.5f, 0f), Quaternion.Identity, new Vector3(0.05f, 0.05f, 0.3f), Color.white);
        Mesh m = b.Build("test");
        Mesh far = m.lod!;
        Assert.Equal(LodMeshBuilder.FarDistance, m.lodDistance);
        // The near mesh keeps all three parts in full, however small they are.
        Assert.Equal(2 * ActorParts.SmoothBall.triangleCount + ActorParts.Cube.triangleCount, m.triangleCount);
        // The big ball coarser, the eye-sized one gone, the long thin toe kept (its longest side counts).
        Assert.Equal(ActorParts.Coarser(ActorParts.SmoothBall).triangleCount + ActorParts.Cube.triangleCount, far.triangleCount);
        // A primitive with no coarser cut comes back as itself, which is why the cube counts the
        // same near and far above.
        Assert.Same(ActorParts.Cube, ActorParts.Coarser(ActorParts.Cube));
    }

    [Fact]
    public void Far_roosters_people_trees_and_lamps_cost_a_fraction_of_their_triangles()
    {
        using var host = new Crowbot.Platform.Hosting.HeadlessHost();
        ActorRig rooster = EnemyRoosterLooks.Create(new GameObject("Holder").transform);
        int near = 0, far = 0;
        foreach (MeshFilter f in rooster.root.GetComponentsInChildren<MeshFilter>())
        {
            near += f.sharedMesh!.triangleCount;
            // One metre past the switching distance, so each part answers with what it shows far
            // off.
            far += f.sharedMesh!.ForDistance(LodMeshBuilder.FarDistance + 1f, 1f).triangleCount;
        }
        // Judged on the sum over the whole rooster, not part by part: 900 triangles near allow
        // fewer than 300 far.
        Assert.True(far * 3 < near, $"rooster: {far} of {near} triangles far off");

        using var props = new CityPropMeshes(EnvironmentPalettes.Summer);
        foreach (Mesh m in props.TreeLeaves.Concat(props.TreeTrunks).Append(props.LampPost))
            Assert.True(m.ForDistance(CityPropMeshes.CoarseFrom + 1f, 1f).triangleCount < m.triangleCount, m.name);
        // Thin posts and benches are not drawn at all from far enough off.
        Assert.Equal(0, props.LampPost.ForDistance(CityPropMeshes.ThinGoneFrom + 1f, 1f).vertexCount);
        Assert.Equal(0, props.BenchSeat.ForDistance(CityPropMeshes.SmallGoneFrom + 1f, 1f).vertexCount);
        // One metre inside the limit the full mesh itself is returned, one metre beyond it an
        // empty one.
        Assert.Same(props.BenchSeat, props.BenchSeat.ForDistance(CityPropMeshes.SmallGoneFrom - 1f, 1f));
    }
}
