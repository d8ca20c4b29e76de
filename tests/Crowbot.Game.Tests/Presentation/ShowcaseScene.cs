/*
 * Builds a fixed street scene out of primitive meshes so that the picture tests can compare
 * lighting and environments on identical geometry. Build lays the ground and roads, then hands
 * buildings to Building and the bird to Rooster; Box places free-standing objects in world space,
 * while Part hangs pieces under a root. The environment supplies the street's materials and the
 * robot number only the rooster's paint. PresentationWindowTests calls Build inside a scene's load
 * callback, adds the day cycle after it, and then measures pixels, so moving objects or the camera
 * shifts the brightness and colour counts it asserts on.
 */
using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Tests.Presentation;

/// <summary>
/// A corner of a city for looking at the presentation: a crossroads with pavements, a row of buildings with
/// lit windows and roofs, trees, a canal and a robot rooster, all in one environment's materials, seen from
/// a camera above the street with the sky behind the buildings.
/// </summary>
internal static class ShowcaseScene
{
    public static Camera Build(EnvironmentMaterials env, int robot)
    {
        Mesh cube = MeshPrimitives.Cube();
        // The slab is 0.1 thick and centred at -0.05, which puts its top at height 0, the level
        // everything else stands on.
        Box("ground", env.Ground, cube, new Vector3(0f, -0.05f, 40f), new Vector3(240f, 0.1f, 240f));
        Box("road across", env.Road, cube, new Vector3(0f, 0.01f, 20f), new Vector3(240f, 0.05f, 12f));
        // Raised 0.002 above the crossing road, so the two top faces (0.035 and 0.037) don't
        // coincide and flicker where they overlap.
        Box("road ahead", env.Road, cube, new Vector3(0f, 0.012f, 60f), new Vector3(12f, 0.05f, 120f));
        for (int i = -10; i < 10; i++)
        {
            // Dashes 3 long repeat every 6, leaving equal gaps; their tops at 0.05 clear the road
            // surface.
            Box("marking", env.RoadMarking, cube, new Vector3(i * 6f + 1.5f, 0.04f, 20f), new Vector3(3f, 0.02f, 0.25f));
        }
        Box("pavement left", env.Pavement, cube, new Vector3(-8.5f, 0.08f, 60f), new Vector3(5f, 0.16f, 120f));
        Box("pavement right", env.Pavement, cube, new Vector3(8.5f, 0.08f, 60f), new Vector3(5f, 0.16f, 120f));
        Box("pavement near", env.Pavement, cube, new Vector3(0f, 0.08f, 12f), new Vector3(240f, 0.16f, 4f));
        Box("canal", env.Water, cube, new Vector3(-40f, 0.02f, 40f), new Vector3(14f, 0.04f, 120f));

        float[] heights = { 14f, 22f, 10f, 30f, 18f, 26f };
        for (int i = 0; i < 6; i++)
        {
            float z = 34f + i * 16f;
            Building(env, cube, new Vector3(-18f, 0f, z), new Vector3(12f, heights[i], 12f), i);
            // The offset of 3 makes facing buildings differ: at i = 0 the left one is 14 high and
            // the right one 30. The palette number runs up to 8 here.
            Building(env, cube, new Vector3(18f, 0f, z), new Vector3(12f, heights[(i + 3) % 6], 12f), i + 3);
        }
        Mesh trunk = MeshPrimitives.Cylinder(0.25f, 2f, 8);
        Mesh crown = MeshPrimitives.Sphere(1.6f, 10, 6);
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector3(-8.5f, 0f, 28f + i * 9f);
            Box("trunk", env.TreeTrunk, trunk, at + new Vector3(0f, 1f, 0f), Vector3.One);
            // The crown spans heights 1.4 to 4.6, so it overlaps the top of the 2-high trunk and
            // leaves no gap.
            Box("crown", env.TreeLeaves, crown, at + new Vector3(0f, 3f, 0f), Vector3.One);
        }
        Rooster(RobotMaterials.Get(robot), new Vector3(1.5f, 0f, 24f));

