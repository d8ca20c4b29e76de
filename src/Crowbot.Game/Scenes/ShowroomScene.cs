/*
 * Sets up a small 3D scene in code, with no canvas or input. Build writes the global render
 * settings, then creates a light, a camera, a stand and a rooster. The rooster's single mesh comes
 * from BuildRooster, and a Turntable component spins it from then on.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Scenes;

/// <summary>A lit stand with a turning robot rooster: the scene a build without menus starts in, and a quick art check.</summary>
public static class ShowroomScene
{
    public const string Name = "Showroom";

    public static void Build(Scene scene)
    {
        // RenderSettings is static, so these values belong to no object in the scene and stay
        // until something else sets them.
        RenderSettings.ambientSkyColor = new Color(0.55f, 0.62f, 0.75f);
        RenderSettings.ambientGroundColor = new Color(0.25f, 0.22f, 0.2f);
        var sky = new Material(ShaderKind.Skybox);
        sky.SetColor("_SkyTint", new Color(0.35f, 0.55f, 0.9f));
        sky.SetColor("_GroundColor", new Color(0.85f, 0.75f, 0.6f));
        RenderSettings.skybox = sky;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Rotation.Euler(50f, -30f, 0f);
        sun.intensity = 1.2f;
        sun.color = new Color(1f, 0.95f, 0.85f);

        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 2.2f, -6f);
        // Aims at height 1.1, the centre of the rooster's body in mesh space, from 1.1 units
        // higher and 6 units back.
        cam.transform.LookAt(new Vector3(0f, 1.1f, 0f));
        cam.fieldOfView = 50f;

        var stand = new GameObject("Stand");
        stand.AddComponent<MeshFilter>().mesh = MeshPrimitives.Cylinder(2.2f, 0.3f, 32);
        stand.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit, new Color(0.3f, 0.32f, 0.38f));

        var rooster = new GameObject("Rooster");
        // The 0.15 lift is half the stand's height of 0.3.
        rooster.transform.position = new Vector3(0f, 0.15f, 0f);
        rooster.AddComponent<MeshFilter>().mesh = BuildRooster();
        // The material stays white because the part colours are baked into the mesh's vertices.
        rooster.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit, Color.white);
        // Keeps Turntable's default of 35 degrees a second, so a full turn takes a little over ten
        // seconds.
        rooster.AddComponent<Turntable>();
    }

    /// <summary>A rooster of primitives with its colours in the vertices: steel body, red comb and wattle, yellow beak and legs.</summary>
    private static Mesh BuildRooster()
    {
        // Every part is added in the rooster's own space with a position, rotation, scale and
        // colour. The beak is at z 0.82 and the tail at -0.75, so it faces +z and starts with its
        // back to the camera.
        var b = new MeshBuilder();
        Color steel = new(0.62f, 0.66f, 0.72f), dark = new(0.25f, 0.27f, 0.32f), red = new(0.85f, 0.12f, 0.1f), yellow = new(0.95f, 0.75f, 0.15f);
        // The scale stretches the sphere along z: radius 0.6 becomes 0.6 wide, 0.54 high and 0.78
        // long, measured from the centre.
        b.Add(MeshPrimitives.Sphere(0.6f, 12, 8, smooth: false), new Vector3(0f, 1.1f, 0f), Quaternion.Identity, new Vector3(1f, 0.9f, 1.3f), steel);
        b.Add(MeshPrimitives.Sphere(0.32f, 10, 6, smooth: false), new Vector3(0f, 1.85f, 0.45f), Quaternion.Identity, Vector3.One, steel);
        b.Add(MeshPrimitives.Cylinder(0.14f, 0.5f, 8), new Vector3(0f, 1.55f, 0.35f), Rotation.Euler(25f, 0f, 0f), Vector3.One, dark);
        b.Add(MeshPrimitives.Box(new Vector3(0.08f, 0.25f, 0.35f)), new Vector3(0f, 2.2f, 0.45f), Quaternion.Identity, Vector3.One, red);
        b.Add(MeshPrimitives.Cone(0.1f, 0.3f, 6), new Vector3(0f, 1.83f, 0.82f), Rotation.Euler(90f, 0f, 0f), Vector3.One, yellow);
        b.Add(MeshPrimitives.Box(new Vector3(0.08f, 0.2f, 0.1f)), new Vector3(0f, 1.6f, 0.72f), Quaternion.Identity, Vector3.One, red);
        // Runs for s = -1 and s = 1 only, so multiplying x and the wing's roll by s mirrors leg,
        // foot and wing, for example legs at x -0.25 and 0.25.
        for (int s = -1; s <= 1; s += 2)
        {
            b.Add(MeshPrimitives.Cylinder(0.06f, 0.6f, 6), new Vector3(0.25f * s, 0.35f, 0f), Quaternion.Identity, Vector3.One, yellow);
            b.Add(MeshPrimitives.Box(new Vector3(0.2f, 0.05f, 0.3f)), new Vector3(0.25f * s, 0.05f, 0.08f), Quaternion.Identity, Vector3.One, yellow);
            b.Add(MeshPrimitives.Sphere(0.35f, 8, 6, smooth: false), new Vector3(0.55f * s, 1.15f, -0.1f), Rotation.Euler(0f, 0f, 20f * s),
                new Vector3(0.3f, 0.8f, 1.1f), dark);
        }
        // Fans out three tail feathers: f = 0, 1, 2 gives x -0.15, 0, 0.15, pitch -30, -18, -6 and
        // roll -18, 0, 18. Only the middle one is red.
        for (int f = 0; f < 3; f++)
        {
            b.Add(MeshPrimitives.Box(new Vector3(0.1f, 0.7f, 0.15f)), new Vector3((f - 1) * 0.15f, 1.65f, -0.75f), Rotation.Euler(-30f + f * 12f, 0f, (f - 1) * 18f),
                Vector3.One, f == 1 ? red : dark);
        }
        return b.Build("Showroom rooster");
    }
}
