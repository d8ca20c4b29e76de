/*
 * Probes the built city's colliders and compares them with the heights and areas that the layout
 * and CityShapes give. Most checks cast a ray, often through Down, and pick what it may hit by
 * layer mask and by whether triggers count. The tests share one city through the class fixture, so
 * the test that adds bodies and a probe to it removes them again. Only that test steps the
 * simulation itself, because falling takes time.
 */
using System.Numerics;
using Crowbot.Game.City;
using Crowbot.Game.City.Plan;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Xunit;

namespace Crowbot.Game.Tests.Scenes;

public class CityWorldPhysicsTests : IClassFixture<CityFixture>
{
    private readonly CityFixture _f;

    /// <summary>
    /// xUnit builds a new instance of this class for each test but hands over the same fixture, so
    /// Use runs before each test on a shared city.
    /// </summary>
    public CityWorldPhysicsTests(CityFixture fixture) => _f = fixture.Use();

    /// <summary>
    /// Returns the first solid surface below a point, and fails the test if there is none within
    /// 400 units. Triggers are ignored, so over the river it reports the bed and not the water. A
    /// lower start or a narrower mask skips things that stand above the surface in question.
    /// </summary>
    private static RaycastHit Down(float x, float z, int mask = Physics.DefaultRaycastLayers, float from = 200f)
    {
        Assert.True(Physics.Raycast(new Vector3(x, from, z), -Vector3.UnitY, out RaycastHit hit, 400f, mask, QueryTriggerInteraction.Ignore),
            $"nothing below ({x}, {z})");
        return hit;
    }

    [Fact]
    public void The_game_layers_have_their_names_and_the_water_keeps_the_engine_layer()
    {
        // Layers are used both as constants and by name, so the two must agree; a mismatch would
        // make masks built from the constants select other objects.
        Assert.Equal(CityLayers.Ground, LayerMask.NameToLayer("Ground"));
        Assert.Equal(CityLayers.Building, LayerMask.NameToLayer("Building"));
        Assert.Equal(CityLayers.Prop, LayerMask.NameToLayer("Prop"));
        Assert.Equal(CityLayers.Player, LayerMask.NameToLayer("Player"));
        Assert.Equal(CityLayers.Enemy, LayerMask.NameToLayer("Enemy"));
        Assert.Equal(CityLayers.Vehicle, LayerMask.NameToLayer("Vehicle"));
        Assert.Equal(CityLayers.Human, LayerMask.NameToLayer("Human"));
        Assert.Equal(CityLayers.Water, LayerMask.NameToLayer("Water"));
        Assert.Equal(CityLayers.Water, _f.City.water.layer);
    }

    [Fact]
    public void A_ray_down_on_every_building_meets_its_roof()
    {
        var seen = new HashSet<RoofStyle>();
        for (int i = 0; i < _f.Layout.Buildings.Count; i++)
        {
            CityBuilding b = _f.Layout.Buildings[i];
            Vector3 c = b.Footprint.Center();
            RaycastHit hit = Down(c.X, c.Z);
            Assert.Equal(CityLayers.Building, hit.collider.gameObject.layer);
            float wallTop = CityShapes.BlockTop + b.Height;
            // The ray meets the highest part over the footprint's centre, so the expected height
            // depends on the roof. A flat roof is higher only where its room covers the centre;
            // otherwise it falls through to the plain wall top. For walls 20 high the plain case
            // is 20 above BlockTop.
            float expected = b.Roof switch
            {
                RoofStyle.Tower => wallTop + CityShapes.TowerSetbackHeight(b),
                RoofStyle.Gable => wallTop + CityShapes.GableRise(b),
                RoofStyle.Flat when CityShapes.HasRooftopRoom(b) && CityShapes.RooftopRoom(b, i).Contains(c.X, c.Z) => wallTop + CityShapes.RooftopRoomHeight,
                // A parapet rings the roof; the middle of the roof is at the wall top.
                _ => wallTop,
            };
            Assert.True(MathF.Abs(hit.point.Y - expected) < 0.06f, $"building {i} ({b.Roof}): roof at {hit.point.Y}, expected {expected}");
            seen.Add(b.Roof);
        }
        // Without this the height check could pass on a city with a single roof style and leave
        // the other cases untried.
        Assert.True(seen.Count >= 3, "the test city should show several roof styles");
    }

