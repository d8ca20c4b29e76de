/*
 * Registers and builds the splash scene. Build first resets the global render settings, then sets
 * up the camera, two lights and a stand with a robot preview on a turntable. Over that it lays a
 * canvas with the name, the tagline and a hidden loading bar. Last, it hands the bar, percentage
 * text and bar container to a SplashScreen component, so those must exist by then.
 */
using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Frontend;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;
using static Crowbot.Game.Scenes.MenuWidgets;

namespace Crowbot.Game.Scenes;

/// <summary>
/// The first scene: the game's name, a robot rooster turning on a glowing stand, and the loading bar that runs while
/// the menu loads behind it.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    /// <summary>
    /// Passes Build as a delegate, so registering creates no objects by itself.
    /// </summary>
    public static void Register() => SceneManager.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        // Must come before the ambient colours below, since a later reset would discard them.
        RenderSettings.Reset();
        RenderSettings.ambientSkyColor = Color.Hex("#5A6E94");
        RenderSettings.ambientGroundColor = Color.Hex("#2A2230");

        var camGo = new GameObject("Splash Camera") { tag = Camera.MainCameraTag };
        // Far enough back that the robot stands clear between the name above and the loading bar below.
        camGo.transform.position = new Vector3(0f, 1.7f, 8.4f);
        camGo.transform.LookAt(new Vector3(0f, 1.3f, 0f));
        Camera cam = camGo.AddComponent<Camera>();
        // A plain colour instead of a skybox, the same one the theme uses for backdrops.
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = UiTheme.Backdrop;
        cam.fieldOfView = 40f;

        var sun = new GameObject("Splash Light");
        sun.transform.rotation = Rotation.Euler(35f, 160f, 0f);
        Light key = sun.AddComponent<Light>();
        key.color = Color.Hex("#FFF1DE");
        key.intensity = 1.1f;
        var rim = new GameObject("Rim Light");
        // Sits across the origin from the camera, which is at z 8.4, so the accent colour catches
        // the robot's edges from behind.
        rim.transform.position = new Vector3(0f, 3.2f, -2.2f);
        Light rimLight = rim.AddComponent<Light>();
        rimLight.type = LightType.Point;
        rimLight.color = UiTheme.Accent;
        rimLight.intensity = 1.8f;
        rimLight.range = 7f;

        var stand = new GameObject("Stand");
        stand.transform.position = new Vector3(0f, 0.1f, 0f);
        stand.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Cylinder(1.3f, 0.2f, 32);
        stand.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit, Color.Hex("#2A3347"));
        var ring = new GameObject("Stand Ring");
        // With radius 1.42 against the stand's 1.3, the ring shows as a 0.12 wide band around the
        // base. Its unlit material keeps the colour constant whatever the lights do, which makes
        // it seem to glow.
        ring.transform.position = new Vector3(0f, 0.06f, 0f);
        ring.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Cylinder(1.42f, 0.08f, 32);
        ring.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit, new Color(0.9f, 0.27f, 0.17f));
        var turntable = new GameObject("Turntable");
        // Height 0.2 is the stand's centre at 0.1 plus half its 0.2 thickness, so the robot stands
        // on top.
        turntable.transform.position = new Vector3(0f, 0.2f, 0f);
        turntable.AddComponent<UiTurntable>().degreesPerSecond = 60f;
        // Parented to the turntable, so the robot turns with it while the stand and ring stay
        // still.
        UiRobotPreview.Create(0, turntable.transform);

        // Canvas and Label here are the MenuWidgets helpers, brought in by the static using.
        Canvas canvas = Canvas("Splash Canvas");
        Transform c = canvas.transform;
        // Starts 40 below the top edge and is 120 high, so it ends at 160, just where the tagline
        // begins.
        Text title = Label(c, "Game Name", "CROWBOT", Top, new Vector2(0f, 40f), new Vector2(900f, 120f), 104f);
        title.fontStyle = FontStyle.Bold;
        title.shadowColor = UiTheme.Accent.WithAlpha(0.6f);
        title.shadowOffset = new Vector2(0f, 6f);
        Label(c, "Tagline", "ROBOT ROOSTER RAMPAGE", Top, new Vector2(0f, 160f), new Vector2(700f, 36f), UiTheme.BodySize,
            TextAnchor.MiddleCenter, UiTheme.Gold);

        // The loading bar along the bottom: its own canvas object so the splash can show it when loading starts.
        UIRect loading = UIBuilder.Node(c, "Loading Canvas", Bottom, new Vector2(0f, -40f), new Vector2(760f, 70f));
        Image track = UIBuilder.Image(loading.transform, "Bar Track", Top, Vector2.Zero, new Vector2(640f, 22f), Color.Hex("#00000090"),
            UIBuilder.PillSprite);
        track.outlineColor = UiTheme.PanelEdge;
        track.outlineWidth = 2f;
        Image bar = UIBuilder.Panel(track.transform, "Bar", UiTheme.Accent, UIBuilder.PillSprite);
        // Leaves a 3 unit margin so the track stays visible around the fill.
        UIRect.Of(bar.gameObject).Stretch(3f);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        // Starts empty to agree with the "0 %" text; SplashScreen gets both below.
        bar.fillAmount = 0f;
        Text percent = Label(loading.transform, "Percent", "0 %", Top, new Vector2(0f, 30f), new Vector2(300f, 36f), UiTheme.BodySize,
            TextAnchor.MiddleCenter, UiTheme.TextMuted);
        loading.gameObject.SetActive(false);

        // The component sits on its own object, outside the hidden loading group, so hiding that
        // group does not deactivate it.
        SplashScreen splash = new GameObject("Splash Screen").AddComponent<SplashScreen>();
        splash.loadingFiller = bar;
        splash.percentText = percent;
        splash.loadingCanvas = loading.gameObject;
    }
}