        var camObject = new GameObject("Camera") { tag = Camera.MainCameraTag };
        camObject.transform.position = new Vector3(4f, 9f, 6f);
        // Aimed after the position is set, because the direction depends on where the camera
        // stands.
        camObject.transform.LookAt(new Vector3(0f, 5f, 40f));
        Camera cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.clearFlags = CameraClearFlags.Skybox;
        return cam;
    }

    private static void Building(EnvironmentMaterials env, Mesh cube, Vector3 foot, Vector3 size, int palette)
    {
        Box("walls", env.Wall(palette), cube, foot + new Vector3(0f, size.Y * 0.5f, 0f), size);
        // Centred half its 0.6 thickness above the walls, so it rests on them, and overhangs by
        // 0.3 on each side.
        Box("roof", env.Roof(palette), cube, foot + new Vector3(0f, size.Y + 0.3f, 0f), new Vector3(size.X + 0.6f, 0.6f, size.Z + 0.6f));
        // Rows of windows on the face towards the street.
        float face = foot.X < 0f ? foot.X + size.X * 0.5f + 0.05f : foot.X - size.X * 0.5f - 0.05f;
        // Stops 1 short of the wall top: a height of 10 gets rows at 2.5 and 6, since 9.5 is not
        // below 9.
        for (float y = 2.5f; y < size.Y - 1f; y += 3.5f)
        {
            // Gives four columns, at -4, -1.4, 1.2 and 3.8.
            for (float dz = -4f; dz <= 4f; dz += 2.6f)
            {
                Box("window", env.Windows, cube, new Vector3(face, foot.Y + y, foot.Z + dz), new Vector3(0.1f, 1.6f, 1.3f));
            }
        }
    }

    private static void Rooster(RobotMaterialSet paint, Vector3 at)
    {
        Mesh sphere = MeshPrimitives.Sphere(0.5f, 14, 8);
        Mesh cone = MeshPrimitives.Cone(0.5f, 1f, 10);
        Mesh cube = MeshPrimitives.Cube();
        var root = new GameObject("Rooster");
        root.transform.position = at;
        // The head and beak lie towards local +Z; this turn points them back down the street,
        // roughly towards the camera.
        root.transform.eulerAngles = new Vector3(0f, 200f, 0f);
        Part(root, paint.Joints, cube, new Vector3(-0.35f, 0.6f, 0f), new Vector3(0.2f, 1.2f, 0.2f));
        Part(root, paint.Joints, cube, new Vector3(0.35f, 0.6f, 0f), new Vector3(0.2f, 1.2f, 0.2f));
        Part(root, paint.Body, sphere, new Vector3(0f, 1.8f, 0f), new Vector3(1.6f, 1.4f, 2f));
        Part(root, paint.Trim, sphere, new Vector3(0f, 2.1f, -1f), new Vector3(0.5f, 1.4f, 0.9f));
        Part(root, paint.Body, sphere, new Vector3(0f, 2.9f, 0.7f), new Vector3(0.8f, 0.9f, 0.8f));
        Part(root, paint.Comb, cube, new Vector3(0f, 3.45f, 0.7f), new Vector3(0.15f, 0.45f, 0.7f));
        // Tipped 90 degrees about X so that the cone's axis lies along the head's forward
        // direction instead of upright.
        Part(root, paint.Beak, cone, new Vector3(0f, 2.85f, 1.25f), new Vector3(0.3f, 0.5f, 0.3f), new Vector3(90f, 0f, 0f));
        Part(root, paint.Eyes, sphere, new Vector3(0.25f, 3.05f, 1.0f), new Vector3(0.16f));
        Part(root, paint.Eyes, sphere, new Vector3(-0.25f, 3.05f, 1.0f), new Vector3(0.16f));
    }

    private static void Part(GameObject root, Material m, Mesh mesh, Vector3 local, Vector3 scale, Vector3? euler = null)
    {
        // Parented on creation, so the local values below are offsets from the root and follow its
        // position and turn.
        var go = new GameObject("part", root.transform);
        go.transform.localPosition = local;
        go.transform.localScale = scale;
        if (euler is { } e)
        {
            go.transform.localEulerAngles = e;
        }
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
    }

    private static void Box(string name, Material m, Mesh mesh, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
    }
}
