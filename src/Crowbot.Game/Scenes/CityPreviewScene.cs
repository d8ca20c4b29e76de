using Crowbot.Game.Art;
using Crowbot.Game.City;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Scenes;

/// <summary>
/// "CityPreview": the Gameplay-size city alone under the game's day-night rig (sun, moon, sky, ambient and
/// the street lamps), with a camera flying over it, for looking at the art and taking screenshots. The
/// settings below (each world's own) are read when the scene is built.
/// </summary>
public static class CityPreviewScene
{
    private sealed class Options
    {
        public int environment;
        public bool night;
        public bool runClock;
        public int columns = 8;
        public int rows = 8;
        public int seed = 7;
    }

    private static readonly WorldLocal<Options> Next = new(static () => new Options());

    public const string Name = "CityPreview";

    /// <summary>Environment of the next load (0 summer, 1 desert, 2 snow).</summary>
    public static int environment
    {
        get => Next.Value.environment;
        set => Next.Value.environment = value;
    }

    /// <summary>Shows the city at midnight instead of mid-morning.</summary>
    public static bool night
    {
        get => Next.Value.night;
        set => Next.Value.night = value;
    }

    /// <summary>Lets the day run (a five-minute day) instead of holding the clock.</summary>
    public static bool runClock
    {
        get => Next.Value.runClock;
        set => Next.Value.runClock = value;
    }

    public static int columns
    {
        get => Next.Value.columns;
        set => Next.Value.columns = value;
    }

    public static int rows
    {
        get => Next.Value.rows;
        set => Next.Value.rows = value;
    }

    public static int seed
    {
        get => Next.Value.seed;
        set => Next.Value.seed = value;
    }

    /// <summary>The clock of a day preview, as a share of the day: about twenty past ten.</summary>
    public const float MorningShare = 0.43f;

    public static void Register() => SceneManager.RegisterScene(Name, Build);

    private static void Build(Scene scene)
    {
        CityLayout layout = CityGenerator.Generate(columns, rows, seed);
        // The preview shows the environment asked for here, not the menu's choice.
        CityWorld city = CityWorldBuilder.Build(layout, environment, environmentChangers: false);
        EnvironmentMaterials env = EnvironmentPalettes.Get(city.environment);

        DayNightCycle cycle = DayNightPresets.Build(env, startShare: night ? 0f : MorningShare);
        cycle.pause = !runClock;
        cycle.gameObject.AddComponent<CityNightLights>().city = city;

        var camObject = new GameObject("Preview camera") { tag = Camera.MainCameraTag };
        Camera cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1400f;
        CityFlyCamera fly = camObject.AddComponent<CityFlyCamera>();
        fly.center = layout.Bounds.Center(0f);
    }
}
