/*
 * Checks that the day and night presets keep clock and sun in step and give plausible light. Some
 * tests evaluate the curves and gradients alone. The others build a full cycle, pause it and run
 * one frame, which computes sun, moon and sky for a fixed time. xUnit creates a new instance for
 * each test case, so the host is fresh every time and Dispose clears the shared RenderSettings
 * afterwards.
 */
using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Presentation;

public class DayNightPresetsTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 64f);

    public void Dispose()
    {
        RenderSettings.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// CurveProgress turns a clock share into the sun's share of its turn. The curve may speed up
    /// or slow down in between, but at these three marks both must agree to two decimals.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void Clock_and_sun_agree_at_sunrise_noon_and_sunset(float share)
    {
        Assert.Equal(share, DayNightPresets.CurveProgress(DayNightPresets.TimeCurve(), share), 2);
    }

    /// <summary>
    /// Compares paces: at sunrise the curve stays below 70 % of its noon value, at sunset below 70
    /// % of its midnight value. Without a curve, progress equals the clock share.
    /// </summary>
    [Fact]
    public void The_sun_lingers_low_at_dawn_and_hurries_through_the_night()
    {
        AnimationCurve curve = DayNightPresets.TimeCurve();
        Assert.True(curve.Evaluate(0.25f) < 0.7f * curve.Evaluate(0.5f));
        Assert.True(curve.Evaluate(0.75f) < 0.7f * curve.Evaluate(0f));
        Assert.Equal(0.1f, DayNightPresets.CurveProgress(null, 0.1f));
    }

    /// <summary>
    /// A share of 0.29 is about 06:57 and 0.71 about 17:02, roughly an hour inside the daylight, so
    /// the sun must be up but low. At 0.02, about 00:29, the factor must be exactly zero.
    /// </summary>
    public static TheoryData<float, float, float> Times() => new()
    {
        // clock share, least and most sun height factor
        { 0.02f, 0f, 0f },
        { 0.5f, 0.6f, 1f },
        { 0.29f, 0.02f, 0.3f },
        { 0.71f, 0.02f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void The_rig_puts_the_sun_where_the_clock_says(float share, float least, float most)
    {
        DayNightCycle cycle = DayNightPresets.Build(EnvironmentPalettes.Get(EnvironmentPalettes.Summer), startShare: share);
        // Paused before the first frame, so that frame places the sun without moving the clock,
        // and elapsedTime still equals the share of the day in seconds.
        cycle.pause = true;
        _host.RunFrames(1);
        Assert.InRange(cycle.intensity, least, most);
        Assert.Equal(share * cycle.targetDayLength * 60f, cycle.elapsedTime, 3);
    }

    [Fact]
    public void At_night_the_moon_outshines_the_sun_and_the_sky_goes_dark()
    {
        EnvironmentMaterials env = EnvironmentPalettes.Get(EnvironmentPalettes.Desert);
        DayNightCycle cycle = DayNightPresets.Build(env, startShare: 0f);
        cycle.pause = true;
        _host.RunFrames(1);
        Light sun = cycle.sun!;
        Light moon = cycle.GetComponent<MoonModule>()!.moon;
        Assert.True(moon.intensity > sun.intensity);
        Color nightSky = RenderSettings.skybox!.GetColor(Material.SkyTintProperty);
        // The night values are copied before SetTime, because the noon frame overwrites the same
        // shared settings.
        float nightAmbient = RenderSettings.ambientIntensity;

        DayNightPresets.SetTime(cycle, 0.5f);
        // The cycle is still paused, but a frame is needed to carry the new time to the lights and
        // the sky.
        _host.RunFrames(1);
        Assert.True(sun.intensity > moon.intensity * 3f);
        Color noonSky = RenderSettings.skybox!.GetColor(Material.SkyTintProperty);
        Assert.Equal(env.SkyTint, noonSky);
        Assert.True(nightSky.r + nightSky.g + nightSky.b < 0.3f * (noonSky.r + noonSky.g + noonSky.b));
        Assert.True(RenderSettings.ambientIntensity > nightAmbient * 2f);
        // Day 0 is midwinter: the noon sun stands at 90 - latitude - seasonal tilt = 43 degrees.
        float elevation = MathF.Asin(Vector3.Dot(sun.transform.forward, -Vector3.UnitY)) * 180f / MathF.PI;
        Assert.Equal(90f - DayNightPresets.Latitude - DayNightPresets.SeasonalTilt, elevation, 0);
        Assert.Same(sun, RenderSettings.sun);
    }

    /// <summary>
    /// Samples the gradients at 0.05, just above the horizon, and at 1, overhead. The dawn horizon
    /// must be clearly redder than blue even with the snow palette.
    /// </summary>
    [Fact]
    public void Sunlight_is_warm_near_the_horizon_and_white_overhead()
    {
        Gradient sun = DayNightPresets.SunColor();
        Color low = sun.Evaluate(0.05f), high = sun.Evaluate(1f);
        Assert.True(low.r - low.b > 0.5f);
        Assert.True(high.r - high.b < 0.1f);
        Color dawnHorizon = DayNightPresets.HorizonColor(EnvironmentPalettes.Get(EnvironmentPalettes.Snow)).Evaluate(0.05f);
        Assert.True(dawnHorizon.r > dawnHorizon.b + 0.4f);
    }
}
