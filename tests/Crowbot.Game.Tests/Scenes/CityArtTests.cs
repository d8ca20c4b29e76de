/*
 * Checks that a city plan turns into the right meshes, materials, water maps, trees and lamp
 * pools. CityGenerator makes a layout, CityWorldBuilder builds it into a CityWorld, and the tests
 * then compare that world's parts and statistics with the layout and the material tables. The
 * first class reads one city shared through a fixture and leaves it unchanged. The second builds
 * cities in a headless host made inside each test, because it varies the environment, the size of
 * the plan or the lamp level. The menu's environment choice is static state, so the test that sets
 * it also puts it back.
 */
using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.City;
using Crowbot.Game.City.Art;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Frontend;
using Crowbot.Game.Presentation;
using Crowbot.Game.Tests.Presentation;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Scenes;

public class CityArtTests : IClassFixture<CityFixture>
{
    private readonly CityFixture _f;

    /// <summary>
    /// xUnit makes one fixture for the class but a new test object for each test, so Use() runs
    /// again before each test while the city itself is shared. A test that altered the city would
    /// change what later tests see.
    /// </summary>
    public CityArtTests(CityFixture fixture) => _f = fixture.Use();

    /// <summary>
    /// Divides rounding up in both directions, so a part-filled chunk at the edge counts as a whole
    /// one. With chunks of 4 blocks, for example, 10 columns give (10 + 3) / 4 = 3.
    /// </summary>
    private static int Chunks(CityLayout c) =>
        ((c.Columns + CityShapes.ChunkBlocks - 1) / CityShapes.ChunkBlocks) * ((c.Rows + CityShapes.ChunkBlocks - 1) / CityShapes.ChunkBlocks);

    [Fact]
    public void The_city_draws_in_few_merged_meshes_and_well_under_three_hundred_batches()
    {
        // The 23 in the limit is the sum of the list below: 6 walls, 6 facades, 3 roofs, 2 kinds
        // of shop window and 6 ground and trim surfaces. The 8 leaves room for the whole-city
        // surfaces. A new surface merged per chunk means raising the 23.
        CityBuildStats s = _f.City.stats;
        // Per chunk: six wall palettes and their six facades, up to three roofs, lit and dark shop windows, and the
        // pavement, grass, markings, stone, concrete and railings of its blocks and streets; a few whole-city surfaces.
        Assert.InRange(s.MergedRenderers, 10, Chunks(_f.Layout) * 23 + 8);
        Assert.True(s.Batches < 300, $"{s.Batches} batches");
        // Hundreds of trees and lamps share a handful of meshes (with the crown and the crusher's press, which move).
        Assert.True(s.InstancedRenderers > 300);
        // Distinct collapses renderers that hold the same mesh object. If props carried copies of
        // their own, this count would climb towards the number of renderers and break the upper
        // limit, which allows a trunk and a crown for each tree kind plus six other meshes.
        int distinctPropMeshes = _f.City.parts.Where(p => p.Instanced).Select(p => p.Renderer.GetComponent<MeshFilter>()!.sharedMesh).Distinct().Count();
        Assert.InRange(distinctPropMeshes, 4, 2 * CityPropMeshes.TreeKinds + 6);
        Assert.True(s.Triangles > 20_000);
    }

    [Fact]
    public void Every_renderer_has_one_slot_holding_its_surface_in_the_built_environment()
    {
        foreach (CityRenderPart part in _f.City.parts)
        {
            Assert.Equal(1, part.Renderer.materialCount);
            // Same compares references, so the material lookup has to hand back one shared object
            // for a surface and environment. Equal-looking copies would fail here.
            Material expected = CityMaterials.Get(part.Surface, _f.City.environment);
            Assert.Same(expected, part.Renderer.sharedMaterial);
            var data = CityMaterials.EnvDataFor(part.Surface);
            // The table is indexed by environment number, with one entry per environment, and each
            // entry holds a single material to match the renderer's single slot.
            Assert.Equal(EnvironmentPalettes.Count, data.Length);
            Assert.All(data, d => Assert.Single(d.mats));
            Assert.Same(expected, data[_f.City.environment].mats[0]);
        }
        // Each environment has its own look for what matters most.
        foreach (CitySurface s in new[] { CitySurface.Wall(0), CitySurface.Of(CitySurfaceKind.Road), CitySurface.Of(CitySurfaceKind.Water), CitySurface.Of(CitySurfaceKind.Metal) })
        {
            // Environment 0 is compared with 1 and with 2; 1 and 2 are not compared with each
            // other.
            var data = CityMaterials.EnvDataFor(s);
            Assert.NotSame(data[0].mats[0], data[1].mats[0]);
            Assert.NotSame(data[0].mats[0], data[2].mats[0]);
        }
    }