    [Fact]
    public void A_ray_down_at_every_street_centre_meets_the_road_at_street_level()
    {
        foreach (CityStreet s in _f.Layout.Streets)
        {
            Vector3 mid = (s.From + s.To) * 0.5f;
            RaycastHit hit = Down(mid.X, mid.Z);
            Assert.Equal(CityLayers.Ground, hit.collider.gameObject.layer);
            Assert.True(MathF.Abs(hit.point.Y) < 0.01f, $"street {s.FromJunction}-{s.ToJunction} (bridge {s.IsBridge}) is at {hit.point.Y}");
        }
    }

    [Fact]
    public void No_building_collider_reaches_onto_a_carriageway()
    {
        var streets = new List<(Vector3 Min, Vector3 Max)>();
        foreach (CityStreet s in _f.Layout.Streets)
        {
            float h = s.Width * 0.5f;
            // The box is widened by half the street width on both axes, so it also covers the
            // junction squares at its ends. A street from (0, 0, 0) to (0, 0, 60) with width 12
            // spans -6 to 6 in X and -6 to 66 in Z.
            streets.Add((Vector3.Min(s.From, s.To) - new Vector3(h, 0f, h), Vector3.Max(s.From, s.To) + new Vector3(h, 0f, h)));
        }
        int buildings = 0;
        foreach (BoxCollider box in GameObject.FindObjectsOfType<BoxCollider>())
        {
            if (box.gameObject.layer != CityLayers.Building) continue;
            buildings++;
            Bounds b = box.bounds;
            foreach (var (min, max) in streets)
            {
                // Two boxes overlap only if they overlap on both axes. The comparisons are strict,
                // so a wall that exactly touches the edge of the street passes. Height is left
                // out, so a collider hanging over the road counts too.
                bool overlaps = b.min.X < max.X && b.max.X > min.X && b.min.Z < max.Z && b.max.Z > min.Z;
                Assert.False(overlaps, $"a building collider at {b.center} overlaps a street");
            }
        }
        // A building may have more than one collider, so this is a lower bound. It also keeps the
        // loop from passing because it found nothing on the building layer.
        Assert.True(buildings >= _f.Layout.Buildings.Count);
        // And a ray that only sees buildings finds none along the street centres.
        int mask = 1 << CityLayers.Building;
        foreach (CityStreet s in _f.Layout.Streets)
        {
            // A step of 0.125 is exact in binary, so t reaches 1 without rounding and both ends of
            // the street are sampled.
            for (float t = 0f; t <= 1f; t += 0.125f)
            {
                Vector3 p = Vector3.Lerp(s.From, s.To, t);
                Assert.False(Physics.Raycast(new Vector3(p.X, 300f, p.Z), -Vector3.UnitY, 400f, mask), $"a building above the street at {p}");
            }
        }
    }

    [Fact]
    public void Pavements_parks_and_plazas_stand_on_the_kerb()
    {
        foreach (CityBlock block in _f.Layout.Blocks)
        {
            // A point on the pavement ring, clear of the corner lamps.
            Vector3 p = new(block.Area.Center().X + 1.3f, 0f, block.Area.MinZ + 1.5f);
            // Starting at height 1 with only the ground layer keeps tree crowns, lamps and walls
            // out of the way, so the hit is the pavement itself.
            RaycastHit hit = Down(p.X, p.Z, 1 << CityLayers.Ground, from: 1f);
            Assert.True(MathF.Abs(hit.point.Y - CityLayout.KerbHeight) < 0.01f, $"block {block.Column},{block.Row} ({block.Kind}) at {hit.point.Y}");
        }
    }

