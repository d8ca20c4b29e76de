using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Scenes;

/// <summary>
/// The garage's 3D set: a lit, turning stand with one display model per robot on it, a floor, light strips behind
/// and the camera that looks at it. The set is hidden until the garage screen shows it.
/// </summary>
internal static class MenuGarageSet
{
    public const int RobotCount = 6;

    /// <summary>Where the camera stands and what it looks at, chosen so the robot fills the gap between the garage's panels.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 2.3f, 8.8f);
    public static readonly Vector3 CameraTarget = new(0f, 1.32f, 0f);

    private static readonly Color Metal = Color.Hex("#2A3347");
    private static readonly Color Floor = Color.Hex("#101828");
    private static readonly Color Glow = Color.Hex("#39E3FF");
    private static readonly Color Warm = Color.Hex("#FFD9A8");

    /// <summary>Builds the set (hidden) under <paramref name="parent"/>; returns it and the display of each robot.</summary>
    public static (GameObject set, GameObject[] robots) Build(Transform? parent)
    {
        var set = new GameObject("Garage Set", parent);
        set.SetActive(false);
        Transform t = set.transform;

        Solid("Floor", t, MeshPrimitives.Cylinder(9f, 0.1f, 32), new Vector3(0f, -0.05f, 0f), Lit(Floor));
        Solid("Stand", t, MeshPrimitives.Cylinder(1.55f, 0.3f, 32), new Vector3(0f, 0.15f, 0f), Lit(Metal));
        // A glowing band round the stand, its top below the stand's so the two never fight over the same pixels.
        Solid("Stand Ring", t, MeshPrimitives.Cylinder(1.68f, 0.1f, 32), new Vector3(0f, 0.12f, 0f), Glowing(Glow, 0.9f));
        for (int i = 0; i < 4; i++)
        {
            // Light strips on the wall behind, like a showroom; none straight behind the robot's head.
            float x = (i < 2 ? -1f : 1f) * (i % 2 == 0 ? 1.8f : 3.8f);
            Solid("Wall Strip " + (i + 1), t, MeshPrimitives.Box(new Vector3(0.08f, 4.5f, 0.08f)),
                new Vector3(x, 2.25f, -5.5f), Glowing(Glow, i % 2 == 0 ? 0.45f : 0.3f));
        }
        Solid("Back Wall", t, MeshPrimitives.Box(new Vector3(16f, 6f, 0.2f)), new Vector3(0f, 3f, -5.8f), Lit(Color.Hex("#141F33")));

        var turntable = new GameObject("Turntable", t);
        turntable.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        turntable.AddComponent<UiTurntable>().degreesPerSecond = 35f;
        var robots = new GameObject[RobotCount];
        for (int i = 0; i < RobotCount; i++)
        {
            robots[i] = UiRobotPreview.Create(i, turntable.transform);
            robots[i].SetActive(i == 0);
        }

        var rim = new GameObject("Rim Light", t);
        rim.transform.localPosition = new Vector3(0f, 3f, -2.5f);
        Light rimLight = rim.AddComponent<Light>();
        rimLight.type = LightType.Point;
        rimLight.color = Glow;
        rimLight.intensity = 1.6f;
        rimLight.range = 7f;

        var fill = new GameObject("Fill Light", t);
        fill.transform.localPosition = new Vector3(2.5f, 2f, 3f);
        Light fillLight = fill.AddComponent<Light>();
        fillLight.type = LightType.Point;
        fillLight.color = Warm;
        fillLight.intensity = 0.8f;
        fillLight.range = 9f;
        return (set, robots);
    }

    /// <summary>The camera of a menu scene, looking at the stand; its clear colour is the menu's backdrop.</summary>
    public static Camera CreateCamera(Transform? parent)
    {
        var go = new GameObject("Menu Camera", parent) { tag = Camera.MainCameraTag };
        go.transform.position = CameraPosition;
        go.transform.LookAt(CameraTarget);
        Camera cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = UiTheme.Backdrop;
        cam.fieldOfView = 38f;
        return cam;
    }

    private static void Solid(string name, Transform parent, Mesh mesh, Vector3 position, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    private static Material Lit(Color c) => new(ShaderKind.Lit, c);

    private static Material Glowing(Color c, float strength)
    {
        return new Material(ShaderKind.Unlit, new Color(c.r * strength, c.g * strength, c.b * strength, 1f));
    }
}