    [Fact]
    public void Every_surface_faces_outwards()
    {
        var meshes = _f.City.parts.Select(p => p.Renderer.GetComponent<MeshFilter>()!.sharedMesh!).Distinct().ToList();
        meshes.Add(_f.City.waterRenderer.GetComponent<MeshFilter>()!.sharedMesh!);
        foreach (Mesh m in meshes)
        {
            Assert.True(m.IsValid(out string problem), m.name + ": " + problem);
            Assert.True(m.triangleCount > 0, m.name);
            Vector3[] v = m.vertices, n = m.normals;
            int[] t = m.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                // Fronts wind clockwise in this left-handed world, so (b - a) x (c - a) points out of the front.
                Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                // The cross product is twice the triangle's area in length, so this skips
                // triangles under about 0.000005 square units, whose direction is mostly rounding
                // error.
                if (face.LengthSquared() < 1e-10f) continue;
                // Only the normal at the triangle's first corner is compared, and it may lean up
                // to a right angle from the face.
                Assert.True(Vector3.Dot(face, n[t[i]]) > 0f, $"{m.name}: triangle {i / 3} is inside out");
            }
        }
    }

    [Fact]
    public void Each_building_is_walled_up_to_its_height_in_its_chunk()
    {
        // ToDictionary throws on a repeated key, so this also requires wall renderers to have
        // unique names. The lookup below rebuilds the name from the surface's text and the chunk's
        // numbers, so a change to the naming must be made in both places.
        var walls = _f.City.parts.Where(p => p.Surface.Kind == CitySurfaceKind.Wall)
            .ToDictionary(p => p.Renderer.gameObject.name, p => p.Renderer.GetComponent<MeshFilter>()!.sharedMesh!);
        for (int i = 0; i < _f.Layout.Buildings.Count; i++)
        {
            CityBuilding b = _f.Layout.Buildings[i];
            // The footprint's centre picks the chunk, so a building lying across a chunk border
            // still has its walls looked up in one mesh.
            var (cx, cz) = CityShapes.ChunkAt(_f.Layout, b.Footprint.Center().X, b.Footprint.Center().Z);
            Mesh wall = walls[CitySurface.Wall(b.Palette) + " " + cx + "," + cz];
            // Heights count from the top of the block, not from zero. The wall must have a vertex
            // within 0.001 units of this top corner.
            var corner = new Vector3(b.Footprint.MaxX, CityShapes.BlockTop + b.Height, b.Footprint.MaxZ);
            Assert.Contains(wall.vertices, p => Vector3.DistanceSquared(p, corner) < 1e-6f);
        }
    }

    [Fact]
    public void The_ripple_maps_tile_and_are_not_flat()
    {
        const int n = CityWaterTextures.Size;
        // Column n is where the next repeat begins, so it must match column 0 to three decimals,
        // and likewise for rows. Every seventh position is sampled.
        for (int y = 0; y < n; y += 7)
        {
            Assert.Equal(CityWaterTextures.Height(0, y), CityWaterTextures.Height(n, y), 3);
            Assert.Equal(CityWaterTextures.Height(y, 0), CityWaterTextures.Height(y, n), 3);
        }
        Texture2D ripples = CityWaterTextures.Ripples, bumps = CityWaterTextures.Bumps;
        Assert.Equal(n, ripples.width);
        // The range starts inverted, so the first pixel sets both ends.
        float lo = 1f, hi = 0f;
        foreach (var c in ripples.GetPixels())
        {
            lo = MathF.Min(lo, c.g);
            hi = MathF.Max(hi, c.g);
        }
        Assert.True(hi - lo > 0.1f);
        // The normal map leans both ways and always points out of the surface.
        Assert.All(bumps.GetPixels(), c => Assert.True(c.b > 0.5f));
        // Red stores the sideways lean with 0.5 as upright, so values on both sides of it show
        // slopes in both directions.
        Assert.Contains(bumps.GetPixels(), c => c.r > 0.55f);
        Assert.Contains(bumps.GetPixels(), c => c.r < 0.45f);
    }

    [Fact]
    public void Trees_take_the_shape_of_the_environment()
    {
        using var summer = new CityPropMeshes(EnvironmentPalettes.Summer);
        using var desert = new CityPropMeshes(EnvironmentPalettes.Desert);
        using var snow = new CityPropMeshes(EnvironmentPalettes.Snow);
        // Only the first tree kind is compared here, by triangle count; the loop below covers all
        // kinds.
        Assert.NotEqual(summer.TreeLeaves[0].triangleCount, desert.TreeLeaves[0].triangleCount);
        Assert.NotEqual(summer.TreeLeaves[0].triangleCount, snow.TreeLeaves[0].triangleCount);
        // Every tree reaches above head height and its trunk stands on the ground.
        foreach (var set in new[] { summer, desert, snow })
        {
            for (int k = 0; k < CityPropMeshes.TreeKinds; k++)
            {
                Assert.True(set.TreeLeaves[k].bounds.max.Y > 3f);
                Assert.True(MathF.Abs(set.TreeTrunks[k].bounds.min.Y) < 1e-4f);
            }
        }
    }
}

