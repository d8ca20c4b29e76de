using Crowbot.Game.Art;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Presentation;

/// <summary>
/// The Gameplay scene's day: a pace curve that lingers at dawn and dusk and hurries through the night,
/// the colours of sun, moon, sky and fog, and <see cref="Build"/>, which puts a complete sun-and-moon rig
/// into a scene. On the clock 00 : 00 is midnight, the sun rises at 06, stands highest at 12 and sets at 18.
/// </summary>
public static class DayNightPresets
{
    /// <summary>Sun light sinks this far from the vertical at noon (a mid-latitude city: long, readable shadows).</summary>
    public const float Latitude = 35f;

    /// <summary>How far the seasons move the noon sun up and down.</summary>
    public const float SeasonalTilt = 12f;

    /// <summary>
    /// Relative pace over the day (by the clock's share of the day): slow round sunrise (06) and sunset (18),
    /// quicker through the middle of the night and of the day. The curve mirrors itself about 06 and 18, so
    /// the sun is on the horizon when the clock says 06 or 18 and highest at 12, though it lingers low.
    /// </summary>
    public static AnimationCurve TimeCurve() => AnimationCurve.Smooth(
        (0f, 1.4f), (0.12f, 1.3f), (0.25f, 0.5f), (0.38f, 1.3f), (0.5f, 1.4f),
        (0.62f, 1.3f), (0.75f, 0.5f), (0.88f, 1.3f), (1f, 1.4f));

    /// <summary>Sun colour by its height factor: red on the horizon, gold low down, near white high up.</summary>
    public static Gradient SunColor() => new(
        (0f, new Color(1f, 0.38f, 0.16f)),
        (0.12f, new Color(1f, 0.62f, 0.34f)),
        (0.35f, new Color(1f, 0.88f, 0.72f)),
        (1f, new Color(1f, 0.98f, 0.94f)));

    /// <summary>Moon colour by how far the sun is down (1 = full night): grey by day, cold blue at night.</summary>
    public static Gradient MoonColor() => new(
        (0f, new Color(0.3f, 0.32f, 0.38f)),
        (0.8f, new Color(0.45f, 0.55f, 0.8f)),
        (1f, new Color(0.55f, 0.65f, 0.95f)));

    /// <summary>The sky overhead by the sun's height: night blue, a violet dawn, then the environment's own sky.</summary>
    public static Gradient SkyColor(EnvironmentMaterials env) => new(
        (0f, new Color(0.02f, 0.03f, 0.09f)),
        (0.06f, new Color(0.22f, 0.2f, 0.38f)),
        (0.2f, Color.Lerp(env.SkyTint, new Color(0.45f, 0.5f, 0.7f), 0.35f)),
        (0.5f, env.SkyTint),
        (1f, env.SkyTint));

    /// <summary>The horizon by the sun's height: dark, then the orange band of sunrise and sunset, then the environment's haze.</summary>
    public static Gradient HorizonColor(EnvironmentMaterials env) => new(
        (0f, new Color(0.05f, 0.06f, 0.12f)),
        (0.05f, new Color(0.95f, 0.5f, 0.28f)),
        (0.16f, new Color(0.98f, 0.78f, 0.55f)),
        (0.4f, env.HorizonTint),
        (1f, env.HorizonTint));

    /// <summary>Fog by the sun's height: the sky's night colour in the dark, warm at the edges of the day.</summary>
    public static Gradient FogColor(EnvironmentMaterials env) => new(
        (0f, new Color(0.04f, 0.05f, 0.1f)),
        (0.06f, new Color(0.55f, 0.42f, 0.38f)),
        (0.35f, env.FogColor),
        (1f, env.FogColor));

    /// <summary>Ambient brightness by the sun's height: a third of the day's fill light by night.</summary>
    public static AnimationCurve AmbientIntensity() => AnimationCurve.Smooth((0f, 0.3f), (0.15f, 0.7f), (0.5f, 1f), (1f, 1f));

