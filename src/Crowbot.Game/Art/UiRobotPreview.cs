using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art;

/// <summary>
/// Low-poly robot roosters for the garage, built from primitives and painted with each robot's own paint
/// (<see cref="RobotMaterials"/>), so the robot on the stand is the robot the level dresses. Every robot shares one
/// build with small differences (tail, comb, shoulder spikes, visor) so they tell apart at a glance. The parts of
/// one paint are merged into one mesh: six draws per robot.
/// </summary>
public static class UiRobotPreview
{
    /// <summary>How tall a robot stands, feet to comb tip, in world units.</summary>
    public const float Height = 2.3f;

    private static readonly Dictionary<int, Mesh[]> Cache = new();

    /// <summary>
    /// A robot model of robot <paramref name="robot"/>, standing on the origin of its object and facing +Z.
    /// Created inside <paramref name="parent"/>; meshes are built once per robot and shared by every copy.
    /// </summary>
    public static GameObject Create(int robot, Transform? parent = null)
    {
        RobotMaterialSet paint = RobotMaterials.Get(robot);
        var root = new GameObject("Robot " + robot + " (" + paint.Name + ")", parent);
        Mesh[] meshes = MeshesFor(robot);
        Material[] slots = { paint.Body, paint.Trim, paint.Comb, paint.Beak, paint.Eyes, paint.Joints };
        for (int i = 0; i < meshes.Length; i++)
        {
            var part = new GameObject(SlotNames[i], root.transform);
            part.AddComponent<MeshFilter>().sharedMesh = meshes[i];
            MeshRenderer r = part.AddComponent<MeshRenderer>();
            r.sharedMaterial = slots[i];
            r.castBlobShadow = i == 0;
        }
        return root;
    }

    private static readonly string[] SlotNames = { "Body", "Trim", "Comb", "Beak", "Eyes", "Joints" };

