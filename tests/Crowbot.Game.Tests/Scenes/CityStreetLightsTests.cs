/*
 * Checks that street lamps follow the time of day. Rig builds a small city, a paused day and night
 * cycle and the lights component that joins them, all inside a headless host. The tests then set
 * the time by hand, run a frame so the component can react, and read the lamp intensities from the
 * city.
 */
using Crowbot.Game.Art;
using Crowbot.Game.Presentation;
using Crowbot.Game.Scenes.City;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Game.Tests.Scenes;

public class CityStreetLightsTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it; both tests do so with a using block.
    /// </summary>
    private static (HeadlessHost, CityWorld, DayNightCycle, CityStreetLights) Rig(float share)
    {
        var host = new HeadlessHost();
        var (city, cycle, lights) = host.Build(() =>
        {
            CityWorld c = CityWorldBuilder.Build(CityGenerator.Generate(3, 3, 2), 0, environmentChangers: false);
            DayNightCycle d = DayNightPresets.Build(EnvironmentPalettes.Get(0), startShare: share);
            // With the cycle paused, time moves just when a test sets it, so the frames run in
            // between do not shift the share under test.
            d.pause = true;
            CityStreetLights l = d.gameObject.AddComponent<CityStreetLights>();
            l.city = c;
            return (c, d, l);
        });
        // One frame lets the lights apply the starting share before a test reads them.
        host.RunFrames(1);
        return (host, city, cycle, lights);
    }

    [Fact]
    public void The_lamps_are_off_by_day_on_at_night_and_come_on_gradually_at_dusk()
    {
        var (host, city, cycle, lights) = Rig(0.45f);
        using (host)
        {
            Assert.All(city.streetLights, l => Assert.Equal(0f, l.intensity));

            DayNightPresets.SetTime(cycle, 0.97f);
            host.RunFrames(1);
            Assert.All(city.streetLights, l => Assert.Equal(lights.brightness, l.intensity));

            // Through the evening the lamps only ever get brighter, from off to full.
            float last = -1f;
            bool between = false;
            // Steps of 0.004 across a span of 0.1 give about 25 samples, fine enough to catch the
            // lamps at part brightness and not just off and full.
            for (float share = 0.7f; share <= 0.8f; share += 0.004f)
            {
                DayNightPresets.SetTime(cycle, share);
                host.RunFrames(1);
                float now = city.streetLights[0].intensity;
                // The small tolerance forgives float rounding between two equal levels.
                Assert.True(now >= last - 1e-5f, $"at {share} the lamps dimmed from {last} to {now}");
                between |= now > 0f && now < lights.brightness;
                last = now;
            }
            Assert.True(between, "the lamps should pass through part brightness at dusk");
            Assert.Equal(lights.brightness, last);
        }
    }

    [Fact]
    public void Without_a_city_the_module_does_nothing()
    {
        var (host, city, cycle, lights) = Rig(0.97f);
        using (host)
        {
            lights.city = null;
            // At share 0.97 a connected module would raise the lamps to full brightness. Setting
            // them to zero by hand first means that any later light must have come from the
            // module.
            city.SetStreetLights(0f);
            host.RunFrames(2);
            Assert.All(city.streetLights, l => Assert.Equal(0f, l.intensity));
        }
    }
}
