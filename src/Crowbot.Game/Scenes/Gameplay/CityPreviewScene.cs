using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Scenes.City;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>
/// "CityPreview": the Gameplay-size city alone under a sun and a moon, with a camera flying over it, for
/// looking at the art and taking screenshots. The settings below are read when the scene is built.
/// </summary>
public static class CityPreviewScene
{
    public const string Name = "CityPreview";

    /// <summary>Environment of the next load (0 summer, 1 desert, 2 snow).</summary>
    public static int environment;

    /// <summary>Shows the city at night: the moon up, the street lamps lit.</summary>
    public static bool night;

    public static int columns = 8;
    public static int rows = 8;
    public static int seed = 7;

    public static void Register() => SceneManager.RegisterScene(Name, Build);

    private static void Build(Scene scene)
    {
        CityLayout layout = CityGenerator.Generate(columns, rows, seed);
        CityWorld city = CityWorldBuilder.Build(layout, environment);
        EnvironmentMaterials env = EnvironmentPalettes.Get(city.environment);
        env.ApplyToScene();

        var sunObject = new GameObject("Sun");
        sunObject.transform.eulerAngles = night ? new Vector3(8f, 250f, 0f) : new Vector3(48f, -35f, 0f);
        Light sun = sunObject.AddComponent<Light>();
        sun.color = night ? new Color(1f, 0.55f, 0.3f) : new Color(1f, 0.96f, 0.88f);
        sun.intensity = night ? 0.02f : 1.15f;
        RenderSettings.sun = sun;

        var moonObject = new GameObject("Moon");
        moonObject.transform.eulerAngles = new Vector3(42f, 140f, 0f);
        Light moon = moonObject.AddComponent<Light>();
        moon.color = new Color(0.6f, 0.68f, 0.9f);
        moon.intensity = night ? 0.3f : 0.08f;

        if (night)
        {
            RenderSettings.ambientSkyColor = env.AmbientSky * 0.28f;
            RenderSettings.ambientGroundColor = env.AmbientGround * 0.25f;
            RenderSettings.fogColor = new Color(0.05f, 0.07f, 0.12f);
            Material? sky = RenderSettings.skybox;
            sky?.SetColor(Material.SkyTintProperty, new Color(0.02f, 0.04f, 0.1f));
            sky?.SetColor(Material.GroundColorProperty, new Color(0.08f, 0.1f, 0.16f));
            city.SetStreetLights(1.4f);
        }

        var camObject = new GameObject("Preview camera") { tag = Camera.MainCameraTag };
        Camera cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1400f;
        CityFlyCamera fly = camObject.AddComponent<CityFlyCamera>();
        fly.center = layout.Bounds.Center(0f);
    }
}
