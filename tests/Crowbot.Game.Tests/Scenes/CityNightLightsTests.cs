/*
 * Checks how the time of day drives the city's lights: street lamp pools, window groups, vehicle
 * beams and the shared NightLight level. Rig builds a small city, a paused day cycle and the
 * CityNightLights component that joins them. Each test then sets a time, runs frames so that the
 * components take it up, and reads the results from materials and renderers. NightLight and
 * VehicleLamps.Beam are static, so what they show depends on the last frame run.
 */
using Crowbot.Game.Art;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.City;
using Crowbot.Game.City.Art;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Scenes;

public class CityNightLightsTests
{
    /// <summary>
    /// Share is the time of day as a part of the whole day. The caller owns the host and has to
    /// dispose it.
    /// </summary>
    private static (HeadlessHost, CityWorld, DayNightCycle, CityNightLights) Rig(float share)
    {
        var host = new HeadlessHost();
        var (city, cycle, lights) = host.Build(() =>
        {
            CityWorld c = CityWorldBuilder.Build(CityGenerator.Generate(3, 3, 2), 0, environmentChangers: false);
            DayNightCycle d = DayNightPresets.Build(EnvironmentPalettes.Get(0), startShare: share);
            // Paused, so the time stays where the test puts it while frames run.
            d.pause = true;
            CityNightLights l = d.gameObject.AddComponent<CityNightLights>();
            l.city = c;
            return (c, d, l);
        });
        // One frame lets the lights take up the starting time before a test reads them.
        host.RunFrames(1);
        return (host, city, cycle, lights);
    }

    /// <summary>The material the city's first facade draws with (the night lights give the city its own copies).</summary>
    private static Material Facade(CityWorld city) =>
        city.parts.First(p => p.Surface.Kind == CitySurfaceKind.Facade).Renderer.sharedMaterial!;

    [Fact]
    public void By_day_nothing_is_lit_and_at_night_pools_windows_and_vehicle_beams_are()
    {
        var (host, city, cycle, lights) = Rig(0.45f);
        using (host)
        {
            Assert.Equal(0f, lights.level);
            Assert.Equal(0f, NightLight.level);
            Assert.NotEmpty(city.lampPools);
            Assert.All(city.lampPools, p => Assert.False(p.enabled));
            // The weights have one channel for each window group; all zero means no window glows,
            // alpha included.
            Assert.Equal(new Color(0f, 0f, 0f, 0f), Facade(city).GetColor(Material.EmissionWeightsProperty));

            DayNightPresets.SetTime(cycle, 0.97f);
            // SetTime alone changes no light; the new time reaches lamps and materials when a
            // frame runs.
            host.RunFrames(1);
            Assert.Equal(1f, lights.level);
            Assert.Equal(1f, NightLight.level);
            Assert.Equal(1f, city.streetLightLevel);
            Assert.All(city.lampPools, p => Assert.True(p.enabled));
            Color pool = city.lampPools[0].sharedMaterial!.color;
            Assert.True(pool.r > 0.3f && pool.r >= pool.b, "lamp pools should be warm and bright at night: " + pool);
            Assert.Equal(new Color(1f, 1f, 1f, 1f), Facade(city).GetColor(Material.EmissionWeightsProperty));
            Assert.True(Facade(city).GetColor(Material.EmissionProperty).r > 0.5f);
            Assert.True(VehicleLamps.Beam.color.r > 0.3f);
            // The environment's shared materials are left as they were made: another scene's night is its own.
            Material shared = CityMaterials.Get(CitySurface.Facade(0), EnvironmentPalettes.Summer);
            Assert.NotSame(shared, Facade(city));
            // The night weights are written to the city's own copies, so the shared material must
            // not even have the property.
            Assert.False(shared.HasProperty(Material.EmissionWeightsProperty));

            // A traffic car's beam shows at night only.
            var car = new GameObject("Car");
            // Attached after nightfall, so the beam has to pick up the present level by itself and
            // not wait for a change.
            VehicleLamps.Attach(car.transform, VehicleModels.Traffic(0));
            MeshRenderer beam = car.transform.Find("Beam")!.GetComponent<MeshRenderer>()!;
            host.RunFrames(1);
            Assert.True(beam.enabled);
            DayNightPresets.SetTime(cycle, 0.45f);
            host.RunFrames(2);
            Assert.False(beam.enabled);
            Assert.All(city.lampPools, p => Assert.False(p.enabled));
            Assert.Equal(Color.black.r, VehicleLamps.Beam.color.r);
        }
    }

