/*
 * Runs DayNightCycle and its modules frame by frame in a HeadlessHost and checks the clock label,
 * day and year counting, pace, sun position and light. A test creates the host first, then usually
 * a Rig whose callback sets the cycle's fields before it becomes active, then advances a fixed
 * number of frames and reads the results. The cycle passes its sun intensity to registered
 * modules, which RecordingModule makes visible. The moon, sky and ambient modules are tested
 * without a cycle, by calling UpdateModule directly. Sky, fog and ambient light are static state,
 * so the tests that change them reset RenderSettings.
 */
using System.Numerics;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Presentation;

public class DayNightCycleTests
{
    // A power of two: frame times add up exactly, so a clock set one frame short lands exactly on its mark.
    private const float Frame = 1f / 64f;

    /// <summary>A small scene: the cycle, its two pivots, a sun and a clock label.</summary>
    private sealed class Rig
    {
        public readonly DayNightCycle Cycle;
        public readonly Light Sun;
        public readonly Text Clock;

        /// <summary>
        /// The callback runs after the defaults are set, so a test can replace them or set them to
        /// null.
        /// </summary>
        public Rig(Action<DayNightCycle>? configure = null)
        {
            var root = new GameObject("Day Night");
            // The root stays inactive until everything is wired, so the cycle first becomes active
            // with its references and the test's settings in place.
            root.SetActive(false);
            var season = new GameObject("Season", root.transform);
            // Daily hangs below Season and the sun below Daily, so the sun's world direction
            // combines both turns while each pivot keeps its own local rotation.
            var daily = new GameObject("Daily", season.transform);
            var sunObject = new GameObject("Sun", daily.transform);
            Sun = sunObject.AddComponent<Light>();
            Clock = new GameObject("Clock").AddComponent<Text>();
            Cycle = root.AddComponent<DayNightCycle>();
            Cycle.clockText = Clock;
            Cycle.dailyRotation = daily.transform;
            Cycle.sunSeasonalRotation = season.transform;
            Cycle.sun = Sun;
            // The two ends differ so that a test can tell from the sun's colour which intensity
            // was used: red at 0, white at 1.
            Cycle.sunColor = new Gradient((0f, Color.red), (1f, Color.white));
            configure?.Invoke(Cycle);
            root.SetActive(true);
        }
    }

    /// <summary>
    /// Stores one entry per UpdateModule call, so the count of Heard tells how often the cycle
    /// called and its last entry the latest intensity.
    /// </summary>
    private sealed class RecordingModule : DNModuleBase
    {
        public readonly List<float> Heard = new();

        public DayNightCycle? Control => dayNightControl;

        public override void UpdateModule(float intensity) => Heard.Add(intensity);
    }

    /// <summary>
    /// A 5-minute day has 300 seconds, so 225 is 0.75 of the day, or 18:00. Minutes are cut off,
    /// not rounded: 299.75 / 300 * 24 is 23.98 hours, or 23:58.8, shown as 58. Noon itself still
    /// reads am and pm starts just after it, while midnight reads 00, not 12.
    /// </summary>
    public static TheoryData<bool, float, float, string> ClockCases() => new()
    {
        // 24-hour clock, 5-minute day: elapsed seconds after the frame, expected label.
        { true, 5f, 0f + Frame, "00 : 00" },
        { false, 5f, 0f + Frame, "00 : 00 am" },
        { false, 5f, 150f, "12 : 00 am" },
        { false, 5f, 150f + 0.1f, "12 : 00 pm" },
        { false, 5f, 225f, "06 : 00 pm" },
        { true, 5f, 225f, "18 : 00" },
        { false, 5f, 75f, "06 : 00 am" },
        { false, 5f, 137.5f + 1f / 4f, "11 : 01 am" },
        { true, 5f, 299.75f, "23 : 58" },
    };