public class CityBuildTests
{
    [Theory]
    [InlineData(EnvironmentPalettes.Summer)]
    [InlineData(EnvironmentPalettes.Desert)]
    [InlineData(EnvironmentPalettes.Snow)]
    public void Each_environment_builds_its_own_materials_on_the_same_plan(int environment)
    {
        using var host = new HeadlessHost();
        CityWorld city = host.Build(() => CityWorldBuilder.Build(CityGenerator.Generate(), environment));
        Assert.Equal(environment, city.environment);
        EnvironmentMaterials env = EnvironmentPalettes.Get(environment);
        // The streets are one mesh for the whole map, the bridge decks one per chunk: all of it the environment's road.
        var roads = city.parts.Where(p => p.Surface.Kind == CitySurfaceKind.Road).ToList();
        Assert.NotEmpty(roads);
        Assert.All(roads, road => Assert.Same(env.Road, road.Renderer.sharedMaterial));
        Assert.All(city.parts.Where(p => p.Surface.Kind == CitySurfaceKind.Wall), p => Assert.Same(env.Wall(p.Surface.Index), p.Renderer.sharedMaterial));
        // For roofs only the palette index is checked against the environment's list, not the
        // material itself.
        Assert.All(city.parts.Where(p => p.Surface.Kind == CitySurfaceKind.Roof), p => Assert.InRange(p.Surface.Index, 0, env.Roofs.Length - 1));
        Assert.True(city.stats.Batches < 300);
    }

    [Fact]
    public void An_unknown_environment_is_reported_once_and_builds_the_summer_city()
    {
        using var host = new HeadlessHost();
        // The capture must be in place before the build, because the message is logged while the
        // city is being built.
        using var log = new LogCapture();
        CityWorld city = host.Build(() => CityWorldBuilder.Build(CityGenerator.Generate(3, 3, 1), 9));
        Assert.Equal(EnvironmentPalettes.Summer, city.environment);
        Assert.Equal(1, log.Count("no environment 9"));
    }