    [Fact]
    public void The_river_is_open_water_down_to_its_bed_except_under_the_bridges()
    {
        RectXZ river = CityShapes.River(_f.Layout);
        float z = (river.MinZ + river.MaxZ) * 0.5f;
        float x = CityLayout.BlockArea(2, _f.Layout.RiverRow).Center().X;
        // The default mask is kept here, so anything solid over the middle of the river would be
        // hit before the bed and fail the height check.
        RaycastHit solid = Down(x, z);
        Assert.True(MathF.Abs(solid.point.Y - CityShapes.RiverBed) < 0.01f, $"the river bed is at {solid.point.Y}");

        // The same column again, but now with triggers included: the water volume lies above the
        // bed and must be the first thing hit.
        Assert.True(Physics.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out RaycastHit wet, 20f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Same(_f.City.waterTrigger, wet.collider);
        Assert.True(MathF.Abs(wet.point.Y - CityShapes.WaterTriggerTop) < 0.01f);

        foreach (CityStreet s in _f.Layout.Streets)
        {
            if (!s.IsBridge) continue;
            // From.X serves as the bridge's X because bridges run along Z, and z is the middle of
            // the river, so the ray lands on the deck and not on the bank.
            RaycastHit deck = Down(s.From.X, z);
            Assert.True(MathF.Abs(deck.point.Y) < 0.01f, $"the bridge at x={s.From.X} is at {deck.point.Y}");
            // Its railings stand on both edges of the deck.
            Assert.True(Physics.Raycast(new Vector3(s.From.X, 0.8f, z), Vector3.UnitX, out RaycastHit rail, s.Width, 1 << CityLayers.Prop));
            // The ray leaves the centre line towards +X at 0.8 above the deck and should meet the
            // railing's inner face 0.2 inside the edge: 5.8 from the centre for a deck 12 wide.
            Assert.True(MathF.Abs(rail.point.X - (s.From.X + s.Width * 0.5f - 0.2f)) < 0.05f);
        }
    }

    [Fact]
    public void The_water_surface_carries_ripple_maps_and_a_trigger_just_under_the_banks()
    {
        CityWorld city = _f.City;
        Assert.NotNull(city.waterRenderer.sharedMaterial!.GetTexture("_MainTex"));
        Assert.NotNull(city.waterRenderer.sharedMaterial!.GetTexture("_BumpMap"));
        // The mover scrolls the renderer's own copy: it has the maps too.
        Assert.NotNull(city.waterRenderer.material!.GetTexture("_BumpMap"));
        Assert.Same(city.water, city.waterRenderer.gameObject);
        Assert.Same(city.water, city.waterTrigger.gameObject);
        Assert.True(city.waterTrigger.isTrigger);

        Bounds b = city.waterTrigger.bounds;
        RectXZ river = CityShapes.River(_f.Layout);
        // The trigger top must lie above the visible water yet below both street level and the
        // underside of the bridges. Higher up, it would fire for bodies on the bank or on a
        // bridge.
        Assert.True(b.max.Y < CityShapes.DeckBottom && b.max.Y < 0f && b.max.Y > CityShapes.WaterLevel, $"trigger top {b.max.Y}");
        Assert.True(MathF.Abs(b.min.X - river.MinX) < 0.01f && MathF.Abs(b.max.X - river.MaxX) < 0.01f);
        Assert.True(MathF.Abs(b.min.Z - river.MinZ) < 0.01f && MathF.Abs(b.max.Z - river.MaxZ) < 0.01f);
    }

    [Fact]
    public void Falling_into_the_river_touches_the_water_but_walking_its_bank_does_not()
    {
        // The probe has to sit on the water object itself, because it records the bodies that
        // enter the trigger beside it.
        CityTriggerProbe probe = _f.City.water.AddComponent<CityTriggerProbe>();
        RectXZ river = CityShapes.River(_f.Layout);
        float x = CityLayout.BlockArea(3, _f.Layout.RiverRow).Center().X;

        // Builds a small dynamic sphere with the player's tag and layer, so it collides as the
        // player would. The position is set before the collider and rigidbody are added.
        GameObject Body(string name, Vector3 at)
        {
            var go = new GameObject(name) { tag = "Player", layer = CityLayers.Player };
            go.transform.position = at;
            go.AddComponent<SphereCollider>().radius = 0.4f;
            go.AddComponent<Rigidbody>();
            return go;
        }
        GameObject faller = Body("faller", new Vector3(x, 3f, (river.MinZ + river.MaxZ) * 0.5f));
        // The sphere's radius is 0.4, so it starts 0.01 above the pavement and its side stays 0.1
        // short of the river's edge. It is also 6 units along from the faller, so the two do not
        // touch.
        GameObject walker = Body("walker", new Vector3(x + 6f, CityShapes.BlockTop + 0.41f, river.MinZ - 0.5f));
        // From a height of 3 a free fall to street level takes about 0.8 seconds under normal
        // gravity, so 1.5 seconds leaves time to reach the water.
        _f.Host.RunSeconds(1.5f);

        Assert.Contains("faller", probe.entered);
        Assert.DoesNotContain("walker", probe.entered);
        Assert.True(walker.transform.position.Y > 0f, "the walker stays on the bank");
        // The city is shared with the other tests, so the bodies and the probe must go; a sphere
        // left behind could stop a later ray. The extra frame lets the engine process the removal.
        EngineObject.Destroy(faller);
        EngineObject.Destroy(walker);
        EngineObject.Destroy(probe);
        _f.Host.RunFrames(1);
    }

    [Fact]
    public void Ramps_slope_up_along_their_yaw_and_props_are_solid()
    {
        int ramps = 0, trees = 0, lamps = 0;
        foreach (CityProp p in _f.Layout.Props)
        {
            switch (p.Kind)
            {
                case PropKind.Ramp:
                {
                    ramps++;
                    // Turning +Z by the prop's yaw gives the uphill direction, which is the
                    // direction a ramp must rise in.
                    Vector3 fwd = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, p.Yaw, 0f));
                    float low = Down(p.Position.X - fwd.X * p.Size.Z * 0.3f, p.Position.Z - fwd.Z * p.Size.Z * 0.3f).point.Y;
                    float mid = Down(p.Position.X, p.Position.Z).point.Y;
                    float high = Down(p.Position.X + fwd.X * p.Size.Z * 0.3f, p.Position.Z + fwd.Z * p.Size.Z * 0.3f).point.Y;
                    Assert.True(MathF.Abs(mid - (CityShapes.BlockTop + p.Size.Y * 0.5f)) < 0.05f, $"ramp middle at {mid}");
                    Assert.True(low < mid && mid < high, $"ramp heights {low} {mid} {high}");
                    // The outer samples lie 0.3 of the length on either side of the middle, so
                    // they span 0.6 of the length and, on an even slope, 0.6 of the height. A ramp
                    // 2 high measures 0.4, 1.0 and 1.6 above BlockTop, a difference of 1.2.
                    Assert.True(MathF.Abs(high - low - p.Size.Y * 0.6f) < 0.05f);
                    break;
                }
                case PropKind.Tree:
                {
                    trees++;
                    RaycastHit hit = Down(p.Position.X, p.Position.Z, 1 << CityLayers.Prop, from: 10f);
                    // The Y size acts as a scale on a tree collider 3.2 high: at 1.5 its top must
                    // be 4.8 above BlockTop.
                    Assert.True(MathF.Abs(hit.point.Y - (CityShapes.BlockTop + 3.2f * p.Size.Y)) < 0.02f, $"tree at {p.Position} size {p.Size}: top {hit.point.Y} of {hit.collider.gameObject.name} {hit.collider.bounds.center} {hit.collider.bounds.size}");
                    break;
                }
                case PropKind.LampPost:
                    lamps++;
                    // Only the presence of a collider is checked, not its height. The ray runs
                    // from 8 down to -1, past street level.
                    Assert.True(Physics.Raycast(new Vector3(p.Position.X, 8f, p.Position.Z), -Vector3.UnitY, 9f, 1 << CityLayers.Prop), $"lamp at {p.Position}");
                    break;
            }
        }
        // The checks above run per prop, so a layout without one of these kinds would pass
        // untested if the counts were not asserted.
        Assert.True(ramps > 0 && trees > 0 && lamps > 0);
    }

    [Fact]
    public void The_edge_wall_keeps_everything_inside_the_ground()
    {
        RectXZ w = CityShapes.WorldArea(_f.Layout);
        // The rays start in the middle of the world at height 1, above the ground surface, so they
        // run level until they meet the wall.
        Vector3 c = w.Center(1f);
        foreach (Vector3 dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            Assert.True(Physics.Raycast(c, dir, out RaycastHit hit, 2000f, 1 << CityLayers.Ground, QueryTriggerInteraction.Ignore));
            float reach = MathF.Abs(Vector3.Dot(hit.point - c, dir));
            // The expected distance is half the world's size along the ray's axis: Width for the
            // two X directions, Depth for the two Z directions.
            float half = MathF.Abs(dir.X) > 0f ? w.Width * 0.5f : w.Depth * 0.5f;
            // Buildings are not on the ground layer, so the ray goes to the wall.
            Assert.True(MathF.Abs(reach - half) < 0.05f, $"towards {dir} the wall is {reach} away, expected {half}");
        }
    }
}