    [Fact]
    public void Through_the_evening_the_lights_only_grow_and_the_window_groups_come_on_in_turn()
    {
        var (host, city, cycle, lights) = Rig(0.6f);
        using (host)
        {
            Assert.Equal(0f, city.streetLightLevel);
            // Below any possible level, so the first comparison passes.
            float last = -1f;
            var firstOn = new float[4];
            // NaN marks a group that has not come on yet; zero would not do, as it could be read
            // as a time.
            Array.Fill(firstOn, float.NaN);
            bool between = false;
            // About a hundred small steps through dusk. They must be finer than the gaps between
            // groups, since two groups first seen in the same step would fail the strict order
            // below.
            for (float share = 0.6f; share <= 0.8f; share += 0.002f)
            {
                DayNightPresets.SetTime(cycle, share);
                host.RunFrames(1);
                float now = city.streetLightLevel;
                Assert.True(now >= last - 1e-5f, $"at {share} the lamps dimmed from {last} to {now}");
                // Notes whether the level was ever partly up; a lamp that jumped from 0 to 1 would
                // also count as only growing.
                between |= now > 0f && now < 1f;
                last = now;
                Color w = Facade(city).GetColor(Material.EmissionWeightsProperty);
                float[] groups = { w.r, w.g, w.b, w.a };
                for (int g = 0; g < 4; g++)
                    if (float.IsNaN(firstOn[g]) && groups[g] > 0f) firstOn[g] = share;
            }
            Assert.True(between, "the lamps should pass through part brightness at dusk");
            Assert.Equal(1f, last);
            // Every group came on, each later in the evening than the one before.
            Assert.All(firstOn, f => Assert.False(float.IsNaN(f)));
            // Strictly later, so two groups coming on together fail as well.
            for (int g = 1; g < 4; g++) Assert.True(firstOn[g] > firstOn[g - 1], $"group {g} came on at {firstOn[g]}, before group {g - 1}");
        }
    }

    /// <summary>
    /// The rows trace the staggered start: at 0.15 the first group is half up and the others dark;
    /// at 0.5 the first two are full, the third has just begun at 0.05 and the fourth is still
    /// dark.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.05f, 0f, 0f, 0f, 0f)]
    [InlineData(0.15f, 0.5f, 0f, 0f, 0f)]
    [InlineData(0.5f, 1f, 1f, 0.05f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    public void The_window_groups_follow_the_night(float night, float g0, float g1, float g2, float g3)
    {
        Color w = CityNightLights.WindowGroups(night);
        // Red, green, blue and alpha carry groups 0 to 3, compared to three decimals.
        Assert.Equal(g0, w.r, 3);
        Assert.Equal(g1, w.g, 3);
        Assert.Equal(g2, w.b, 3);
        Assert.Equal(g3, w.a, 3);
    }

    [Fact]
    public void Without_a_city_the_module_still_tells_the_night_and_leaves_the_lamps_alone()
    {
        var (host, city, cycle, lights) = Rig(0.97f);
        using (host)
        {
            // From here the component has no city to light, though the time stays deep in the
            // night.
            lights.city = null;
            // Puts the lamps out by hand. If the component still drove this city, the next frames
            // would light them again.
            city.SetStreetLights(0f);
            host.RunFrames(2);
            Assert.All(city.lampPools, p => Assert.False(p.enabled));
            // The level for the rest of the game still follows the clock without a city.
            Assert.Equal(1f, NightLight.level);
        }
    }
}