    [Theory]
    [MemberData(nameof(ClockCases))]
    public void The_clock_label_reads_the_share_of_the_day(bool use24, float dayMinutes, float elapsedAfterFrame, string expected)
    {
        using var host = new HeadlessHost(Frame);
        var rig = new Rig(c =>
        {
            c._targetDayLength = dayMinutes;
            c.use24Clock = use24;
            // Only elapsedTime is set and _timeOfDay is left alone, because the label follows
            // elapsed seconds divided by the day length.
            c.elapsedTime = elapsedAfterFrame - Frame;
        });
        host.RunFrames(1);
        Assert.Equal(elapsedAfterFrame, rig.Cycle.elapsedTime);
        Assert.Equal(expected, rig.Clock.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_new_minute_of_the_first_day_changes_the_label_without_allocating(bool use24)
    {
        using var host = new HeadlessHost(Frame);
        // A one-minute day: a new clock minute every frame or so, so each frame writes the label.
        var rig = new Rig(c =>
        {
            c._targetDayLength = 1f;
            c.use24Clock = use24;
        });
        // Two frames run first so that start-up work falls outside the measured stretch. The label
        // is also read before and after the measurement, not within it.
        host.RunFrames(2);
        string first = rig.Clock.text;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 32 frames are half a second of a 60-second day, which is 12 clock minutes, enough for
        // the label to change several times.
        host.RunFrames(32);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.NotEqual(first, rig.Clock.text);
        Assert.Matches(use24 ? @"^\d\d : \d\d$" : @"^\d\d : \d\d [ap]m$", rig.Clock.text);
    }

    [Fact]
    public void The_time_of_day_wraps_by_subtracting_one_and_starts_a_new_day()
    {
        using var host = new HeadlessHost(Frame);
        // A day short enough that one frame moves the time of day on by 0.03.
        var rig = new Rig(c =>
        {
            // The day length is in minutes: 1 / (64 * 60 * 0.03) is about 0.0087 minutes or 0.52
            // seconds, and a frame of 1/64 second is 0.03 of that.
            c._targetDayLength = 1f / (64f * 60f * 0.03f);
            c._timeOfDay = 0.99f;
            c.elapsedTime = 0.5f;
        });
        host.RunFrames(1);
        // 0.99 + 0.03 = 1.02, and taking off 1 leaves 0.02. Setting the time to 0 instead would
        // lose that remainder at each day change.
        Assert.Equal(0.02f, rig.Cycle.timeOfDay, 4);
        Assert.Equal(1, rig.Cycle.dayNumber);
        Assert.Equal(0f, rig.Cycle.elapsedTime);
    }

    /// <summary>
    /// Day 100 is still part of a year of length 100. Only the step beyond it returns to day 0 and
    /// adds a year, so day numbers run from 0 to 100.
    /// </summary>
    [Theory]
    [InlineData(99, 100, 0)]
    [InlineData(100, 0, 1)]
    public void The_year_turns_after_its_last_day(int dayBefore, int dayAfter, int yearAfter)
    {
        using var host = new HeadlessHost(Frame);
        var rig = new Rig(c =>
        {
            c._targetDayLength = 1f / (64f * 60f * 0.03f);
            c._timeOfDay = 0.99f;
            c._dayNumber = dayBefore;
        });
        host.RunFrames(1);
        Assert.Equal(dayAfter, rig.Cycle.dayNumber);
        Assert.Equal(yearAfter, rig.Cycle.yearNumber);
        Assert.Equal(100f, rig.Cycle.yearLength);
    }

    [Fact]
    public void Pause_stops_the_clock_but_the_sun_and_modules_keep_being_computed()
    {
        using var host = new HeadlessHost(Frame);
        var rig = new Rig(c => c._timeOfDay = 0.1f);
        var module = rig.Cycle.gameObject.AddComponent<RecordingModule>();
        host.RunFrames(2);
        rig.Cycle.pause = true;
        string label = rig.Clock.text;
        float elapsed = rig.Cycle.elapsedTime;
        // Counts are compared with this starting value, since the module has already been updated
        // in the frames before the pause.
        int heard = module.Heard.Count;

        // Moving the time by hand while paused: the sun follows at once, the clock does not run on.
        rig.Cycle._timeOfDay = 0.5f;
        host.RunFrames(10);
        Assert.Equal(0.5f, rig.Cycle.timeOfDay);
        Assert.Equal(elapsed, rig.Cycle.elapsedTime);
        Assert.Equal(label, rig.Clock.text);
        Assert.Equal(0, rig.Cycle.dayNumber);
        Assert.Equal(heard + 10, module.Heard.Count);
        // Euler (180, 0, 0): forward is -Z, the sun lies on the horizon.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, rig.Sun.transform.forward) < 1e-4f);
        // With the sun on the horizon the intensity is 0, so the light keeps only its base value
        // and the colour comes from the red end of the gradient.
        Assert.Equal(rig.Cycle.sunBaseIntensity, rig.Sun.intensity, 4);
        Assert.Equal(Color.red, rig.Sun.color);

        // A quarter of the day turns the sun by 90 degrees to shine straight down, which gives
        // full intensity: base plus variation, and the white end of the gradient.
        rig.Cycle._timeOfDay = 0.25f;
        host.RunFrames(1);
        Assert.Equal(1f, rig.Cycle.intensity, 4);
        Assert.Equal(rig.Cycle.sunBaseIntensity + rig.Cycle.sunVariation, rig.Sun.intensity, 4);
        Assert.Equal(1f, module.Heard[^1], 4);
        Assert.Equal(Color.white, rig.Sun.color);
    }

    [Fact]
    public void A_flat_curve_runs_the_default_day_at_288_times_real_time()
    {
        using var host = new HeadlessHost(Frame);
        var rig = new Rig();
        host.RunFrames(1);
        Assert.Equal(1f, rig.Cycle.timeCurveNormalization, 5);
        // The default day lasts 5 minutes: 86400 seconds / 300 seconds = 288.
        Assert.Equal(288f, rig.Cycle._timeScale, 3);
        Assert.Equal(Frame * 288f / 86400f, rig.Cycle.timeOfDay, 7);
    }

    [Fact]
    public void The_pace_curve_is_divided_by_its_mean_over_one_hundred_samples()
    {
        using var host = new HeadlessHost(Frame);
        // From 1 to 3 across the day: the samples at 0, 0.01 ... 0.99 average 1.99.
        var rig = new Rig(c => c.timeCurve = AnimationCurve.Linear(0f, 1f, 1f, 3f));
        host.RunFrames(1);
        // The mean is 1 + 2 * 0.495 = 1.99 and not 2, because the samples stop at 0.99 and leave
        // out the end of the curve.
        Assert.Equal(1.99f, rig.Cycle.timeCurveNormalization, 4);
        // The day starts at time 0, where the curve is 1, so the first frame runs at 288 / 1.99,
        // about 144.7.
        Assert.Equal(288f * 1f / 1.99f, rig.Cycle._timeScale, 2);
    }

    [Fact]
    public void With_the_scene_curve_a_day_still_lasts_about_its_target_length()
    {
        using var host = new HeadlessHost(Frame);
        var rig = new Rig(c =>
        {
            c._targetDayLength = 0.5f;
            c.timeCurve = DayNightPresets.TimeCurve();
        });
        // The result tells whether the day ended at all before the limit; the range check below
        // then judges how long it took.
        bool turned = host.RunUntil(() => rig.Cycle.dayNumber == 1, 40f);
        Assert.True(turned);
        // Half a minute is 30 seconds, so 29.1 to 30.9 is accepted. The slack is needed because
        // the pace is normalised from samples and advanced in whole frames.
        Assert.InRange(Time.time, 30f * 0.97f, 30f * 1.03f);
    }

    [Fact]
    public void A_curve_that_averages_to_nothing_runs_the_day_evenly_and_says_so_once()
    {
        using var host = new HeadlessHost(Frame);
        using var log = new LogCapture();
        // A curve of constant 0 has a mean of 0, which cannot serve as a divisor. The cycle then
        // keeps the plain 288, and three frames produce a single log line.
        var rig = new Rig(c => c.timeCurve = AnimationCurve.Constant(0f, 1f, 0f));
        host.RunFrames(3);
        Assert.Equal(288f, rig.Cycle._timeScale, 3);
        Assert.Equal(1, log.Count("pace curve"));
    }

    /// <summary>
    /// The daily angle is the time of day times 360 degrees. The season swings from -20 at day 0
    /// through 0 at day 25 to +20 at day 50, halfway through the year.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0, 100, 90f, -20f)]
    [InlineData(0.5f, 50, 100, 180f, 20f)]
    [InlineData(0f, 25, 100, 0f, 0f)]
    public void The_sun_turns_with_the_day_and_tilts_with_the_season(float timeOfDay, int day, int yearLength, float dailyX, float seasonX)
    {
        using var host = new HeadlessHost(Frame);
        var rig = new Rig(c =>
        {
            // Pausing keeps the time of day exactly as set, while the rotations are still computed
            // from it.
            c.pause = true;
            c._timeOfDay = timeOfDay;
            c._dayNumber = day;
            c._yearLength = yearLength;
            c.maxSeasonalTilt = 20f;
        });
        host.RunFrames(1);
        // Local rotations are read so that the season's tilt does not mix into the daily angle.
        Assert.True(Rotation.Angle(Rotation.Euler(dailyX, 0f, 0f), rig.Cycle.dailyRotation.localRotation) < 0.05f);
        Assert.True(Rotation.Angle(Rotation.Euler(seasonX, 0f, 0f), rig.Cycle.sunSeasonalRotation.localRotation) < 0.05f);
    }

    [Fact]
    public void Modules_register_on_the_cycle_of_their_own_object_while_active()
    {
        using var host = new HeadlessHost(Frame);
        var rig = new Rig();
        var module = rig.Cycle.gameObject.AddComponent<RecordingModule>();
        // This object carries no cycle, so the module finds nothing to register with and is never
        // called.
        var stray = new GameObject("elsewhere").AddComponent<RecordingModule>();
        host.RunFrames(2);
        Assert.Same(rig.Cycle, module.Control);
        Assert.Equal(new DNModuleBase[] { module }, rig.Cycle.moduleList);
        Assert.Equal(2, module.Heard.Count);
        Assert.Null(stray.Control);
        Assert.Empty(stray.Heard);

        // Disabling takes the module off the list, so its count stays at 2 through the next two
        // frames.
        module.enabled = false;
        host.RunFrames(2);
        Assert.Empty(rig.Cycle.moduleList);
        Assert.Equal(2, module.Heard.Count);
    }

    [Fact]
    public void A_module_added_twice_is_updated_twice_and_removing_takes_out_one()
    {
        using var host = new HeadlessHost(Frame);
        var rig = new Rig();
        var module = new GameObject("loose").AddComponent<RecordingModule>();
        // AddModule does not filter duplicates; each entry on the list brings its own call per
        // frame.
        rig.Cycle.AddModule(module);
        rig.Cycle.AddModule(module);
        host.RunFrames(1);
        Assert.Equal(2, module.Heard.Count);
        rig.Cycle.RemoveModule(module);
        host.RunFrames(1);
        Assert.Equal(3, module.Heard.Count);
        rig.Cycle.RemoveModule(module);
        // The list no longer holds the module here, and removing it again must do nothing rather
        // than throw.
        rig.Cycle.RemoveModule(module);
        host.RunFrames(1);
        Assert.Equal(3, module.Heard.Count);
    }

    [Fact]
    public void The_moon_is_bright_when_the_sun_is_not()
    {
        using var host = new HeadlessHost(Frame);
        var go = new GameObject("Day Night");
        var moon = new GameObject("Moon").AddComponent<Light>();
        var module = go.AddComponent<MoonModule>();
        module.moon = moon;
        module.moonColor = new Gradient((0f, Color.black), (1f, Color.blue));
        module.baseIntensity = 0.4f;

        module.UpdateModule(0.25f);
        // The moon works with 1 minus the sun's intensity: 0.75 * 0.4 + 0.05 = 0.35. The same 0.75
        // picks the colour, and under full sun only the 0.05 remains.
        Assert.Equal(0.75f * 0.4f + 0.05f, moon.intensity, 5);
        Assert.Equal(new Color(0f, 0f, 0.75f), moon.color);
        module.UpdateModule(1f);
        Assert.Equal(0.05f, moon.intensity, 5);
    }

    [Fact]
    public void The_sky_module_colours_the_scene_sky_and_says_once_when_there_is_none()
    {
        using var host = new HeadlessHost(Frame);
        using var log = new LogCapture();
        // The sky is scene-wide state; start from none whatever an earlier test left behind.
        RenderSettings.Reset();
        try
        {
            var module = new GameObject("Day Night").AddComponent<SkyboxModule>();
            module.skyColor = new Gradient((0f, Color.black), (1f, Color.blue));
            module.horizonColor = new Gradient((0f, Color.black), (1f, Color.red));
            module.UpdateModule(0.5f);
            // The repeated call shows that the missing sky is reported once per module and not
            // once per update.
            module.UpdateModule(0.5f);
            Assert.Equal(1, log.Count("SkyboxModule"));

            // A sky assigned later is picked up by the next update, even though the module has
            // already reported that there was none.
            RenderSettings.skybox = new Material(ShaderKind.Skybox);
            module.UpdateModule(0.5f);
            Assert.Equal(new Color(0f, 0f, 0.5f), RenderSettings.skybox.GetColor("_SkyTint"));
            Assert.Equal(new Color(0.5f, 0f, 0f), RenderSettings.skybox.GetColor("_GroundColor"));
        }
        finally
        {
            RenderSettings.Reset();
        }
    }

    [Fact]
    public void The_ambient_module_dims_fill_light_and_fog_with_the_sun()
    {
        using var host = new HeadlessHost(Frame);
        try
        {
            var module = new GameObject("Day Night").AddComponent<AmbientModule>();
            // The curve starts at 0.2, so some fill light is left when the sun gives none, while
            // the fog goes fully black.
            module.ambientIntensity = AnimationCurve.Linear(0f, 0.2f, 1f, 1f);
            module.fogColor = new Gradient((0f, Color.black), (1f, Color.white));
            module.UpdateModule(0f);
            Assert.Equal(0.2f, RenderSettings.ambientIntensity, 4);
            Assert.Equal(Color.black, RenderSettings.fogColor);
            module.UpdateModule(1f);
            Assert.Equal(1f, RenderSettings.ambientIntensity, 4);
        }
        finally
        {
            RenderSettings.Reset();
        }
    }

    [Fact]
    public void Without_a_sun_or_label_the_clock_still_runs_and_one_line_is_logged()
    {
        using var host = new HeadlessHost(Frame);
        using var log = new LogCapture();
        var rig = new Rig(c =>
        {
            // The callback undoes the rig's own wiring. Both references are optional: time goes
            // on, and five frames log the missing sun once.
            c.sun = null;
            c.clockText = null;
        });
        host.RunFrames(5);
        Assert.True(rig.Cycle.timeOfDay > 0f);
        Assert.Equal(1, log.Count("no sun"));
    }
}