    /// <summary>
    /// Builds the day-night rig under <paramref name="parent"/>: the cycle with its moon, sky and ambient
    /// modules, and the chain of pivots that turns the sun and the moon. The scene's sky is set to
    /// <paramref name="env"/>'s. The clock starts at <paramref name="startShare"/> of the day (0.3 is about
    /// 07 : 12, early morning).
    /// </summary>
    public static DayNightCycle Build(EnvironmentMaterials env, Text? clock = null, float dayLengthMinutes = 5f,
        float startShare = 0.3f, Transform? parent = null)
    {
        env.ApplyToScene();

        var root = new GameObject("Day Night", parent);
        // Pivots: the latitude leans the sun's arc; the season moves it up and down about the same lean;
        // the daily pivot turns the sun and moon round their arc. The yaw pair sets the season's axis apart
        // from the daily one.
        var latitude = new GameObject("Latitude", root.transform);
        latitude.transform.localRotation = Rotation.Euler(0f, 0f, Latitude);
        var seasonYaw = new GameObject("Season Axis", latitude.transform);
        seasonYaw.transform.localRotation = Rotation.Euler(0f, 90f, 0f);
        var season = new GameObject("Season", seasonYaw.transform);
        var dayYaw = new GameObject("Day Axis", season.transform);
        dayYaw.transform.localRotation = Rotation.Euler(0f, -90f, 0f);
        var daily = new GameObject("Daily", dayYaw.transform);

        // At time of day 0 the sun shines straight up from below (midnight), at 0.5 straight along its arc's top.
        var sunObject = new GameObject("Sun", daily.transform);
        sunObject.transform.localRotation = Rotation.Euler(-90f, 0f, 0f);
        Light sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        var moonObject = new GameObject("Moon", daily.transform);
        moonObject.transform.localRotation = Rotation.Euler(90f, 0f, 0f);
        Light moon = moonObject.AddComponent<Light>();
        moon.type = LightType.Directional;
        RenderSettings.sun = sun;

        root.SetActive(false);
        DayNightCycle cycle = root.AddComponent<DayNightCycle>();
        cycle._targetDayLength = dayLengthMinutes;
        cycle.use24Clock = true;
        cycle.clockText = clock;
        cycle.timeCurve = TimeCurve();
        cycle.dailyRotation = daily.transform;
        cycle.sun = sun;
        cycle.sunColor = SunColor();
        cycle.sunSeasonalRotation = season.transform;
        cycle.maxSeasonalTilt = SeasonalTilt;
        SetTime(cycle, startShare);

        MoonModule moonModule = root.AddComponent<MoonModule>();
        moonModule.moon = moon;
        moonModule.moonColor = MoonColor();
        moonModule.baseIntensity = 0.35f;
        SkyboxModule sky = root.AddComponent<SkyboxModule>();
        sky.skyColor = SkyColor(env);
        sky.horizonColor = HorizonColor(env);
        AmbientModule ambient = root.AddComponent<AmbientModule>();
        ambient.ambientIntensity = AmbientIntensity();
        ambient.fogColor = FogColor(env);
        root.SetActive(true);
        return cycle;
    }

    /// <summary>
    /// Puts the clock at <paramref name="share"/> of the day (0 midnight, 0.5 noon) and the sun where the pace
    /// curve has taken it by then, so clock and sun agree as they would had the day run from its start.
    /// </summary>
    public static void SetTime(DayNightCycle cycle, float share)
    {
        share = Math.Clamp(share, 0f, 0.999f);
        cycle.elapsedTime = share * cycle._targetDayLength * 60f;
        cycle._timeOfDay = CurveProgress(cycle.timeCurve, share);
    }

    /// <summary>
    /// Gives the cycle days of <paramref name="dayLengthMinutes"/> real minutes and puts its clock at
    /// <paramref name="hour"/> (0 midnight, 12 noon). Lengths that are not positive and finite keep the cycle's own.
    /// </summary>
    public static void SetDay(DayNightCycle cycle, float dayLengthMinutes, float hour)
    {
        if (dayLengthMinutes > 0f && float.IsFinite(dayLengthMinutes)) cycle._targetDayLength = dayLengthMinutes;
        float share = float.IsFinite(hour) ? hour / 24f : 0f;
        SetTime(cycle, share - MathF.Floor(share));
    }

    /// <summary>How far through the day the sun is when the clock shows <paramref name="share"/> of it.</summary>
    public static float CurveProgress(AnimationCurve? curve, float share)
    {
        if (curve is null)
        {
            return share;
        }
        const int samples = 200;
        float total = 0f, reached = 0f;
        for (int i = 0; i < samples; i++)
        {
            float t = (i + 0.5f) / samples;
            float v = curve.Evaluate(t);
            total += v;
            if (t < share)
            {
                reached += v;
            }
        }
        return total > 0f ? reached / total : share;
    }
}