    [Fact]
    public void The_same_plan_gives_the_same_meshes_and_a_small_city_builds_too()
    {
        using var host = new HeadlessHost();
        CityLayout layout = CityGenerator.Generate(3, 3, 5);
        CityWorld a = host.Build(() => CityWorldBuilder.Build(layout, 0));
        CityWorld b = host.Build(() => CityWorldBuilder.Build(layout, 0));
        Assert.Equal(a.stats.Triangles, b.stats.Triangles);
        Assert.Equal(a.stats.Colliders, b.stats.Colliders);
        Assert.Equal(a.stats.NavCells, b.stats.NavCells);
        // Names are compared in sequence, so the parts must also come out in the same order.
        Assert.Equal(a.parts.Select(p => p.Renderer.gameObject.name), b.parts.Select(p => p.Renderer.gameObject.name));
        Assert.True(a.roads.Lanes.Count > 0);
    }

    [Fact]
    public void Environment_changers_dress_the_city_in_the_menu_choice_at_level_start()
    {
        try
        {
            // This choice is static and outlives the test, hence the reset in the finally block
            // even when an assertion fails.
            EnvSelection.envNo = EnvironmentPalettes.Snow;
            using var host = new HeadlessHost();
            // Built as summer while the menu says snow, so the snow materials found after one
            // frame can only come from the changers.
            CityWorld city = host.Build(() => CityWorldBuilder.Build(CityGenerator.Generate(3, 3, 1), EnvironmentPalettes.Summer));
            Assert.All(city.parts, p => Assert.NotNull(p.Renderer.GetComponent<EnvChanger>()));
            host.RunFrames(1);
            Assert.All(city.parts, p => Assert.Same(CityMaterials.Get(p.Surface, EnvironmentPalettes.Snow), p.Renderer.sharedMaterial));
            Assert.NotNull(city.waterRenderer.sharedMaterial!.GetTexture("_BumpMap"));

            // The menu choice is still snow here. Without changers the city must keep the desert
            // it was built with.
            CityWorld bare = host.Build(() => CityWorldBuilder.Build(CityGenerator.Generate(3, 3, 1), EnvironmentPalettes.Desert, environmentChangers: false));
            host.RunFrames(1);
            Assert.All(bare.parts, p => Assert.Null(p.Renderer.GetComponent<EnvChanger>()));
            Assert.All(bare.parts, p => Assert.Same(CityMaterials.Get(p.Surface, EnvironmentPalettes.Desert), p.Renderer.sharedMaterial));
        }
        finally
        {
            EnvSelection.envNo = 0;
        }
    }

    [Fact]
    public void Street_lamps_throw_pools_that_switch_on_and_off_and_ignore_nonsense()
    {
        using var host = new HeadlessHost();
        CityWorld city = host.Build(() => CityWorldBuilder.Build(CityGenerator.Generate(3, 3, 1), 0));
        int lamps = city.layout.Props.Count(p => p.Kind == PropKind.LampPost);
        // Each pool is a quad of two triangles, so 30 lamps would give 60 across the merged
        // meshes.
        Assert.Equal(lamps, city.lampCount);
        // One disc of light per lamp, merged by chunk, and no light the renderer would add up per pixel.
        Assert.Equal(lamps * 2, city.lampPools.Sum(r => r.GetComponent<MeshFilter>()!.sharedMesh!.triangleCount));
        Assert.True(city.lampPools.Count <= 4);
        Assert.DoesNotContain(Crowbot.Platform.Core.GameObject.FindObjectsOfType<Light>(), l => l.type == LightType.Point);
        Assert.All(city.lampPools, p => Assert.False(p.enabled));
        // Levels are held to the range 0 to 1, so 1.5 becomes 1.
        city.SetStreetLights(1.5f);
        Assert.Equal(1f, city.streetLightLevel);
        Assert.All(city.lampPools, p => Assert.True(p.enabled));
        Assert.All(city.lampPools, p => Assert.Equal(BlendMode.Additive, p.sharedMaterial!.blendMode));
        // An ordinary clamp lets NaN through, so it needs handling of its own; here it must count
        // as off. The lamps are lit beforehand, so this step really shows them switching off.
        city.SetStreetLights(float.NaN);
        Assert.Equal(0f, city.streetLightLevel);
        Assert.All(city.lampPools, p => Assert.False(p.enabled));
        city.SetStreetLights(-2f);
        Assert.All(city.lampPools, p => Assert.False(p.enabled));
    }
}