    private static Mesh[] MeshesFor(int robot)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(robot, out Mesh[]? cached)) return cached;
            Mesh[] built = Build(robot);
            Cache[robot] = built;
            return built;
        }
    }

    private static Mesh[] Build(int robot)
    {
        var body = new MeshBuilder();
        var trim = new MeshBuilder();
        var comb = new MeshBuilder();
        var beak = new MeshBuilder();
        var eyes = new MeshBuilder();
        var joints = new MeshBuilder();
        int v = ((robot % 6) + 6) % 6;

        Mesh cube = MeshPrimitives.Cube();
        Mesh ball = MeshPrimitives.Sphere(0.5f, 10, 6, smooth: false);
        Mesh rod = MeshPrimitives.Cylinder(0.5f, 1f, 8);
        Mesh spike = MeshPrimitives.Cone(0.5f, 1f, 8);

        // Body: a deep, rounded chest over a boxy back, leaning forward like a rooster.
        float width = v == 3 ? 1.0f : 0.9f;
        body.Add(cube, new Vector3(0f, 1.05f, -0.05f), Rotation.Euler(-8f, 0f, 0f), new Vector3(width, 0.75f, 1.05f), Color.white);
        body.Add(ball, new Vector3(0f, 1.1f, 0.35f), Quaternion.Identity, new Vector3(width * 0.95f, 0.85f, 0.8f), Color.white);
        // Neck and head.
        joints.Add(rod, new Vector3(0f, 1.55f, 0.42f), Rotation.Euler(15f, 0f, 0f), new Vector3(0.26f, 0.45f, 0.26f), Color.white);
        body.Add(cube, new Vector3(0f, 1.92f, 0.5f), Quaternion.Identity, new Vector3(0.52f, 0.5f, 0.56f), Color.white);

        // Chest plate and wings in the trim colour.
        trim.Add(cube, new Vector3(0f, 0.98f, 0.74f), Rotation.Euler(12f, 0f, 0f), new Vector3(width * 0.42f, 0.32f, 0.06f), Color.white);
        for (int side = -1; side <= 1; side += 2)
        {
            trim.Add(cube, new Vector3(side * (width * 0.5f + 0.05f), 1.08f, -0.05f), Rotation.Euler(-12f, 0f, side * 8f),
                new Vector3(0.12f, 0.5f, 0.85f), Color.white);
        }

        // Tail: a fan of flat feathers rising from the back; later robots carry more of them.
        int feathers = 3 + v % 3;
        for (int f = 0; f < feathers; f++)
        {
            float t = feathers == 1 ? 0f : f / (feathers - 1f) - 0.5f;
            trim.Add(cube, new Vector3(t * 0.5f, 1.55f, -0.7f), Rotation.Euler(-35f + MathF.Abs(t) * 25f, 0f, t * 50f),
                new Vector3(0.1f, 0.95f, 0.06f), Color.white);
        }

        // Comb: a row of three crests, and a wattle under the beak.
        float crest = v == 1 ? 1.35f : 1f;
        for (int c = 0; c < 3; c++)
        {
            float h = (c == 1 ? 0.34f : 0.24f) * crest;
            comb.Add(cube, new Vector3(0f, 2.15f + h * 0.5f, 0.32f + c * 0.16f), Rotation.Euler(-10f + c * 10f, 0f, 0f),
                new Vector3(0.1f, h, 0.14f), Color.white);
        }
        comb.Add(ball, new Vector3(0f, 1.68f, 0.78f), Quaternion.Identity, new Vector3(0.14f, 0.22f, 0.1f), Color.white);

        // Beak pointing forward, eyes on either side of the head (or one visor across it).
        beak.Add(spike, new Vector3(0f, 1.88f, 0.88f), Rotation.Euler(90f, 0f, 0f), new Vector3(0.22f, 0.32f, 0.16f), Color.white);
        if (v == 5)
        {
            eyes.Add(cube, new Vector3(0f, 1.99f, 0.77f), Quaternion.Identity, new Vector3(0.5f, 0.1f, 0.04f), Color.white);
        }
        else
        {
            for (int side = -1; side <= 1; side += 2)
                eyes.Add(ball, new Vector3(side * 0.2f, 1.99f, 0.68f), Quaternion.Identity, new Vector3(0.12f), Color.white);
        }

        // Legs with knee joints and three-toed feet.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.24f;
            joints.Add(rod, new Vector3(x, 0.6f, 0.05f), Quaternion.Identity, new Vector3(0.14f, 0.5f, 0.14f), Color.white);
            joints.Add(ball, new Vector3(x, 0.35f, 0.05f), Quaternion.Identity, new Vector3(0.2f), Color.white);
            joints.Add(rod, new Vector3(x, 0.18f, 0.05f), Quaternion.Identity, new Vector3(0.1f, 0.34f, 0.1f), Color.white);
            for (int toe = -1; toe <= 1; toe++)
            {
                trim.Add(cube, new Vector3(x + toe * 0.08f, 0.03f, 0.2f), Rotation.Euler(0f, toe * 25f, 0f),
                    new Vector3(0.07f, 0.06f, 0.32f), Color.white);
            }
            trim.Add(cube, new Vector3(x, 0.03f, -0.1f), Quaternion.Identity, new Vector3(0.06f, 0.06f, 0.18f), Color.white);
        }

        // Shoulder spikes on every other robot.
        if (v % 2 == 0 && v != 0)
        {
            for (int side = -1; side <= 1; side += 2)
                comb.Add(spike, new Vector3(side * (width * 0.5f + 0.05f), 1.45f, 0.15f), Rotation.Euler(0f, 0f, -side * 30f),
                    new Vector3(0.14f, 0.3f, 0.14f), Color.white);
        }

        return new[]
        {
            body.Build("Robot Body"), trim.Build("Robot Trim"), comb.Build("Robot Comb"),
            beak.Build("Robot Beak"), eyes.Build("Robot Eyes"), joints.Build("Robot Joints"),
        };
    }
}
